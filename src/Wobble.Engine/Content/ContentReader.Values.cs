/*
 * Turns a JSON node into a ValuePlan for the field type that will receive it. ReadValue settles
 * optional types and JSON null, then hands the node to the first fitting entry of ValueReaders.
 * Lists and data objects call ReadValue again for their parts, while strings that name objects or
 * assets go on to ReadReference or ReadAsset. A null result means that a problem has been
 * reported, whereas a JSON null that is allowed comes back as a ConstValue holding null.
 */
using System.Globalization;
using System.Numerics;
using Wobble.Engine.Content.Json;
using Wobble.Engine.Content.Model;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

// Values by the field type they fill: a table of readers, first match wins.
internal sealed partial class ContentReader
{
    /// <summary>
    /// The reader is a parameter because the table is static and shared, while problems and the
    /// current file belong to one reader.
    /// </summary>
    private delegate ValuePlan? ValueReader(ContentReader reader, JsonNode n, Type t, string label);

    // The first fit reads the value; a [Serializable] type is read field by field only when no kind above takes it.
    private static readonly (Func<Type, bool> Fits, ValueReader Read)[] ValueReaders =
    {
        (t => t == typeof(bool), (r, n, t, l) => n.Kind == JsonKind.Bool ? r.Const(n, n.Bool) : r.Mismatch(n, t, l)),
        (t => t == typeof(string), (r, n, t, l) => n.Kind == JsonKind.String ? r.Const(n, n.Text) : r.Mismatch(n, t, l)),
        (t => t == typeof(float), (r, n, t, l) => r.ReadFloat(n, t, l)),
        (t => t == typeof(double), (r, n, t, l) => n.Kind == JsonKind.Number ? r.Const(n, n.Number) : r.Mismatch(n, t, l)),
        (IsInteger, (r, n, t, l) => r.ReadInteger(n, t, l)),
        (t => t.IsEnum, (r, n, t, l) => r.ReadEnum(n, t, l)),
        (t => t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4), (r, n, t, l) => r.ReadVector(n, t, l)),
        (t => t == typeof(Quaternion), (r, n, t, l) => r.ReadQuaternion(n, t, l)),
        (t => t == typeof(UI.Rect), (r, n, t, l) => Numbers(n, 4, 4, out var v) ? r.Const(n, new UI.Rect(v[0], v[1], v[2], v[3])) : r.Mismatch(n, t, l)),
        (t => t == typeof(Color), (r, n, t, l) => r.ReadColor(n, t, l)),
        (IsEvent, (r, n, t, l) => r.ReadEvent(n, t, l)),
        (IsCollection, (r, n, t, l) => r.ReadList(n, t, l)),
        (t => t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface, (r, n, t, l) => r.ReadObjectValue(n, t, l)),
        (t => typeof(Asset).IsAssignableFrom(t), (r, n, t, l) => r.ReadAssetValue(n, t, l)),
        (t => t == typeof(object), (r, n, t, l) => r.ReadAny(n, t, l)),
        (IsSerializableData, (r, n, t, l) => r.ReadData(n, t, l)),
    };

    /// <summary>
    /// The label is the text that problems use to name the place. It grows on the way down, as in
    /// "'Min' of ..." for a field or "...[2]" for a list element.
    /// </summary>
    private ValuePlan? ReadValue(JsonNode n, Type t, string label)
    {
        // an optional value ("EndColor": none, or a colour) reads as its underlying type
        if (Nullable.GetUnderlyingType(t) is { } underlying) return n.IsNull ? Const(n, null) : ReadValue(n, underlying, label);
        // Lists and events are reference types, yet null is refused for them: they must be written
        // as arrays. Optional value types were handled above, so a value type that gets here
        // cannot be null either.
        if (n.IsNull)
            return !t.IsValueType && !IsCollection(t) && !IsEvent(t) ? Const(n, null) : Mismatch(n, t, label);
        // Order matters: List<T> is itself marked [Serializable], so the collection entry has to
        // stay above the IsSerializableData one, or lists would be read as objects with fields.
        foreach (var (fits, read) in ValueReaders)
            if (fits(t)) return read(this, n, t, label);
        // Reached, for example, by a char or by a class that is not marked [Serializable].
        Problem(n.Line, $"{label} has type {ContentTypes.Describe(t)}, which content cannot set; leave it out of the file");
        return null;
    }

    private ConstValue Const(JsonNode n, object? value) => new(value, file, n.Line);

    /// <summary>
    /// Reports and returns null, so a reader can end with it. For a Vector3, [1, "x", 3] names
    /// element 1, while [1, 2] has no wrong element, leaves bad at -1 and is described as a whole.
    /// </summary>
    private ValuePlan? Mismatch(JsonNode n, Type t, string label)
    {
        // an array of numbers with one wrong element names that element, on its own line
        int bad = n.Kind == JsonKind.Array && (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color))
            ? Array.FindIndex(n.Items.ToArray(), item => item.Kind != JsonKind.Number) : -1;
        if (bad >= 0)
        {
            var item = n.Items[bad];
            Problem(item.Line, $"{label} expects {Expectation(t)}, element {bad} is {(item.Kind == JsonKind.String ? $"\"{item.Text}\"" : item.Describe())}");
        }
        else Problem(n.Line, $"{label} expects {Expectation(t)}, got {n.Describe()}");
        return null;
    }

    /// <summary>
    /// The number is held as a double, so 1e39 is finite there but becomes infinity as a float; the
    /// check after the cast catches it.
    /// </summary>
    private ValuePlan? ReadFloat(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.Number) return Mismatch(n, t, label);
        float f = (float)n.Number;
        if (!float.IsFinite(f)) { Problem(n.Line, $"{label}: {n.Text} is too large for a float"); return null; }
        return Const(n, f);
    }

    /// <summary>
    /// Only the test for a whole number uses the double, so 1e3 and 2.0 are accepted. The value is
    /// parsed from the text as a decimal, because a double would turn 9007199254740993 into
    /// 9007199254740992.
    /// </summary>
    private ValuePlan? ReadInteger(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.Number || !double.IsInteger(n.Number)) return Mismatch(n, t, label);
        try
        {
            var d = decimal.Parse(n.Text!, NumberStyles.Float, CultureInfo.InvariantCulture);
            // Throws OverflowException when the value does not fit, such as 300 for a byte.
            // Numbers too large for decimal itself throw in the parse above and get the same
            // message.
            return Const(n, Convert.ChangeType(d, t, CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is OverflowException or FormatException)
        {
            Problem(n.Line, $"{label}: {n.Text} is out of range for {ContentTypes.Describe(t)}");
            return null;
        }
    }

    private ValuePlan? ReadVector(JsonNode n, Type t, string label)
    {
        // Whatever is not Vector2 or Vector3 counts as four numbers, which holds because the table
        // sends only the three vector types here.
        int count = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
        if (!Numbers(n, count, count, out var v)) return Mismatch(n, t, label);
        return Const(n, count == 2 ? new Vector2(v[0], v[1]) : count == 3 ? new Vector3(v[0], v[1], v[2]) : new Vector4(v[0], v[1], v[2], v[3]));
    }

    /// <summary>
    /// The count picks the meaning: three numbers are Euler angles in degrees, four are x, y, z, w.
    /// Four are scaled to length 1, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
    /// </summary>
    private ValuePlan? ReadQuaternion(JsonNode n, Type t, string label)
    {
        if (!Numbers(n, 3, 4, out var v)) return Mismatch(n, t, label);
        if (v.Length == 3) return Const(n, EulerMath.FromEulerDegrees(v[0], v[1], v[2]));
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Must come before Normalize, which divides by the length and would give NaN for zeros.
        // The limit refuses lengths below about 0.000001.
        if (q.LengthSquared() < 1e-12f) { Problem(n.Line, $"{label}: a quaternion of all zeros is no rotation; use [0, 0, 0, 1]"); return null; }
        return Const(n, Quaternion.Normalize(q));
    }

    private ValuePlan? ReadColor(JsonNode n, Type t, string label)
    {
        // The leading '#' is required here as well, whatever else TryParseHex may accept.
        if (n.Kind == JsonKind.String) return Color.TryParseHex(n.Text!, out var c) && n.Text!.StartsWith('#') ? Const(n, c) : Mismatch(n, t, label);
        if (!Numbers(n, 3, 4, out var v)) return Mismatch(n, t, label);
        // Three numbers give an opaque colour, with alpha 1.
        return Const(n, new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f));
    }

    /// <summary>
    /// A bad element does not stop the loop, so one pass reports them all, but the list as a whole
    /// then fails. An empty array is a valid, empty list.
    /// </summary>
    private ValuePlan? ReadList(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.Array) return Mismatch(n, t, label);
        var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        // An int[,] also passes IsArray and so gets this far, but a flat list of items cannot fill
        // it.
        if (t.IsArray && t.GetArrayRank() != 1) { Problem(n.Line, $"{label} is a multi-dimensional array, which content cannot set"); return null; }
        var items = new List<ValuePlan>(n.Items.Count);
        bool ok = true;
        for (int i = 0; i < n.Items.Count; i++)
        {
            var item = ReadValue(n.Items[i], elem, $"{label}[{i}]");
            if (item is null) ok = false;
            else items.Add(item);
        }
        return ok ? new ListValue(t, elem, items, file, n.Line) : null;
    }

    /// <summary>A GameObject, component or interface field: "@Path" in this file, or "template:Name".</summary>
    private ValuePlan? ReadObjectValue(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.String) return Mismatch(n, t, label);
        if (n.Text!.StartsWith('@')) return ReadReference(n.Text, t, label, n.Line);
        if (n.Text.Contains(':')) return ReadAsset(n.Text, t, label, n.Line);
        return Mismatch(n, t, label);
    }

    private ValuePlan? ReadAssetValue(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.String) return Mismatch(n, t, label);
        if (n.Text!.StartsWith('@'))
        {
            Problem(n.Line, $"{label} expects an asset \"kind:name\" ({ContentTypes.Describe(t)}), not an object reference '{n.Text}'");
            return null;
        }
        return ReadAsset(n.Text, t, label, n.Line);
    }

    /// <summary>
    /// The text before the colon must be a known kind; otherwise a string such as "Note: closed"
    /// stays plain text. Templates are passed on as GameObject because ReadAsset refuses them for
    /// types that are not objects. Numbers are stored as float, so 3 arrives as 3f.
    /// </summary>
    private ValuePlan? ReadAny(JsonNode n, Type t, string label)
    {
        // a field that may hold any engine object (a material, a texture or a template): "kind:name" is an asset
        if (n.Kind == JsonKind.String && n.Text!.IndexOf(':') is > 0 and var colon && ContentAssets.Kinds.Contains(n.Text[..colon]))
            return ReadAsset(n.Text, n.Text[..colon] == ContentAssets.TemplateKind ? typeof(GameObject) : typeof(Asset), label, n.Line);
        return n.Kind switch
        {
            JsonKind.Bool => Const(n, n.Bool),
            JsonKind.Number => Const(n, (float)n.Number),
            JsonKind.String => Const(n, n.Text),
            _ => Mismatch(n, t, label),
        };
    }

    /// <summary>
    /// The plan lists only the fields written in the file, so {} gives an ObjectValue with none. An
    /// unknown or unreadable field fails the whole object, but the loop goes on to report the
    /// others too.
    /// </summary>
    private ValuePlan? ReadData(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.Object) return Mismatch(n, t, label);
        var fields = ContentFields.For(t);
        var list = new List<FieldPlan>();
        bool ok = true;
        foreach (var p in n.Properties)
        {
            if (!fields.TryGetValue(p.Name, out var f))
            {
                Problem(p.Line, $"unknown field '{p.Name}' on {ContentTypes.Describe(t)}{Suggest.Hint(p.Name, fields.Keys)}");
                ok = false;
                continue;
            }
            var v = ReadValue(p.Value, f.FieldType, $"'{p.Name}' of {label}");
            if (v is null) ok = false;
            else list.Add(new FieldPlan(f, v, file, p.Line));
        }
        return ok ? new ObjectValue(t, list, file, n.Line) : null;
    }

    /// <summary>
    /// Accepts names or a whole number. On a [Flags] enum with Read = 1 and Write = 2, "Read,
    /// Write" combines to 1 | 2 = 3.
    /// </summary>
    private ValuePlan? ReadEnum(JsonNode n, Type t, string label)
    {
        var names = Enum.GetNames(t);
        if (n.Kind == JsonKind.String)
        {
            var parts = n.Text!.Split(',', StringSplitOptions.TrimEntries);
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            // Without [Flags] a comma cannot separate names, so the whole text is looked up and
            // quoted as one.
            if (parts.Length > 1 && !flags) parts = new[] { n.Text };
            ulong bits = 0;
            foreach (var part in parts)
            {
                // Needed before Enum.Parse, which would also accept digits such as "3". The
                // comparison is exact, including upper and lower case.
                if (Array.IndexOf(names, part) < 0)
                {
                    Problem(n.Line, $"{label}: '{part}' is not a {t.Name}{Suggest.Hint(part, names)}; one of {string.Join(", ", names)}");
                    return null;
                }
                bits |= Convert.ToUInt64(Enum.Parse(t, part), CultureInfo.InvariantCulture);
            }
            return Const(n, Enum.ToObject(t, bits));
        }
        if (n.Kind == JsonKind.Number && double.IsInteger(n.Number))
        {
            var value = Enum.ToObject(t, (long)n.Number);
            // A combination such as 3 usually has no name of its own, so [Flags] enums skip the
            // demand that the value be defined.
            if (Enum.IsDefined(t, value) || t.IsDefined(typeof(FlagsAttribute), false)) return Const(n, value);
            Problem(n.Line, $"{label}: {n.Text} is not a {t.Name}; one of {string.Join(", ", names)}");
            return null;
        }
        return Mismatch(n, t, label);
    }

    /// <summary>
    /// Both bounds are inclusive. Use values only after true: on false it may be empty or partly
    /// filled. A number too large for a float also fails, and the caller then reports the array as
    /// a whole.
    /// </summary>
    private static bool Numbers(JsonNode n, int min, int max, out float[] values)
    {
        values = Array.Empty<float>();
        if (n.Kind != JsonKind.Array || n.Items.Count < min || n.Items.Count > max) return false;
        values = new float[n.Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            if (n.Items[i].Kind != JsonKind.Number) return false;
            values[i] = (float)n.Items[i].Number;
            if (!float.IsFinite(values[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// ReadInteger converts from decimal with Convert.ChangeType, so a type added here must be one
    /// that it can produce.
    /// </summary>
    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Matches List&lt;T&gt; exactly. An IList&lt;T&gt; field is an interface, so the table treats
    /// it as an object reference.
    /// </summary>
    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    private static bool IsCollection(Type t) => t.IsArray || IsList(t);
    private static bool IsEvent(Type t) => t == typeof(AuthoredEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(AuthoredEvent<>));

    /// <summary>
    /// Primitives and enums carry [Serializable] too and are ruled out by name. A class must be
    /// creatable through a public parameterless constructor, while a struct can be created without
    /// one.
    /// </summary>
    private static bool IsSerializableData(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsEnum &&
        (t.IsValueType || (!t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null));

    /// <summary>
    /// Completes "expects ..." in problems. A type newly added to ValueReaders needs its phrase
    /// here too, or the last line describes it as an object with fields.
    /// </summary>
    internal static string Expectation(Type t)
    {
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a string";
        if (t == typeof(float) || t == typeof(double)) return $"a number ({ContentTypes.Describe(t)})";
        if (IsInteger(t)) return $"a whole number ({ContentTypes.Describe(t)})";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))} ({t.Name})";
        if (t == typeof(Vector2)) return "an array of 2 numbers (Vector2)";
        if (t == typeof(Vector3)) return "an array of 3 numbers (Vector3)";
        if (t == typeof(Vector4)) return "an array of 4 numbers (Vector4)";
        if (t == typeof(UI.Rect)) return "an array of 4 numbers [x, y, width, height] (Rect)";
        if (t == typeof(Quaternion)) return "Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w]";
        if (t == typeof(Color)) return "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..1";
        if (IsEvent(t)) return "an array of calls {\"target\": \"@Path#Type\", \"method\": \"Name\", \"args\": [...]}";
        if (IsCollection(t)) return $"an array ({ContentTypes.Describe(t)})";
        if (t == typeof(GameObject)) return "an object reference \"@Path\" or \"template:Name\"";
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface) return $"a reference \"@Path\" or \"@Path#{t.Name}\" ({t.Name})";
        if (typeof(Asset).IsAssignableFrom(t)) return $"an asset \"kind:name\" ({t.Name})";
        if (t == typeof(object)) return "true, false, a number or a string";
        return $"an object with the fields of {ContentTypes.Describe(t)}";
    }
}
