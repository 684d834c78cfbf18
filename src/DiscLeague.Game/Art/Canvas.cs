using System.Runtime.CompilerServices;
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>A colour with straight (not premultiplied) float channels.</summary>
internal readonly struct Rgba : IEquatable<Rgba>
{
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);

    // Plain fields rather than properties: these are read per pixel and must always inline.
    public readonly float R, G, B, A;

    public Rgba(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Rgba Hex(int rgb, float a = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Brighter above 1, darker below; alpha kept.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Rgba Mix(Rgba other, float t) => Lerp(this, other, t);

    public float Luma => 0.299f * R + 0.587f * G + 0.114f * B;

    public bool Equals(Rgba o) => R == o.R && G == o.G && B == o.B && A == o.A;

    public override bool Equals(object? obj) => obj is Rgba o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(Rgba a, Rgba b) => a.Equals(b);

    public static bool operator !=(Rgba a, Rgba b) => !a.Equals(b);
}

/// <summary>
/// A float RGBA picture, kept premultiplied so layers composite the way light does. Shapes are
/// painted from their signed distance, so every edge is anti-aliased without supersampling.
/// Coordinates are pixels of the design, y down, pixel centres at half-integers. A canvas may hold
/// its design at a smaller scale: shapes, shaders and edges are then worked out at the pixels it
/// holds, so a picture laid out large is painted sharp at the size it is shown, not shrunk afterwards.
/// A large picture may be painted a band of rows at a time (<see cref="PaintInBands"/>), so that
/// its scratch, four floats a pixel, is a band's rather than the whole picture's; a wide one whose
/// columns are alike but near its ends, only at its ends (<see cref="PaintWide"/>).
/// </summary>
internal sealed class Canvas
{
    private readonly float scale, inv;
    // The scratch, borrowed for the canvas's life: rw × rh pixels of four floats from its start.
    private float[] px;
    private readonly int n;
    // The pixels held: rw columns from column left and rh rows from row top of the whole picture,
    // which is fullWidth × fullHeight.
    private readonly int rw, rh, left, top, fullWidth, fullHeight;

    /// <param name="width">Width of the design, in its own pixels.</param>
    /// <param name="height">Height of the design, in its own pixels.</param>
    /// <param name="scale">Pixels held per pixel of the design; the picture made is that much smaller.</param>
    public Canvas(int width, int height, float scale = 1f)
        : this(width, height, scale, 0, int.MaxValue, 0, int.MaxValue)
    {
    }

    private Canvas(int width, int height, float scale, int top, int rows, int left, int columns)
    {
        if (!(scale > 0f && scale <= 1f)) throw new ArgumentOutOfRangeException(nameof(scale), "a canvas holds its design at a scale above 0 and at most 1");
        Width = width;
        Height = height;
        this.scale = scale;
        inv = 1f / scale;
        fullWidth = PixelsFor(width, scale);
        fullHeight = PixelsFor(height, scale);
        this.left = left;
        this.top = top;
        rw = Math.Min(columns, fullWidth - left);
        rh = Math.Min(rows, fullHeight - top);
        n = rw * rh * 4;
        px = Scratch.Borrow(n);
    }

    /// <summary>Width of the design: what coordinates are given in.</summary>
    public int Width { get; }

    /// <summary>Height of the design: what coordinates are given in.</summary>
    public int Height { get; }

    /// <summary>Pixels held per pixel of the design.</summary>
    public float Scale => scale;

    /// <summary>Columns of the picture made that this canvas holds; a mask holds one value per pixel held.</summary>
    public int PixelWidth => rw;

    /// <summary>Rows of the picture made that this canvas holds: all of them unless it paints a band.</summary>
    public int PixelHeight => rh;

    /// <summary>Where the rows held begin, in the design's y.</summary>
    public float BandTop => top * inv;

    /// <summary>Where the rows held end, in the design's y.</summary>
    public float BandBottom => (top + rh) * inv;

    /// <summary>
    /// Paints a picture <paramref name="bands"/> bands of rows at a time. <paramref name="paint"/> draws the
    /// whole design on each band's canvas and only that band's rows are worked out, so it must give
    /// a pixel the same colour whichever band it falls in (it may not read back what it painted).
    /// </summary>
    public static Texture2D PaintInBands(int width, int height, float scale, int bands, string name, Action<Canvas> paint)
    {
        int w = PixelsFor(width, scale), h = PixelsFor(height, scale);
        int rows = (h + bands - 1) / Math.Max(1, bands);
        var t = new Texture2D(w, h, name);
        for (int top = 0; top < h; top += rows)
        {
            // Each band borrows the scratch the band before gave back.
            var band = new Canvas(width, height, scale, top, rows, 0, w);
            paint(band);
            band.CopyTo(t.Pixels, w, top * w);
            band.GiveBack();
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Paints a wide picture whose columns are all alike but within <paramref name="ends"/> pixels of
    /// the design from either side: only those ends and one column between them are worked out, and
    /// that column is repeated across the rest. <paramref name="paint"/> draws the whole design on
    /// each part's canvas, as for <see cref="PaintInBands"/>; a panel is thus painted for its corners.
    /// </summary>
    public static Texture2D PaintWide(int width, int height, float scale, float ends, string name, Action<Canvas> paint)
    {
        int w = PixelsFor(width, scale), h = PixelsFor(height, scale);
        // Whole pixels held, and one more for the edge ramp that a shape there can throw inward.
        int end = (int)MathF.Ceiling(ends * scale) + 1;
        if (2 * end + 1 >= w)
        {
            var whole = new Canvas(width, height, scale);
            paint(whole);
            return whole.ToTexture(name);
        }
        var t = new Texture2D(w, h, name);
        var pixels = t.Pixels;
        foreach (var (from, columns) in new[] { (0, end), (end, 1), (w - end, end) })
        {
            var part = new Canvas(width, height, scale, 0, h, from, columns);
            paint(part);
            part.CopyTo(pixels, w, from);
            part.GiveBack();
        }
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            Array.Fill(pixels, pixels[row + end], row + end + 1, w - 2 * end - 1);
        }
        t.Apply();
        return t;
    }

    public void Fill(Rgba c)
    {
        for (int i = 0; i < n; i += 4)
        {
            px[i] = c.R * c.A;
            px[i + 1] = c.G * c.A;
            px[i + 2] = c.B * c.A;
            px[i + 3] = c.A;
        }
    }

    /// <summary>Sets every pixel from a shader (no blending).</summary>
    public void Set(Func<float, float, Rgba> shader)
    {
        Rows(0, rh, rw, (y) =>
        {
            float fy = (y + top + 0.5f) * inv;
            for (int x = 0; x < rw; x++)
            {
                var c = shader((x + left + 0.5f) * inv, fy);
                int i = (y * rw + x) * 4;
                px[i] = c.R * c.A;
                px[i + 1] = c.G * c.A;
                px[i + 2] = c.B * c.A;
                px[i + 3] = c.A;
            }
        });
    }

    public void Draw(Shape shape, Rgba colour, float soft = 1f) => Draw(shape, (_, _) => colour, soft);

    /// <summary>
    /// Paints the inside of a shape over what is there. <paramref name="soft"/> is the width in
    /// pixels of the design of the edge ramp: 1 gives a crisp anti-aliased edge, more gives shadows
    /// and glows. However small the scale, an edge is never harder than one held pixel.
    /// </summary>
    public void Draw(Shape shape, Func<float, float, Rgba> paint, float soft = 1f)
    {
        var (x0, y0, x1, y1) = Span(shape, soft);
        float edge = Edge(soft);
        Rows(y0, y1, x1 - x0, (y) =>
        {
            float fy = (y + top + 0.5f) * inv;
            for (int x = x0; x < x1; x++)
            {
                float fx = (x + left + 0.5f) * inv;
                float cov = Coverage(shape.Distance(fx, fy) * scale, edge);
                if (cov <= 0f) continue;
                Blend((y * rw + x) * 4, paint(fx, fy), cov);
            }
        });
    }

    /// <summary>Paints through a mask of coverage values, one per pixel held.</summary>
    public void Draw(float[] mask, Func<float, float, Rgba> paint)
    {
        CheckMask(mask);
        Rows(0, rh, rw, (y) =>
        {
            float fy = (y + top + 0.5f) * inv;
            for (int x = 0; x < rw; x++)
            {
                float cov = mask[y * rw + x];
                if (cov <= 0f) continue;
                Blend((y * rw + x) * 4, paint((x + left + 0.5f) * inv, fy), cov);
            }
        });
    }

    /// <summary>Adds a shape's coverage to a mask, keeping the larger value, so overlaps don't double up.</summary>
    public void AddToMask(float[] mask, Shape shape, float soft = 1f)
    {
        CheckMask(mask);
        var (x0, y0, x1, y1) = Span(shape, soft);
        float edge = Edge(soft);
        Rows(y0, y1, x1 - x0, (y) =>
        {
            float fy = (y + top + 0.5f) * inv;
            for (int x = x0; x < x1; x++)
            {
                float cov = Coverage(shape.Distance((x + left + 0.5f) * inv, fy) * scale, edge);
                int i = y * rw + x;
                if (cov > mask[i]) mask[i] = cov;
            }
        });
    }

    /// <summary>Multiplies the alpha of everything by a shape's coverage: a stencil cut.</summary>
    public void Clip(Shape shape)
    {
        Rows(0, rh, rw, (y) =>
        {
            float fy = (y + top + 0.5f) * inv;
            for (int x = 0; x < rw; x++)
            {
                float cov = Coverage(shape.Distance((x + left + 0.5f) * inv, fy) * scale, 1f);
                if (cov >= 1f) continue;
                int i = (y * rw + x) * 4;
                px[i] *= cov;
                px[i + 1] *= cov;
                px[i + 2] *= cov;
                px[i + 3] *= cov;
            }
        });
    }

    /// <summary>Paints another whole canvas of the same scale over this one, its top left corner at (dx, dy) of the design.</summary>
    public void DrawCanvas(Canvas src, int dx, int dy)
    {
        if (src.scale != scale || src.rh != src.fullHeight || src.rw != src.fullWidth) throw new ArgumentException("only a whole canvas of the same scale can be painted over another", nameof(src));
        int ox = (int)MathF.Round(dx * scale) - left, oy = (int)MathF.Round(dy * scale) - top;
        for (int y = 0; y < src.rh; y++)
        {
            int ty = y + oy;
            if ((uint)ty >= (uint)rh) continue;
            for (int x = 0; x < src.rw; x++)
            {
                int tx = x + ox;
                if ((uint)tx >= (uint)rw) continue;
                int s = (y * src.rw + x) * 4;
                float sa = src.px[s + 3];
                if (sa <= 0f) continue;
                int d = (ty * rw + tx) * 4;
                float k = 1f - sa;
                px[d] = src.px[s] + px[d] * k;
                px[d + 1] = src.px[s + 1] + px[d + 1] * k;
                px[d + 2] = src.px[s + 2] + px[d + 2] * k;
                px[d + 3] = sa + px[d + 3] * k;
            }
        }
    }

    /// <summary>Scales the colour (not alpha) of each pixel by a factor from a function: light and shade.</summary>
    public void Tone(Func<float, float, float> factor)
    {
        Rows(0, rh, rw, (y) =>
        {
            float fy = (y + top + 0.5f) * inv;
            for (int x = 0; x < rw; x++)
            {
                int i = (y * rw + x) * 4;
                if (px[i + 3] <= 0f) continue;
                float k = factor((x + left + 0.5f) * inv, fy);
                px[i] *= k;
                px[i + 1] *= k;
                px[i + 2] *= k;
            }
        });
    }

    /// <summary>The picture made, at the pixels held.</summary>
    public Texture2D ToTexture(string name)
    {
        if (rh != fullHeight || rw != fullWidth) throw new InvalidOperationException("a part of a picture is not a picture: paint it with PaintInBands or PaintWide");
        var t = new Texture2D(rw, rh, name);
        CopyTo(t.Pixels, rw, 0);
        GiveBack();
        t.Apply();
        return t;
    }

    /// <summary>The canvas is done with: its scratch goes to the next one. Nothing may be drawn on it after.</summary>
    private void GiveBack()
    {
        Scratch.GiveBack(px);
        px = [];
    }

    /// <summary>Writes the pixels held into a picture <paramref name="stride"/> pixels wide, the first at <paramref name="at"/>.</summary>
    private void CopyTo(Color32[] dst, int stride, int at)
    {
        for (int y = 0, i = 0; y < rh; y++)
        {
            int row = at + y * stride;
            for (int x = 0; x < rw; x++, i += 4)
            {
                float a = px[i + 3];
                if (a <= 0.5f / 255f)
                {
                    dst[row + x] = new Color32(0, 0, 0, 0);
                    continue;
                }
                float unmul = 1f / a;
                dst[row + x] = new Color32(ToByte(px[i] * unmul), ToByte(px[i + 1] * unmul), ToByte(px[i + 2] * unmul), ToByte(a));
            }
        }
    }

    private static int PixelsFor(int designPixels, float scale) => Math.Max(1, (int)MathF.Round(designPixels * scale));

    /// <summary>The pixels held that a shape's edge ramp can reach, counted in the part held.</summary>
    private (int x0, int y0, int x1, int y1) Span(Shape shape, float soft)
    {
        var b = shape.Bounds;
        float pad = soft + 1f;
        return (Math.Max(0, (int)MathF.Floor((b.X0 - pad) * scale) - left), Math.Max(0, (int)MathF.Floor((b.Y0 - pad) * scale) - top),
            Math.Min(rw, (int)MathF.Ceiling((b.X1 + pad) * scale) - left), Math.Min(rh, (int)MathF.Ceiling((b.Y1 + pad) * scale) - top));
    }

    /// <summary>An edge ramp of the design in held pixels; a soft one keeps its width in the design, down to one pixel.</summary>
    private float Edge(float soft) => soft > 1f ? MathF.Max(1f, soft * scale) : soft;

    private void CheckMask(float[] mask)
    {
        if (mask.Length != rw * rh) throw new ArgumentException("a mask holds one value per pixel of the canvas", nameof(mask));
    }

    /// <summary>
    /// Runs a row at a time, spread over the cores when the area is big enough to pay for it.
    /// Every pixel depends only on itself, so the result is the same however rows are shared out.
    /// </summary>
    private static void Rows(int y0, int y1, int width, Action<int> row)
    {
        if (y1 <= y0) return;
        if ((long)(y1 - y0) * width < 16384)
        {
            for (int y = y0; y < y1; y++) row(y);
            return;
        }
        // Bands of rows rather than single rows: fewer hand-offs between threads.
        int bands = Math.Min(Environment.ProcessorCount, (y1 - y0 + 15) / 16);
        Parallel.For(0, bands, k =>
        {
            int a = y0 + (y1 - y0) * k / bands, b = y0 + (y1 - y0) * (k + 1) / bands;
            for (int y = a; y < b; y++) row(y);
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Coverage(float d, float soft)
    {
        if (soft <= 1f)
        {
            float c = 0.5f - d;
            return c <= 0f ? 0f : c >= 1f ? 1f : c;
        }
        // Wide edges ease in and out, which reads as a soft shadow rather than a hard ramp.
        float u = 0.5f - d / soft;
        if (u <= 0f) return 0f;
        if (u >= 1f) return 1f;
        return u * u * (3f - 2f * u);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int i, Rgba c, float cov)
    {
        float a = c.A * cov;
        if (a <= 0f) return;
        float k = 1f - a;
        px[i] = c.R * a + px[i] * k;
        px[i + 1] = c.G * a + px[i + 1] * k;
        px[i + 2] = c.B * a + px[i + 2] * k;
        px[i + 3] = a + px[i + 3] * k;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v)
    {
        float s = v * 255f + 0.5f;
        return s <= 0f ? (byte)0 : s >= 255f ? (byte)255 : (byte)s;
    }
}

/// <summary>
/// The canvases' scratch, lent and given back. A burst of painting on many threads then reuses the
/// scratch of the pictures already finished rather than leave a heap of it for the collector; what
/// is given back is only weakly held, so the next collection takes whatever no canvas borrowed again.
/// </summary>
internal static class Scratch
{
    // Smaller arrays are cheap young garbage; these would sit in the large-object heap.
    private const int Smallest = 85_000 / sizeof(float);

    private static readonly List<WeakReference<float[]>> spare = new();

    /// <summary>At least <paramref name="count"/> floats, the first <paramref name="count"/> of them cleared.</summary>
    public static float[] Borrow(int count)
    {
        if (count >= Smallest)
        {
            lock (spare)
            {
                int best = -1;
                float[]? found = null;
                for (int i = spare.Count - 1; i >= 0; i--)
                {
                    if (!spare[i].TryGetTarget(out var a))
                    {
                        spare.RemoveAt(i);
                        if (best > i) best--;
                        continue;
                    }
                    // The smallest that will do: a small picture may use part of a large one's scratch,
                    // which would otherwise wait for the collector all the same.
                    if (a.Length >= count && (found is null || a.Length < found.Length))
                    {
                        found = a;
                        best = i;
                    }
                }
                if (found is not null)
                {
                    spare.RemoveAt(best);
                    Array.Clear(found, 0, count);
                    return found;
                }
            }
        }
        return new float[count];
    }

    public static void GiveBack(float[] scratch)
    {
        if (scratch.Length < Smallest) return;
        lock (spare) spare.Add(new WeakReference<float[]>(scratch));
    }
}
