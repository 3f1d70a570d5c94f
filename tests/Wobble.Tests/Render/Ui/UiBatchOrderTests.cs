/*
 * Checks that UiBatchOrder.Sort groups runs by texture and clip without changing which of two
 * overlapping runs is drawn on top. Runs are built by R with Order equal to their index, sorted in
 * place, and then judged by Batches and by where each Order landed. Two fixed layouts pin known
 * outcomes; seeded random ones check the rule for overlapping pairs.
 */
using Wobble.Engine.Core;
using Wobble.Render.Ui;

namespace Wobble.Tests.Render.Ui;

public class UiBatchOrderTests
{
    private static UiBatchOrder.Run R(int order, uint texture, float x, float y, float w, float h, int clip = -1) =>
        new() { Order = order, Texture = texture, Clip = clip, XMin = x, YMin = y, XMax = x + w, YMax = y + h };

    /// <summary>
    /// A new batch starts wherever the texture or the clip differs from the run before; an empty
    /// span counts 0.
    /// </summary>
    private static int Batches(ReadOnlySpan<UiBatchOrder.Run> runs)
    {
        int n = runs.Length > 0 ? 1 : 0;
        for (int i = 1; i < runs.Length; i++)
            if (runs[i].Texture != runs[i - 1].Texture || runs[i].Clip != runs[i - 1].Clip) n++;
        return n;
    }

    [Fact]
    public void SideBySideIconsAndTextsGoOutOneBatchPerTexture()
    {
        // a row of tiles: icon, number, icon, number... none overlapping
        var runs = new UiBatchOrder.Run[20];
        // Even runs cycle through textures 7, 8 and 9 and odd ones use 1, so neighbours always
        // differ: 20 batches before, and 4 after, one per texture. Tiles 25 wide at steps of 30
        // never touch.
        for (int i = 0; i < runs.Length; i++) runs[i] = R(i, i % 2 == 0 ? 7u + (uint)(i / 2 % 3) : 1u, i * 30f, 0f, 25f, 25f);
        Assert.Equal(20, Batches(runs));
        UiBatchOrder.Sort(runs);
        Assert.Equal(4, Batches(runs));
        // within a texture the drawing order is kept
        for (int i = 1; i < runs.Length; i++)
            if (runs[i].Texture == runs[i - 1].Texture) Assert.True(runs[i].Order > runs[i - 1].Order);
    }

    [Fact]
    public void OverlappingGraphicsStayInDrawingOrder()
    {
        var runs = new[]
        {
            R(0, 1, 0, 0, 10, 10),        // panel
            R(1, 2, 5, 5, 10, 10),        // icon over the panel
            R(2, 1, 12, 12, 10, 10),      // panel-textured badge over the icon: must stay after it
            R(3, 1, 100, 100, 10, 10),    // far away: may join the first panel
            R(4, 1, 0, 0, 10, 10, clip: 0), // same texture, other clip, over the panel
        };
        UiBatchOrder.Sort(runs);
        // Run 3 overlaps nothing, so it moves up beside run 0. Drawing order would also make four
        // batches, so this list pins the move itself.
        Assert.Equal(new[] { 0, 3, 1, 2, 4 }, runs.Select(r => r.Order).ToArray());
    }

    [Fact]
    public void RandomCanvasesKeepEveryOverlapInOrder()
    {
        var rng = Rng.Seeded(1234);
        for (int round = 0; round < 50; round++)
        {
            var runs = new UiBatchOrder.Run[40];
            for (int i = 0; i < runs.Length; i++)
                runs[i] = R(i, (uint)rng.Next(1, 4), rng.Next(0, 200), rng.Next(0, 200), rng.Next(1, 60), rng.Next(1, 60), rng.Next(-1, 1));
            var drawn = (UiBatchOrder.Run[])runs.Clone();
            UiBatchOrder.Sort(runs);
            var position = new int[runs.Length];
            // Order is the index in drawn, so this inverts the sort: position[i] is where run i
            // landed.
            for (int k = 0; k < runs.Length; k++) position[runs[k].Order] = k;
            for (int i = 0; i < drawn.Length; i++)
                for (int j = i + 1; j < drawn.Length; j++)
                {
                    var (a, b) = (drawn[i], drawn[j]);
                    // Strict comparisons: rectangles that only share an edge do not overlap and
                    // may swap.
                    bool overlap = a.XMax > b.XMin && b.XMax > a.XMin && a.YMax > b.YMin && b.YMax > a.YMin;
                    if (overlap) Assert.True(position[i] < position[j], $"round {round}: run {j} overlaps {i} but went first");
                }
            Assert.True(Batches(runs) <= Batches(drawn));
        }
    }
}
