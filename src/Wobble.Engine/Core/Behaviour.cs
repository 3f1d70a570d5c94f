using System.Collections;
using Wobble.Engine.Physics;
using Wobble.Engine.Scheduling;

namespace Wobble.Engine.Core;

/// <summary>
/// A component with lifecycle callbacks. The runtime calls only what a type overrides
/// (found once per type), so idle behaviours cost nothing per frame.
/// See <see cref="Runtime"/> for the order within a frame and for a behaviour's life from creation to destruction.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool isLive; // enabled and active in hierarchy, callbacks registered
    internal bool startQueued;
    internal readonly BehaviourHooks hooks;

    protected Behaviour()
    {
        hooks = BehaviourHooks.For(GetType());
    }

    /// <summary>Enabled behaviours on active objects receive callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner is { } go && go.ActiveInHierarchy && awoken && !destroyed)
            {
                if (value) go.Runtime.EnableBehaviour(this);
                else go.Runtime.DisableBehaviour(this);
            }
        }
    }

    internal void SetEnabledRaw(bool value) => enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true } && !destroyed;

    /// <summary>Update still runs while the runtime is paused (a pause menu, say); nothing else of the behaviour does.</summary>
    protected internal virtual bool UpdatesWhilePaused => false;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // Routines and delayed calls. Deactivating the object (or destroying it) stops its routines;
    // disabling only the behaviour does not. Delayed and repeating calls survive deactivation and
    // stop when the behaviour is destroyed.

    private Scheduler Scheduler => GameObject.Runtime.Scheduler;

    /// <summary>Runs a routine from the next resume point of this frame; see <see cref="Scheduler"/> for waits.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine, null);

    /// <summary>Runs a named routine, which <see cref="StopCoroutine(string)"/> can stop.</summary>
    public Routine StartCoroutine(string name, IEnumerator routine) => Scheduler.Start(this, routine, name);

    public void StopCoroutine(string name) => owner?.Runtime.Scheduler.StopByName(this, name);
    public void StopCoroutine(Routine? routine) { if (routine is not null) owner?.Runtime.Scheduler.Stop(routine); }
    public void StopAllCoroutines() => owner?.Runtime.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of real time.</summary>
    public void Invoke(string name, Action action, float seconds) => Scheduler.Invoke(this, name, action, seconds, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string name, Action action, float seconds, float repeatSeconds)
    {
        if (repeatSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatSeconds), "a repeating call needs a positive interval in seconds");
        Scheduler.Invoke(this, name, action, seconds, repeatSeconds);
    }

    public bool IsInvoking(string name) => owner is { } go && go.Runtime.Scheduler.IsInvoking(this, name);
    public void CancelInvoke(string name) => owner?.Runtime.Scheduler.CancelInvoke(this, name);
    public void CancelInvoke() => owner?.Runtime.Scheduler.CancelInvoke(this, null);
}

/// <summary>Which callbacks a behaviour type overrides, found once per type by reflection.</summary>
internal sealed class BehaviourHooks
{
    private static readonly Dictionary<Type, BehaviourHooks> Cache = new();
    private static readonly object Gate = new();

    public bool Update, FixedUpdate, LateUpdate, Triggers, Collisions;

    public static BehaviourHooks For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var hooks)) return hooks;
            hooks = new BehaviourHooks
            {
                Update = Overrides(type, "Update"),
                FixedUpdate = Overrides(type, "FixedUpdate"),
                LateUpdate = Overrides(type, "LateUpdate"),
                Triggers = Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"),
                Collisions = Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionExit"),
            };
            Cache[type] = hooks;
            return hooks;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
