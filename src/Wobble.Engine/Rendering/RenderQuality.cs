using Wobble.Engine.Core;

namespace Wobble.Engine.Rendering;

/// <summary>
/// How much the 3D picture costs to draw, as one of three levels: <see cref="Low"/> (0),
/// <see cref="Medium"/> (1) and <see cref="High"/> (2, the default). A software rasteriser pays per
/// pixel, so a level draws the world at a share of the window's pixels and stretches it over the
/// window (the interface stays sharp), and sets the shadows. The settings panel sets
/// <see cref="Level"/>, the frame-rate guard steps it down with <see cref="Decrease"/>, and the
/// renderer reads <see cref="Current"/> every frame. One per runtime:
/// <c>runtime.GetSystem&lt;RenderQuality&gt;()</c>. Keeping the level between runs is the caller's
/// business (<see cref="Changed"/> says when it moved).
/// </summary>
public sealed class RenderQuality : RuntimeSystem
{
    public const int Low = 0, Medium = 1, High = 2;

    /// <summary>What each level draws, by level number (<see cref="Low"/> first).</summary>
    public static IReadOnlyList<RenderQualityLevel> Levels { get; } =
    [
        new("low", ResolutionScale: 0.5f, Shadows: false, SoftShadows: false, ShadowMapScale: 0f),
        new("medium", ResolutionScale: 0.75f, Shadows: true, SoftShadows: false, ShadowMapScale: 0.5f),
        new("high", ResolutionScale: 1f, Shadows: true, SoftShadows: true, ShadowMapScale: 1f),
    ];

    private int level = High;

    /// <summary>The level in effect, <see cref="Low"/> … <see cref="High"/>; a value outside is clamped.</summary>
    public int Level
    {
        get => level;
        set
        {
            int next = Math.Clamp(value, Low, High);
            if (next == level) return;
            level = next;
            Changed?.Invoke(next);
        }
    }

    /// <summary>What the current level draws.</summary>
    public RenderQualityLevel Current => Levels[level];

    /// <summary>Raised with the new level whenever <see cref="Level"/> changes.</summary>
    public event Action<int>? Changed;

    /// <summary>One level down; false (and nothing changes) at <see cref="Low"/> already.</summary>
    public bool Decrease()
    {
        if (level == Low) return false;
        Level = level - 1;
        return true;
    }

    /// <summary>The level named <paramref name="name"/> ("low", "medium", "high", any case, or its number); false when there is none.</summary>
    public static bool TryParse(string name, out int parsed)
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            if (string.Equals(Levels[i].Name, name, StringComparison.OrdinalIgnoreCase) || name == i.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                parsed = i;
                return true;
            }
        }
        parsed = High;
        return false;
    }
}

