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
/// Coordinates are pixels, y down, pixel centres at half-integers.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(Rgba c)
    {
        for (int i = 0; i < px.Length; i += 4)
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
        Rows(0, Height, Width, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < Width; x++)
            {
                var c = shader(x + 0.5f, y + 0.5f);
                int i = (y * Width + x) * 4;
                px[i] = c.R * c.A;
                px[i + 1] = c.G * c.A;
                px[i + 2] = c.B * c.A;
                px[i + 3] = c.A;
            }
        });
    }

    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = px[i + 3];
        if (a <= 0f) return Rgba.Clear;
        return new Rgba(px[i] / a, px[i + 1] / a, px[i + 2] / a, a);
    }

    public void Draw(Shape shape, Rgba colour, float soft = 1f) => Draw(shape, (_, _) => colour, soft);

    /// <summary>
    /// Paints the inside of a shape over what is there. <paramref name="soft"/> is the width in
    /// pixels of the edge ramp: 1 gives a crisp anti-aliased edge, more gives shadows and glows.
    /// </summary>
    public void Draw(Shape shape, Func<float, float, Rgba> paint, float soft = 1f)
    {
        var b = shape.Bounds;
        float pad = soft + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 - pad));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0 - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1 + pad));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1 + pad));
        Rows(y0, y1, x1 - x0, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            float fy = y + 0.5f;
            for (int x = x0; x < x1; x++)
            {
                float fx = x + 0.5f;
                float cov = Coverage(shape.Distance(fx, fy), soft);
                if (cov <= 0f) continue;
                Blend((y * Width + x) * 4, paint(fx, fy), cov);
            }
        });
    }

    /// <summary>Paints through a mask of coverage values, one per pixel.</summary>
    public void Draw(float[] mask, Func<float, float, Rgba> paint)
    {
        Rows(0, Height, Width, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < Width; x++)
            {
                float cov = mask[y * Width + x];
                if (cov <= 0f) continue;
                Blend((y * Width + x) * 4, paint(x + 0.5f, y + 0.5f), cov);
            }
        });
    }

    /// <summary>Adds a shape's coverage to a mask, keeping the larger value, so overlaps don't double up.</summary>
    public void AddToMask(float[] mask, Shape shape, float soft = 1f)
    {
        var b = shape.Bounds;
        float pad = soft + 1f;
        int x0 = Math.Max(0, (int)MathF.Floor(b.X0 - pad));
        int y0 = Math.Max(0, (int)MathF.Floor(b.Y0 - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(b.X1 + pad));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(b.Y1 + pad));
        Rows(y0, y1, x1 - x0, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = x0; x < x1; x++)
            {
                float cov = Coverage(shape.Distance(x + 0.5f, y + 0.5f), soft);
                int i = y * Width + x;
                if (cov > mask[i]) mask[i] = cov;
            }
        });
    }

    /// <summary>Multiplies the alpha of everything by a shape's coverage: a stencil cut.</summary>
    public void Clip(Shape shape)
    {
        Rows(0, Height, Width, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < Width; x++)
            {
                float cov = Coverage(shape.Distance(x + 0.5f, y + 0.5f), 1f);
                if (cov >= 1f) continue;
                int i = (y * Width + x) * 4;
                px[i] *= cov;
                px[i + 1] *= cov;
                px[i + 2] *= cov;
                px[i + 3] *= cov;
            }
        });
    }

    /// <summary>Paints another canvas over this one, its top left corner at (dx, dy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawCanvas(Canvas src, int dx, int dy)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + dy;
            if ((uint)ty >= (uint)Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx;
                if ((uint)tx >= (uint)Width) continue;
                int s = (y * src.Width + x) * 4;
                float sa = src.px[s + 3];
                if (sa <= 0f) continue;
                int d = (ty * Width + tx) * 4;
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
        Rows(0, Height, Width, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (px[i + 3] <= 0f) continue;
                float k = factor(x + 0.5f, y + 0.5f);
                px[i] *= k;
                px[i + 1] *= k;
                px[i + 2] *= k;
            }
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height, name);
        var dst = t.Pixels;
        for (int p = 0, i = 0; p < dst.Length; p++, i += 4)
        {
            float a = px[i + 3];
            if (a <= 0.5f / 255f)
            {
                dst[p] = new Color32(0, 0, 0, 0);
                continue;
            }
            float inv = 1f / a;
            dst[p] = new Color32(ToByte(px[i] * inv), ToByte(px[i + 1] * inv), ToByte(px[i + 2] * inv), ToByte(a));
        }
        t.Apply();
        return t;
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
