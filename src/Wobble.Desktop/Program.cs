using Wobble.Desktop.Verbs;
using Wobble.Engine.Core;
using Wobble.Engine.Storage;

namespace Wobble.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine line;
        try
        {
            line = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"wobble: {e.Message}");
            Console.Error.WriteLine(VerbTable.Usage());
            return 2;
        }

        // the canvas is drawn over every 3D frame, in the window and in screenshots
        Wobble.Render.SceneRenderer.OverlayDrawer = Wobble.Render.Ui.UiRenderer.Draw;
        Wobble.Render.SceneRenderer.GameFontSource = () => Wobble.Render.Ui.UiRenderer.GameFont;
        if (line.Get("content-dir") is { Length: > 0 } contentDir) Wobble.Render.Ui.UiRenderer.ContentDirectory = Path.GetFullPath(contentDir);

        var verb = VerbTable.Find(line.Verb);
        if (verb is null)
        {
            Console.Error.WriteLine($"wobble: unknown verb '{line.Verb}'");
            Console.Error.WriteLine(VerbTable.Usage());
            return 2;
        }
        try
        {
            return verb.Run(line);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"wobble {verb.Name}: {e.Message}");
            Console.Error.WriteLine($"usage: {verb.Usage}");
            return 2;
        }
        catch (PreferencesException e)
        {
            // the message says what is wrong with the store and what to do; the trace is for the log only
            bool quiet = Log.Quiet;
            Log.Quiet = true;
            Log.Error($"wobble {verb.Name} failed", e);
            Log.Quiet = quiet;
            Console.Error.WriteLine($"wobble {verb.Name}: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Log.Error($"wobble {verb.Name} failed", e);
            Console.Error.WriteLine($"wobble {verb.Name}: {e.Message}");
            return 1;
        }
    }
}
