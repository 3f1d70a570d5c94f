using System.Globalization;
using System.Numerics;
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
    /// <summary>Control axes held for the whole run, each in [−1, 1]; null leaves the controls alone.</summary>
    public Vector2? Stick { get; init; }
    /// <summary>A touch pressed at the start zone after the level's opening and dragged this many pixels (x right, y down); null: no touch.</summary>
    public Vector2? Drag { get; init; }
    /// <summary>Absolute path of a JSON file with what the player would see in the last frame (the hamster and where it is drawn); null: none.</summary>
    public string? StateOut { get; init; }
    /// <summary>A root object of the level (a checkpoint) to start at, as a restart after reaching it does; null starts at the start.</summary>
    public string? Checkpoint { get; init; }

    /// <summary>Keys pressed during the run: each goes down at its second (of frames stepped) and up two frames later.</summary>
    public IReadOnlyList<(string Key, float Seconds)> Presses { get; init; } = Array.Empty<(string, float)>();
    /// <summary>Mouse clicks during the run: the pointer goes to each spot (pixels, y down) at its second and is held for a tenth of a second.</summary>
    public IReadOnlyList<(System.Numerics.Vector2 At, float Seconds)> Clicks { get; init; } = Array.Empty<(System.Numerics.Vector2, float)>();
    /// <summary>The render quality level (<see cref="Wobble.Engine.Rendering.RenderQuality"/>); null leaves it as the game has it.</summary>
    public int? Quality { get; init; }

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
        var stick = ParseStick(line.Get("stick"));
        var full = DataPaths.CheckFolder(Path.GetDirectoryName(output) is { Length: > 0 } folder ? folder : ".", "--out folder") is { } dir
            ? Path.Combine(dir, Path.GetFileName(output)) : output;
        if (Directory.Exists(full)) throw new UsageException($"--out '{output}' is a folder; name a .png file");
        var drag = ParseDrag(line.Get("drag"));
        var presses = ParsePresses(line.Get("press"));
        var clicks = ParseClicks(line.Get("click"));
        var state = line.Get("state");
        if (state is not null && !state.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new UsageException("--state must name a .json file");
        var checkpoint = line.Get("checkpoint");
        if (checkpoint is { Length: 0 }) throw new UsageException("--checkpoint needs the name of a root object of the level (e.g. --checkpoint \"Checkpoint 1\")");
        var quality = QualityOption.Parse(line);
        return new ScreenshotOptions
        {
            Scene = scene, Seconds = seconds, Out = full, Width = width, Height = height,
            Stick = stick, Drag = drag, Presses = presses, Clicks = clicks, StateOut = state is null ? null : Path.GetFullPath(state), Checkpoint = checkpoint,
            Quality = quality,
        };
    }

    private static Vector2? ParseStick(string? text)
    {
        if (text is null) return null;
        var parts = text.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && x is >= -1f and <= 1f && y is >= -1f and <= 1f)
            return new Vector2(x, y);
        throw new UsageException($"--stick takes two axes X,Y, each between -1 and 1 (e.g. --stick 1,0), not '{text}'");
    }

    private static Vector2? ParseDrag(string? text)
    {
        if (text is null) return null;
        var parts = text.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            && x is >= -1000f and <= 1000f && y is >= -1000f and <= 1000f)
            return new Vector2(x, y);
        throw new UsageException($"--drag takes two pixel offsets DX,DY, each between -1000 and 1000 (e.g. --drag 120,-30), not '{text}'");
    }

    private static (System.Numerics.Vector2, float)[] ParseClicks(string? text)
    {
        if (text is null) return Array.Empty<(System.Numerics.Vector2, float)>();
        var clicks = new List<(System.Numerics.Vector2, float)>();
        foreach (var item in text.Split(','))
        {
            int at = item.LastIndexOf('@');
            var spot = at > 0 ? item[..at].Split('x') : Array.Empty<string>();
            if (at <= 0 || spot.Length != 2
                || !float.TryParse(spot[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.TryParse(spot[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                || !float.TryParse(item[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0f && s <= 600f)
                || !(x >= 0f && x <= 8192f) || !(y >= 0f && y <= 8192f))
                throw new UsageException($"--click takes XxY@SECONDS items (pixels from the top left) separated by commas (e.g. --click 45x124@3), not '{item}'");
            clicks.Add((new System.Numerics.Vector2(x, y), s));
        }
        return clicks.ToArray();
    }

    private static (string, float)[] ParsePresses(string? text)
    {
        if (text is null) return Array.Empty<(string, float)>();
        var presses = new List<(string, float)>();
        foreach (var item in text.Split(','))
        {
            int at = item.LastIndexOf('@');
            string key = at > 0 ? item[..at] : "";
            if (at <= 0 || !float.TryParse(item[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s >= 0f && s <= 600f))
                throw new UsageException($"--press takes KEY@SECONDS items separated by commas (e.g. --press Escape@2.5), not '{item}'");
            if (!PressedKeys.KnownKeys.Contains(key))
                throw new UsageException($"--press: unknown key '{key}'; keys are {string.Join(", ", PressedKeys.KnownKeys.Order(StringComparer.Ordinal))}");
            presses.Add((key, s));
        }
        return presses.ToArray();
    }

    /// <summary>Makes the picture's folder now, so a folder that cannot be made is refused before any window opens.</summary>
    public void MakeFolder()
    {
        var dir = Path.GetDirectoryName(Out)!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--out folder '{dir}' cannot be made: {e.Message}");
        }
    }

    /// <summary>Prepares the runtime before the scene loads (input held for the whole run, and so on).</summary>
    public void Apply(Runtime runtime)
    {
        if (Stick is { } axes) runtime.GetSystem<HeldStick>().Axes = axes;
        if (Drag is { } by) runtime.GetSystem<Wobble.Engine.Input.InputSystem>().Source = new ScriptedDrag { Runtime = runtime, By = by };
        if (Presses.Count > 0) PressedKeys.Install(runtime, Presses, FramesPerSecond);
        if (Clicks.Count > 0) ScriptedClicks.Install(runtime, Clicks, FramesPerSecond);
    }
}
