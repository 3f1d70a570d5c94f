using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Game.LevelElements.Basics;

/// <summary>Raises an authored event when a collider with the given tag enters; once by default.</summary>
public sealed class TriggerZone : Behaviour
{
    public string tag = "";
    public bool once = true;
    public AuthoredEvent OnTrigEnter = new();
    public bool trigerred;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once && trigerred) return;
        // an empty tag is an unfinished zone: it must never fire on everything
        if (string.IsNullOrEmpty(tag) || !other.CompareTag(tag)) return;
        OnTrigEnter.Invoke();
        trigerred = true;
    }

    /// <summary>Lets a once-only zone fire again; for authored events such as a trap's restore.</summary>
    public void Rearm() => trigerred = false;
}
