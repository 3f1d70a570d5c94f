using System.Runtime.CompilerServices;
using Wobble.Engine.Content.Json;
using Wobble.Engine.Content.Model;
using Wobble.Engine.Core;

namespace Wobble.Engine.Content;

/// <summary>
/// One content folder: <c>scenes/</c>, <c>templates/</c>, <c>records/</c> and the manifest
/// <c>content.json</c>. Each file is read and checked once (with everything it refers to) and the
/// result kept; template objects and records are made once per runtime. Problems are reported
/// with the path as people see it, starting with the folder's own name
/// ("content/scenes/Level_05.json:42: ...").
/// </summary>
public sealed class ContentLibrary
{
    private static readonly Dictionary<string, ContentLibrary> Shared = new(StringComparer.Ordinal);
    private static readonly object SharedGate = new();

    private readonly object gate = new();
    private readonly Dictionary<(FileKind, string), FileEntry> entries = new();
    private readonly List<ContentProblem> manifestProblems = new();
    private readonly ConditionalWeakTable<Runtime, RuntimeObjects> perRuntime = new();
    private readonly RuntimeObjects withoutRuntime = new();
    private readonly string displayRoot;
    private readonly string scenesDirectory;
    /// <summary>Where paths of scenes from a folder of their own are shown from; null when they are the content's.</summary>
    private readonly string? scenesDisplayRoot;

    public ContentLibrary(string directory)
    {
        Directory = Path.GetFullPath(directory);
        var parent = Path.GetDirectoryName(Directory.TrimEnd(Path.DirectorySeparatorChar)) ?? Directory;
        displayRoot = parent;
        scenesDirectory = Path.Combine(Directory, "scenes");
        ReadManifest();
    }

    /// <summary>
    /// The content of <paramref name="directory"/> with its scenes taken from <paramref name="scenes"/>
    /// instead (a player's own levels, built from the game's templates and records); their paths
    /// are shown from the folder above it ("levels/Hop.json:3: …").
    /// </summary>
    public ContentLibrary(string directory, string scenes) : this(directory)
    {
        scenesDirectory = Path.GetFullPath(scenes);
        scenesDisplayRoot = Path.GetDirectoryName(scenesDirectory.TrimEnd(Path.DirectorySeparatorChar)) ?? scenesDirectory;
    }

    /// <summary>The names and lines of a scene's root objects, as read (an empty list for a scene that cannot be read at all).</summary>
    public IReadOnlyList<(string Name, int Line)> RootsOf(string sceneName)
    {
        lock (gate)
        {
            var e = GetEntry(FileKind.Scene, sceneName);
            if (e is null || !e.Exists) return Array.Empty<(string, int)>();
            EnsureRead(e);
            return e.SceneRoots.Select(r => (r.Name, r.PlacedAt?.Line ?? r.Line)).ToList();
        }
    }

