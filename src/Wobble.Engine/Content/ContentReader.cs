using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Wobble.Engine.Content.Json;
using Wobble.Engine.Content.Model;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// Reads one content file into checked plans: every type, field, value, reference and asset is
/// checked, and every problem is recorded with its line, before anything is built.
/// </summary>
internal sealed class ContentReader
{
    private static readonly string[] ObjectKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    private static readonly string[] InstanceKeys = { "template", "name", "active", "layer", "tag", "transform", "components", "children", "overrides" };

    private readonly ContentLibrary library;
    private readonly FileEntry entry;
    private readonly SourceFile file;
    private readonly List<RefValue> pendingRefs = new();
    private readonly List<AssetValue> pendingAssets = new();
    private readonly List<ContentProblem> problems;

    private ContentReader(ContentLibrary library, FileEntry entry)
    {
        this.library = library;
        this.entry = entry;
        file = entry.File;
        problems = entry.Problems;
    }

    public static void Read(ContentLibrary library, FileEntry entry)
    {
        entry.State = EntryState.Parsing;
        var reader = new ContentReader(library, entry);
        try
        {
            reader.ReadFile();
        }
        finally
        {
            entry.State = EntryState.Done;
        }
    }

    private void Problem(int line, string message) => problems.Add(new ContentProblem(file.Display, line, message));

    private void ReadFile()
    {
        if (!entry.Exists)
        {
            Problem(0, $"no such file; create it or fix the name");
            return;
        }
        JsonNode json;
        try
        {
            json = JsonReader.Parse(File.ReadAllText(file.FullPath));
        }
        catch (JsonSyntaxException e)
        {
            Problem(e.Line, "JSON syntax: " + e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem(0, "cannot read the file: " + e.Message);
            return;
        }

        switch (entry.Kind)
        {
            case FileKind.Scene: ReadScene(json); break;
            case FileKind.Template: ReadTemplate(json); break;
            default: ReadRecord(json); break;
        }
    }

    // ---- files ----

    private void ReadScene(JsonNode json)
    {
        if (json.Kind != JsonKind.Object)
        {
            Problem(json.Line, $"a scene file is an object {{\"objects\": [...]}}, got {json.Describe()}");
            return;
        }
        foreach (var p in json.Properties)
        {
            if (p.Name != "objects") Problem(p.Line, $"unknown key '{p.Name}' in a scene file; a scene has only \"objects\"");
        }
        var objects = json["objects"];
        if (objects is null)
        {
            Problem(json.Line, "a scene file needs \"objects\": [...]");
        }
        else if (objects.Kind != JsonKind.Array)
        {
            Problem(objects.Line, $"\"objects\" must be an array of objects, got {objects.Describe()}");
        }
        else
        {
            foreach (var item in objects.Items)
            {
                var o = ReadObject(item, null, null);
                if (o is not null) entry.SceneRoots.Add(o);
            }
        }
        entry.State = EntryState.Resolved;
        ResolveReferences(null, entry.SceneRoots);
        CheckAssets();
        foreach (var root in entry.SceneRoots) CheckRequired(root);
    }

    private void ReadTemplate(JsonNode json)
    {
        var root = ReadObject(json, null, entry.Name);
        entry.TemplateRoot = root;
        if (root is null) return;
        ResolveReferences(root, null);
        entry.State = EntryState.Resolved;
        CheckAssets();
        // required fields are checked where the template is placed: an instance (or the code
        // that copies it) may be what fills them, often with an object of the scene
    }

    private void ReadRecord(JsonNode json)
    {
        if (json.Kind != JsonKind.Object)
        {
            Problem(json.Line, $"a record file is an object {{\"type\": \"LevelData\", ...fields}}, got {json.Describe()}");
            return;
        }
        var typeNode = json["type"];
        if (typeNode is not { Kind: JsonKind.String })
        {
            Problem(typeNode?.Line ?? json.Line, "a record needs \"type\": the name of its record class, such as \"LevelData\"");
            return;
        }
        var type = ContentTypes.FindAsset(typeNode.Text!, out var error);
        if (type is null)
        {
            Problem(typeNode.Line, error!);
            return;
        }
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Problem(typeNode.Line, $"record type {type.Name} cannot be made: it needs to be a concrete class with a constructor without parameters");
            return;
        }
        entry.RecordType = type;
        var fields = ContentFields.For(type);
        foreach (var p in json.Properties)
        {
            if (p.Name == "type") continue;
            if (!fields.TryGetValue(p.Name, out var f))
            {
                Problem(p.Line, $"unknown field '{p.Name}' on {type.Name}{Suggest.Hint(p.Name, fields.Keys)}");
                continue;
            }
            var v = ReadValue(p.Value, f.FieldType, $"'{p.Name}' on {type.Name}");
            if (v is not null) entry.RecordFields.Add(new FieldPlan(f, v, file, p.Line));
        }
        entry.State = EntryState.Resolved;
        CheckAssets();
        CheckRequiredFields(type, entry.RecordFields, json.Line, $"record '{entry.Name}'");
    }

    // ---- objects ----

