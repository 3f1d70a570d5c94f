namespace Wobble.Tests.Engine.Content;

/// <summary>A throwaway "content" folder (inside a unique temp folder, so messages start with "content/").</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string outer;

    public ContentFolder()
    {
        outer = Path.Combine(Path.GetTempPath(), "wobble-content-" + Guid.NewGuid().ToString("N"));
        Dir = Path.Combine(outer, "content");
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; }

    /// <summary>A throwaway copy of the folder <paramref name="from"/> (such as the shipped content) to edit.</summary>
    public static ContentFolder CopyOf(string from)
    {
        var copy = new ContentFolder();
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(copy.Dir, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(copy.Dir, Path.GetRelativePath(from, file)));
        return copy;
    }

    public ContentFolder Write(string relativePath, string text)
    {
        var path = Path.Combine(Dir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(outer, true); }
        catch (IOException) { }
    }
}
