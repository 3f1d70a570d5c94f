using Wobble.Engine.Core;
using Wobble.Engine.Scenes;

namespace Wobble.Engine.Content;

/// <summary>
/// Scenes from <c>content/scenes/NAME.json</c>: <c>runtime.Scenes.AddSource(new ContentSceneSource(dir))</c>
/// makes <c>LoadScene("Level_05")</c> build that file. A scene that fails its check throws a
/// <see cref="ContentException"/> listing every problem before anything is unloaded or built.
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    public ContentSceneSource(string contentDirectory) : this(ContentLibrary.Open(contentDirectory)) { }

    public ContentSceneSource(ContentLibrary library) => Library = library;

    public ContentLibrary Library { get; }

    public bool HasScene(string name) => Library.HasScene(name);

    public void Prepare(string name)
    {
        var problems = Library.CheckScene(name);
        if (problems.Count > 0) throw new ContentException(problems);
    }

    public void Build(string name, Runtime runtime) => Library.BuildScene(name, runtime);

    public override string ToString() => $"{Library.DisplayFolder("scenes")}/";
}