    private ObjectPlan? ReadObject(JsonNode node, ObjectPlan? parent, string? defaultName)
    {
        if (node.Kind != JsonKind.Object)
        {
            Problem(node.Line, $"an object is written {{\"name\": ..., \"components\": [...]}}, got {node.Describe()}");
            return null;
        }
        if (node["template"] is not null) return ReadInstance(node, parent);

        var plan = new ObjectPlan(file, node.Line) { Parent = parent, Name = defaultName ?? "GameObject" };
        foreach (var p in node.Properties)
        {
            switch (p.Name)
            {
                case "overrides":
                    Problem(p.Line, "\"overrides\" only works on a template instance; add \"template\": \"template:Name\" or move the changes into the object");
                    break;
                case "name" or "active" or "layer" or "tag" or "transform" or "components" or "children":
                    ApplyObjectKey(p, plan, isOverride: false);
                    break;
                default:
                    Problem(p.Line, $"unknown key '{p.Name}' on an object{Suggest.Hint(p.Name, InstanceKeys)}; an object has {string.Join(", ", ObjectKeys)} (or \"template\" and \"overrides\")");
                    break;
            }
        }
        return plan;
    }

    /// <summary>name, active, layer, tag, transform, and added components and children, on a new object or an override.</summary>
    private void ApplyObjectKey(JsonProperty p, ObjectPlan plan, bool isOverride)
    {
        var v = p.Value;
        switch (p.Name)
        {
            case "name":
                if (v.Kind == JsonKind.String && v.Text!.Length > 0)
                {
                    if (v.Text.Contains('/') || v.Text.Contains('#')) Problem(v.Line, $"object name '{v.Text}' cannot hold '/' or '#' (they separate paths in references)");
                    else plan.Name = v.Text;
                }
                else Problem(v.Line, $"\"name\" expects a non-empty string, got {v.Describe()}");
                break;
            case "active":
                if (v.Kind == JsonKind.Bool) plan.Active = v.Bool;
                else Problem(v.Line, $"\"active\" expects true or false, got {v.Describe()}");
                break;
            case "layer":
                if (ReadLayer(v) is { } layer) plan.Layer = layer;
                break;
            case "tag":
                if (v.Kind == JsonKind.String && v.Text!.Length > 0) plan.Tag = v.Text;
                else Problem(v.Line, $"\"tag\" expects a non-empty string, got {v.Describe()}");
                break;
            case "transform":
                ReadTransform(v, plan, isOverride);
                break;
            case "components":
                if (v.Kind != JsonKind.Array)
                {
                    Problem(v.Line, $"\"components\" expects an array of {{\"type\": ...}}, got {v.Describe()}");
                    break;
                }
                foreach (var item in v.Items)
                {
                    var c = ReadComponent(item, plan);
                    if (c is not null) plan.Components.Add(c);
                }
                break;
            case "children":
                if (v.Kind != JsonKind.Array)
                {
                    Problem(v.Line, $"\"children\" expects an array of objects, got {v.Describe()}");
                    break;
                }
                foreach (var item in v.Items)
                {
                    var c = ReadObject(item, plan, null);
                    if (c is not null) plan.Children.Add(c);
                }
                break;
        }
    }

    private int? ReadLayer(JsonNode v)
    {
        if (v.Kind == JsonKind.String)
        {
            int layer = LayerNames.NameToLayer(v.Text!);
            if (layer >= 0) return layer;
            var known = LayerNames.Defined().Select(d => d.Name).ToList();
            Problem(v.Line, $"unknown layer '{v.Text}'{Suggest.Hint(v.Text!, known)}; known layers: {string.Join(", ", known)} (add new ones to \"layers\" in content.json)");
            return null;
        }
        if (v.Kind == JsonKind.Number && double.IsInteger(v.Number) && v.Number is >= 0 and < LayerNames.Count) return (int)v.Number;
        Problem(v.Line, $"\"layer\" expects a layer name or a number 0..{LayerNames.Count - 1}, got {v.Describe()}");
        return null;
    }

