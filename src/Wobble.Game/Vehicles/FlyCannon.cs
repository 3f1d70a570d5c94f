using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Rig;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;
using Wobble.Game.Haptics;
using Wobble.Game.LevelElements.Basics;

namespace Wobble.Game.Vehicles;

/// <summary>
/// The cannon that starts a flight: the hamster walking into its mouth swings the door open;
/// reaching inside, it is swallowed, the door shuts, the barrel lifts and a second later the
/// glider is fired with a hamster in the player's skin hanging from it. It fires once; a flight
/// that is lost puts it back as it was, with a fresh glider, for the next try.
/// </summary>
public sealed class FlyCannon : Behaviour, IVehicle
{
    /// <summary>The push the glider leaves the barrel with.</summary>
    public const float ShootForce = 100000f;
    /// <summary>Seconds from the hamster reaching inside to the barrel lifting, and to the shot.</summary>
    public const float LiftAfter = 0.5f, ShootAfter = 1f;

    public static readonly Vector3 DoorOpen = new(0f, -20f, 83f);
    public static readonly Vector3 DoorShut = new(0f, -20f, 0f);
    public static readonly Vector3 BarrelUp = new(0f, 0f, 20f);

    /// <summary>Trigger at the cannon's mouth.</summary>
    public Collider_Assistant? enterTrigger;
    /// <summary>Trigger inside the cannon.</summary>
    public Collider_Assistant? shootTrigger;
    /// <summary>The glider that is fired.</summary>
    public AirplaneControl? flyHamster;
    /// <summary>The flying hamster's skin renderer; the glider hamster's own when unset.</summary>
    public Renderer? mRendSkin;
    public Transform? door;
    /// <summary>The barrel's pivot.</summary>
    public Transform? pivot;
    /// <summary>Its right axis is the launch direction.</summary>
    public Transform? shootDir;
    /// <summary>The muzzle flash and smoke.</summary>
    public ParticleSystem? fx_shoot;
    /// <summary>The flight camera, off until the shot.</summary>
    public FollowCamera? vCamera;
    /// <summary>The cannon has fired.</summary>
    public bool proceeded;
    /// <summary>What a fresh glider is made from after a lost flight.</summary>
    public GameObject? gliderPrefab;

    // its glider has let its hamster go and the hamster walks again
    private bool flightOver;
    private Transform? gliderParent;
    private Vector3 gliderLocalPosition;
    private Quaternion gliderLocalRotation = Quaternion.Identity;
    private Quaternion doorRest = Quaternion.Identity, pivotRest = Quaternion.Identity;

    protected override void Start()
    {
        if (enterTrigger is not null) enterTrigger.OnTrigEnter += MouthEntered;
        if (shootTrigger is not null) shootTrigger.OnTrigEnter += InsideEntered;
        if (door is not null) doorRest = door.LocalRotation;
        if (pivot is not null) pivotRest = pivot.LocalRotation;
        if (flyHamster is not null)
        {
            var t = flyHamster.Transform;
            gliderParent = t.Parent;
            gliderLocalPosition = t.LocalPosition;
            gliderLocalRotation = t.LocalRotation;
            Adopt(flyHamster);
        }
        if (vCamera is not null) vCamera.Enabled = false;
        MakeTweens();
    }

    // made once, stopped before they move anything, and played again at every ride, so a ride
    // allocates nothing; the door has one tween for opening and shutting, so the last call wins
    private ValueTween<Quaternion>? doorTurn, barrelLift;
    private Tween? liftCall, shootCall;
    private Action? lift, shoot;

    private void MakeTweens()
    {
        lift ??= Lift;
        shoot ??= Shoot;
        if (door is not null)
        {
            doorTurn = door.TweenLocalRotation(doorRest, 0.5f).SetEase(Ease.OutCubic).SetTarget(this);
            doorTurn.Kill();
        }
        if (pivot is not null)
        {
            barrelLift = pivot.TweenLocalRotation(pivotRest, 1f).SetEase(Ease.OutCubic).SetTarget(this);
            barrelLift.Kill();
        }
        liftCall = Tween.DelayedCall(LiftAfter, lift).SetTarget(this);
        liftCall.Kill();
        shootCall = Tween.DelayedCall(ShootAfter, shoot).SetTarget(this);
        shootCall.Kill();
    }

    private void TurnDoor(Vector3 degrees)
    {
        if (door is null) return;
        var to = EulerMath.FromEulerDegrees(degrees);
        if (doorTurn is null || !doorTurn.ReplayTo(to)) doorTurn = door.TweenLocalRotation(to, 0.5f).SetEase(Ease.OutCubic).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        if (enterTrigger is not null) enterTrigger.OnTrigEnter -= MouthEntered;
        if (shootTrigger is not null) shootTrigger.OnTrigEnter -= InsideEntered;
    }

    private void Adopt(AirplaneControl glider)
    {
        glider.cannon = this;
        mRendSkin ??= glider.hamster?.GetSkinRend();
        // dressed now, while it is hidden, so the swallow only repaints what it already has
        if (mRendSkin is not null) GameController.instance?.UpdateSkinSimple(mRendSkin);
        if (vCamera is not null && glider.playerRigidbody is { } body) vCamera.Follow = body.Transform;
    }

