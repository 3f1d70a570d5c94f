namespace Wobble.Render.Ui;

/// <summary>
/// Orders a canvas's graphics so those sharing a texture and clip go out together, without
/// changing the picture: a graphic only moves ahead of graphics it does not overlap.
/// </summary>
internal static class UiBatchOrder
{
    /// <summary>One graphic's quads: the texture and clip they need, where they lie in the vertex list, and their screen bounds (pixels).</summary>
    public struct Run
    {
        public uint Texture;
        public int Clip, Start, Count, Order;
        public float XMin, YMin, XMax, YMax;
        internal int Depth;
    }

    // a delegate, not a comparer object: sorting with a comparer makes a delegate on every call
    private static readonly Comparison<Run> ByLayerThenBatch = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth)
        : a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture)
        : a.Clip != b.Clip ? a.Clip.CompareTo(b.Clip)
        : a.Order.CompareTo(b.Order);

    /// <summary>Sorts runs given in drawing order (<see cref="Run.Order"/> counting up) into sending order.</summary>
    public static void Sort(Span<Run> runs)
    {
        // a run goes one layer above every earlier run it overlaps that needs another texture or
        // clip, and on the same layer as overlapped runs sharing both (their order kept)
        for (int i = 0; i < runs.Length; i++)
        {
            ref var r = ref runs[i];
            int depth = 0;
            for (int j = 0; j < i; j++)
            {
                ref var o = ref runs[j];
                if (o.XMax <= r.XMin || r.XMax <= o.XMin || o.YMax <= r.YMin || r.YMax <= o.YMin) continue;
                int d = o.Texture == r.Texture && o.Clip == r.Clip ? o.Depth : o.Depth + 1;
                if (d > depth) depth = d;
            }
            r.Depth = depth;
        }
        runs.Sort(ByLayerThenBatch);
    }
}
