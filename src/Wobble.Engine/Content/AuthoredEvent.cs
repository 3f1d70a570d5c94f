using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// A parameterless event whose listeners are wired in content: a list of calls
/// <c>{ "target": "@Zone#TrapCage", "method": "Proceed", "args": [0.5] }</c> raised in order,
/// then any listeners added from code. A listener that throws is logged and the others still run.
/// </summary>
[Serializable]
public sealed class AuthoredEvent
{
    [SerializeField] private List<AuthoredCall> calls = new();
    [NonSerialized] private List<Action>? listeners;

    public IReadOnlyList<AuthoredCall> Calls => calls;

    public void AddCall(AuthoredCall call) => calls.Add(call ?? throw new ArgumentNullException(nameof(call)));

    /// <summary>Adds a listener from code; it is not copied with templates.</summary>
    public void AddListener(Action listener) => (listeners ??= new List<Action>()).Add(listener);
    public void RemoveListener(Action listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke()
    {
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++) calls[i].Invoke(null);
        if (listeners is null) return;
        n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"authored event listener {listeners[i].Method.Name} threw", e); }
        }
    }
}
