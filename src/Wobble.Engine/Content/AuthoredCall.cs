using System.Reflection;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// One listener of an <see cref="AuthoredEvent"/>: a public method of a target object or component,
/// called by name with fixed arguments. The method is looked up (by name, argument count and
/// argument types) when the call is built from content or copied with a template, so a level's
/// first button press or trigger looks nothing up; a call made in code looks it up on first use.
/// Template copies point at the copy's targets. A method of none or one argument returning nothing
/// is called through a delegate, any other by reflection.
/// </summary>
[Serializable]
public sealed class AuthoredCall : ITemplateCopyAware
{
    [SerializeField] private object? target;
    [SerializeField] private string method = "";
    [SerializeField] private object?[] args = Array.Empty<object?>();
    // for AuthoredEvent<T>: the event's value is the one argument
    [SerializeField] private bool passEventValue;

    [NonSerialized] private MethodInfo? resolved;
    [NonSerialized] private Action? direct;
    [NonSerialized] private OneArgument? single;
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

        if (resolved is null && !Resolve(report: true)) return;
        try
        {
            if (direct is not null) direct();
            else if (single is not null) single.Call(passEventValue ? eventValue : args[0]);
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

    /// <summary>Looks the method up now, saying nothing when it is missing: the first call reports that.</summary>
    internal void Prepare()
    {
        if (resolved is not null || target is null) return;
        if (target is Component c && !c.IsAlive && c.owner is null) return;
        Resolve(report: false);
    }

    void ITemplateCopyAware.Copied() => Prepare();

    private bool Resolve(bool report)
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
            if (m.ReturnType == typeof(void) && count == 0) direct = (Action)m.CreateDelegate(typeof(Action), target);
            else if (m.ReturnType == typeof(void) && count == 1)
            {
                var p = ps[0].ParameterType;
                var call = m.CreateDelegate(typeof(Action<>).MakeGenericType(p), target);
                single = (OneArgument)Activator.CreateInstance(typeof(OneArgument<>).MakeGenericType(p), call)!;
            }
            return true;
        }
        if (!report) return false;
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

    // a one-argument call without reflection: the argument is unboxed, never boxed anew
    private abstract class OneArgument
    {
        public abstract void Call(object? value);
    }

    private sealed class OneArgument<T>(Action<T> call) : OneArgument
    {
        // reflection passed a missing value as the type's default; so does this
        public override void Call(object? value) => call(value is null ? default! : (T)value);
    }
}
