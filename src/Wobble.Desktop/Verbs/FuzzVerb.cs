using System.CommandLine;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;

namespace Wobble.Desktop.Verbs;

/// <summary>`wobble fuzz input [--gestures N] [--seed S]`: random play of Main headless; exit 1 on any exception or stuck level.</summary>
public sealed class FuzzVerb : IVerb
{
    public const int DefaultGestures = 10_000;

    public string Name => "fuzz";
    public string Summary => "plays Main headless with random gestures and counts exceptions and stuck levels";
    public string Usage => "fuzz input [--gestures N (default 10000)] [--seed S] [--data-dir DIR] [--content-dir DIR]";

    public void Declare(Command command)
    {
        var sub = new Command("input", "random touches, drags, taps, keys and debug-window openings across the levels");
        sub.Options.Add(CommandLine.Value("gestures", "N", $"how many gestures (default {DefaultGestures})"));
        sub.Options.Add(CommandLine.Value("seed", "S", "the seed; the same seed replays the same run (default: a fresh one each run, printed)"));
        command.Subcommands.Add(sub);
    }

    public int Run(CommandLine line)
    {
        line.RejectUnknown();
        int gestures = line.GetInt("gestures", DefaultGestures);
        if (gestures < 1 || gestures > 10_000_000) throw new UsageException("--gestures must be between 1 and 10000000");
        // no seed given: a fresh one each run, printed so the run can be replayed
        int seed = line.GetInt("seed", Rng.Range(1, int.MaxValue));
        var contentDir = DataPaths.ContentDirectory(line);
        // random play must not touch the player's own progress: a fresh store unless one is named
        string? scratch = line.Get("data-dir") is null ? Directory.CreateTempSubdirectory("wobble-fuzz-").FullName : null;
        var dataDir = scratch ?? DataPaths.DataDirectory(line);

        Log.Quiet = true;
        ContentTypes.LoadAssembliesFrom(AppContext.BaseDirectory);
        var fuzzer = new InputFuzzer(seed, Console.Out);
        try
        {
            using var host = new GameHost(dataDir, contentDir);
            host.OpenMain();
            fuzzer.Run(host.Runtime, gestures);
        }
        finally
        {
            if (scratch is not null) Directory.Delete(scratch, recursive: true);
        }
        var summary = new InputFuzzer.Summary(fuzzer.Gestures, fuzzer.Exceptions, fuzzer.StuckLevels, seed);
        Console.Out.WriteLine(summary);
        return fuzzer.Exceptions == 0 && fuzzer.StuckLevels == 0 ? 0 : 1;
    }
}
