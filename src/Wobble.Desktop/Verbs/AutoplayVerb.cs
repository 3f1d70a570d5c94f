using Wobble.Engine.Content;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// `wobble autoplay [--level NAME | --all] [--data-dir DIR] [--content-dir DIR]`: a bot plays levels
/// headless from the given store and prints one line per level; exit 1 when one was not finished
/// within 120 s of game time.
/// </summary>
public sealed class AutoplayVerb : IVerb
{
    /// <summary>Game seconds a level may take.</summary>
    public const float LimitSeconds = 120f;

    public string Name => "autoplay";
    public string Usage => "autoplay [--level NAME | --all] [--data-dir DIR] [--content-dir DIR]";

    public int Run(CommandLine line)
    {
        var levelName = line.Get("level");
        bool all = line.Has("all");
        var dataDir = DataPaths.DataDirectory(line);
        var contentDir = DataPaths.ContentDirectory(line);
        line.RejectUnknown();
        if (all && levelName is not null) throw new UsageException("give either --level NAME or --all, not both");
        if (levelName is { Length: 0 }) throw new UsageException("--level needs a level name, such as Level_01");

        ContentTypes.LoadAssembliesFrom(AppContext.BaseDirectory);
        using var host = new GameHost(dataDir, contentDir);
        host.OpenMain();
        host.Runtime.Step(AutoplayBot.Frame);
        var results = Play(host, levelName, all, Console.Out);
        return results.All(r => r.Finished) ? 0 : 1;
    }

    /// <summary>Plays what was asked on a host whose Main is open, writing one line per level.</summary>
    public static List<AutoplayResult> Play(GameHost host, string? levelName, bool all, TextWriter output)
    {
        var bot = new AutoplayBot(host.Runtime);
        var results = new List<AutoplayResult>();
        if (!all && levelName is null)
        {
            results.Add(bot.PlayCurrent(LimitSeconds));
            output.WriteLine(results[^1]);
            return results;
        }
        var levels = AutoplayBot.CatalogueLevels();
        if (levelName is not null)
        {
            var match = levels.FirstOrDefault(l => l.Name == levelName || l.sceneName == levelName)
                ?? throw new UsageException($"no level '{levelName}' in the catalogue; known levels: {string.Join(", ", levels.Select(l => l.Name))}");
            levels = new() { match };
        }
        foreach (var level in levels)
        {
            // play the game's own order where it matches (a fresh store: the tutorial, then the
            // first chapter), so progressions advance as in play; jump only where it does not
            if (GameController.instance?.levelData != level) bot.Load(level);
            results.Add(bot.PlayCurrent(LimitSeconds));
            output.WriteLine(results[^1]);
        }
        return results;
    }
}
