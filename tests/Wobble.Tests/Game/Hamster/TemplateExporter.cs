/*
 * Builds the template text in two passes. Context walks the tree and turns it into plain values:
 * finished JSON tokens as strings, lists for arrays, and key-value lists for objects, which keep
 * their keys in the order added. Write then lays those values out, on one line where they fit and
 * broken over several where they don't. Context holds the root because reference paths are counted
 * from it. An asset without a name, a reference out of the tree or a type with no rule throws, and
 * no text is returned.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Tests.Game.Hamster;

/// <summary>
/// Writes an object tree as a content template: every object with its transform, tag and layer,
/// and every component with the authored fields that differ from a fresh one's. References inside
/// the tree become "@path"; assets need a content name from <c>assetNames</c>. Numbers are rounded
/// to five decimals, so writing the same tree twice, or a tree read back from its own file, gives
/// the same text.
/// </summary>
public static class TemplateExporter
{
    public static string Export(GameObject root, IReadOnlyDictionary<Asset, string> assetNames, string header)
    {
        var ctx = new Context(root.Transform, assetNames);
        var sb = new StringBuilder(header);
        Write(sb, ctx.Object(root.Transform, isRoot: true), 0);
        sb.Append('\n');
        return sb.ToString();
    }

    // a JSON value: a raw token (string), an array (List<object>) or an object (List<KeyValuePair<string, object>>)
    private sealed class Context(Transform root, IReadOnlyDictionary<Asset, string> assetNames)
    {
        /// <summary>
        /// Keys are added only where the object differs from a plain one, so an untouched child
        /// comes out as just its name. The root leaves out its name, position and rotation but
        /// keeps its scale.
        /// </summary>
        public List<KeyValuePair<string, object>> Object(Transform t, bool isRoot)
        {
            var o = new List<KeyValuePair<string, object>>();
            var go = t.GameObject;
            if (!isRoot) o.Add(new("name", Str(go.Name)));
            if (!go.ActiveSelf) o.Add(new("active", "false"));
            if (go.Tag != "Untagged") o.Add(new("tag", Str(go.Tag)));
            if (go.Layer != 0) o.Add(new("layer", Str(Layers.LayerToName(go.Layer) is { Length: > 0 } n ? n : go.Layer.ToString(CultureInfo.InvariantCulture))));
            var tr = new List<KeyValuePair<string, object>>();
            if (!isRoot && t.LocalPosition != Vector3.Zero) tr.Add(new("position", Vec(t.LocalPosition)));
            if (!isRoot && !IsIdentity(t.LocalRotation)) tr.Add(new("rotation", Euler(t.LocalRotation)));
            if (t.LocalScale != Vector3.One) tr.Add(new("scale", Vec(t.LocalScale)));
            if (tr.Count > 0) o.Add(new("transform", tr));
            var comps = go.GetComponents<Component>().Where(c => c is not Transform).Select(Component).ToList<object>();
            if (comps.Count > 0) o.Add(new("components", comps));
            var kids = Enumerable.Range(0, t.ChildCount).Select(i => (object)Object(t.GetChild(i), false)).ToList();
            if (kids.Count > 0) o.Add(new("children", kids));
            return o;
        }

        private List<KeyValuePair<string, object>> Component(Component c)
        {
            var type = c.GetType();
            var o = new List<KeyValuePair<string, object>> { new("type", Str(type.Name)) };
            if (c is Behaviour { Enabled: false }) o.Add(new("enabled", "false"));
            // The baseline is a bare instance made without AddComponent, so its fields hold what
            // the constructor and field initialisers give. The type needs a public parameterless
            // constructor, or CreateInstance throws.
            var fresh = Activator.CreateInstance(type);
            foreach (var f in TemplateCopier.SerializedFields(type))
            {
                var v = f.GetValue(c);
                if (SameValue(v, f.GetValue(fresh))) continue;
                o.Add(new(AuthoredName(f), Value(v, f.FieldType)));
            }
            return o;
        }

        /// <summary>
        /// The case order matters: a Transform is itself a Component and must be caught before the
        /// general case, and a string, which is also IEnumerable, before the list case.
        /// </summary>
        private object Value(object? v, Type declared)
        {
            switch (v)
            {
                case null: return "null";
                case bool b: return b ? "true" : "false";
                case int or long: return Convert.ToString(v, CultureInfo.InvariantCulture)!;
                case float f: return Num(f);
                case double d: return Num(d);
                case string s: return Str(s);
                case Enum e: return Str(e.ToString());
                case Vector2 v2: return new List<object> { Num(v2.X), Num(v2.Y) };
                case Vector3 v3: return Vec(v3);
                case Vector4 v4: return new List<object> { Num(v4.X), Num(v4.Y), Num(v4.Z), Num(v4.W) };
                case Quaternion q: return Euler(q);
                case GameObject g: return Str(PathOf(g.Transform));
                case Transform t: return Str(PathOf(t));
                case Component c:
                {
                    var first = c.GameObject.GetComponents<Component>().First(x => x.GetType() == c.GetType());
                    return Str(PathOf(c.Transform) + (ReferenceEquals(first, c) ? "" : "#" + c.GetType().Name));
                }
                case Asset a:
                    return assetNames.TryGetValue(a, out var name) ? Str(name)
                        : throw new InvalidOperationException($"no content name for asset '{a.Name}' ({a.GetType().Name}); add it to the exporter's asset names");
                case IEnumerable list when declared.IsArray || (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>)):
                {
                    var element = declared.IsArray ? declared.GetElementType()! : declared.GetGenericArguments()[0];
                    return list.Cast<object?>().Select(x => Value(x, element)).ToList();
                }
            }
            var type = v.GetType();
            // A serializable object is written with all its serialized fields, defaults included,
            // as nothing fresh is compared at this level.
            if (type.IsDefined(typeof(SerializableAttribute), false))
                return TemplateCopier.SerializedFields(type).Select(f => new KeyValuePair<string, object>(AuthoredName(f), Value(f.GetValue(v), f.FieldType))).ToList();
            throw new InvalidOperationException($"the exporter cannot write a {type.Name}; teach it this type");
        }

        private string PathOf(Transform t)
        {
            var names = new List<string>();
            for (var x = t; x != root; x = x.Parent ?? throw new InvalidOperationException($"'{t.GameObject.Name}' is outside the exported tree; a template can only point inside itself"))
                names.Add(x.GameObject.Name);
            names.Reverse();
            return "@" + string.Join("/", names);
        }
    }

    private static string AuthoredName(FieldInfo f)
    {
        var n = f.Name;
        // An auto-property's field is named like "<Speed>k__BackingField": the '>' is at index 6,
        // so characters 1 to 5 give "Speed". Other names pass unchanged.
        return n.StartsWith('<') && n.IndexOf('>') is > 1 and var end ? n[1..end] : n;
    }

    /// <summary>
    /// Arrays and generic lists compare item by item, value types and strings by Equals, other
    /// objects by reference. Two separate serializable objects with equal fields therefore count as
    /// different, and such a field is written out.
    /// </summary>
    private static bool SameValue(object? a, object? b)
    {
        if (a is null || b is null) return a is null && b is null;
        if (a is Array x && b is Array y) return x.Length == y.Length && Enumerable.Range(0, x.Length).All(i => SameValue(x.GetValue(i), y.GetValue(i)));
        if (a is IList l && b is IList m && a.GetType().IsGenericType) return l.Count == m.Count && Enumerable.Range(0, l.Count).All(i => SameValue(l[i], m[i]));
        return a.GetType().IsValueType || a is string ? a.Equals(b) : ReferenceEquals(a, b);
    }

    /// <summary>
    /// A quaternion and its negative are the same turn, so the sign of the dot product is dropped.
    /// The margin of 1e-6 applies to the cosine of half the angle, so turns below about 0.16
    /// degrees count as none.
    /// </summary>
    private static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), Quaternion.Identity)) - 1f) < 1e-6f;

    private static string Num(double v)
    {
        // Rounding also hides float noise: 0.35f widens to 0.34999999 and comes out as 0.35. The
        // zero test catches small negatives such as -0.000001, which round to negative zero and
        // could print as "-0".
        double r = Math.Round(v, 5);
        return r == 0 ? "0" : r.ToString("0.#####", CultureInfo.InvariantCulture);
    }

    private static List<object> Vec(Vector3 v) => new() { Num(v.X), Num(v.Y), Num(v.Z) };

    private static List<object> Euler(Quaternion q)
    {
        var e = EulerMath.ToEulerDegrees(q);
        return new() { Num(EulerMath.SignedAngle(e.X)), Num(EulerMath.SignedAngle(e.Y)), Num(EulerMath.SignedAngle(e.Z)) };
    }

    private static string Str(string s) => JsonSerializer.Serialize(s);

    private const int Width = 120;

    /// <summary>
    /// Tries the value on one line and breaks it only when that text plus its indent passes Width.
    /// A string token is written whole at any length. In the broken form the last item gets a comma
    /// too, so a reader has to accept trailing commas.
    /// </summary>
    private static void Write(StringBuilder sb, object value, int indent)
    {
        var inline = Inline(value);
        if (inline.Length + indent <= Width || value is string) { sb.Append(inline); return; }
        var pad = new string(' ', indent + 2);
        if (value is List<object> list)
        {
            sb.Append("[\n");
            foreach (var item in list)
            {
                sb.Append(pad);
                Write(sb, item, indent + 2);
                sb.Append(",\n");
            }
            sb.Append(' ', indent).Append(']');
            return;
        }
        var obj = (List<KeyValuePair<string, object>>)value;
        sb.Append("{\n");
        foreach (var (k, v) in obj)
        {
            sb.Append(pad).Append(Str(k)).Append(": ");
            Write(sb, v, indent + 2);
            sb.Append(",\n");
        }
        sb.Append(' ', indent).Append('}');
    }

    private static string Inline(object value) => value switch
    {
        string s => s,
        List<object> list => "[" + string.Join(", ", list.Select(Inline)) + "]",
        List<KeyValuePair<string, object>> obj => obj.Count == 0 ? "{}" : "{ " + string.Join(", ", obj.Select(kv => Str(kv.Key) + ": " + Inline(kv.Value))) + " }",
        _ => throw new InvalidOperationException("not a JSON value"),
    };
}
