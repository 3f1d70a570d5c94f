/*
 * Holds shared colours, parsed once from hex strings when the class initialises, and the Hex
 * parser that other art classes import through using static.
 */
using Wobble.Engine.Core;

namespace Wobble.Game.LevelArt;

/// <summary>The toy colours the level art shares: course pieces, props, element meshes and road-map icons.</summary>
internal static class LevelPalette
{
    /// <summary>
    /// LevelMeshes compares a block's top colour with this value to decide whether to paint the
    /// two-tone ripple towards GrassLight, so another top colour equal to it would ripple too.
    /// </summary>
    internal static readonly Color Grass = Hex("#7ccf4e");
    internal static readonly Color GrassLight = Hex("#a6e36b");
    internal static readonly Color Soil = Hex("#e0a86a");
    internal static readonly Color Wood = Hex("#c98a4b");
    internal static readonly Color WoodDark = Hex("#9c6434");
    internal static readonly Color CheeseYellow = Hex("#ffd24a");
    internal static readonly Color CheeseHole = Hex("#e8a92a");
    internal static readonly Color Leaf = Hex("#58b947");
    internal static readonly Color Stem = Hex("#4c9a3a");
    internal static readonly Color SeedDark = Hex("#3b3a40");
    internal static readonly Color SeedStripe = Hex("#e9e4d4");
    internal static readonly Color CloudWhite = Hex("#ffffff");
    internal static readonly Color Bark = Hex("#a8703f");
    internal static readonly Color Stone = Hex("#a9b4d6");
    internal static readonly Color StoneTop = Hex("#d3dcf5");

    /// <summary>
    /// Throws on unparsable text; from a static field initialiser that surfaces as a
    /// TypeInitializationException at the class's first use.
    /// </summary>
    internal static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"bad colour {hex}", nameof(hex));
}
