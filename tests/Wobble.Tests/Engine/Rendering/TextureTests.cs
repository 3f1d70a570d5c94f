/*
 * Covers textures whose pixels come from a callback that is held back until the first read. Filled
 * makes the solid pictures the callbacks return.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Rendering;

namespace Wobble.Tests.Engine.Rendering;

public class TextureTests
{
    private static Texture Filled(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    [Fact]
    public void ALaterTextureIsPaintedOnceOnFirstReadWhateverThreadsAsk()
    {
        int painted = 0;
        var tex = Texture.Later(4, 2, () =>
        {
            // A plain increment could lose a count if two threads painted at once, and so hide the
            // very fault this test looks for.
            Interlocked.Increment(ref painted);
            return Filled(4, 2, Color.Red);
        });
        // its size is known without painting
        Assert.Equal((4, 2), (tex.Width, tex.Height));
        Assert.False(tex.IsPainted);
        Assert.Equal(0, painted);

        // Eight reads compete to be the first, so the painting has to be guarded against parallel
        // callers.
        Parallel.For(0, 8, _ => Assert.Equal(Color.Red, tex.GetPixel(3, 1)));
        Assert.True(tex.IsPainted);
        Assert.Equal(1, painted);

        // once painted it is an ordinary picture: changes stick
        tex.SetPixel(0, 0, Color.Blue);
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
        Assert.Equal(Color.Red, tex.GetPixel(1, 0));
    }

    [Fact]
    public void ALaterTextureRefusesAPictureOfAnotherSize()
    {
        var tex = Texture.Later(4, 4, () => Filled(2, 2, Color.White));
        tex.Name = "wrong";
        // The size mismatch surfaces on the first read, not in Later, so a name set after creation
        // still reaches the message.
        var e = Assert.Throws<InvalidOperationException>(() => tex.Pixels);
        Assert.Contains("'wrong'", e.Message);
        Assert.Contains("4x4", e.Message);
    }
}
