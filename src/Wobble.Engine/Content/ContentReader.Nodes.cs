/*
 * Turns the JSON of objects into trees of ObjectPlan with their transforms, components and
 * children. ReadObject handles a plain object and passes a node with "template" to ReadInstance,
 * which clones the template's finished tree and lays the instance's keys and overrides over it.
 * Both use ApplyObjectKey, which calls back into ReadObject for children, so instances may nest at
 * any depth. Faults are added through Problem and reading carries on with what is usable, so one
 * pass can report several. A template must be read through the library before it is cloned, and
 * its own tree must stay unchanged because other instances clone it too.
 */
using System.Numerics;
using Wobble.Engine.Content.Json;
using Wobble.Engine.Content.Model;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

// Objects, their transforms and components, template instances and their overrides.
internal sealed partial class ContentReader
{
    /// <summary>
    /// Null comes back only for a node that is not a JSON object, and callers leave such a child
    /// out. An instance whose template cannot be used still yields a plan, marked Broken. The
    /// default name serves plain objects and is not handed on to instances.
    /// </summary>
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
                // Given its own case so that the message can say how to make overrides work,
                // instead of calling the key unknown.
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
        // A value of the wrong kind is reported and leaves the plan as it was: the default on a
        // new object, the template's value on an instance. Components and children are appended to
        // those already there, not put in their place.
        var v = p.Value;
        switch (p.Name)
        {
            case "name":
                if (v.Kind == JsonKind.String && v.Text!.Length > 0)
                {
                    // Override keys are split at '#' and '/', so a child called "A/B" would be
                    // looked up as "B" under "A" and not be found.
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

    /// <summary>
    /// Accepts a layer by name or by whole number; null means a problem was reported and the plan's
    /// layer stays. For example 3.5 fails as a fraction, and -1 and LayerNames.Count as out of
    /// range.
    /// </summary>
    private int? ReadLayer(JsonNode v)
    {
        if (v.Kind == JsonKind.String)
        {
            int layer = LayerNames.NameToLayer(v.Text!);
            // A negative result stands for an unknown name. Layers from the manifest are already
            // defined, since the library reads it in its constructor, before any scene or
            // template.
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
        // The type is settled before the other keys, wherever it stands in the object, because the
        // loop below looks up further fields on plan.TransformType. A subclass field written above
        // "type" is therefore found as well.
        if (node.Property("type") is { } tp)
        {
            string? error = null;
            var type = tp.Value.Kind == JsonKind.String ? ContentTypes.FindComponent(tp.Value.Text!, out error) : null;
            // The checks run from the value's kind to the type's fitness, and just the first that
            // fails is reported. An override may repeat the template's transform type but not
            // change it; on a new object the type replaces the default.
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
                    // Taken only when the value reads as a constant Vector3; with any other result
                    // the earlier position stays. Rotation and scale follow the same rule.
                    if (ReadValue(p.Value, typeof(Vector3), "transform \"position\"") is ConstValue { Value: Vector3 pos }) plan.Position = pos;
                    break;
                case "rotation":
                    if (ReadValue(p.Value, typeof(Quaternion), "transform \"rotation\"") is ConstValue { Value: Quaternion rot }) plan.Rotation = rot;
                    break;
                case "scale":
                    // A single number scales all three axes alike: 2 gives (2, 2, 2). It is tested
                    // first so that it never goes to ReadValue as a vector.
                    if (p.Value.Kind == JsonKind.Number) plan.Scale = new Vector3((float)p.Value.Number);
                    else if (ReadValue(p.Value, typeof(Vector3), "transform \"scale\" (a number or [x, y, z])") is ConstValue { Value: Vector3 sc }) plan.Scale = sc;
                    break;
                default:
                    // Any other key must be a content field of the transform's class, such as one
                    // that a subclass adds.
                    var fields = ContentFields.For(plan.TransformType);
                    if (!fields.TryGetValue(p.Name, out var f))
                    {
                        Problem(p.Line, $"unknown field '{p.Name}' on {plan.TransformType.Name}{Suggest.Hint(p.Name, fields.Keys.Concat(new[] { "position", "rotation", "scale", "type" }))}");
                        break;
                    }
                    var v = ReadValue(p.Value, f.FieldType, $"'{p.Name}' on {plan.TransformType.Name}");
                    if (v is null) break;
                    // Made at the first such field and reused after that, so all of them gather in
                    // one plan; it is not created for a transform that sets none.
                    plan.TransformFields ??= new ComponentPlan(plan.TransformType, plan, file, node.Line);
                    plan.TransformFields.Set(new FieldPlan(f, v, file, p.Line));
                    break;
            }
        }
    }

    /// <summary>
    /// Null means the component cannot be made at all, and the caller leaves it out. A fault in one
    /// of its fields is reported but keeps the component, so the remaining fields are checked too.
    /// </summary>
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
        // An object's transform is held by the plan's TransformType and not among its components,
        // so a transform listed here is refused with a pointer to the right key.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            Problem(typeNode.Line, $"{type.Name} is the object's transform; set it with the object's \"transform\" key (\"type\": \"{type.Name}\" for a subclass)");
            return null;
        }
        // GetConstructor with no argument types finds public constructors only, so a class with
        // just a private parameterless one is refused too.
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Problem(typeNode.Line, $"component type {type.Name} cannot be added: it is abstract or has no constructor without parameters; name a concrete type");
            return null;
        }
        var plan = new ComponentPlan(type, owner, file, node.Line);
        ReadComponentFields(node, plan);
        return plan;
    }

    /// <summary>
    /// Serves new components and overrides alike. Fields that the JSON does not name are left as
    /// the plan has them, which is how an override keeps the template's other values.
    /// </summary>
    private void ReadComponentFields(JsonNode node, ComponentPlan plan)
    {
        var fields = ContentFields.For(plan.Type);
        bool isBehaviour = typeof(Behaviour).IsAssignableFrom(plan.Type);
        foreach (var p in node.Properties)
        {
            // ReadComponent has already used this key to choose the class; in an override the
            // class comes from the key after '#'.
            if (p.Name == "type") continue;
            // "enabled" sets the plan's own flag for behaviours, unless the class has a content
            // field of that name; then the field takes it through the ordinary path below.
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
            // A value that cannot be read leaves this field unset and the loop moves on to the
            // next key.
            var v = ReadValue(p.Value, f.FieldType, $"'{p.Name}' on {plan.Type.Name}");
            if (v is not null) plan.Set(new FieldPlan(f, v, file, p.Line));
        }
    }


    /// <summary>
    /// Never returns null: a template that cannot be used gives a placeholder, so the object keeps
    /// its place in the tree. The Broken mark on a template's root in turn makes every instance of
    /// that template a placeholder.
    /// </summary>
    private ObjectPlan? ReadInstance(JsonNode node, ObjectPlan? parent)
    {
        var tnode = node["template"]!;
        var placeholder = new ObjectPlan(file, node.Line) { Parent = parent, Broken = true };
        // The placeholder keeps its name so that an override path leading to it still matches,
        // rather than raising a second message about a missing child.
        if (node["name"] is { Kind: JsonKind.String } n) placeholder.Name = n.Text!;
        if (tnode.Kind != JsonKind.String || !tnode.Text!.StartsWith(ContentAssets.TemplateKind + ":", StringComparison.Ordinal))
        {
            Problem(tnode.Line, $"\"template\" expects \"template:Name\", got {tnode.Describe()}");
            return placeholder;
        }
        // Skips the kind and the colon: "template:Hamster" leaves "Hamster".
        var name = tnode.Text[(ContentAssets.TemplateKind.Length + 1)..];
        var used = library.TemplateEntry(name);
        // The entry is null for a name that is not allowed as a file name, and exists without a
        // file when the name is fine but nothing is there; both get the same message.
        if (used is null || !used.Exists)
        {
            Problem(tnode.Line, $"unknown template '{name}': there is no {library.DisplayFolder("templates")}/{name}.json{Suggest.Hint(name, library.TemplateNames)}");
            return placeholder;
        }
        // The library follows Uses to list a scene's sources and to forget whatever depends on a
        // changed template. It is recorded before the template is read, so the link stands even
        // when the template proves broken and is corrected later.
        if (!entry.Uses.Contains(used)) entry.Uses.Add(used);
        library.EnsureRead(used);
        // EnsureRead starts only entries that are still unread, so one found in the middle of
        // parsing is being read further up this same chain. If A holds B and B holds A, reading A
        // reads B, which meets A here and stops instead of recursing without end.
        if (used.State == EntryState.Parsing)
        {
            Problem(tnode.Line, $"template '{name}' contains an instance of itself; remove the loop");
            return placeholder;
        }
        // No problem is added, because the fault lies in the template's own file and not in this
        // instance.
        if (used.TemplateRoot is null || used.TemplateRoot.Broken)
        {
            // A placeholder called "GameObject" takes the template's name, which says more about
            // what should stand there.
            if (placeholder.Name == "GameObject") placeholder.Name = name;
            return placeholder;
        }

        // The template's tree is shared by all its instances, so the changes below must go to a
        // copy.
        var plan = used.TemplateRoot.CloneTree();
        plan.Parent = parent;
        // The cloned plan's own line belongs to the template's file; this records where the
        // instance stands, and RootsOf prefers it when giving a root's line.
        plan.PlacedAt = (name, file, node.Line);
        // Keys are applied one after another as they come. Children added before "overrides" can
        // be reached by its paths, those added after it cannot.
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
            // The first '#' parts path and type: "Body#RigidBody" gives path "Body" and type
            // "RigidBody", "#KillerBall" gives an empty path and so the root, and "Body" gives no
            // type and changes the object itself.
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
                // Walks down one child name at a time, and each step must match exactly one child.
                // Names are compared as they stand now, so after an override renames "Body" to
                // "Torso", later keys must say "Torso".
                foreach (var seg in path.Split('/'))
                {
                    var matches = target.Children.Where(c => c.Name == seg).ToList();
                    if (matches.Count == 0)
                    {
                        Problem(p.Line, $"override '{key}': no child '{seg}' under '{target.Path}'{Suggest.Hint(seg, target.Children.Select(c => c.Name))}");
                        // The break leaves only the walk along the path; the null makes the check
                        // after it skip this override and go on to the next.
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
                // Only an empty key gets here, with neither path nor type; changes to the root are
                // written directly on the instance.
                if (path.Length == 0)
                {
                    Problem(p.Line, "an override key is a child path (\"Body\"), or a component (\"#Type\" on the root, \"Body#Type\")");
                    continue;
                }
                foreach (var op in p.Value.Properties)
                {
                    // Goes the same way as keys on the instance itself, so listed components and
                    // children are added to the target's.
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
            // Transforms are never among a plan's components, so the search below would find none
            // and wrongly advise adding one.
            if (typeof(Transform).IsAssignableFrom(type))
            {
                Problem(p.Line, $"override '{key}': change a transform with \"transform\" in an override of '{(path.Length == 0 ? "the instance" : path)}'");
                continue;
            }
            // A base class also matches, and the first fitting component in the list is taken.
            // With two components of the same type, the second cannot be reached by an override.
            var comp = target.Components.FirstOrDefault(c => type.IsAssignableFrom(c.Type));
            if (comp is null)
            {
                Problem(p.Line, $"override '{key}': '{target.Path}' has no {type.Name}; add it with \"components\" instead");
                continue;
            }
            // Writes into the cloned component; the new fields carry this file and line, so they
            // point at the override and not at the template.
            ReadComponentFields(p.Value, comp);
        }
    }
}
