using Wobble.Desktop.Verbs;
using Wobble.Engine.Content;
using Wobble.Engine.Core;
using Wobble.Game.Autoplay;

namespace Wobble.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Runs one command line: a mistake in it is one line and exit 2, a content error is its
    /// <c>file:line</c> line and exit 1, any other failure one line and exit 1; stack traces go to
    /// <c>wobble.log</c> only.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        CommandLine line;
        try
        {
            line = CommandLine.Parse(args);
            if (line.IsBuiltIn) return line.Result.Invoke();
        }
        catch (UsageException e)
        {
            errors.WriteLine(UsageLine(e, e.VerbKnown ? e.Verb : null));
            return 2;
        }
        try
        {
            DataPaths.CheckGiven(line);
        }
        catch (UsageException e)
        {
            errors.WriteLine(UsageLine(e, line.Verb));
            return 2;
        }

        // the canvas is drawn over every 3D frame, in the window and in screenshots
        Wobble.Render.SceneRenderer.OverlayDrawer = Wobble.Render.Ui.UiRenderer.Draw;
        Wobble.Render.SceneRenderer.GameFontSource = () => Wobble.Render.Ui.UiRenderer.GameFont;
        if (line.Get("content-dir") is { Length: > 0 } contentDir) Wobble.Render.Ui.UiRenderer.ContentDirectory = Path.GetFullPath(contentDir);

        var verb = VerbTable.Find(line.Verb)!;
        try
        {
            return verb.Run(line);
        }
        catch (UsageException e)
        {
            errors.WriteLine(UsageLine(e, verb.Name));
            return 2;
        }
        catch (Exception e) when (ContentLine(e) is { } content)
        {
            LogFailure(line, $"wobble {verb.Name}: content error", e);
            errors.WriteLine(content);
            return 1;
        }
        catch (Exception e)
        {
            LogFailure(line, $"wobble {verb.Name} failed", e);
            errors.WriteLine($"wobble {verb.Name}: {OneLine(e.Message)}");
            return 1;
        }
    }

    /// <summary>
    /// The failure with its stack trace into wobble.log of the data directory (the game has closed
    /// its log by now), not on stderr: the one line printed after it says what went wrong.
    /// </summary>
    private static void LogFailure(CommandLine line, string message, Exception e)
    {
        bool quiet = Log.Quiet;
        Log.Quiet = true;
        string? dir = null;
        try { dir = DataPaths.DataDirectory(line); }
        catch (UsageException) { }
        bool open = dir is not null && Directory.Exists(dir);
        try
        {
            if (open) Log.OpenFile(Path.Combine(dir!, "wobble.log"));
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException) { open = false; }
        Log.Error(message, e);
        if (open) Log.CloseFile();
        Log.Quiet = quiet;
    }

    /// <summary>"wobble VERB: what is wrong (see 'wobble VERB --help')", on one line.</summary>
    private static string UsageLine(UsageException e, string? verb) => verb is null
        ? $"wobble: {OneLine(e.Message)} ('wobble help' lists the verbs)"
        : $"wobble {verb}: {OneLine(e.Message)} (see 'wobble {verb} --help')";

    /// <summary>The one line that names the broken content file and line, when the failure is broken content.</summary>
    public static string? ContentLine(Exception e) => e switch
    {
        ContentException c => c.FirstLine,
        LevelLoadException => e.Message,
        _ => null,
    };

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
