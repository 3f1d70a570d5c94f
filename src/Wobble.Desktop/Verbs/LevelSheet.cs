/*
 * Pictures the whole level catalogue for a contact sheet. Run checks the options, picks the store
 * and makes the output folder, then Shoot opens one host and one hidden window and takes the
 * levels in catalogue order. For each level the window's Capture supplies a step function, and the
 * bot advances the game through it, so play and drawing run on the same frames. A level that fails
 * to load is pictured too, noted in a list, and turns the exit code to 1.
 */
using System.Globalization;
using Wobble.Desktop.Window;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;
using Wobble.Game.Flow;

namespace Wobble.Desktop.Verbs;

/// <summary>
/// `wobble screenshot --all-levels --out DIR [--seconds S]`: every catalogue level in turn, played by
/// the autoplay bot for S seconds after its opening in one hidden window, pictured as DIR/LEVEL.png;
/// a contact sheet of the catalogue. Runs on a throwaway store unless --data-dir is given.
/// </summary>
public static class LevelSheet
{
    public const float DefaultSeconds = 8f;

    /// <summary>Options of a single picture that mean nothing for the whole catalogue.</summary>
    private static readonly string[] SingleOnly = { "scene", "stick", "drag", "state", "press", "click", "checkpoint" };

    public static int Run(CommandLine line, TextWriter output)
    {
        foreach (var name in SingleOnly)
            if (line.Get(name) is not null) throw new UsageException($"--all-levels pictures every level as the bot plays it; leave out --{name}");
        var outGiven = line.Require("out");
        if (outGiven.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException("with --all-levels, --out names a folder (each level is written as FOLDER/LEVEL.png)");
        var outDir = DataPaths.CheckFolder(outGiven, "--out folder");
        float seconds = line.GetFloat("seconds", DefaultSeconds);
        if (seconds < 0f || seconds > 600f) throw new UsageException("--seconds must be between 0 and 600");
        int width = line.GetInt("width", 1280);
        int height = line.GetInt("height", 720);
        if (width < 16 || height < 16 || width > 8192 || height > 8192) throw new UsageException("--width and --height must be between 16 and 8192 pixels");
        // Without --data-dir the bot plays on a temporary store, which is deleted at the end; a
        // named store is played on directly and kept.
        bool ownStore = line.Get("data-dir") is null;
        var contentDir = DataPaths.ContentDirectory(line);
        var dataDir = ownStore ? Directory.CreateTempSubdirectory("wobble-sheet-").FullName : DataPaths.DataDirectory(line);
        line.RejectUnknown();
        try { Directory.CreateDirectory(outDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--out folder '{outGiven}' cannot be made: {e.Message}");
        }
        GameWindow.EnsureDisplay();
        Log.Quiet = true;
        // Shoot disposes its window and host as it returns or throws, so the store is closed
        // before the finally block deletes its folder.
        try { return Shoot(dataDir, contentDir, outDir, seconds, width, height, output); }
        finally
        {
            if (ownStore)
            {
                try { Directory.Delete(dataDir, recursive: true); }
                catch (IOException) { /* a leftover temporary store is harmless */ }
            }
        }
    }

    /// <summary>
    /// Returns 1 only when a level did not load; a level the bot merely failed to finish in the
    /// given seconds still counts as pictured.
    /// </summary>
    private static int Shoot(string dataDir, string contentDir, string outDir, float seconds, int width, int height, TextWriter output)
    {
        using var host = GameSession.Create(dataDir, contentDir);
        var runtime = host.Runtime;
        using var window = new GameWindow(width, height, hidden: true, resizable: false);
        // The runtime gets the picture's size before Main opens, so the scene starts out with the
        // dimensions it is captured at.
        runtime.ScreenWidth = width;
        runtime.ScreenHeight = height;
        host.OpenMain();
        runtime.Step(AutoplayBot.Frame);
        var bot = new AutoplayBot(runtime);
        var broken = new List<string>();
        int written = 0;
        foreach (var level in AutoplayBot.CatalogueLevels())
        {
            var file = Path.Combine(outDir, level.Name + ".png");
            string how = "";
            // The bot is shared by all levels while step belongs to this capture, so StepFrame is
            // set inside the callback and cleared in its finally block.
            window.Capture(runtime, width, height, file, step =>
            {
                // Counts frames only while this level is current, because the && stops before
                // frame++ otherwise. Frame 0 is drawn, then each frame whose number is a multiple
                // of GameWindow.DrawEvery; the rest are stepped without drawing.
                int frame = 0;
                // once the level is left (finished early), the picture keeps its last drawn frame
                bot.StepFrame = () => step(AutoplayBot.Frame, GameController.instance?.levelData == level && frame++ % GameWindow.DrawEvery == 0);
                try
                {
                    // Finishing a level can already have brought up the next one in the catalogue;
                    // it is loaded here only if another level is current or the current one failed
                    // to load.
                    if (GameController.instance?.levelData != level || GameController.instance.levelLoadFailure is not null) bot.Load(level);
                    var result = bot.PlayCurrent(seconds);
                    how = result.Finished ? string.Create(CultureInfo.InvariantCulture, $"finished in {result.Seconds:0.0} s")
                        : string.Create(CultureInfo.InvariantCulture, $"played {result.Seconds:0.0} s");
                    // One more frame is drawn so the picture shows where play stopped, not the
                    // last multiple of DrawEvery. It is skipped once the game has moved on, or the
                    // next level would end up in this file.
                    if (GameController.instance?.levelData == level) step(AutoplayBot.Frame, true);
                }
                catch (LevelLoadException e)
                {
                    // the picture is the error panel, as the player would see it
                    how = "does not load: " + e.Message;
                    broken.Add($"{level.Name}: {e.Message}");
                    // Steps 30 frames and draws just the last (i = 29), which gives the error
                    // panel 29 frames to come up.
                    for (int i = 0; i < 30; i++) step(AutoplayBot.Frame, i == 29);
                }
                finally { bot.StepFrame = null; }
            });
            written++;
            output.WriteLine($"wrote {file} ({level.Name}, {how})");
            // Leaves the failed level before the loop goes on; its message is already in broken,
            // so the exit code still reports it.
            if (GameController.instance is { levelLoadFailure: not null } gc) gc.SkipBrokenLevel();
        }
        output.WriteLine($"{written} level picture(s) in {outDir}, {width}x{height}, {seconds.ToString("0.#", CultureInfo.InvariantCulture)} s of play each");
        foreach (var b in broken) output.WriteLine(b);
        return broken.Count == 0 ? 0 : 1;
    }
}