    /// <summary>
    /// The nearest "content" folder holding <paramref name="relativeFile"/> (such as
    /// "templates/Hamster.json"), looking beside the program, then above the working directory.
    /// </summary>
    public static string FindContentDirectory(string relativeFile, string settingHint)
    {
        foreach (var start in new[] { AppContext.BaseDirectory, System.IO.Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, relativeFile))) return candidate;
            }
        }
        throw new InvalidOperationException(
            $"cannot find content/{relativeFile} beside the program or above '{System.IO.Directory.GetCurrentDirectory()}'; run from the game's folder or set {settingHint}");
    }

    /// <summary>The library of <paramref name="directory"/>, shared by everyone who opens the same folder.</summary>
    public static ContentLibrary Open(string directory)
    {
        var full = Path.GetFullPath(directory);
        lock (SharedGate)
        {
            if (!Shared.TryGetValue(full, out var lib)) Shared[full] = lib = new ContentLibrary(full);
            return lib;
        }
    }

    public string Directory { get; }

    public IReadOnlyList<string> SceneNames => Names("scenes");
    public IReadOnlyList<string> TemplateNames => Names("templates");
    public IReadOnlyList<string> RecordNames => Names("records");

    public bool HasScene(string name) => IsSafeName(name) && File.Exists(PathOf("scenes", name));
    public bool HasTemplate(string name) => IsSafeName(name) && File.Exists(PathOf("templates", name));
    public bool HasRecord(string name) => IsSafeName(name) && File.Exists(PathOf("records", name));

    // ---- checking ----

    public IReadOnlyList<ContentProblem> CheckScene(string name) => Check(FileKind.Scene, name);
    public IReadOnlyList<ContentProblem> CheckTemplate(string name) => Check(FileKind.Template, name);
    public IReadOnlyList<ContentProblem> CheckRecord(string name) => Check(FileKind.Record, name);

    /// <summary>Every file of the folder, each problem once: what <c>wobble validate</c> prints.</summary>
    public IReadOnlyList<ContentProblem> CheckAll()
    {
        var all = new List<ContentProblem>();
        var seen = new HashSet<ContentProblem>();
        void Add(IEnumerable<ContentProblem> ps)
        {
            foreach (var p in ps)
                if (seen.Add(p)) all.Add(p);
        }
        Add(manifestProblems);
        if (!File.Exists(ManifestPath) && !new[] { "scenes", "templates", "records" }.Any(f => System.IO.Directory.Exists(Path.Combine(Directory, f))))
            Add(new[] { new ContentProblem(Display(Directory), 0, "no content here: a content folder has scenes/, templates/, records/ or content.json; check the path") });
        foreach (var n in RecordNames) Add(Check(FileKind.Record, n));
        foreach (var n in TemplateNames) Add(Check(FileKind.Template, n));
        foreach (var n in SceneNames) Add(Check(FileKind.Scene, n));
        foreach (var (folder, files) in StrayFiles())
            foreach (var f in files)
                Add(new[] { new ContentProblem(Display(f), 0, $"not a content file name; {folder}/ holds NAME.json files whose names have no '/', '\\', ':' or leading '.'") });
        return all;
    }

    /// <summary>How many files <see cref="CheckAll"/> looks at.</summary>
    public int FileCount => SceneNames.Count + TemplateNames.Count + RecordNames.Count + (File.Exists(ManifestPath) ? 1 : 0);

    private IReadOnlyList<ContentProblem> Check(FileKind kind, string name)
    {
        lock (gate)
        {
            var e = GetEntry(kind, name);
            if (e is null) return new[] { new ContentProblem(Display(Path.Combine(Directory, FolderOf(kind))), 0, $"'{name}' is not a valid {kind.ToString().ToLowerInvariant()} name") };
            EnsureRead(e);
            var list = new List<ContentProblem>(manifestProblems);
            foreach (var p in e.AllProblems())
                if (!list.Contains(p)) list.Add(p);
            return list;
        }
    }

    private FileEntry Checked(FileKind kind, string name)
    {
        var problems = Check(kind, name);
        if (problems.Count > 0) throw new ContentException(problems);
        lock (gate) return GetEntry(kind, name)!;
    }

    // ---- building ----

    /// <summary>
    /// Builds a scene's objects into the scene being loaded (or the active scene). The whole
    /// scene and what it uses is checked first; on any problem nothing is built and a
    /// <see cref="ContentException"/> lists them all.
    /// </summary>
    public void BuildScene(string name, Runtime runtime)
    {
        var e = Checked(FileKind.Scene, name);
        runtime.MakeCurrent();
        var builder = new ContentBuilder(this, runtime);
        runtime.BeginBatch();
        try
        {
            foreach (var root in e.SceneRoots) builder.Create(root, null);
            builder.FillFields();
        }
        finally
        {
            runtime.EndBatch();
        }
    }

    /// <summary>The template object of <paramref name="name"/> in <paramref name="runtime"/> (the current one by default), made once; copy it with <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>.</summary>
    public GameObject GetTemplate(string name, Runtime? runtime = null)
    {
        runtime ??= Runtime.Current ?? throw new InvalidOperationException("no runtime on this thread: templates are objects and need one");
        var objects = perRuntime.GetValue(runtime, _ => new RuntimeObjects());
        if (objects.Templates.TryGetValue(name, out var go)) return go;
        var e = Checked(FileKind.Template, name);
        runtime.MakeCurrent();
        var builder = new ContentBuilder(this, runtime);
        runtime.BeginTemplate();
        try
        {
            go = builder.Create(e.TemplateRoot!, null);
            // before its fields: a template may refer to itself (a spawner of its own kind)
            objects.Templates[name] = go;
            builder.FillFields();
        }
        catch
        {
            objects.Templates.Remove(name);
            throw;
        }
        finally
        {
            runtime.EndTemplate();
        }
        return go;
    }

    /// <summary>The record of <paramref name="name"/>, made once per runtime (records that name templates need one).</summary>
    public Asset LoadRecord(string name, Runtime? runtime = null)
    {
        runtime ??= Runtime.Current;
        var objects = runtime is null ? withoutRuntime : perRuntime.GetValue(runtime, _ => new RuntimeObjects());
        if (objects.Records.TryGetValue(name, out var asset)) return asset;
        var e = Checked(FileKind.Record, name);
        asset = (Asset)Activator.CreateInstance(e.RecordType!)!;
        asset.Name = name;
        // before its fields: records may refer to each other in a ring
        objects.Records[name] = asset;
        try
        {
            new ContentBuilder(this, runtime).FillRecord(asset, e.RecordFields);
        }
        catch
        {
            objects.Records.Remove(name);
            throw;
        }
        return asset;
    }

    public T LoadRecord<T>(string name, Runtime? runtime = null) where T : Asset
    {
        var a = LoadRecord(name, runtime);
        return a as T ?? throw new InvalidOperationException($"record '{name}' is a {a.GetType().Name}, not a {typeof(T).Name}");
    }

    // ---- reading again ----

    /// <summary>
    /// The full paths of the files <paramref name="sceneName"/> is built from: the scene's own and
    /// those of every template it uses, however deep (read now if they were not yet). Records are
    /// not among them: their objects are made once and others hold on to them.
    /// </summary>
    public IReadOnlyList<string> SourcesOf(string sceneName)
    {
        lock (gate)
        {
            var e = GetEntry(FileKind.Scene, sceneName);
            if (e is null) return Array.Empty<string>();
            EnsureRead(e);
            var files = new List<string>();
            var seen = new HashSet<FileEntry>(ReferenceEqualityComparer.Instance);
            void Walk(FileEntry f)
            {
                if (!seen.Add(f)) return;
                files.Add(f.File.FullPath);
                foreach (var u in f.Uses)
                    if (u.Kind == FileKind.Template) Walk(u);
            }
            Walk(e);
            return files;
        }
    }

    /// <summary>
    /// Forgets what was read from <paramref name="fullPaths"/> and from every scene and template
    /// that uses them, and every name that had no file, so the next use reads the disk afresh;
    /// template objects of the forgotten templates are made again when next asked for. Objects
    /// already built keep what they were built from.
    /// </summary>
    public void Forget(IEnumerable<string> fullPaths)
    {
        var changed = fullPaths.Select(Path.GetFullPath).ToHashSet(StringComparer.Ordinal);
        lock (gate)
        {
            var dropped = entries.Values.Where(e => e.Kind != FileKind.Record && (!e.Exists || changed.Contains(e.File.FullPath)))
                .ToHashSet(ReferenceEqualityComparer.Instance);
            // whoever uses a forgotten file has copied what it read from it
            bool more = true;
            while (more)
            {
                more = false;
                foreach (var e in entries.Values)
                    if (e.Kind != FileKind.Record && !dropped.Contains(e) && e.Uses.Any(u => dropped.Contains(u)))
                        more = dropped.Add(e) | more;
            }
            foreach (var e in dropped.Cast<FileEntry>()) entries.Remove((e.Kind, e.Name));
            var templates = dropped.Cast<FileEntry>().Where(e => e.Kind == FileKind.Template).Select(e => e.Name).ToList();
            foreach (var (_, objects) in perRuntime)
                foreach (var name in templates) objects.Templates.Remove(name);
        }
    }

    // ---- entries ----

    internal FileEntry? TemplateEntry(string name)
    {
        lock (gate) return GetEntry(FileKind.Template, name);
    }

    internal FileEntry? RecordEntry(string name)
    {
        lock (gate) return GetEntry(FileKind.Record, name);
    }

    internal void EnsureRead(FileEntry e)
    {
        lock (gate)
        {
            if (e.State == EntryState.Unread) ContentReader.Read(this, e);
        }
    }

    private FileEntry? GetEntry(FileKind kind, string name)
    {
        if (!IsSafeName(name)) return null;
        if (entries.TryGetValue((kind, name), out var e)) return e;
        var path = PathOf(FolderOf(kind), name);
        e = new FileEntry(kind, name, new SourceFile(path, Display(path)), File.Exists(path));
        entries[(kind, name)] = e;
        return e;
    }

    private static string FolderOf(FileKind kind) => kind switch
    {
        FileKind.Scene => "scenes",
        FileKind.Template => "templates",
        _ => "records",
    };

    /// <summary>A name content may use for a file: no path separators, no leading dot, nothing that climbs out of the folder.</summary>
    internal static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name) && !name.StartsWith('.') &&
        name.IndexOfAny(new[] { '/', '\\', ':', '\0', '*', '?' }) < 0 && !name.Any(char.IsControl);

    private string PathOf(string folder, string name) => Path.Combine(FolderPath(folder), name + ".json");

    private string FolderPath(string folder) => folder == "scenes" ? scenesDirectory : Path.Combine(Directory, folder);

    private string ManifestPath => Path.Combine(Directory, "content.json");

    internal string Display(string fullPath) =>
        Path.GetRelativePath(scenesDisplayRoot is not null && fullPath.StartsWith(scenesDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? scenesDisplayRoot : displayRoot, fullPath)
            .Replace('\\', '/');

    internal string DisplayFolder(string folder) => Display(FolderPath(folder));

    /// <summary>A scene's file as people see it in messages ("content/scenes/Level_05.json").</summary>
    public string SceneDisplay(string name) => Display(PathOf("scenes", name));

    private IReadOnlyList<string> Names(string folder)
    {
        var dir = FolderPath(folder);
        if (!System.IO.Directory.Exists(dir)) return Array.Empty<string>();
        return System.IO.Directory.EnumerateFiles(dir, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(IsSafeName)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }

    private IEnumerable<(string Folder, List<string> Files)> StrayFiles()
    {
        foreach (var folder in new[] { "scenes", "templates", "records" })
        {
            var dir = FolderPath(folder);
            if (!System.IO.Directory.Exists(dir)) continue;
            var stray = System.IO.Directory.EnumerateFiles(dir, "*.json")
                .Where(f => !IsSafeName(Path.GetFileNameWithoutExtension(f)))
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
            if (stray.Count > 0) yield return (folder, stray);
        }
    }

    // ---- the manifest ----

    private void ReadManifest()
    {
        var path = ManifestPath;
        if (!File.Exists(path)) return;
        var display = Display(path);
        void Problem(int line, string message) => manifestProblems.Add(new ContentProblem(display, line, message));
        JsonNode json;
        try
        {
            json = JsonReader.Parse(File.ReadAllText(path));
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
        if (json.Kind != JsonKind.Object)
        {
            Problem(json.Line, $"the manifest is an object {{\"layers\": {{\"Name\": number}}}}, got {json.Describe()}");
            return;
        }
        foreach (var p in json.Properties)
        {
            if (p.Name != "layers")
            {
                Problem(p.Line, $"unknown key '{p.Name}' in the manifest; it has \"layers\"");
                continue;
            }
            if (p.Value.Kind != JsonKind.Object)
            {
                Problem(p.Value.Line, $"\"layers\" expects an object of \"Name\": number, got {p.Value.Describe()}");
                continue;
            }
            foreach (var layer in p.Value.Properties)
            {
                var v = layer.Value;
                if (v.Kind != JsonKind.Number || !double.IsInteger(v.Number) || v.Number < 0 || v.Number >= LayerNames.Count)
                {
                    Problem(v.Line, $"layer '{layer.Name}' expects a number 0..{LayerNames.Count - 1}, got {v.Describe()}");
                    continue;
                }
                try { LayerNames.Define(layer.Name, (int)v.Number); }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException) { Problem(layer.Line, e.Message); }
            }
        }
    }

    internal sealed class RuntimeObjects
    {
        public readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Asset> Records = new(StringComparer.Ordinal);
    }

    public override string ToString() => $"content in {Directory}";
}
