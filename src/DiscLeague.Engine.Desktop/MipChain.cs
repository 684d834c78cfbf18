namespace DiscLeague.Engine.Desktop;

/// <summary>
/// A full chain of smaller copies of an RGBA picture, each half the size of the one before, down to
/// one pixel, laid end to end as the GPU upload wants them. Made here rather than on the GPU because
/// software drivers take a slow path for pictures that are not square powers of two.
/// </summary>
public static class MipChain
{
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Level 0 is the picture itself. Colours are averaged by coverage so transparent edges do not darken.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        levels = LevelCount(width, height);
        int total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);

        int src = 0, sw = width, sh = height;
        int dst = width * height * 4;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int wa = chain[a + 3], wb = chain[b + 3], wc = chain[c + 3], wd = chain[d + 3];
                    int weight = wa + wb + wc + wd;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 3; k++)
                    {
                        chain[o + k] = weight == 0
                            ? (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) / 4)
                            : (byte)((chain[a + k] * wa + chain[b + k] * wb + chain[c + k] * wc + chain[d + k] * wd + weight / 2) / weight);
                    }
                    chain[o + 3] = (byte)((weight + 2) / 4);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
