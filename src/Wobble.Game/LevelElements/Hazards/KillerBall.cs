using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Hazards;

/// <summary>
/// A spiked ball that knocks the hamster off the course when it strikes its first spine segment,
/// and (with <see cref="endGame"/>) ends its life; put back at its start at the respawn.
/// </summary>
public sealed class KillerBall : Behaviour, IRestorable, IAutoplayGate
{
    /// <summary>World velocity change given to the struck spine (units per second): off the course, towards the camera.</summary>
    public static readonly Vector3 Knock = new(0f, 0f, -10f);

    public Transform? checkPoint;
    public bool endGame = true;
    public AuthoredEvent OnRestore = new();
    public bool proceeded;
    [NonSerialized] public Vector3 initPos;

    // a ball hung from something that moves (a swinging chain) goes back to its place on it
    private Vector3 initLocal;

    protected override void Start()
    {
        initPos = Transform.Position;
        initLocal = Transform.LocalPosition;
    }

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
        if (Transform.Parent is null) Transform.Position = initPos;
        else Transform.LocalPosition = initLocal;
        // a loose ball comes back still, or it would carry its old roll into the new life
        if (GetComponent<Rigidbody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        OnRestore.Invoke();
    }

    public Vector3 GetRestorePoint() => checkPoint!.Position;

    // the bot follows a ball that swings across the course: it goes the moment the ball has
    // swept past the middle and away, and walks through before it swings back
    private float lastZ, zSpeed;

    protected override void Update()
    {
        float z = Transform.Position.Z;
        if (Time.DeltaTime > 0f) zSpeed = (z - lastZ) / Time.DeltaTime;
        lastZ = z;
    }

    /// <summary>Units either side of the ball's middle that it reaches along the course, spikes and all.</summary>
    private const float Reach = 0.9f;
    float IAutoplayGate.StartX => Transform.Position.X - Reach;
    float IAutoplayGate.EndX => Transform.Position.X + Reach;
    bool IAutoplayGate.IsOpen(float secondsToCross) => MathF.Abs(lastZ) > Reach && lastZ * zSpeed > 0f;
}
