using System.Reflection;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// One listener of an <see cref="AuthoredEvent"/>: a public method of a target object or component,
/// called by name with fixed arguments. The method is looked up on first use (by name, argument
/// count and argument types) and cached; template copies point at the copy's targets.
/// </summary>
[Serializable]
public sealed class AuthoredCall
{
    [SerializeField] private object? target;
    [SerializeField] private string method = "";
    [SerializeField] private object?[] args = Array.Empty<object?>();
    // for AuthoredEvent<T>: the event's value is the one argument
    [SerializeField] private bool passEventValue;

    [NonSerialized] private MethodInfo? resolved;
    [NonSerialized] private Action? direct;
    [NonSerialized] private object?[]? oneArgument;
    [NonSerialized] private bool reportedMissing;

    public AuthoredCall() { }

    /// <summary>A call of <paramref name="method"/> on <paramref name="target"/> (a <see cref="GameObject"/> or <see cref="Component"/>).</summary>
    public AuthoredCall(object target, string method, params object?[] args)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.method = method ?? throw new ArgumentNullException(nameof(method));
        this.args = args ?? Array.Empty<object?>();
    }

    internal static AuthoredCall PassingEventValue(object target, string method) =>
        new(target, method) { passEventValue = true };

    public object? Target => target;
    public string Method => method;
    public IReadOnlyList<object?> Args => args;
    public bool PassesEventValue => passEventValue;

    internal void Invoke(object? eventValue)
    {
        if (target is null)
        {
            if (!reportedMissing) Log.Error($"authored event: the call of '{method}' has no target; set one in the content file");
            reportedMissing = true;
            return;
        }
        // a destroyed target is simply gone, as if it had never listened
        if (target is Component c && !c.IsAlive) return;
        if (target is GameObject g && !g.IsAlive) return;

        if (resolved is null && !Resolve()) return;
        try
        {
            if (direct is not null) direct();
            else if (passEventValue)
            {
                oneArgument ??= new object?[1];
                oneArgument[0] = eventValue;
                resolved!.Invoke(target, oneArgument);
                oneArgument[0] = null;
            }
            else resolved!.Invoke(target, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Error($"authored event call {TargetDescription}.{method} threw", e.InnerException);
        }
        catch (Exception e)
        {
            Log.Error($"authored event call {TargetDescription}.{method} threw", e);
        }
    }

    private string TargetDescription => target switch
    {
        Component comp => $"{comp.GetType().Name} on '{(comp.IsAlive || comp.owner is not null ? comp.owner?.Path : "?")}'",
        GameObject go => $"'{go.Path}'",
        _ => target?.GetType().Name ?? "?",
    };

    private bool Resolve()
    {
        var type = target!.GetType();
        int count = passEventValue ? 1 : args.Length;
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (ps.Length != count) continue;
            if (!passEventValue && !ArgumentsFit(ps)) continue;
            resolved = m;
            if (count == 0 && m.ReturnType == typeof(void)) direct = (Action)m.CreateDelegate(typeof(Action), target);
            return true;
        }
        if (!reportedMissing)
            Log.Error($"authored event: {TargetDescription} has no public method {method} taking {count} argument(s) of the given types");
        reportedMissing = true;
        return false;
    }

    private bool ArgumentsFit(ParameterInfo[] ps)
    {
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i].ParameterType;
            var a = args[i];
            if (a is null ? p.IsValueType && Nullable.GetUnderlyingType(p) is null : !p.IsInstanceOfType(a)) return false;
        }
        return true;
    }
}
