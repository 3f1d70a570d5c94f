using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Engine.Tweens;
using Wobble.Game.Flow;
using Wobble.Game.Hamster;

namespace Wobble.Game.Vehicles;

/// <summary>
/// The hang-glider the cannon fires, with a hamster hanging from its bar. While any touch is held
/// (the mouse button, Space, Up or W, the gamepad's A) it climbs, else it sinks; it always moves
/// forward at one pace. Its velocity is rebuilt at every physics step from the forward push, the
/// climb (or the sink) and one step of gravity, so it never carries speed over. A break trigger
/// ends the flight: the hamster lets go, falls, and is steered again once it can touch things.
/// </summary>
public sealed class AirplaneControl : Behaviour
{
    /// <summary>The keys that count as a held touch.</summary>
    public static readonly string[] HoldKeys = [InputKeys.Space, InputKeys.Up, InputKeys.W, InputKeys.GamepadA];

    /// <summary>Seconds after the break before the hamster's colliders come back and it is steered again.</summary>
    public const float HandBackSeconds = 0.5f;
    /// <summary>Seconds after the break before the glider is removed.</summary>
    public const float RemoveSeconds = 5f;
    /// <summary>Velocity change (units per second, along −x) the glider gets when the hamster lets go.</summary>
    public const float BreakKick = 20f;

    public Rigidbody? playerRigidbody;
    /// <summary>The glider's collider, tagged Player; off until launch.</summary>
    public Collider? playerCollider;
    /// <summary>The glider model, grown to full size at launch.</summary>
    public Transform? deltaplane;
    /// <summary>What holds the hamster to the glider.</summary>
    public Joint? joint;
    /// <summary>The wings, squashed while no touch is held.</summary>
    public Transform? deltaplanWings;
    /// <summary>Forward impulse at every physics step.</summary>
    public float xMoveForce = 100f;
    /// <summary>Upward impulse at every physics step while a touch is held.</summary>
    public float yMoveForce = 60f;
    /// <summary>Downward impulse at every physics step while no touch is held (0: only the one step of gravity).</summary>
    public float ySinkForce = 25f;
    /// <summary>Wing-tip trails, emitting while a touch is held.</summary>
    public List<TrailRenderer> trails = new();
    /// <summary>Made where the glider bounces.</summary>
    public ParticleSystem? groundParticle;
    /// <summary>The rush of wind, playing while a touch is held.</summary>
    public ParticleSystem? windParticle;
    /// <summary>The hamster it carries; the one below the body's first child when unset.</summary>
    public HamsterController? hamster;

    /// <summary>The cannon that fires this glider (it takes the ride back when the flight ends).</summary>
    [NonSerialized] public FlyCannon? cannon;

    /// <summary>Flying: launched and not yet broken off.</summary>
    public bool Flying { get; private set; }
    /// <summary>The hamster has let go of the glider.</summary>
    public bool Broken { get; private set; }
    /// <summary>A touch (or a hold key) is held this frame.</summary>
    public bool Held { get; private set; }

    protected override void Awake()
    {
        hamster ??= playerRigidbody?.Transform.ChildCount > 0 ? playerRigidbody.Transform.GetChild(0).GetComponent<HamsterController>() : null;
    }

    protected override void Start()
    {
        if (playerRigidbody is not null) playerRigidbody.IsKinematic = true;
        if (playerCollider is not null) playerCollider.Enabled = false;
        SetTrails(false);
        windParticle?.Stop();
        // the passenger hangs limp and touches nothing until it lets go
        if (hamster is not null)
        {
            hamster.Enabled = false;
            hamsterColliders = hamster.GetComponentsInChildren<Collider>(true);
            foreach (var c in hamsterColliders) c.Enabled = false;
            if (hamster.GetSkinRend() is { } skin) skin.Enabled = false;
        }
        MakeTweens();
        MakePuffs();
        if (!Flying) Enabled = false;
    }

    // the flight's tweens are made here, stopped before they move anything, and played again when
    // due, so a flight (a touch held and let go many times a second) allocates nothing
    private ValueTween<float>? wingsX, wingsZ, boost, letGo;
    private ValueTween<Vector3>? grow;
    private Action<float>? setPush, fallStep;
    private Action? handBack;
    private Collider[]? hamsterColliders;

