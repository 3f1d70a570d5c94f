namespace Wobble.Engine.Core;

/// <summary>
/// The 32 object layers by name. The engine's own are fixed here; the game's (such as
/// "BodyPart") are defined by the content manifest <c>content/content.json</c> ("layers": {"BodyPart": 8})
/// when content is opened, or by <see cref="Define"/> from code. Physics masks and content both use this table.
/// </summary>
public static class LayerNames
{
    public const int Count = 32;

    private static readonly object Gate = new();
    private static readonly string[] Names = new string[Count];

    static LayerNames()
    {
        for (int i = 0; i < Count; i++) Names[i] = "";
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>The layer of <paramref name="name"/>, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            for (int i = 0; i < Count; i++)
                if (Names[i].Length > 0 && Names[i] == name) return i;
            return -1;
        }
    }

    /// <summary>The name of <paramref name="layer"/>, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or >= Count) return "";
        lock (Gate) return Names[layer];
    }

    /// <summary>A bit mask with the named layers set; unknown names are an error (a typo would silently mask nothing).</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"unknown layer '{n}'; known layers: {string.Join(", ", Defined().Select(d => d.Name))}", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Names <paramref name="layer"/>. Defining the same pair again is fine; a clash with another name or layer is an error.</summary>
    public static void Define(string name, int layer)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer needs a name", nameof(name));
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is outside 0..{Count - 1}");
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0)
                throw new InvalidOperationException($"layer {layer} is already '{Names[layer]}'; pick a free layer for '{name}'");
            for (int i = 0; i < Count; i++)
                if (Names[i] == name) throw new InvalidOperationException($"layer '{name}' is already layer {i}");
            Names[layer] = name;
        }
    }

    /// <summary>Every named layer, lowest first.</summary>
    public static IReadOnlyList<(int Layer, string Name)> Defined()
    {
        lock (Gate)
        {
            var list = new List<(int, string)>();
            for (int i = 0; i < Count; i++)
                if (Names[i].Length > 0) list.Add((i, Names[i]));
            return list;
        }
    }
}
