using Wobble.Engine.Core;

namespace Wobble.Engine.UI;

/// <summary>
/// A list of parameterless listeners raised in the order they were added. Listeners are run-time
/// only: a template copy starts with none. A listener that throws is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the first registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener present when raising starts; listeners may add or remove others meanwhile.</summary>
    public void Invoke()
    {
        int n = listeners.Count;
        if (n == 0) return;
        var snapshot = n == 1 ? null : listeners.ToArray();
        for (int i = 0; i < n; i++)
        {
            var l = snapshot is null ? listeners[0] : snapshot[i];
            try { l(); }
            catch (Exception e) { Log.Error($"listener {l.Method.DeclaringType?.Name}.{l.Method.Name} threw", e); }
        }
    }
}
