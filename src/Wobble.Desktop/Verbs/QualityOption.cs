using System.CommandLine;
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Desktop.Verbs;

/// <summary>`--quality low|medium|high`: the render quality a verb draws at (<see cref="RenderQuality"/>).</summary>
public static class QualityOption
{
    public const string Name = "quality";

    public static Option<string> Declare() =>
        CommandLine.Value(Name, "LEVEL", "render quality: low (half-size picture, no shadows), medium (three-quarter size, hard shadows from a half-size map) or high (the default)");

    /// <summary>The level asked for, or null when the option is absent.</summary>
    public static int? Parse(CommandLine line)
    {
        var text = line.Get(Name);
        if (text is null) return null;
        if (!RenderQuality.TryParse(text, out int level))
            throw new UsageException($"--quality takes low, medium or high, not '{text}'");
        return level;
    }

    public static void Apply(Runtime runtime, int? level)
    {
        if (level is { } l) runtime.GetSystem<RenderQuality>().Level = l;
    }
}