    private void ReadTransform(JsonNode node, ObjectPlan plan, bool isOverride)
    {
        if (node.Kind != JsonKind.Object)
        {
            Problem(node.Line, $"\"transform\" expects {{\"position\": [x, y, z], \"rotation\": [x, y, z], \"scale\": [x, y, z]}}, got {node.Describe()}");
            return;
        }
        if (node.Property("type") is { } tp)
        {
            string? error = null;
            var type = tp.Value.Kind == JsonKind.String ? ContentTypes.FindComponent(tp.Value.Text!, out error) : null;
            if (tp.Value.Kind != JsonKind.String) Problem(tp.Line, $"transform \"type\" expects a type name such as \"RectTransform\", got {tp.Value.Describe()}");
            else if (type is null) Problem(tp.Line, error!);
            else if (!typeof(Transform).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
                Problem(tp.Line, $"transform \"type\" must be a concrete Transform type such as RectTransform, not {type.Name}");
            else if (isOverride && type != plan.TransformType)
                Problem(tp.Line, $"an override cannot change the transform type ({plan.TransformType.Name} in the template)");
            else plan.TransformType = type;
        }
        foreach (var p in node.Properties)
        {
            switch (p.Name)
            {
                case "type": break;
                case "position":
                    if (ReadValue(p.Value, typeof(Vector3), "transform \"position\"") is ConstValue { Value: Vector3 pos }) plan.Position = pos;
                    break;
                case "rotation":
                    if (ReadValue(p.Value, typeof(Quaternion), "transform \"rotation\"") is ConstValue { Value: Quaternion rot }) plan.Rotation = rot;
                    break;
                case "scale":
                    if (p.Value.Kind == JsonKind.Number) plan.Scale = new Vector3((float)p.Value.Number);
                    else if (ReadValue(p.Value, typeof(Vector3), "transform \"scale\" (a number or [x, y, z])") is ConstValue { Value: Vector3 sc }) plan.Scale = sc;
                    break;
                default:
                    var fields = ContentFields.For(plan.TransformType);
                    if (!fields.TryGetValue(p.Name, out var f))
                    {
                        Problem(p.Line, $"unknown field '{p.Name}' on {plan.TransformType.Name}{Suggest.Hint(p.Name, fields.Keys.Concat(new[] { "position", "rotation", "scale", "type" }))}");
                        break;
                    }
                    var v = ReadValue(p.Value, f.FieldType, $"'{p.Name}' on {plan.TransformType.Name}");
                    if (v is null) break;
                    plan.TransformFields ??= new ComponentPlan(plan.TransformType, plan, file, node.Line);
                    plan.TransformFields.Set(new FieldPlan(f, v, file, p.Line));
                    break;
            }
        }
    }

    private ComponentPlan? ReadComponent(JsonNode node, ObjectPlan owner)
    {
        if (node.Kind != JsonKind.Object)
        {
            Problem(node.Line, $"a component is written {{\"type\": \"Name\", ...fields}}, got {node.Describe()}");
            return null;
        }
        var typeNode = node["type"];
        if (typeNode is not { Kind: JsonKind.String })
        {
            Problem(typeNode?.Line ?? node.Line, "a component needs \"type\": the name of its class");
            return null;
        }
        var type = ContentTypes.FindComponent(typeNode.Text!, out var error);
        if (type is null)
        {
            Problem(typeNode.Line, error!);
            return null;
        }
        if (typeof(Transform).IsAssignableFrom(type))
        {
            Problem(typeNode.Line, $"{type.Name} is the object's transform; set it with the object's \"transform\" key (\"type\": \"{type.Name}\" for a subclass)");
            return null;
        }
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Problem(typeNode.Line, $"component type {type.Name} cannot be added: it is abstract or has no constructor without parameters; name a concrete type");
            return null;
        }
        var plan = new ComponentPlan(type, owner, file, node.Line);
        ReadComponentFields(node, plan);
        return plan;
    }

    private void ReadComponentFields(JsonNode node, ComponentPlan plan)
    {
        var fields = ContentFields.For(plan.Type);
        bool isBehaviour = typeof(Behaviour).IsAssignableFrom(plan.Type);
        foreach (var p in node.Properties)
        {
            if (p.Name == "type") continue;
            if (p.Name == "enabled" && isBehaviour && !fields.ContainsKey("enabled"))
            {
                if (p.Value.Kind == JsonKind.Bool) plan.Enabled = p.Value.Bool;
                else Problem(p.Value.Line, $"\"enabled\" expects true or false, got {p.Value.Describe()}");
                continue;
            }
            if (!fields.TryGetValue(p.Name, out var f))
            {
                Problem(p.Line, $"unknown field '{p.Name}' on {plan.Type.Name}{Suggest.Hint(p.Name, fields.Keys)}");
                continue;
            }
            var v = ReadValue(p.Value, f.FieldType, $"'{p.Name}' on {plan.Type.Name}");
            if (v is not null) plan.Set(new FieldPlan(f, v, file, p.Line));
        }
    }

    // ---- template instances ----

    private ObjectPlan? ReadInstance(JsonNode node, ObjectPlan? parent)
    {
        var tnode = node["template"]!;
        var placeholder = new ObjectPlan(file, node.Line) { Parent = parent, Broken = true };
        if (node["name"] is { Kind: JsonKind.String } n) placeholder.Name = n.Text!;
        if (tnode.Kind != JsonKind.String || !tnode.Text!.StartsWith(ContentAssets.TemplateKind + ":", StringComparison.Ordinal))
        {
            Problem(tnode.Line, $"\"template\" expects \"template:Name\", got {tnode.Describe()}");
            return placeholder;
        }
        var name = tnode.Text[(ContentAssets.TemplateKind.Length + 1)..];
        var used = library.TemplateEntry(name);
        if (used is null || !used.Exists)
        {
            Problem(tnode.Line, $"unknown template '{name}': there is no {library.DisplayFolder("templates")}/{name}.json{Suggest.Hint(name, library.TemplateNames)}");
            return placeholder;
        }
        if (!entry.Uses.Contains(used)) entry.Uses.Add(used);
        library.EnsureRead(used);
        if (used.State == EntryState.Parsing)
        {
            Problem(tnode.Line, $"template '{name}' contains an instance of itself; remove the loop");
            return placeholder;
        }
        if (used.TemplateRoot is null || used.TemplateRoot.Broken)
        {
            if (placeholder.Name == "GameObject") placeholder.Name = name;
            return placeholder;
        }

        var plan = used.TemplateRoot.CloneTree();
        plan.Parent = parent;
        plan.PlacedAt = (name, file, node.Line);
        foreach (var p in node.Properties)
        {
            switch (p.Name)
            {
                case "template": break;
                case "overrides": ApplyOverrides(p.Value, plan); break;
                case "name" or "active" or "layer" or "tag" or "transform" or "components" or "children":
                    ApplyObjectKey(p, plan, isOverride: true);
                    break;
                default:
                    Problem(p.Line, $"unknown key '{p.Name}' on a template instance{Suggest.Hint(p.Name, InstanceKeys)}; an instance has {string.Join(", ", InstanceKeys)}");
                    break;
            }
        }
        return plan;
    }

