/*
 * Loads one content file and fills its FileEntry with plans, so that a later step can build from
 * them. Read makes a reader for a single use, and ReadFile parses the text and hands the root node
 * to the scene, template or record method by the entry's kind. Each of these stores its result on
 * the entry and then runs the checks that need the whole file, such as references and assets. A
 * bad part is recorded as a problem and reading goes on where it can, so one pass can report
 * several mistakes.
 */
using Wobble.Engine.Content.Json;
using Wobble.Engine.Content.Model;

namespace Wobble.Engine.Content;

/// <summary>
/// Reads one content file into checked plans: every type, field, value, reference and asset is
/// checked, and every problem is recorded with its line, before anything is built.
/// </summary>
// Its parts: this file (the file and its kind), Nodes (objects, components, template instances),
// Values (one reader per kind of value), Calls (authored events), References (references, assets
// and required fields, checked at the end of the file).
internal sealed partial class ContentReader
{
    private static readonly string[] ObjectKeys = { "name", "active", "layer", "tag", "transform", "components", "children" };
    private static readonly string[] InstanceKeys = { "template", "name", "active", "layer", "tag", "transform", "components", "children", "overrides" };

    private readonly ContentLibrary library;
    private readonly FileEntry entry;
    private readonly SourceFile file;
    private readonly List<RefValue> pendingRefs = new();
    private readonly List<AssetValue> pendingAssets = new();
    /// <summary>
    /// The entry's own list, not a copy: what is added here shows on the entry at once, even when
    /// reading stops early.
    /// </summary>
    private readonly List<ContentProblem> problems;

    private ContentReader(ContentLibrary library, FileEntry entry)
    {
        this.library = library;
        this.entry = entry;
        file = entry.File;
        problems = entry.Problems;
    }

    /// <summary>
    /// Moves the entry from Parsing to Done. The state in between, Resolved, is set by the method
    /// for the file's kind, and is skipped when that method returns early on a bad root or type.
    /// </summary>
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
            // Runs on early returns and exceptions too, so the entry cannot stay in Parsing. Done
            // says only that reading ended; success shows in the entry's problems.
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

    private void ReadScene(JsonNode json)
    {
        if (json.Kind != JsonKind.Object)
        {
            Problem(json.Line, $"a scene file is an object {{\"objects\": [...]}}, got {json.Describe()}");
            return;
        }
        // An unknown key is reported but does not stop the read, so "objects" is still checked in
        // the same pass.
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
                // An item that gives no object is left out, and the items after it are still read.
                if (o is not null) entry.SceneRoots.Add(o);
            }
        }
        entry.State = EntryState.Resolved;
        ResolveReferences(null, entry.SceneRoots);
        CheckAssets();
        // Comes after ResolveReferences, which has by then handled the whole scene, so a reference
        // may name an object written further down.
        foreach (var root in entry.SceneRoots) CheckRequired(root);
    }

    private void ReadTemplate(JsonNode json)
    {
        var root = ReadObject(json, null, entry.Name);
        entry.TemplateRoot = root;
        // With no root there is nothing to resolve, so the entry goes to Done without passing
        // through Resolved.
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
        // The pattern also matches a missing "type", where typeNode is null; the problem then
        // points at the record's own first line.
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
        // GetConstructor with no binding flags finds public constructors only, so a type whose
        // parameterless constructor is private is refused as well.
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
            // A value that could not be read adds no plan, and the loop goes on to the next field.
            if (v is not null) entry.RecordFields.Add(new FieldPlan(f, v, file, p.Line));
        }
        entry.State = EntryState.Resolved;
        CheckAssets();
        CheckRequiredFields(type, entry.RecordFields, json.Line, $"record '{entry.Name}'");
    }
}
