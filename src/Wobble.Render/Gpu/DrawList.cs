using System.Numerics;

namespace Wobble.Render.Gpu;

/// <summary>A growable array of draw items reused every frame.</summary>
internal sealed class DrawList
{
    public DrawItem[] Items = new DrawItem[256];
    public int Count;

    public void Clear()
    {
        // drop references so destroyed meshes and materials can go
        Array.Clear(Items, 0, Count);
        Count = 0;
    }

    public ref DrawItem Add()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        return ref Items[Count++];
    }

    // sorting with a comparer object makes a delegate on every call; these are made once
    private static readonly Comparison<DrawItem> ByBatch = BatchOrder.Instance.Compare;
    private static readonly Comparison<DrawItem> ByFarFirst = FarFirst.Instance.Compare;

    public void SortForBatching() => Items.AsSpan(0, Count).Sort(ByBatch);
    public void SortFarFirst() => Items.AsSpan(0, Count).Sort(ByFarFirst);
}
