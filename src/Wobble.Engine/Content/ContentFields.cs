using System.Reflection;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// The fields content can set on a type, by the names authors write: exactly the fields template
/// copies carry (public ones and [SerializeField] ones); a [field: SerializeField] auto-property
/// goes by its property name.
/// </summary>
internal static class ContentFields
{
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> Cache = new();
    private static readonly Dictionary<Type, object?> Prototypes = new();
    private static readonly object Gate = new();

    public static Dictionary<string, FieldInfo> For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in TemplateCopier.SerializedFields(type))
            {
                var name = AuthoredName(f);
                // a field hidden by a derived one of the same name: the derived one wins (it is listed first)
                map.TryAdd(name, f);
            }
            Cache[type] = map;
            return map;
        }
    }

    public static string AuthoredName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            if (end > 1) return n[1..end];
        }
        return n;
    }

    /// <summary>The value a fresh instance has in <paramref name="field"/>, for required-field checks; null when it cannot be made.</summary>
    public static object? DefaultValue(Type type, FieldInfo field)
    {
        object? proto;
        lock (Gate)
        {
            if (!Prototypes.TryGetValue(type, out proto))
            {
                try { proto = Activator.CreateInstance(type); }
                catch (Exception) { proto = null; }
                Prototypes[type] = proto;
            }
        }
        return proto is null ? null : field.GetValue(proto);
    }
}