    private void MakeTweens()
    {
        setPush ??= SetPush;
        fallStep ??= FallStep;
        handBack ??= HandBack;
        if (deltaplanWings is { } w)
        {
            wingsZ = w.TweenScaleZ(w.LocalScale.Z, 0.2f).SetEase(Ease.OutCubic);
            wingsZ.Kill();
            wingsX = w.TweenScaleX(w.LocalScale.X, 0.2f).SetEase(Ease.OutCubic);
            wingsX.Kill();
        }
        if (deltaplane is not null)
        {
            grow = deltaplane.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(this);
            grow.Kill();
        }
        boost = Tween.Float(xMoveForce, xMoveForce, 0f, setPush).SetEase(Ease.Linear).SetTarget(this);
        boost.Kill();
        letGo = Tween.Float(0f, HandBackSeconds, HandBackSeconds, fallStep).SetEase(Ease.Linear).OnComplete(handBack).SetTarget(this);
        letGo.Kill();
    }

    private void SetPush(float x) => xMoveForce = x;

    private void FallStep(float _)
    {
        if (Landing()) HandBack();
    }

    /// <summary>Launches the glider with a push of <paramref name="force"/> along <paramref name="forceDir"/>.</summary>
    public void Fly(Vector3 forceDir, float force = 10000f)
    {
        if (Flying || Broken) return;
        Flying = true;
        Enabled = true;
        Held = false;
        if (hamster?.GetSkinRend() is { } skin) skin.Enabled = true;
        if (playerRigidbody is not null)
        {
            playerRigidbody.IsKinematic = false;
            playerRigidbody.AddForce(forceDir * force, ForceMode.Force);
        }
        if (playerCollider is not null) playerCollider.Enabled = true;
        if (deltaplane is not null && !(grow is not null && grow.ReplayTo(Vector3.One, 0.3f)))
            grow = deltaplane.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(this);
        // the released shape until a touch is held
        if (deltaplanWings is not null) deltaplanWings.LocalScale = new Vector3(0.5f, 1f, 0.25f);
    }

    protected override void Update()
    {
        var input = GameObject.Runtime.GetSystem<InputSystem>();
        bool held = input.PointerHeld;
        foreach (var key in HoldKeys) held |= input.KeyHeld(key);
        if (held && !Held)
        {
            Wings(1f, 1f);
            SetTrails(true);
            if (windParticle is { IsEmitting: false } wind) wind.Play();
        }
        else if (!held && Held)
        {
            Wings(0.5f, 0.25f);
            SetTrails(false);
            windParticle?.Stop();
        }
        Held = held;
    }

