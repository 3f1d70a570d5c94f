using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// A spiked ball that knocks the hamster off the course when it strikes its first spine segment,
/// and (with <see cref="endGame"/>) ends its life; put back at its start at the respawn.
/// </summary>
public sealed class KillerBall : Behaviour, IRestorable
{
    /// <summary>World velocity change given to the struck spine (units per second): off the course, towards the camera.</summary>
    public static readonly Vector3 Knock = new(0f, 0f, -10f);

    public Transform? checkPoint;
    public bool endGame = true;
    public AuthoredEvent OnRestore = new();
    public bool proceeded;
    [NonSerialized] public Vector3 initPos;

    protected override void Start() => initPos = Transform.Position;

    protected override void OnTriggerEnter(Collider other)
    {
        if (proceeded || !other.CompareTag(HamsterLayers.BodyPartTag) || other.Name != SceneNames.Spine1) return;
        proceeded = true;
        HazardCatch.GoLimp(other);
        other.AttachedRigidbody?.AddForce(Knock, ForceMode.VelocityChange);
        if (!endGame) return;
        HazardCatch.Lose(this, 2f);
    }

    public void Restore()
    {
        proceeded = false;
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            // a ball on a rope comes back still, or it would carry the old swing into the new life
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Position = initPos;
        }
        Transform.Position = initPos;
        OnRestore.Invoke();
    }

    public Vector3 GetRestorePoint() => checkPoint!.Position;
}
