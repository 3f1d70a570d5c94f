using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Scenes;
using Wobble.Game.Flow;

namespace Wobble.Game.Progression;

/// <summary>
/// A player's own levels: scene files in <c>levels/</c> of the data directory, in the content's
/// format and built from its templates and records. Each is checked once when the game starts; a
/// broken one is listed with its <c>file:line</c> and never loaded. They play outside the catalogue
/// (see <see cref="GameController.PlayOwnLevel"/>), as scenes named <c>levels/NAME</c>, a name no
/// content scene can have.
/// </summary>
public sealed class PlayerLevels : ISceneSource
{
    public const string FolderName = "levels";
    public const string ScenePrefix = FolderName + "/";

    /// <summary>The root objects the game looks a level's parts up by.</summary>
    private static readonly (string Name, string Hint)[] NeededRoots =
    {
        (SceneNames.Hamster, "{ \"template\": \"template:Hamster\", \"name\": \"" + SceneNames.Hamster + "\" }"),
        (SceneNames.PathProgress, "{ \"template\": \"template:Path_Progress\" }"),
        (SceneNames.LevelText, "{ \"template\": \"template:Level_Text\" }"),
    };

    private readonly ContentLibrary library;
    private readonly Dictionary<string, LevelData> playable = new(StringComparer.Ordinal);

    private PlayerLevels(string folder, string contentDirectory)
    {
        Folder = folder;
        library = new ContentLibrary(contentDirectory, folder);
    }

    /// <summary>The folder looked in.</summary>
    public string Folder { get; }

    /// <summary>The levels that passed their check, in file-name order.</summary>
    public List<LevelData> Playable { get; } = new();

    /// <summary>One line per broken level: its first problem as <c>levels/NAME.json:LINE: …</c>.</summary>
    public List<string> Broken { get; } = new();

    /// <summary>Checks every level in <c>levels/</c> of <paramref name="dataDirectory"/>; null when there is no such folder.</summary>
    public static PlayerLevels? Scan(string dataDirectory, string contentDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        if (!Directory.Exists(folder)) return null;
        var levels = new PlayerLevels(folder, contentDirectory);
        foreach (var name in levels.library.SceneNames)
        {
            var problem = levels.Check(name);
            if (problem is not null)
            {
                levels.Broken.Add(problem);
                Log.Error($"your level {problem}; it is not loaded until it is fixed");
                continue;
            }
            var data = new LevelData { Name = name, sceneName = ScenePrefix + name };
            levels.Playable.Add(data);
            levels.playable[data.sceneName] = data;
        }
        foreach (var stray in Directory.EnumerateFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => !levels.library.HasScene(n!)))
            levels.Broken.Add($"{FolderName}/{stray}.json: not a level file name; name it with letters, digits, '_' or '-'");
        if (levels.Playable.Count + levels.Broken.Count > 0)
            Log.Info($"your levels in {folder}: {levels.Playable.Count} to play, {levels.Broken.Count} broken");
        return levels;
    }

    /// <summary>The first problem of a level file, or null when it can be played.</summary>
    private string? Check(string name) => FirstProblem(library, name);

    /// <summary>
    /// The first problem of the level scene <paramref name="name"/> in <paramref name="library"/> as
    /// one <c>file:line</c> line, or null: its content, then the root objects the game wires a level
    /// by (a scene without them would load and then fail).
    /// </summary>
    public static string? FirstProblem(ContentLibrary library, string name)
    {
        var problems = library.CheckScene(name);
        if (problems.Count > 0) return problems[0].ToString();
        var roots = library.RootsOf(name);
        foreach (var (needed, hint) in NeededRoots)
            if (!roots.Any(r => r.Name == needed))
                return $"{library.SceneDisplay(name)}:1: no root object '{needed}'; a level needs {hint}";
        return null;
    }

    public bool HasScene(string name) => playable.ContainsKey(name);

    public void Prepare(string name)
    {
        var problems = library.CheckScene(name[ScenePrefix.Length..]);
        if (problems.Count > 0) throw new ContentException(problems);
    }

    public void Build(string name, Runtime runtime) => library.BuildScene(name[ScenePrefix.Length..], runtime);
}
