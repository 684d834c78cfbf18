namespace DiscLeague.Engine.Desktop;

/// <summary>
/// A full chain of smaller copies of a picture, each half the size of the one before, down to
/// one pixel, laid end to end as the GPU upload wants them. Made here rather than on the GPU because
/// software drivers take a slow path for pictures that are not square powers of two.
/// </summary>
public static class MipChain
{
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>
    /// Level 0 is the picture itself. Pixels are <paramref name="channels"/> bytes, alpha last (4 for
    /// RGBA, 2 for grey and alpha). Colours are averaged by coverage so transparent edges do not darken.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, out int levels, int channels = 4)
    {
        levels = LevelCount(width, height);
        int total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        int alpha = channels - 1;

        int src = 0, sw = width, sh = height;
        int dst = width * height * channels;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                    int c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                    int wa = chain[a + alpha], wb = chain[b + alpha], wc = chain[c + alpha], wd = chain[d + alpha];
                    int weight = wa + wb + wc + wd;
                    int o = dst + (y * dw + x) * channels;
                    for (int k = 0; k < alpha; k++)
                    {
                        chain[o + k] = weight == 0
                            ? (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) / 4)
                            : (byte)((chain[a + k] * wa + chain[b + k] * wb + chain[c + k] * wc + chain[d + k] * wd + weight / 2) / weight);
                    }
                    chain[o + alpha] = (byte)((weight + 2) / 4);
                }
            }
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
