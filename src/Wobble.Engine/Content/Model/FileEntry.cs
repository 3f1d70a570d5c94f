namespace Wobble.Engine.Content.Model;

internal enum FileKind
{
    Scene,
    Template,
    Record,
}

internal enum EntryState
{
    Unread,
    /// <summary>Being read: an instance of it now would be a template inside itself.</summary>
    Parsing,
    /// <summary>Its own references are found; others may copy it.</summary>
    Resolved,
    Done,
}

/// <summary>One content file and what checking it found; read once per library.</summary>
internal sealed class FileEntry(FileKind kind, string name, SourceFile file, bool exists)
{
    public FileKind Kind { get; } = kind;
    public string Name { get; } = name;
    public SourceFile File { get; } = file;
    public bool Exists { get; } = exists;
    public EntryState State { get; set; }
    public List<ContentProblem> Problems { get; } = new();
    /// <summary>Templates and records this file refers to; their problems are this file's too.</summary>
    public List<FileEntry> Uses { get; } = new();

    public ObjectPlan? TemplateRoot { get; set; }
    public List<ObjectPlan> SceneRoots { get; } = new();
    public Type? RecordType { get; set; }
    public List<FieldPlan> RecordFields { get; } = new();

    /// <summary>This file's problems, then those of everything it uses, each once.</summary>
    public List<ContentProblem> AllProblems()
    {
        var seen = new HashSet<ContentProblem>();
        var list = new List<ContentProblem>();
        var visited = new HashSet<FileEntry>(ReferenceEqualityComparer.Instance);
        Collect(this, visited, seen, list);
        return list;
    }

    private static void Collect(FileEntry e, HashSet<FileEntry> visited, HashSet<ContentProblem> seen, List<ContentProblem> list)
    {
        if (!visited.Add(e)) return;
        foreach (var p in e.Problems)
            if (seen.Add(p)) list.Add(p);
        foreach (var u in e.Uses) Collect(u, visited, seen, list);
    }
}