    protected override void FixedUpdate()
    {
        if (playerRigidbody is not { } body) return;
        // impulses wait for the step, so the reset drops only the speed carried over
        if (Held) body.AddForce(new Vector3(0f, yMoveForce, 0f), ForceMode.Impulse);
        else if (ySinkForce != 0f) body.AddForce(new Vector3(0f, -ySinkForce, 0f), ForceMode.Impulse);
        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(xMoveForce, 0f, 0f), ForceMode.Impulse);
    }

    /// <summary>The hamster lets go: the glider falls away backwards and is removed a few seconds later.</summary>
    public void BreakFly()
    {
        if (!Flying) return;
        Flying = false;
        Broken = true;
        Enabled = false;
        if (playerCollider is not null) playerCollider.Enabled = false;
        if (playerRigidbody is not null)
        {
            playerRigidbody.UseGravity = true;
            playerRigidbody.AddForce(new Vector3(-BreakKick, 0f, 0f), ForceMode.VelocityChange);
        }
        if (joint is not null) GameObject.Destroy(joint);
        joint = null;
        SetTrails(false);
        windParticle?.Stop();
        // the hamster outlives the glider
        hamster?.Transform.SetParent(Transform.Parent, true);
        // a hamster let go low reaches the ground sooner: it must touch things by then, or it falls into it
        if (letGo is null || !letGo.Replay())
            letGo = Tween.Float(0f, HandBackSeconds, HandBackSeconds, fallStep ??= FallStep)
                .SetEase(Ease.Linear).OnComplete(handBack ??= HandBack).SetTarget(this);
        GameObject.Destroy(GameObject, RemoveSeconds);
    }

    /// <summary>True when a body of the falling hamster will reach walkable ground within the next two frames (and a little).</summary>
    private bool Landing()
    {
        if (hamster is not { IsAlive: true } h) return false;
        foreach (var b in h.Bodies)
        {
            if (b is null) continue;
            float reach = MathF.Max(0f, -b.Velocity.Y) * 2f * MathF.Max(Time.DeltaTime, Time.FixedDeltaTime) + LandingMargin;
            if (Physics.Raycast(b.Position, -Vector3.UnitY, reach, HamsterLayers.lmWalkable, QueryTriggerInteraction.Ignore)) return true;
        }
        return false;
    }

    /// <summary>Units above the ground at which a falling hamster's colliders come back at the latest (its bodies are about 0.35 round).</summary>
    private const float LandingMargin = 0.6f;

    private bool handedBack;

    /// <summary>The fallen hamster touches things again and takes the joystick.</summary>
    private void HandBack()
    {
        if (handedBack || hamster is not { IsAlive: true } h) return;
        handedBack = true;
        foreach (var c in hamsterColliders ?? h.GetComponentsInChildren<Collider>(true))
            if (c.IsAlive) c.Enabled = true;
        h.Enabled = true;
        cannon?.RideOver(this);
        GameController.instance?.SetActiveHamster(h, 0.5f);
    }

    /// <summary>A kick upwards (a bouncer), with a puff where it happened.</summary>
    public void Bounce(float force)
    {
        if (playerRigidbody is not { } body) return;
        body.AddForce(new Vector3(0f, force, 0f), ForceMode.Impulse);
        if (groundParticle is null) return;
        if (FreePuff() is { } kept)
        {
            kept.Transform.Position = body.Position;
            kept.Play();
            return;
        }
        // more bounces at once than puffs kept: one of its own, as before
        var puff = GameObject.Instantiate(groundParticle, body.Position, Quaternion.Identity, GameController.instance?.GetTempContainer());
        puff.Play();
        GameObject.Destroy(puff.GameObject, 2f);
    }

    /// <summary>Puffs made with the glider, played again where it bounces, so a bounce allocates nothing.</summary>
    public const int KeptPuffs = 3;
    private readonly ParticleSystem?[] puffs = new ParticleSystem?[KeptPuffs];

    private void MakePuffs()
    {
        if (groundParticle is null) return;
        var container = GameController.instance?.GetTempContainer();
        for (int i = 0; i < puffs.Length; i++)
            if (puffs[i] is not { IsAlive: true })
                puffs[i] = GameObject.Instantiate(groundParticle, Transform.Position, Quaternion.Identity, container);
    }

    protected override void OnDestroy()
    {
        foreach (var p in puffs)
            if (p is { IsAlive: true }) GameObject.Destroy(p.GameObject);
    }

    // one with no particle left (its particles stay where they were made, so one still fading would lose its burst)
    private ParticleSystem? FreePuff()
    {
        foreach (var p in puffs)
            if (p is { IsAlive: true, IsEmitting: false, ParticleCount: 0 }) return p;
        return null;
    }

    /// <summary>Multiplies the forward push by <paramref name="multiply"/>, easing back to it over <paramref name="duration"/> seconds.</summary>
    public void Boost(float multiply, float duration)
    {
        float v = xMoveForce;
        xMoveForce = v * multiply;
        // a boost still wearing off is overtaken: the newest one sets the push from then on
        if (boost is null || !boost.From(v * multiply, false).ReplayTo(v, duration))
            boost = Tween.Float(v * multiply, v, duration, setPush ??= SetPush).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>Removes the glider and the hamster it still carries (the flight was lost).</summary>
    public void Remove()
    {
        GameObject.Runtime.GetSystem<TweenSystem>().KillTweensOf(this);
        if (hamster is { IsAlive: true } h && !h.Enabled) GameObject.Destroy(h.GameObject);
        GameObject.Destroy(GameObject);
    }

    private void Wings(float x, float z)
    {
        if (deltaplanWings is not { } w) return;
        w.KillTweens();
        if (wingsZ is null || !wingsZ.ReplayTo(z)) wingsZ = w.TweenScaleZ(z, 0.2f).SetEase(Ease.OutCubic);
        if (wingsX is null || !wingsX.ReplayTo(x)) wingsX = w.TweenScaleX(x, 0.2f).SetEase(Ease.OutCubic);
    }

    private void SetTrails(bool on)
    {
        foreach (var t in trails)
            if (t is not null) t.Emitting = on;
    }
}
