using Wobble.Engine.Core;

namespace Wobble.Desktop.Verbs;

/// <summary>What a `wobble screenshot` run does; read from the command line and checked before any window opens.</summary>
public sealed class ScreenshotOptions
{
    public const int FramesPerSecond = 60;

    public required string Scene { get; init; }
    /// <summary>Simulated seconds stepped before the picture is taken.</summary>
    public float Seconds { get; init; } = 1f;
    /// <summary>Absolute path of the PNG.</summary>
    public required string Out { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public int Frames => Math.Max(1, (int)MathF.Round(Seconds * FramesPerSecond));

    public static ScreenshotOptions Parse(CommandLine line)
    {
        var scene = line.Require("scene");
        var seconds = line.GetFloat("seconds", 1f);
        if (seconds < 0f || seconds > 600f) throw new UsageException("--seconds must be between 0 and 600");
        var output = line.Require("out");
        if (!output.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException("--out must name a .png file");
        int width = line.GetInt("width", 1280);
        int height = line.GetInt("height", 720);
        if (width < 16 || height < 16 || width > 8192 || height > 8192) throw new UsageException("--width and --height must be between 16 and 8192 pixels");
        return new ScreenshotOptions { Scene = scene, Seconds = seconds, Out = Path.GetFullPath(output), Width = width, Height = height };
    }

    /// <summary>Prepares the runtime before the scene loads (input held for the whole run, and so on).</summary>
    public void Apply(Runtime runtime)
    {
    }
}
