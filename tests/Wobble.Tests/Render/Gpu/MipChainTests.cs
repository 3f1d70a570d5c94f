/*
 * Checks the level count, and that Build packs the levels into one byte array, largest first, at
 * four bytes a texel, with each smaller level averaged from the one before it.
 */
using Wobble.Render.Gpu;

namespace Wobble.Tests.Render.Gpu;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 64, 7)]
    [InlineData(256, 64, 9)] // the fur: 256x64 … 4x1, 2x1, 1x1
    [InlineData(5, 3, 3)]    // 5x3, 2x1, 1x1
    public void LevelsGoDownToOneTexel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(w, h));
        int bytes = 0;
        // Halving rounds down but stops at 1, so the shorter side still counts once it runs out:
        // 5x3 gives 60 + 8 + 4 = 72 bytes.
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) bytes += lw * lh * 4;
        Assert.Equal(bytes, MipChain.Build(new byte[w * h * 4], w, h).Length);
    }

    [Fact]
    public void EachLevelAveragesTheFourTexelsUnderIt()
    {
        // 4x2, one channel varying: red 0, 40, 100, 200 / 20, 60, 120, 220; alpha opaque
        byte[] reds = [0, 40, 100, 200, 20, 60, 120, 220];
        var px = new byte[4 * 2 * 4];
        for (int i = 0; i < reds.Length; i++) { px[i * 4] = reds[i]; px[i * 4 + 3] = 255; }
        var all = MipChain.Build(px, 4, 2);

        Assert.Equal(px, all[..px.Length]); // the picture itself comes first
        int l1 = px.Length;
        Assert.Equal(30, all[l1]);          // (0 + 40 + 20 + 60) / 4
        Assert.Equal(160, all[l1 + 4]);     // (100 + 200 + 120 + 220) / 4
        Assert.Equal(255, all[l1 + 3]);
        // Level 1 is 2x1 texels, so the last level starts at byte 32 + 8 = 40 and the array ends
        // at 44.
        int l2 = l1 + 2 * 4;
        Assert.Equal(95, all[l2]);          // (30 + 160 + 30 + 160) / 4, the one row taken twice
        Assert.Equal(l2 + 4, all.Length);
    }
}
