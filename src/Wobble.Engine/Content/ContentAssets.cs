using System.Reflection;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// Asset kinds that content names as "kind:name" ("mesh:capsule", "texture:cloth_dots"). Each kind
/// has one resolver that returns the asset of a name, or null when there is none. "template" and
/// "record" are built in (they come from the content folder). Resolvers come from
/// <see cref="RegisterKind"/> or from static methods marked <see cref="AssetKindAttribute"/>.
/// </summary>
public static class ContentAssets
{
    public const string TemplateKind = "template";
    public const string RecordKind = "record";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<string, Asset?>> Registered = new(StringComparer.Ordinal);

    /// <summary>Installs (or replaces) the resolver of <paramref name="kind"/>; it should return the same asset for the same name.</summary>
    public static void RegisterKind(string kind, Func<string, Asset?> resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (!IsValidKind(kind)) throw new ArgumentException($"asset kind '{kind}' must be lower-case letters, digits or '_'", nameof(kind));
        if (kind is TemplateKind or RecordKind) throw new ArgumentException($"'{kind}' is built in and cannot be replaced", nameof(kind));
        lock (Gate) Registered[kind] = resolver;
    }

    /// <summary>Every kind content may use, sorted, the built-in ones included.</summary>
    public static IReadOnlyList<string> Kinds
    {
        get
        {
            var set = new SortedSet<string>(StringComparer.Ordinal) { TemplateKind, RecordKind };
            lock (Gate) set.UnionWith(Registered.Keys);
            foreach (var (kind, _) in ContentTypes.AssetKindMethods) set.Add(kind);
            return set.ToList();
        }
    }

    internal static bool IsValidKind(string kind) =>
        kind.Length > 0 && kind.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '_');

    /// <summary>The resolver of a registered (not built-in) kind, or null.</summary>
    internal static Func<string, Asset?>? Resolver(string kind)
    {
        lock (Gate)
        {
            if (Registered.TryGetValue(kind, out var r)) return r;
        }
        foreach (var (k, method) in ContentTypes.AssetKindMethods)
        {
            if (k != kind) continue;
            var ps = method.GetParameters();
            if (ps.Length != 1 || ps[0].ParameterType != typeof(string) || !typeof(Asset).IsAssignableFrom(method.ReturnType))
                throw new InvalidOperationException($"{method.DeclaringType?.Name}.{method.Name} is marked [AssetKind(\"{kind}\")] but is not 'static Asset? Resolve(string name)'");
            return name =>
            {
                try { return (Asset?)method.Invoke(null, new object[] { name }); }
                catch (TargetInvocationException e) when (e.InnerException is not null) { throw e.InnerException; }
            };
        }
        return null;
    }
}
