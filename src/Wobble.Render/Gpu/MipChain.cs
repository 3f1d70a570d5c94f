namespace Wobble.Render.Gpu;

/// <summary>
/// A texture's mipmap levels built on the processor, laid one after another as OpenGL takes them
/// (each level half the one before, rounded down, never below one texel). The software
/// rasteriser's own mipmap generation runs a blit shader that costs about 50 ms to compile the
/// first time, which the first frame would wait for; a 2×2 box filter here costs well under a
/// millisecond for our pictures.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> × <paramref name="height"/> texture has, down to 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Every level of the RGBA8 picture <paramref name="rgba"/>, the picture itself first.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}", nameof(rgba));
        int total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var all = new byte[total];
        Buffer.BlockCopy(rgba, 0, all, 0, rgba.Length);
        int src = 0, dst = rgba.Length, sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                // a side of one texel has nothing to pair with: take it twice
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        all[o + k] = (byte)((all[a + k] + all[b + k] + all[c + k] + all[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return all;
    }
}
