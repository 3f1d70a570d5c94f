using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.UI;

namespace Pellwick.SkinShelf;

/// <summary>
/// The layout rule of the shelf's grid and column templates: children share the parent's rect
/// evenly, side by side (the grid's columns) or top to bottom (a column's cells), each inset by
/// <see cref="padding"/> canvas units.
/// </summary>
public sealed class SkinShelfGridLayout : Behaviour
{
    public bool horizontal;
    /// <summary>Canvas units left free round each child.</summary>
    public float padding;

    /// <summary>Lays out the children of <paramref name="parent"/> by the layout on it (or evenly with no padding).</summary>
    public static void Arrange(Transform parent, bool horizontal)
    {
        var layout = parent.GameObject.GetComponent<SkinShelfGridLayout>();
        bool across = layout?.horizontal ?? horizontal;
        float pad = layout?.padding ?? 0f;
        int n = parent.ChildCount;
        for (int i = 0; i < n; i++)
        {
            if (parent.GetChild(i) is not RectTransform child) continue;
            float a = i / (float)n, b = (i + 1) / (float)n;
            child.AnchorMin = across ? new Vector2(a, 0f) : new Vector2(0f, 1f - b);
            child.AnchorMax = across ? new Vector2(b, 1f) : new Vector2(1f, 1f - a);
            child.OffsetMin = new Vector2(pad, pad);
            child.OffsetMax = new Vector2(-pad, -pad);
        }
    }
}
