/*
 * Turns strings that name other objects or assets into plan values, and later checks that their
 * targets exist and fit. While values are read, ReadReference and ReadAsset judge only the text
 * and the wanted type, then queue the RefValue or AssetValue they return in pendingRefs or
 * pendingAssets. ResolveReferences and CheckAssets empty those queues later; resolving writes the
 * target into the same RefValue the plan already holds. CheckRequired walks a finished object tree
 * and reports [Required] fields left empty. Failures become entries in the problem list, and a
 * reader that has reported one returns null.
 */
using System.Collections;
using Wobble.Engine.Content.Model;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

// "@Path" references and "kind:name" assets: read where written, resolved and checked at the end of the file, with required fields.
internal sealed partial class ContentReader
{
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
        // Splitting an empty string would give one empty segment, which the next check refuses.
        // The empty list lets "@" or "@#Type" through, and Resolve takes it as the root itself.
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
        // The target is still unknown here. The plan and the queue share this one instance, so
        // what Resolve sets on it later shows up in the plan.
        var r = new RefValue(text, segments, componentType, wanted, label, file, line);
        pendingRefs.Add(r);
        return r;
    }

    /// <summary>
    /// Splits at the first colon, so "template:A:B" has the kind template and the name "A:B". With
    /// no colon, or one at the start, both parts stay empty and the text is reported as a plain
    /// string of the wrong type.
    /// </summary>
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
        // Object fields and templates must go together: the two checks below refuse any other kind
        // for an object field, and a template for any other field. An interface counts as an
        // object type because a component may implement it.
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
        // Only the form has been checked so far; whether the name exists is left to CheckAsset.
        var a = new AssetValue(kind, name, wanted, file, line);
        pendingAssets.Add(a);
        return a;
    }


    /// <summary>
    /// With a null root, roots must be non-null, because Resolve then searches it for the first
    /// name of the path.
    /// </summary>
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
            // A broken object ends the walk without a further problem, and the reference stays
            // unresolved.
            if (node.Broken) return;
            var seg = r.Segments[i];
            var matches = node.Children.Where(c => c.Name == seg).ToList();
            if (!Single(r, matches, seg, $"'{node.Path}'", node.Children.Select(c => c.Name))) return;
            node = matches[0];
        }
        if (node.Broken) return;
        // An explicit "#Type" wins over the field's type. Null means the object itself is the
        // target, as for GameObject and object fields.
        var want = r.ComponentType ?? (r.Wanted == typeof(GameObject) || r.Wanted == typeof(object) ? null : r.Wanted);
        if (want is not null)
        {
            // The transform is kept apart from Components, so it gets a flag instead of a
            // TargetComponent. It is tried first: a wanted type that both it and a component fit
            // picks the transform.
            if (want.IsAssignableFrom(node.TransformType)) r.TargetIsTransform = true;
            else
            {
                // Several fitting components are not ambiguous, unlike several objects of one
                // name: the first in the list is taken.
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

    /// <summary>
    /// Callers may use matches[0] only after this returns true. The text "the scene" is also
    /// compared below to choose the wording, so it must stay the same as what Resolve passes.
    /// Without names, the hint draws on the scene's roots.
    /// </summary>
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

    /// <summary>
    /// Copies and clears the queue before checking, so an asset queued during a check neither
    /// disturbs the loop nor gets lost; it waits for the next call.
    /// </summary>
    private void CheckAssets()
    {
        var list = pendingAssets.ToList();
        pendingAssets.Clear();
        foreach (var a in list) CheckAsset(a);
    }

    /// <summary>
    /// Templates and records are looked up in the library and judged by their declared types. Other
    /// kinds are loaded through their resolver, and the loaded asset serves only this check.
    /// </summary>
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
                // Recorded once, however many values name the same template, and before it is
                // read.
                if (!entry.Uses.Contains(used)) entry.Uses.Add(used);
                library.EnsureRead(used);
                var root = used.TemplateRoot;
                // Without a usable root there is nothing to compare, and a GameObject field takes
                // any template.
                if (root is null || root.Broken || a.Wanted == typeof(GameObject)) return;
                // Only the root object counts; a fitting component on a child does not satisfy the
                // field.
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
        // Whatever a loader throws becomes a problem on this value's line, so the remaining assets
        // are still checked.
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

    /// <summary>
    /// A plain Transform is skipped, while a derived transform type is checked like a component. If
    /// it has no fields set, the empty list makes its defaults decide.
    /// </summary>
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

    /// <summary>
    /// The set holds only fields that were given a value. For example, a [Required] GameObject
    /// field that is missing from it and defaults to null is reported at the line passed in.
    /// </summary>
    private void CheckRequiredFields(Type type, List<FieldPlan> set, int line, string where, SourceFile? at = null, ObjectPlan? owner = null)
    {
        foreach (var (name, f) in ContentFields.For(type))
        {
            if (!f.IsDefined(typeof(RequiredAttribute), false)) continue;
            var given = set.Find(s => s.Field == f);
            bool empty;
            int reportLine = line;
            var reportFile = at ?? file;
            // A field left out still passes if its type fills it by default, for example with a
            // list of two items.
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
                    // Climbs from the owner to the nearest placement written in this file, passing
                    // over placements made in other files. If there is none, the report keeps the
                    // file and line it had.
                    if (o.PlacedAt is { } placed && placed.File == file)
                    {
                        message += $" (it comes from template '{placed.Template}'; set it in the instance's \"overrides\")";
                        reportFile = file;
                        reportLine = placed.Line;
                        break;
                    }
                }
            }
            // Added directly because the report may belong to another file, and Problem takes only
            // a line.
            problems.Add(new ContentProblem(reportFile.Display, reportLine, message));
        }
    }

    /// <summary>
    /// Zero and false are not empty, so a [Required] number left out raises no problem.
    /// </summary>
    private static bool IsEmptyDefault(object? v) => v is null || v is string { Length: 0 } || v is ICollection { Count: 0 };
}
