namespace Wobble.Engine.Physics;

/// <summary>
/// The 32 named object layers, shared by every runtime in the process. Indices 0, 1, 2, 4 and 5
/// carry the built-in names; the game names its own with <see cref="Define"/> (for example
/// "BodyPart") before content that uses them is loaded.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    private static readonly string[] Names = new string[Count];
    private static readonly object Gate = new();

    static Layers()
    {
        Names[Default] = "Default";
        Names[TransparentFX] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>Names layer <paramref name="index"/>. Naming it again with the same name does nothing.</summary>
    public static void Define(int index, string name)
    {
        if ((uint)index >= Count) throw new ArgumentOutOfRangeException(nameof(index), $"layer index {index} is outside 0..{Count - 1}");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        lock (Gate)
        {
            var old = Names[index];
            if (old == name) return;
            if (old is not null)
                throw new InvalidOperationException($"layer {index} is already named '{old}'; pick a free index for '{name}'");
            int existing = Array.IndexOf(Names, name);
            if (existing >= 0)
                throw new InvalidOperationException($"layer name '{name}' is already used by layer {existing}");
            Names[index] = name;
        }
    }

    /// <summary>The index of a named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate) return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int index)
    {
        if ((uint)index >= Count) return "";
        lock (Gate) return Names[index] ?? "";
    }
}
