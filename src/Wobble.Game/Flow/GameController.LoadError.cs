using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Engine.Scenes;
using Wobble.Game.Progression;
using Wobble.Game.UI;

namespace Wobble.Game.Flow;

/// <summary>
/// A level whose scene cannot be loaded (broken content, a scene without its hamster or path)
/// does not leave an empty world behind: the controller keeps what went wrong, shows it on the
/// error panel and lets the player skip the level or replay the one before.
/// </summary>
public sealed partial class GameController
{
    /// <summary>Why the level in <see cref="levelData"/> could not be loaded; null while it loaded.</summary>
    [NonSerialized] public Exception? levelLoadFailure;
    /// <summary>Every level that failed to load in this run, in order (autoplay and the input fuzzer read it).</summary>
    [NonSerialized] public readonly List<(LevelData Level, Exception Failure)> levelLoadFailures = new();

    /// <summary>The level wired last, which "back" replays.</summary>
    private LevelData? lastWiredLevel;
    /// <summary>The one level the next <see cref="InitGame"/> plays, outside the progress (the panel's "back").</summary>
    private LevelData? levelDataReplay;
    /// <summary>The level in play is a replay: finishing it does not advance the progress.</summary>
    private bool replaying;
    /// <summary>The scene of a level that failed while being built, unloaded without loading the next.</summary>
    private string? brokenSceneName;

    /// <summary>One line for the player and the console: the first content problem with its file and line, else the failure's message.</summary>
    public static string DescribeLoadFailure(LevelData level, Exception e) => e switch
    {
        ContentException c => c.FirstLine,
        SceneNotFoundException => $"level '{level.Name}': {e.Message}",
        _ => $"level '{level.Name}' (scene '{level.sceneName}') could not be loaded: {e.Message}",
    };

    /// <summary>Loads the level's scene on top of Main; a failure goes to the error panel instead of the frame loop.</summary>
    private void LoadLevelScene(LevelData level)
    {
        levelLoadFailure = null;
        LevelErrorPanel.Hide();
        try
        {
            Scenes.LoadScene(level.sceneName, LoadSceneMode.Additive);
        }
        catch (Exception e)
        {
            // a scene that threw while being built is partly there: take it away without loading the next
            if (Scenes.IsLoaded(level.sceneName))
            {
                brokenSceneName = level.sceneName;
                Scenes.UnloadSceneAsync(level.sceneName);
            }
            LevelDidNotLoad(level, e);
        }
    }

    /// <summary>Wires a loaded level; a scene without what a level needs is reported like broken content.</summary>
    private void TryWireLevel(Scene scene)
    {
        try
        {
            WireLevel(scene);
            lastWiredLevel = levelData;
        }
        catch (Exception e)
        {
            brokenSceneName = scene.Name;
            Scenes.UnloadSceneAsync(scene);
            LevelDidNotLoad(levelData!, e);
        }
    }

    /// <summary>True when the unloaded scene was a broken level's: no next level is loaded for it.</summary>
    private bool WasBrokenScene(Scene scene)
    {
        if (brokenSceneName is null || scene.Name != brokenSceneName) return false;
        brokenSceneName = null;
        return true;
    }

    private void LevelDidNotLoad(LevelData level, Exception e)
    {
        levelLoadFailure = e;
        levelLoadFailures.Add((level, e));
        var line = DescribeLoadFailure(level, e);
        Log.Error($"level '{level.Name}' did not load", e);
        Enabled = false;
        inputAllowed = false;
        UI?.FadeOut(0.3f);
        bool canGoBack = lastWiredLevel is not null && lastWiredLevel != level;
        LevelErrorPanel.Show(canvasMain ?? UI?.canvas, line, SkipBrokenLevel, canGoBack ? ReplayPreviousLevel : null);
    }

    /// <summary>The panel's "next level": the broken level counts as passed and the one after it loads.</summary>
    public void SkipBrokenLevel()
    {
        if (levelLoadFailure is null || levelData is not { } broken) return;
        LevelErrorPanel.Hide();
        if (levelDataDebug is not null)
        {
            // a level picked by hand: go on to the next one in the catalogue
            var all = CatalogueOrder();
            int i = all.IndexOf(broken);
            levelDataDebug = all.Count == 0 ? broken : all[(i + 1) % all.Count];
        }
        else if (replaying) levelDataReplay = null;
        else AdvanceProgress();
        inputAllowed = true;
        InitGame();
    }

    /// <summary>The panel's "back": plays the level before once more; its finish does not move the progress.</summary>
    public void ReplayPreviousLevel()
    {
        if (levelLoadFailure is null || lastWiredLevel is null) return;
        LevelErrorPanel.Hide();
        if (levelDataDebug is not null) levelDataDebug = lastWiredLevel;
        else levelDataReplay = lastWiredLevel;
        inputAllowed = true;
        InitGame();
    }

    /// <summary>The tutorial, then the chapters' levels, then the rest of the catalogue, each once.</summary>
    public static List<LevelData> CatalogueOrder()
    {
        var list = new List<LevelData>();
        if (LevelController.instance is not { } catalogue) return list;
        if (catalogue.levelDataTutor is { } tutor) list.Add(tutor);
        foreach (var p in catalogue.progressions)
            foreach (var l in p.levels)
                if (l is not null && !list.Contains(l)) list.Add(l);
        foreach (var l in catalogue.levels)
            if (l is not null && !list.Contains(l)) list.Add(l);
        return list;
    }
}
