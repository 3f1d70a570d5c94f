/*
 * Relays this object's trigger and collision callbacks as C# events, so code elsewhere can react
 * to them; trigger events also carry a behaviour that Awake settles.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Game.LevelElements.Basics;

/// <summary>Forwards its collider's trigger and collision notifications to subscribers elsewhere.</summary>
public sealed class Collider_Assistant : Behaviour
{
    public delegate void TriggerDelegate(Collider other, Behaviour? mono);
    public delegate void CollisionDelegate(Collision collision);

    /// <summary>Passed to trigger subscribers; empty means the first other behaviour on this object.</summary>
    public Behaviour? mono;
    public Collider? _collider;

    public event TriggerDelegate? OnTrigEnter;
    public event TriggerDelegate? OnTrigExit;
    public event CollisionDelegate? OnCollEnter;
    public event CollisionDelegate? OnCollExit;

    protected override void Awake()
    {
        // A value already set is kept. The search leaves out this component itself, and with no
        // other behaviour here the result stays null, which trigger subscribers must accept.
        mono ??= GetComponents<Behaviour>().FirstOrDefault(b => b != this);
        _collider ??= GetComponent<Collider>();
    }

    public void EnableCollider(bool b)
    {
        // Does nothing when no collider was set or found in Awake.
        if (_collider is not null) _collider.Enabled = b;
    }

    public void Trigger_Switch(bool b)
    {
        if (_collider is not null) _collider.IsTrigger = b;
    }

    /// <summary>
    /// The field is read at each call, so a later change to it reaches subscribers.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => OnTrigEnter?.Invoke(other, mono);
    protected override void OnTriggerExit(Collider other) => OnTrigExit?.Invoke(other, mono);
    protected override void OnCollisionEnter(Collision collision) => OnCollEnter?.Invoke(collision);
    protected override void OnCollisionExit(Collision collision) => OnCollExit?.Invoke(collision);
}
