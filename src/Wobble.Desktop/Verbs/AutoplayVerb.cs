using System.CommandLine;
using System.Globalization;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Sandboxes;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// `wobble autoplay [--level NAME | --all] [--repeat N] [--shop] [--videos watch|skip] [--data-dir DIR] [--content-dir DIR]`: a
/// bot plays levels headless from the given store and prints one line per level; exit 1 when one
/// was not finished within 120 s of game time. With --repeat it plays them N times in one process
/// and ends with a summary line that holds the managed heap after the first and the last pass.
/// With --shop it visits the wardrobe after a level whenever the wallet affords a coin unlock,
/// buys one through its button and prints "shop TAB SKIN PRICE". Endings are played too: with
/// --videos watch (the default) every rewarded-video offer is taken and sat out, with skip passed;
/// each line adds the coins the ending paid into the wallet.
/// </summary>
public sealed class AutoplayVerb : IVerb
{
    /// <summary>Game seconds a level may take.</summary>
    public const float LimitSeconds = 120f;
    public const int MaxRepeat = 10_000;

    public string Name => "autoplay";
    public string Summary => "a bot plays levels headless and prints how each went";
    public string Usage => "autoplay [--level NAME | --all] [--repeat N] [--shop] [--videos watch|skip] [--data-dir DIR] [--content-dir DIR]";

    public void Declare(Command command)
    {
        command.Options.Add(CommandLine.Value("level", "NAME", "play this catalogue level (name or scene), or a sandbox that plays inside Main"));
        command.Options.Add(CommandLine.Flag("all", "play the whole catalogue: the tutorial, then every level"));
        command.Options.Add(CommandLine.Value("repeat", "N", "play it N times in one process and print a summary line (heap after each pass)"));
        command.Options.Add(CommandLine.Flag("shop", "after each level, buy a random skin in the wardrobe when the wallet affords one"));
        command.Options.Add(CommandLine.Value("videos", "watch|skip", "take every rewarded-video offer of the endings and sit it out (watch, the default) or pass it (skip)"));
    }

    public int Run(CommandLine line)
    {
        var levelName = line.Get("level");
        bool all = line.Has("all");
        int repeat = line.GetInt("repeat", 0);
        bool shop = line.Has("shop");
        var videos = line.Get("videos") ?? "watch";
        var dataDir = DataPaths.DataDirectory(line);
        var contentDir = DataPaths.ContentDirectory(line);
        line.RejectUnknown();
        if (all && levelName is not null) throw new UsageException("give either --level NAME or --all, not both");
        if (levelName is { Length: 0 }) throw new UsageException("--level needs a level name, such as Level_01");
        if (line.Get("repeat") is not null && (repeat < 1 || repeat > MaxRepeat)) throw new UsageException($"--repeat must be between 1 and {MaxRepeat}");
        if (videos is not ("watch" or "skip")) throw new UsageException($"--videos takes watch or skip, not '{videos}'");
        bool watch = videos == "watch";

        // the report is the output; the log goes to wobble.log
        Log.Quiet = true;
        ContentTypes.LoadAssembliesFrom(AppContext.BaseDirectory);
        using var host = new GameHost(dataDir, contentDir);
        SandboxRegistry.RegisterAll(host.Runtime);
        host.OpenMain();
        host.Runtime.Step(AutoplayBot.Frame);
        if (repeat == 0)
        {
            var results = Play(host, levelName, all, Console.Out, shop, watch);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"paid {results.Sum(r => r.Paid)}  wallet {GameController.instance?.Coins ?? 0}"));
            return results.All(r => r.Finished) ? 0 : 1;
        }
        var summary = Repeat(host, levelName, all, repeat, Console.Out, shop, watch);
        Console.Out.WriteLine(summary);
        return summary.Levels == summary.Finished && summary.Exceptions == 0 ? 0 : 1;
    }

    /// <summary>What N passes came to: levels played and finished, exceptions logged, and the heap after the first and the last pass.</summary>
    public sealed record RepeatSummary(int Passes, int Levels, int Finished, int Exceptions, double HeapMbFirst, double HeapMbLast)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"levels={Levels} finished={Finished} exceptions={Exceptions} heap_mb_first={HeapMbFirst:F1} heap_mb_last={HeapMbLast:F1}");
    }

    /// <summary>Plays what was asked <paramref name="passes"/> times back to back, one line per level and one per pass.</summary>
    public static RepeatSummary Repeat(GameHost host, string? levelName, bool all, int passes, TextWriter output, bool shop = false, bool watchVideos = true)
    {
        int levels = 0, finished = 0, exceptions = 0;
        double first = 0, last = 0;
        // the log is the process's; count what this runtime's thread logs
        int thread = Environment.CurrentManagedThreadId;
        void Count(string _, Exception __)
        {
            if (Environment.CurrentManagedThreadId == thread) exceptions++;
        }
        Log.ExceptionLogged += Count;
        try
        {
            for (int pass = 1; pass <= passes; pass++)
            {
                var results = Play(host, levelName, all, output, shop, watchVideos);
                levels += results.Count;
                finished += results.Count(r => r.Finished);
                last = HeapMegabytes();
                if (pass == 1) first = last;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pass {pass}: {results.Count(r => r.Finished)}/{results.Count} finished, heap {last:F1} MB"));
            }
        }
        finally { Log.ExceptionLogged -= Count; }
        return new RepeatSummary(passes, levels, finished, exceptions, first, last);
    }

    /// <summary>The managed heap after a full, compacting collection, in MB.</summary>
    public static double HeapMegabytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    /// <summary>Plays what was asked on a host whose Main is open, writing one line per level.</summary>
    public static List<AutoplayResult> Play(GameHost host, string? levelName, bool all, TextWriter output, bool shop = false, bool watchVideos = true)
    {
        var bot = new AutoplayBot(host.Runtime) { WatchVideos = watchVideos };
        var results = new List<AutoplayResult>();
        if (!all && levelName is null)
        {
            results.Add(bot.PlayCurrent(LimitSeconds));
            output.WriteLine(results[^1]);
            if (shop && results[^1].Finished && bot.Shop() is { } bought) output.WriteLine(bought);
            return results;
        }
        var levels = AutoplayBot.CatalogueLevels();
        if (levelName is not null)
        {
            var match = levels.FirstOrDefault(l => l.Name == levelName || l.sceneName == levelName)
                ?? (host.Runtime.Scenes.HasScene(levelName) ? SandboxRegistry.LevelOf(levelName) : null)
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
            if (shop && results[^1].Finished && bot.Shop() is { } bought) output.WriteLine(bought);
        }
        return results;
    }
}
