using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// The 32 named object layers, as physics sees them: the one table of <see cref="LayerNames"/>,
/// which content's manifest (content/content.json) and the game's code fill.
/// </summary>
public static class Layers
{
    public const int Count = LayerNames.Count;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Names layer <paramref name="index"/>. Naming it again with the same name does nothing.</summary>
    public static void Define(int index, string name) => LayerNames.Define(name, index);

    /// <summary>The index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => LayerNames.NameToLayer(name);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int index) => (uint)index >= Count ? "" : LayerNames.LayerToName(index);
}
