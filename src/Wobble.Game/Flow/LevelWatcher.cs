using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.UI;

namespace Wobble.Game.Flow;

/// <summary>
/// `--watch`: looks at the files of the level in play (its scene and every template it uses) a
/// couple of times a second of game time, and when one changes on disk reloads the level in place,
/// at the hamster's checkpoint. A change that breaks the level leaves the last good version
/// running under a notice with the content's `file:line`; the next good change reloads it.
/// </summary>
public sealed class LevelWatcher : Behaviour
{
    /// <summary>Seconds (unscaled game time) between two looks at the files.</summary>
    public const float PollSeconds = 0.5f;
    public const string ObjectName = "LevelWatcher";

    [NonSerialized] public ContentLibrary? library;
    /// <summary>Reloads done so far.</summary>
    [NonSerialized] public int reloads;

    private string? scene;
    private Dictionary<string, (bool Exists, long Length, long Ticks)> stamps = new(StringComparer.Ordinal);
    private string templateNames = "";
    private float wait;

    /// <summary>Puts a watcher that outlives scene loads into <paramref name="runtime"/>, reading <paramref name="library"/>.</summary>
    public static LevelWatcher Install(Runtime runtime, ContentLibrary library)
    {
        runtime.MakeCurrent();
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var watcher = go.AddComponent<LevelWatcher>();
        watcher.library = library;
        return watcher;
    }

    protected override void Update()
    {
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = PollSeconds;
        Poll();
    }

    /// <summary>One look at the files now; tests call it between frames.</summary>
    public void Poll()
    {
        if (library is null || GameController.instance is not { levelData: { } level } game) return;
        if (!library.HasScene(level.sceneName)) return; // a sandbox built by code: no file to watch
        if (level.sceneName != scene)
        {
            // another level: watch its files from now on
            scene = level.sceneName;
            LevelErrorPanel.HideNotice();
            Remember();
            return;
        }
        var changed = Changed();
        if (changed.Count == 0) return;
        library.Forget(changed);
        // what the game wires a level by is checked too: a scene that loads but cannot be wired would end the good one
        var problem = Progression.PlayerLevels.FirstProblem(library, scene);
        Remember();
        if (problem is not null)
        {
            Log.Info($"watch: {problem}; the last good version keeps running");
            LevelErrorPanel.ShowNotice(game.canvasMain, problem);
            return;
        }
        LevelErrorPanel.HideNotice();
        if (game.ReloadLevelInPlace())
        {
            reloads++;
            Log.Info($"watch: {string.Join(", ", changed.Select(Path.GetFileName))} changed; level '{level.Name}' reloaded at its checkpoint");
        }
    }

    private void Remember()
    {
        stamps = library!.SourcesOf(scene!).ToDictionary(f => f, Stamp, StringComparer.Ordinal);
        templateNames = string.Join("/", library.TemplateNames);
    }

    private List<string> Changed()
    {
        var changed = stamps.Where(s => Stamp(s.Key) != s.Value).Select(s => s.Key).ToList();
        // a template the level names may have been missing, and be there now
        var names = string.Join("/", library!.TemplateNames);
        if (names != templateNames && changed.Count == 0) changed.Add(stamps.Keys.First());
        return changed;
    }

    private static (bool, long, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (true, info.Length, info.LastWriteTimeUtc.Ticks) : (false, 0L, 0L);
    }
}