    /// <summary>"overrides": {"Body": {...object changes}, "Body#RigidBody": {...fields}, "#KillerBall": {...fields}}.</summary>
    private void ApplyOverrides(JsonNode node, ObjectPlan root)
    {
        if (node.Kind != JsonKind.Object)
        {
            Problem(node.Line, $"\"overrides\" expects an object of \"Path\" or \"Path#Type\" keys, got {node.Describe()}");
            return;
        }
        foreach (var p in node.Properties)
        {
            string key = p.Name;
            int hash = key.IndexOf('#');
            string path = hash >= 0 ? key[..hash] : key;
            string? typeName = hash >= 0 ? key[(hash + 1)..] : null;
            if (p.Value.Kind != JsonKind.Object)
            {
                Problem(p.Value.Line, $"override '{key}' expects an object of changes, got {p.Value.Describe()}");
                continue;
            }
            var target = root;
            if (path.Length > 0)
            {
                foreach (var seg in path.Split('/'))
                {
                    var matches = target.Children.Where(c => c.Name == seg).ToList();
                    if (matches.Count == 0)
                    {
                        Problem(p.Line, $"override '{key}': no child '{seg}' under '{target.Path}'{Suggest.Hint(seg, target.Children.Select(c => c.Name))}");
                        target = null;
                        break;
                    }
                    if (matches.Count > 1)
                    {
                        Problem(p.Line, $"override '{key}': {matches.Count} children of '{target.Path}' are named '{seg}'; rename them so the path picks one");
                        target = null;
                        break;
                    }
                    target = matches[0];
                }
            }
            if (target is null) continue;
            if (typeName is null)
            {
                if (path.Length == 0)
                {
                    Problem(p.Line, "an override key is a child path (\"Body\"), or a component (\"#Type\" on the root, \"Body#Type\")");
                    continue;
                }
                foreach (var op in p.Value.Properties)
                {
                    if (Array.IndexOf(ObjectKeys, op.Name) >= 0) ApplyObjectKey(op, target, isOverride: true);
                    else Problem(op.Line, $"unknown key '{op.Name}' in override '{key}'{Suggest.Hint(op.Name, ObjectKeys)}; an object override has {string.Join(", ", ObjectKeys)} (components and children are added)");
                }
                continue;
            }
            var type = ContentTypes.FindComponent(typeName, out var error);
            if (type is null)
            {
                Problem(p.Line, $"override '{key}': {error}");
                continue;
            }
            if (typeof(Transform).IsAssignableFrom(type))
            {
                Problem(p.Line, $"override '{key}': change a transform with \"transform\" in an override of '{(path.Length == 0 ? "the instance" : path)}'");
                continue;
            }
            var comp = target.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type));
            if (comp is null)
            {
                Problem(p.Line, $"override '{key}': '{target.Path}' has no {type.Name}; add it with \"components\" instead");
                continue;
            }
            ReadComponentFields(p.Value, comp);
        }
    }

    // ---- values ----

    private ValuePlan? ReadValue(JsonNode n, Type t, string label)
    {
        ValuePlan? Fail()
        {
            Problem(n.Line, $"{label} expects {Expectation(t)}, got {n.Describe()}");
            return null;
        }
        ValuePlan Const(object? v) => new ConstValue(v, file, n.Line);

        if (n.IsNull)
        {
            if (!t.IsValueType && !IsCollection(t) && !IsEvent(t)) return Const(null);
            return Fail();
        }
        if (t == typeof(bool)) return n.Kind == JsonKind.Bool ? Const(n.Bool) : Fail();
        if (t == typeof(string)) return n.Kind == JsonKind.String ? Const(n.Text) : Fail();
        if (t == typeof(float))
        {
            if (n.Kind != JsonKind.Number) return Fail();
            float f = (float)n.Number;
            if (!float.IsFinite(f)) { Problem(n.Line, $"{label}: {n.Text} is too large for a float"); return null; }
            return Const(f);
        }
        if (t == typeof(double)) return n.Kind == JsonKind.Number ? Const(n.Number) : Fail();
        if (IsInteger(t))
        {
            if (n.Kind != JsonKind.Number || !double.IsInteger(n.Number)) return Fail();
            try
            {
                var d = decimal.Parse(n.Text!, NumberStyles.Float, CultureInfo.InvariantCulture);
                return Const(Convert.ChangeType(d, t, CultureInfo.InvariantCulture));
            }
            catch (Exception e) when (e is OverflowException or FormatException)
            {
                Problem(n.Line, $"{label}: {n.Text} is out of range for {ContentTypes.Describe(t)}");
                return null;
            }
        }
        if (t.IsEnum) return ReadEnum(n, t, label);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4))
        {
            int count = t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4;
            if (!Numbers(n, count, count, out var v)) return Fail();
            return Const(count == 2 ? new Vector2(v[0], v[1]) : count == 3 ? new Vector3(v[0], v[1], v[2]) : new Vector4(v[0], v[1], v[2], v[3]));
        }
        if (t == typeof(Quaternion))
        {
            if (!Numbers(n, 3, 4, out var v)) return Fail();
            if (v.Length == 3) return Const(EulerMath.FromEulerDegrees(v[0], v[1], v[2]));
            var q = new Quaternion(v[0], v[1], v[2], v[3]);
            if (q.LengthSquared() < 1e-12f) { Problem(n.Line, $"{label}: a quaternion of all zeros is no rotation; use [0, 0, 0, 1]"); return null; }
            return Const(Quaternion.Normalize(q));
        }
        if (t == typeof(Color))
        {
            if (n.Kind == JsonKind.String) return Color.TryParseHex(n.Text!, out var c) && n.Text!.StartsWith('#') ? Const(c) : Fail();
            if (!Numbers(n, 3, 4, out var v)) return Fail();
            return Const(new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f));
        }
        if (IsEvent(t)) return ReadEvent(n, t, label);
        if (t.IsArray || IsList(t))
        {
            if (n.Kind != JsonKind.Array) return Fail();
            var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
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
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface)
        {
            if (n.Kind != JsonKind.String) return Fail();
            if (n.Text!.StartsWith('@')) return ReadReference(n.Text, t, label, n.Line);
            if (n.Text.Contains(':')) return ReadAsset(n.Text, t, label, n.Line);
            return Fail();
        }
        if (typeof(Asset).IsAssignableFrom(t))
        {
            if (n.Kind != JsonKind.String) return Fail();
            if (n.Text!.StartsWith('@'))
            {
                Problem(n.Line, $"{label} expects an asset \"kind:name\" ({ContentTypes.Describe(t)}), not an object reference '{n.Text}'");
                return null;
            }
            return ReadAsset(n.Text, t, label, n.Line);
        }
        if (t == typeof(object))
        {
            // a field that may hold any engine object (a material, a texture or a template): "kind:name" is an asset
            if (n.Kind == JsonKind.String && n.Text!.IndexOf(':') is > 0 and var colon && ContentAssets.Kinds.Contains(n.Text[..colon]))
                return ReadAsset(n.Text, n.Text[..colon] == ContentAssets.TemplateKind ? typeof(GameObject) : typeof(Asset), label, n.Line);
            return n.Kind switch
            {
                JsonKind.Bool => Const(n.Bool),
                JsonKind.Number => Const((float)n.Number),
                JsonKind.String => Const(n.Text),
                _ => Fail(),
            };
        }
        if (IsSerializableData(t))
        {
            if (n.Kind != JsonKind.Object) return Fail();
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
        Problem(n.Line, $"{label} has type {ContentTypes.Describe(t)}, which content cannot set; leave it out of the file");
        return null;
    }

    private ValuePlan? ReadEnum(JsonNode n, Type t, string label)
    {
        var names = Enum.GetNames(t);
        if (n.Kind == JsonKind.String)
        {
            var parts = n.Text!.Split(',', StringSplitOptions.TrimEntries);
            bool flags = t.IsDefined(typeof(FlagsAttribute), false);
            if (parts.Length > 1 && !flags) parts = new[] { n.Text };
            ulong bits = 0;
            foreach (var part in parts)
            {
                if (Array.IndexOf(names, part) < 0)
                {
                    Problem(n.Line, $"{label}: '{part}' is not a {t.Name}{Suggest.Hint(part, names)}; one of {string.Join(", ", names)}");
                    return null;
                }
                bits |= Convert.ToUInt64(Enum.Parse(t, part), CultureInfo.InvariantCulture);
            }
            return new ConstValue(Enum.ToObject(t, bits), file, n.Line);
        }
        if (n.Kind == JsonKind.Number && double.IsInteger(n.Number))
        {
            var value = Enum.ToObject(t, (long)n.Number);
            if (Enum.IsDefined(t, value) || t.IsDefined(typeof(FlagsAttribute), false)) return new ConstValue(value, file, n.Line);
            Problem(n.Line, $"{label}: {n.Text} is not a {t.Name}; one of {string.Join(", ", names)}");
            return null;
        }
        Problem(n.Line, $"{label} expects {Expectation(t)}, got {n.Describe()}");
        return null;
    }

    private ValuePlan? ReadReference(string text, Type wanted, string label, int line)
    {
        if (entry.Kind == FileKind.Record)
        {
            Problem(line, $"{label}: records are shared data and cannot point at objects ('{text}'); use \"template:Name\" or \"record:Name\"");
            return null;
        }
        var body = text[1..];
        int hash = body.IndexOf('#');
        var pathPart = hash >= 0 ? body[..hash] : body;
        var typePart = hash >= 0 ? body[(hash + 1)..] : null;
        var segments = pathPart.Length == 0 ? new List<string>() : pathPart.Split('/').ToList();
        if (segments.Any(s => s.Length == 0))
        {
            Problem(line, $"{label}: reference '{text}' has an empty name in its path");
            return null;
        }
        Type? componentType = null;
        if (typePart is not null)
        {
            componentType = ContentTypes.FindComponent(typePart, out var error);
            if (componentType is null)
            {
                Problem(line, $"{label}: reference '{text}': {error}");
                return null;
            }
            if (wanted == typeof(GameObject))
            {
                Problem(line, $"{label} expects an object; drop '#{typePart}' from '{text}'");
                return null;
            }
            if (!wanted.IsAssignableFrom(componentType) && wanted != typeof(object))
            {
                Problem(line, $"{label} expects {ContentTypes.Describe(wanted)}, but '{text}' names a {componentType.Name}");
                return null;
            }
        }
        var r = new RefValue(text, segments, componentType, wanted, label, file, line);
        pendingRefs.Add(r);
        return r;
    }

    private ValuePlan? ReadAsset(string text, Type wanted, string label, int line)
    {
        int colon = text.IndexOf(':');
        var kind = colon > 0 ? text[..colon] : "";
        var name = colon > 0 ? text[(colon + 1)..] : "";
        if (!ContentAssets.IsValidKind(kind) || name.Length == 0)
        {
            Problem(line, $"{label} expects {Expectation(wanted)}, got string \"{text}\"");
            return null;
        }
        var kinds = ContentAssets.Kinds;
        if (!kinds.Contains(kind))
        {
            Problem(line, $"{label}: unknown asset kind '{kind}' in '{text}'{Suggest.Hint(kind, kinds)}; known kinds: {string.Join(", ", kinds)}");
            return null;
        }
        bool wantsObject = wanted == typeof(GameObject) || typeof(Component).IsAssignableFrom(wanted) || wanted.IsInterface;
        if (wantsObject && kind != ContentAssets.TemplateKind)
        {
            Problem(line, $"{label} expects an object (\"@Path\" or \"template:Name\"), not a {kind}");
            return null;
        }
        if (!wantsObject && kind == ContentAssets.TemplateKind)
        {
            Problem(line, $"{label} expects {Expectation(wanted)}; a template is an object, give the field the type GameObject to hold one");
            return null;
        }
        var a = new AssetValue(kind, name, wanted, file, line);
        pendingAssets.Add(a);
        return a;
    }

    private ValuePlan? ReadEvent(JsonNode n, Type t, string label)
    {
        if (n.Kind != JsonKind.Array)
        {
            Problem(n.Line, $"{label} expects {Expectation(t)}, got {n.Describe()}");
            return null;
        }
        Type? valueType = t.IsGenericType ? t.GetGenericArguments()[0] : null;
        var calls = new List<CallPlan>();
        bool ok = true;
        for (int i = 0; i < n.Items.Count; i++)
        {
            var c = ReadCall(n.Items[i], valueType, $"{label}[{i}]");
            if (c is null) ok = false;
            else calls.Add(c);
        }
        return ok ? new EventValue(t, calls, file, n.Line) : null;
    }

    private CallPlan? ReadCall(JsonNode n, Type? valueType, string label)
    {
        if (n.Kind != JsonKind.Object)
        {
            Problem(n.Line, $"{label}: a call is written {{\"target\": \"@Path#Type\", \"method\": \"Name\", \"args\": [...]}}, got {n.Describe()}");
            return null;
        }
        foreach (var p in n.Properties)
            if (p.Name is not ("target" or "method" or "args"))
                Problem(p.Line, $"{label}: unknown key '{p.Name}' in a call{Suggest.Hint(p.Name, new[] { "target", "method", "args" })}; a call has target, method and args");
        var targetNode = n["target"];
        var methodNode = n["method"];
        if (targetNode is not { Kind: JsonKind.String } || !targetNode.Text!.StartsWith('@'))
        {
            Problem(targetNode?.Line ?? n.Line, $"{label}: a call needs \"target\": \"@Path\" or \"@Path#Type\"");
            return null;
        }
        if (methodNode is not { Kind: JsonKind.String } || methodNode.Text!.Length == 0)
        {
            Problem(methodNode?.Line ?? n.Line, $"{label}: a call needs \"method\": the name of a public method");
            return null;
        }
        int refsBefore = pendingRefs.Count;
        var target = ReadReference(targetNode.Text, typeof(object), $"{label} target", targetNode.Line) as RefValue;
        if (target is null) return null;
        // a target without '#' is the object itself
        var targetType = target.ComponentType ?? typeof(GameObject);
        if (target.ComponentType is null)
        {
            pendingRefs.RemoveAt(pendingRefs.Count - 1);
            target = new RefValue(target.Text, target.Segments, null, typeof(GameObject), target.Label, file, target.Line);
            pendingRefs.Add(target);
        }
        string method = methodNode.Text;
        var byName = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == method && !m.IsGenericMethodDefinition && !m.IsSpecialName).ToList();
        if (byName.Count == 0)
        {
            var names = targetType.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => !m.IsSpecialName).Select(m => m.Name).Distinct();
            var tail = target.ComponentType is null ? $"; to call a component, name it as in '{target.Text}#Type'" : "";
            Problem(methodNode.Line, $"{label}: {targetType.Name} has no public method '{method}'{Suggest.Hint(method, names)}{tail}");
            RollBack(refsBefore, pendingAssets.Count, problems.Count);
            return null;
        }
        var argsNode = n["args"];
        if (argsNode is null)
        {
            if (byName.Any(m => m.GetParameters().Length == 0)) return new CallPlan(target, method, new List<ValuePlan>(), false);
            if (valueType is not null && byName.Any(m => m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType.IsAssignableFrom(valueType)))
                return new CallPlan(target, method, new List<ValuePlan>(), true);
            Problem(methodNode.Line, $"{label}: {targetType.Name}.{method} takes arguments ({Signatures(byName)}); add \"args\": [...]");
            return null;
        }
        if (argsNode.Kind != JsonKind.Array)
        {
            Problem(argsNode.Line, $"{label}: \"args\" expects an array, got {argsNode.Describe()}");
            return null;
        }
        var candidates = byName.Where(m => m.GetParameters().Length == argsNode.Items.Count).ToList();
        if (candidates.Count == 0)
        {
            Problem(argsNode.Line, $"{label}: {targetType.Name}.{method} takes ({Signatures(byName)}), but the call gives {argsNode.Items.Count} argument(s)");
            return null;
        }
        List<ContentProblem>? firstFailure = null;
        foreach (var m in candidates)
        {
            int refs = pendingRefs.Count, assets = pendingAssets.Count, probs = problems.Count;
            var ps = m.GetParameters();
            var args = new List<ValuePlan>();
            bool ok = true;
            for (int i = 0; i < ps.Length; i++)
            {
                var v = ReadValue(argsNode.Items[i], ps[i].ParameterType, $"{label}: argument {i + 1} ('{ps[i].Name}') of {targetType.Name}.{method}");
                if (v is null) ok = false;
                else args.Add(v);
            }
            if (ok) return new CallPlan(target, method, args, false);
            firstFailure ??= problems.GetRange(probs, problems.Count - probs);
            RollBack(refs, assets, probs);
        }
        problems.AddRange(firstFailure!);
        return null;
    }

    private void RollBack(int refs, int assets, int probs)
    {
        pendingRefs.RemoveRange(refs, pendingRefs.Count - refs);
        pendingAssets.RemoveRange(assets, pendingAssets.Count - assets);
        problems.RemoveRange(probs, problems.Count - probs);
    }

    private static string Signatures(IEnumerable<MethodInfo> methods) =>
        string.Join(" or ", methods.Select(m => string.Join(", ", m.GetParameters().Select(p => ContentTypes.Describe(p.ParameterType)))).Select(s => s.Length == 0 ? "nothing" : s));

    // ---- end of file: references, assets, required fields ----

    private void ResolveReferences(ObjectPlan? root, List<ObjectPlan>? roots)
    {
        foreach (var r in pendingRefs) Resolve(r, root, roots);
        pendingRefs.Clear();
    }

    private void Resolve(RefValue r, ObjectPlan? root, List<ObjectPlan>? roots)
    {
        ObjectPlan? node;
        int start;
        if (root is not null)
        {
            node = root;
            start = 0;
        }
        else
        {
            if (r.Segments.Count == 0)
            {
                Problem(r.Line, $"{r.Label}: reference '{r.Text}' names the file's root, but a scene has several roots; name the object, as in '@Name'");
                return;
            }
            var matches = roots!.Where(o => o.Name == r.Segments[0]).ToList();
            if (!Single(r, matches, r.Segments[0], "the scene")) return;
            node = matches[0];
            start = 1;
        }
        for (int i = start; i < r.Segments.Count; i++)
        {
            if (node.Broken) return;
            var seg = r.Segments[i];
            var matches = node.Children.Where(c => c.Name == seg).ToList();
            if (!Single(r, matches, seg, $"'{node.Path}'", node.Children.Select(c => c.Name))) return;
            node = matches[0];
        }
        if (node.Broken) return;
        var want = r.ComponentType ?? (r.Wanted == typeof(GameObject) || r.Wanted == typeof(object) ? null : r.Wanted);
        if (want is not null)
        {
            if (want.IsAssignableFrom(node.TransformType)) r.TargetIsTransform = true;
            else
            {
                r.TargetComponent = node.Components.FirstOrDefault(c => want.IsAssignableFrom(c.Type));
                if (r.TargetComponent is null)
                {
                    Problem(r.Line, $"{r.Label}: reference '{r.Text}' does not resolve: '{node.Path}' has no {want.Name}");
                    return;
                }
            }
        }
        r.TargetObject = node;
        r.Resolved = true;
    }

    private bool Single(RefValue r, List<ObjectPlan> matches, string name, string where, IEnumerable<string>? names = null)
    {
        if (matches.Count == 1) return true;
        if (matches.Count == 0)
        {
            var what = where == "the scene" ? $"no root object '{name}' in the scene" : $"no object '{name}' under {where}";
            Problem(r.Line, $"{r.Label}: reference '{r.Text}' does not resolve: {what}{Suggest.Hint(name, names ?? entry.SceneRoots.Select(o => o.Name))}");
        }
        else
        {
            Problem(r.Line, $"{r.Label}: reference '{r.Text}' is ambiguous: {matches.Count} objects named '{name}' under {where}; rename them so the path picks one");
        }
        return false;
    }

    private void CheckAssets()
    {
        var list = pendingAssets.ToList();
        pendingAssets.Clear();
        foreach (var a in list) CheckAsset(a);
    }

    private void CheckAsset(AssetValue a)
    {
        switch (a.Kind)
        {
            case ContentAssets.TemplateKind:
            {
                var used = library.TemplateEntry(a.Name);
                if (used is null || !used.Exists)
                {
                    Problem(a.Line, $"unknown template '{a.Name}': there is no {library.DisplayFolder("templates")}/{a.Name}.json{Suggest.Hint(a.Name, library.TemplateNames)}");
                    return;
                }
                if (!entry.Uses.Contains(used)) entry.Uses.Add(used);
                library.EnsureRead(used);
                var root = used.TemplateRoot;
                if (root is null || root.Broken || a.Wanted == typeof(GameObject)) return;
                if (!a.Wanted.IsAssignableFrom(root.TransformType) && !root.Components.Any(c => a.Wanted.IsAssignableFrom(c.Type)))
                    Problem(a.Line, $"template '{a.Name}' has no {ContentTypes.Describe(a.Wanted)} on its root object, which this field needs");
                return;
            }
            case ContentAssets.RecordKind:
            {
                var used = library.RecordEntry(a.Name);
                if (used is null || !used.Exists)
                {
                    Problem(a.Line, $"unknown record '{a.Name}': there is no {library.DisplayFolder("records")}/{a.Name}.json{Suggest.Hint(a.Name, library.RecordNames)}");
                    return;
                }
                if (!entry.Uses.Contains(used)) entry.Uses.Add(used);
                library.EnsureRead(used);
                if (used.RecordType is { } rt && !a.Wanted.IsAssignableFrom(rt))
                    Problem(a.Line, $"expected a {ContentTypes.Describe(a.Wanted)} here, but record '{a.Name}' is a {rt.Name}");
                return;
            }
        }
        Func<string, Asset?>? resolver;
        try { resolver = ContentAssets.Resolver(a.Kind); }
        catch (InvalidOperationException e) { Problem(a.Line, e.Message); return; }
        if (resolver is null)
        {
            Problem(a.Line, $"unknown asset kind '{a.Kind}'; known kinds: {string.Join(", ", ContentAssets.Kinds)}");
            return;
        }
        Asset? asset;
        try { asset = resolver(a.Name); }
        catch (Exception e)
        {
            Problem(a.Line, $"{a.Kind} '{a.Name}' failed to load: {e.Message}");
            return;
        }
        if (asset is null) Problem(a.Line, $"unknown {a.Kind} '{a.Name}'");
        else if (!a.Wanted.IsInstanceOfType(asset))
            Problem(a.Line, $"expected a {ContentTypes.Describe(a.Wanted)} here, but {a.Kind} '{a.Name}' is a {asset.GetType().Name}");
    }

    private void CheckRequired(ObjectPlan root)
    {
        foreach (var o in root.SelfAndDescendants())
        {
            if (o.Broken) continue;
            if (o.TransformType != typeof(Transform))
                CheckRequiredFields(o.TransformType, o.TransformFields?.Fields ?? new List<FieldPlan>(), o.Line, $"'{o.Path}'", o.File, o);
            foreach (var c in o.Components) CheckRequiredFields(c.Type, c.Fields, c.Line, $"'{o.Path}'", c.File, o);
        }
    }

    private void CheckRequiredFields(Type type, List<FieldPlan> set, int line, string where, SourceFile? at = null, ObjectPlan? owner = null)
    {
        foreach (var (name, f) in ContentFields.For(type))
        {
            if (!f.IsDefined(typeof(RequiredAttribute), false)) continue;
            var given = set.Find(s => s.Field == f);
            bool empty;
            int reportLine = line;
            var reportFile = at ?? file;
            if (given is null) empty = IsEmptyDefault(ContentFields.DefaultValue(type, f));
            else
            {
                empty = given.Value.IsEmpty;
                reportLine = given.Line;
                reportFile = given.File;
            }
            if (!empty) continue;
            var message = $"missing required object: '{name}' on {type.Name} of {where} is not set";
            if (reportFile != file)
            {
                // it came from a template: point at the instance in this file, where it can be set
                for (var o = owner; o is not null; o = o.Parent)
                {
                    if (o.PlacedAt is { } placed && placed.File == file)
                    {
                        message += $" (it comes from template '{placed.Template}'; set it in the instance's \"overrides\")";
                        reportFile = file;
                        reportLine = placed.Line;
                        break;
                    }
                }
            }
            problems.Add(new ContentProblem(reportFile.Display, reportLine, message));
        }
    }

    private static bool IsEmptyDefault(object? v) => v is null || v is string { Length: 0 } || v is ICollection { Count: 0 };

    // ---- helpers ----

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

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
    private static bool IsCollection(Type t) => t.IsArray || IsList(t);
    private static bool IsEvent(Type t) => t == typeof(AuthoredEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(AuthoredEvent<>));

    private static bool IsSerializableData(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsEnum &&
        (t.IsValueType || (!t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null));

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
