using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// An <see cref="AuthoredEvent"/> that carries a value. A call written without "args" receives the
/// event's value as its one argument; a call with "args" uses those.
/// </summary>
[Serializable]
public sealed class AuthoredEvent<T>
{
    [SerializeField] private List<AuthoredCall> calls = new();
    [NonSerialized] private List<Action<T>>? listeners;

    public IReadOnlyList<AuthoredCall> Calls => calls;

    public void AddCall(AuthoredCall call) => calls.Add(call ?? throw new ArgumentNullException(nameof(call)));

    /// <summary>A call that receives the event's value.</summary>
    public void AddCall(object target, string method) => calls.Add(AuthoredCall.PassingEventValue(target, method));

    public void AddListener(Action<T> listener) => (listeners ??= new List<Action<T>>()).Add(listener);
    public void RemoveListener(Action<T> listener) => listeners?.Remove(listener);
    public void RemoveAllListeners() => listeners?.Clear();

    public void Invoke(T value)
    {
        int n = calls.Count;
        for (int i = 0; i < n && i < calls.Count; i++) calls[i].Invoke(value);
        if (listeners is null) return;
        n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error($"authored event listener {listeners[i].Method.Name} threw", e); }
        }
    }
}
