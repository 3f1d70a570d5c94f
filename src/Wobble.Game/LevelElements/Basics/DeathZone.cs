using System.Numerics;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweens;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.LevelElements.Basics;

/// <summary>
/// Ends the hamster's life when its first spine segment falls in, or when the ride it is on (a
/// bubble, a glider) touches the zone; respawns it at <see cref="checkPoint"/>.
/// </summary>
public sealed class DeathZone : Behaviour, IRestorable, IAutoplayRideMark
{
    public Transform? checkPoint;
    /// <summary>Seconds between the spine entering and the loss being declared.</summary>
    public float delay = 1f;
    public AuthoredEvent OnRestore = new();
    public bool proceeded;

    protected override void OnTriggerEnter(Collider other)
    {
        if (proceeded) return;
        // the hamster in a bubble or under a glider touches nothing itself: its ride falls in for it
        if (other.GetComponentInParent<IVehicle>() is { } ride && GameController.instance is { } gc && gc.vehicle == ride)
        {
            proceeded = true;
            Tween.DelayedCall(delay, Declare).SetTarget(this);
            return;
        }
        if (!other.CompareTag(HamsterLayers.BodyPartTag) || other.Name != SceneNames.Spine1) return;
        // a hamster a hazard has already caught (it went limp) is lost once: falling in here as
        // well would start a second loss and take the slot from the hazard, which then stays sprung
        if (other.Transform.Parent?.GetComponent<HamsterController>() is { Enabled: false }) return;
        proceeded = true;
        Tween.DelayedCall(delay, Declare).SetTarget(this);
    }

    private void Declare()
    {
        if (GameController.instance is not { } gc) return;
        gc.obstacleToRestore = this;
        gc.LoseGame(2f);
    }

    public void Restore()
    {
        proceeded = false;
        OnRestore.Invoke();
    }

    public Vector3 GetRestorePoint() => checkPoint!.Position;

    (Vector3 Min, Vector3 Max) IAutoplayRideMark.RideArea => GetComponent<Collider>()?.Bounds ?? (Transform.Position, Transform.Position);

    bool IAutoplayRideMark.RideThrough => false;
}