    private void MouthEntered(Collider other, Behaviour? mono)
    {
        if (!other.CompareTag(HamsterLayers.PlayerTag)) return;
        // a hamster back here after its flight ended (a loss further on put it behind the cannon)
        // would walk through a spent cannon into the chasm every time: load a fresh glider for it
        if (proceeded && flightOver && other.GetComponentInParent<HamsterController>() is not null) EndRide();
        TurnDoor(DoorOpen);
    }

    private void InsideEntered(Collider other, Behaviour? mono)
    {
        if (proceeded || !other.CompareTag(HamsterLayers.PlayerTag)) return;
        // the glider's own collider is tagged too; only a walking hamster is swallowed
        var walker = other.GetComponentInParent<HamsterController>();
        if (walker is null) return;
        proceeded = true;
        var gc = GameController.instance;
        if (mRendSkin is not null) gc?.UpdateSkinSimple(mRendSkin);
        walker.GameObject.SetActive(false);
        if (gc is not null) gc.vehicle = this;
        TurnDoor(DoorShut);
        if (liftCall is null || !liftCall.Replay()) liftCall = Tween.DelayedCall(LiftAfter, lift ??= Lift).SetTarget(this);
        if (shootCall is null || !shootCall.Replay()) shootCall = Tween.DelayedCall(ShootAfter, shoot ??= Shoot).SetTarget(this);
    }

    private void Lift()
    {
        if (pivot is not null)
        {
            var up = EulerMath.FromEulerDegrees(BarrelUp);
            if (barrelLift is null || !barrelLift.ReplayTo(up)) barrelLift = pivot.TweenLocalRotation(up, 1f).SetEase(Ease.OutCubic).SetTarget(this);
        }
        if (GameController.instance is not { } g) return;
        if (g.VCamera is { } main) main.Enabled = false;
        g.RemoveControl(false);
        if (flyHamster is { } f && f.Transform.ChildCount > 1) g.ProgressPathTarget = f.Transform.GetChild(1);
    }

    private void Shoot()
    {
        if (flyHamster is null) return;
        // the glider flies free of the barrel, which is still lifting, and level: its turn is locked in flight
        flyHamster.Transform.SetParent(Transform, true);
        flyHamster.Transform.Rotation = Transform.Rotation;
        var along = shootDir is null ? Vector3.UnitX : Vector3.Transform(Vector3.UnitX, shootDir.Rotation);
        flyHamster.Fly(along, ShootForce);
        fx_shoot?.Play();
        if (vCamera is not null)
        {
            vCamera.Output ??= GameController.instance?.VCamera?.OutputCamera;
            vCamera.Enabled = true;
            vCamera.Snap();
        }
        Vibro_Controller.instance?.Vibrate_High();
    }

    /// <summary>The flight is over and its hamster is steered again: the flight camera stops.</summary>
    public void RideOver(AirplaneControl glider)
    {
        if (glider != flyHamster) return;
        flightOver = true;
        if (vCamera is not null) vCamera.Enabled = false;
        if (GameController.instance is { } gc && gc.vehicle == this) gc.vehicle = null;
    }

    Vector3 IVehicle.VehiclePosition =>
        flyHamster is { Flying: true, playerRigidbody: { } body } ? body.Position
        : flyHamster?.hamster is { IsAlive: true } h && flyHamster.Broken ? h.GetHeadPosition()
        : Transform.Position;

    /// <summary>The flight was lost (or is over and a hamster is back at the mouth): the cannon stands as it was, with a fresh glider at rest.</summary>
    public void EndRide()
    {
        var tweens = GameObject.Runtime.GetSystem<TweenSystem>();
        tweens.KillTweensOf(this);
        if (door is not null) { door.KillTweens(); door.LocalRotation = doorRest; }
        if (pivot is not null) { pivot.KillTweens(); pivot.LocalRotation = pivotRest; }
        if (vCamera is not null) vCamera.Enabled = false;
        proceeded = false;
        flightOver = false;

        var old = flyHamster;
        if (old is { IsAlive: true, Flying: false, Broken: false, Enabled: false }) return; // still at rest: nothing to replace
        // a broken glider removes itself 5 s after the break; one still about goes now
        if (old is { IsAlive: true }) old.Remove();
        flyHamster = null;
        mRendSkin = null;
        if (gliderPrefab is null)
        {
            Log.Error($"cannon '{GameObject.Path}' has no gliderPrefab, so it cannot fire again after a lost flight; set it to template:Glider");
            return;
        }
        // made in its place: a copy made at the parent's origin and moved there afterwards carries
        // its passenger's bodies along twice, so the hamster would hang ahead of the bar
        var parent = gliderParent ?? Transform;
        var copy = GameObject.Instantiate(gliderPrefab, parent.TransformPoint(gliderLocalPosition), parent.Rotation * gliderLocalRotation, parent);
        flyHamster = copy.GetComponent<AirplaneControl>();
        if (flyHamster is not null) Adopt(flyHamster);
    }
}
