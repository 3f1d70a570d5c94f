using System.CommandLine;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;
using Wobble.Game.Progression;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// `wobble validate [--levels] [--content-dir DIR]`: checks every content file and prints each
/// problem with its file and line. With --levels it then loads every catalogue level headless
/// (on a throwaway store) and prints one line per level (its chapter, course length, coins,
/// ending and element families), then the families no level uses.
/// </summary>
public sealed class ValidateVerb : IVerb
{
    public string Name => "validate";
    public string Summary => "checks every scene, template and record and prints each problem as file:line";
    public string Usage => "validate [--levels] [--content-dir DIR] [--data-dir DIR]";

    public void Declare(Command command) =>
        command.Options.Add(CommandLine.Flag("levels", "also load every catalogue level and print its chapter, length, coins, ending and element families"));

    public int Run(CommandLine line) => Run(line, Console.Out);

    internal int Run(CommandLine line, TextWriter output)
    {
        bool levels = line.Has("levels");
        var dir = DataPaths.ContentDirectory(line);
        DataPaths.DataDirectory(line); // validate writes nothing there, but a bad --data-dir is still a mistake
        line.RejectUnknown();
        // the game's component and record types live beside the program; load them so names resolve
        ContentTypes.LoadAssembliesFrom(AppContext.BaseDirectory);

        // a fresh library, not the shared one: validate reads the files as they are now
        var library = new ContentLibrary(dir);
        var problems = library.CheckAll();
        foreach (var p in problems) output.WriteLine(p);
        int files = library.FileCount;
        int broken = problems.Select(p => p.File).Distinct().Count();
        output.WriteLine(problems.Count == 0
            ? $"{library.DisplayFolder("")}: {files} file(s) checked, no problems"
            : $"{library.DisplayFolder("")}: {files} file(s) checked, {problems.Count} problem(s) in {broken} file(s)");
        int code = problems.Count == 0 ? 0 : 1;
        if (levels && Survey(dir, output) != 0) code = 1;
        return code;
    }

    /// <summary>Loads each catalogue level in a headless Main and prints its survey; 1 when one fails to load.</summary>
    internal static int Survey(string contentDir, TextWriter output)
    {
        var store = Directory.CreateTempSubdirectory("wobble-validate-").FullName;
        bool quiet = Log.Quiet;
        Log.Quiet = true;
        try
        {
            using var host = new GameHost(store, contentDir, writeLogFile: false);
            host.OpenMain();
            host.Runtime.Step(AutoplayBot.Frame);
            if (LevelController.instance is not { } catalogue)
            {
                output.WriteLine("no level catalogue in Main; add template:Level_Catalogue to it");
                return 1;
            }
            var bot = new AutoplayBot(host.Runtime);
            var surveys = new List<LevelSurvey>();
            int failed = 0;
            foreach (var level in AutoplayBot.CatalogueLevels())
            {
                try { bot.Load(level); }
                catch (LevelLoadException e)
                {
                    output.WriteLine($"{level.Name,-10} does not load: {e.Message}");
                    failed++;
                    // past the error panel, as its "next level" does, so the next one can load
                    GameController.instance?.SkipBrokenLevel();
                    host.Runtime.Step(AutoplayBot.Frame);
                    continue;
                }
                var scene = host.Runtime.Scenes.GetSceneByName(level.sceneName)
                    ?? throw new InvalidOperationException($"level '{level.Name}' loaded without its scene '{level.sceneName}'");
                var survey = LevelSurvey.Of(level.Name, LevelSurvey.ChapterOf(level, catalogue), scene.RootObjects);
                surveys.Add(survey);
                output.WriteLine(survey);
            }
            output.WriteLine(LevelSurvey.UnusedLine(surveys));
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Log.Quiet = quiet;
            try { Directory.Delete(store, recursive: true); }
            catch (IOException) { /* a leftover temporary folder is harmless */ }
        }
    }
}
