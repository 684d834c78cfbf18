using System.Runtime.CompilerServices;
using DiscLeague.Engine;

namespace DiscLeague.Game.art;

/// <summary>
/// The sandbox's pictures and sounds, painted by code: a mown pitch with its markings, polished
/// discs, a stitched ball, goals with nets, boards, the aiming arrow. Everything is made once and
/// kept, and the big pictures are painted a row band per core.
/// </summary>
public static class SandboxArt
{
    // Painting happens while the window opens; half the cores leave the rest to the window and its driver.
    private static readonly ParallelOptions HalfTheCores = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    /// <summary>The whole camera view: grass, stripes, lines, with the surround beyond the boards.</summary>
    public static Texture2D Pitch(PitchGeometry g, float runOff, float viewWidth, float viewHeight, int pixelsPerUnit) =>
        Cached($"pitch:{g}:{runOff}:{viewWidth}:{viewHeight}:{pixelsPerUnit}", () => PaintPitch(g, runOff, viewWidth, viewHeight, pixelsPerUnit));

    public static Texture2D Disc(Color face, Color accent) => Cached($"disc:{face}:{accent}", () => PaintDisc(face, accent));

    /// <summary>Light from the top left laid over a disc; it does not turn with the disc.</summary>
    public static Texture2D Shine => Cached("shine", PaintShine);

    public static Texture2D Shadow => Cached("shadow", PaintShadow);

    public static Texture2D Ball => Cached("ball", PaintBall);

    public static Texture2D BallShine => Cached("ball-shine", PaintBallShine);

    public static Texture2D GoalNet => Cached("goal", PaintGoal);

    public static Texture2D Board => Cached("board", PaintBoard);

    public static Texture2D AimArrow => Cached("arrow", PaintArrow);

    public static Texture2D Dot => Cached("dot", PaintDot);

    /// <summary>Paints every picture the sandbox shows at once, one per core, ahead of the scene asking for them.</summary>
    public static void PaintAhead(PitchGeometry g, float runOff, float viewWidth, float viewHeight, int pixelsPerUnit, params (Color face, Color accent)[] discs)
    {
        var jobs = new List<Action>
        {
            () => Pitch(g, runOff, viewWidth, viewHeight, pixelsPerUnit),
            () => _ = Shine,
            () => _ = Shadow,
            () => _ = Ball,
            () => _ = BallShine,
            () => _ = GoalNet,
            () => _ = Board,
            () => _ = AimArrow,
            () => _ = Dot,
        };
        foreach (var (face, accent) in discs) jobs.Add(() => Disc(face, accent));
        Parallel.Invoke(HalfTheCores, jobs.ToArray());
    }

    public static AudioClip Kick => Cached("kick", () => Sound("kick", 0.16f, KickSample));

    public static AudioClip Clack => Cached("clack", () => Sound("clack", 0.09f, ClackSample));

    public static AudioClip Thud => Cached("thud", () => Sound("thud", 0.12f, ThudSample));

    public static AudioClip Cheer => Cached("cheer", () => Sound("cheer", 1.6f, CheerSample));

    private static T Cached<T>(string key, Func<T> make) where T : class => Cache<T>.Items.Get(key, make);

    private static class Cache<T> where T : class
    {
        public static readonly PaintCache<T> Items = new();
    }

    // ---------------------------------------------------------------- pitch

    private static readonly Color GrassLight = Color.FromRgb(0x4FA64A);
    private static readonly Color GrassDark = Color.FromRgb(0x3E913C);
    private static readonly Color Apron = Color.FromRgb(0x2F7A33);
    private static readonly Color Surround = Color.FromRgb(0x1B2433);
    private static readonly Color Chalk = new(0.97f, 0.98f, 0.96f);

    private static Texture2D PaintPitch(PitchGeometry g, float runOff, float viewWidth, float viewHeight, int ppu)
    {
        int w = (int)MathF.Round(viewWidth * ppu);
        int h = (int)MathF.Round(viewHeight * ppu);
        var tex = new Texture2D(w, h, "sandbox-pitch");
        var frame = new PitchFrame(w, h, 1f / ppu, viewWidth, viewHeight, g, g.HalfLength + runOff, g.HalfWidth + runOff);
        var ink = PaintMarkings(frame);
        Parallel.For(0, (h + 31) / 32, HalfTheCores, band =>
        {
            for (int row = band * 32; row < Math.Min(h, band * 32 + 32); row++) PaintPitchRow(tex, frame, ink, row);
        });
        tex.Apply();
        return tex;
    }

    /// <summary>How a pitch picture maps to the world: pixel size, view and where the boards stand.</summary>
    private sealed record PitchFrame(int Width, int Height, float Pixel, float ViewWidth, float ViewHeight, PitchGeometry G, float BoardX, float BoardY)
    {
        public float X(int col) => -ViewWidth / 2f + (col + 0.5f) * Pixel;

        public float Y(int row) => ViewHeight / 2f - (row + 0.5f) * Pixel;

        public int Col(float x) => (int)MathF.Floor((x + ViewWidth / 2f) / Pixel);

        public int Row(float y) => (int)MathF.Floor((ViewHeight / 2f - y) / Pixel);
    }

    // Painting runs once, before its code would have been optimised by use; optimise it up front.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintPitchRow(Texture2D tex, PitchFrame f, float[] ink, int row)
    {
        var g = f.G;
        int w = f.Width;
        float y = f.Y(row);
        float ay = MathF.Abs(y);
        float stripeWidth = 2f * g.HalfLength / 14f;
        bool standsRow = ay > f.BoardY + 0.6f;
        bool apronRow = ay > g.HalfWidth + 0.02f;
        float vignetteY = y * y / (f.BoardY * f.BoardY);
        var pixels = tex.Pixels.AsSpan(row * w, w);
        var rowInk = ink.AsSpan(row * w, w);
        float seatY = MathF.Sin(y * 40f);
        for (int col = 0; col < w; col++)
        {
            float x = f.X(col);
            float ax = MathF.Abs(x);
            float r, gr, b;
            if (standsRow || ax > f.BoardX + 0.6f)
            {
                // Stands: dark with a faint seat pattern.
                float seats = 0.25f + 0.25f * seatY * MathF.Sin(x * 40f);
                r = Surround.R + 0.05f * seats;
                gr = Surround.G + 0.05f * seats;
                b = Surround.B + 0.07f * seats;
            }
            else
            {
                // Mown stripes across the length, with a soft edge so they do not shimmer.
                float band = Smooth(0.25f, 0.75f, 0.5f + 0.5f * MathF.Cos((x + g.HalfLength) / stripeWidth * MathF.PI));
                r = GrassDark.R + (GrassLight.R - GrassDark.R) * band;
                gr = GrassDark.G + (GrassLight.G - GrassDark.G) * band;
                b = GrassDark.B + (GrassLight.B - GrassDark.B) * band;
                if (apronRow || ax > g.HalfLength + 0.02f)
                {
                    r += (Apron.R - r) * 0.45f;
                    gr += (Apron.G - gr) * 0.45f;
                    b += (Apron.B - b) * 0.45f;
                }
                float k = 1f + Noise(col, row) * 0.05f + Noise(col / 5, row / 5) * 0.04f - 0.045f;
                r *= k;
                gr *= k;
                b *= k;
                float chalk = rowInk[col] * 0.92f;
                if (chalk > 0f)
                {
                    r += (Chalk.R - r) * chalk;
                    gr += (Chalk.G - gr) * chalk;
                    b += (Chalk.B - b) * chalk;
                }
                // A light vignette pulls the eye to the middle.
                float v = 1.04f - 0.1f * (x * x / (f.BoardX * f.BoardX) + vignetteY);
                r *= v;
                gr *= v;
                b *= v;
            }
            pixels[col] = new Color32(ToByte(r), ToByte(gr), ToByte(b));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// How much chalk covers each pixel, 0 to 1, smoothed over a pixel at the edges. Each marking is
    /// painted only over its own bounds, which keeps the big picture quick to make.
    /// </summary>
    private static float[] PaintMarkings(PitchFrame f)
    {
        var g = f.G;
        var ink = new float[f.Width * f.Height];
        const float half = 0.035f;
        float l = g.HalfLength, hw = g.HalfWidth;

        // Touch lines, goal lines and the halfway line.
        Line(f, ink, half, -l, -hw, l, -hw);
        Line(f, ink, half, -l, hw, l, hw);
        Line(f, ink, half, -l, -hw, -l, hw);
        Line(f, ink, half, l, -hw, l, hw);
        Line(f, ink, half, 0f, -hw, 0f, hw);
        Ring(f, ink, half, 0f, 0f, g.CentreCircleRadius, static (_, _) => true);
        Spot(f, ink, 0f, 0f, 0.09f);

        float goalAreaDepth = g.PenaltyBoxDepth * 0.4f;
        float goalAreaHalf = g.GoalHalfWidth + 0.45f;
        float spotFromLine = g.PenaltyBoxDepth * 0.66f;
        float arc = g.CentreCircleRadius * 0.8f;
        foreach (int side in new[] { -1, 1 })
        {
            float line = side * l;
            float box = side * (l - g.PenaltyBoxDepth);
            float area = side * (l - goalAreaDepth);
            Line(f, ink, half, box, -g.PenaltyBoxHalfWidth, box, g.PenaltyBoxHalfWidth);
            Line(f, ink, half, box, g.PenaltyBoxHalfWidth, line, g.PenaltyBoxHalfWidth);
            Line(f, ink, half, box, -g.PenaltyBoxHalfWidth, line, -g.PenaltyBoxHalfWidth);
            Line(f, ink, half, area, -goalAreaHalf, area, goalAreaHalf);
            Line(f, ink, half, area, goalAreaHalf, line, goalAreaHalf);
            Line(f, ink, half, area, -goalAreaHalf, line, -goalAreaHalf);
            float spotX = side * (l - spotFromLine);
            Spot(f, ink, spotX, 0f, 0.07f);
            // The arc is the part of the spot's circle outside the box.
            float inner = l - g.PenaltyBoxDepth;
            Ring(f, ink, half, spotX, 0f, arc, (x, _) => MathF.Abs(x) < inner);
            // Corner arcs, inside the pitch only.
            foreach (int edge in new[] { -1, 1 })
                Ring(f, ink, half, line, edge * hw, 0.3f, (x, y) => MathF.Abs(x) <= l && MathF.Abs(y) <= hw);
        }
        return ink;
    }

    private static void Line(PitchFrame f, float[] ink, float half, float x0, float y0, float x1, float y1) =>
        Cover(f, ink, MathF.Min(x0, x1) - half, MathF.Min(y0, y1) - half, MathF.Max(x0, x1) + half, MathF.Max(y0, y1) + half,
            (x, y) => half - Segment(x, y, x0, y0, x1, y1));

    private static void Ring(PitchFrame f, float[] ink, float half, float cx, float cy, float r, Func<float, float, bool> keep) =>
        Cover(f, ink, cx - r - half, cy - r - half, cx + r + half, cy + r + half, (x, y) =>
        {
            if (!keep(x, y)) return -1f;
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return half - MathF.Abs(d - r);
        });

    private static void Spot(PitchFrame f, float[] ink, float cx, float cy, float r) =>
        Cover(f, ink, cx - r, cy - r, cx + r, cy + r, (x, y) => r - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));

    /// <summary>Adds a marking over its bounds; <paramref name="inside"/> is how far a point lies within it.</summary>
    private static void Cover(PitchFrame f, float[] ink, float minX, float minY, float maxX, float maxY, Func<float, float, float> inside)
    {
        int c0 = Math.Max(0, f.Col(minX) - 1), c1 = Math.Min(f.Width - 1, f.Col(maxX) + 1);
        int r0 = Math.Max(0, f.Row(maxY) - 1), r1 = Math.Min(f.Height - 1, f.Row(minY) + 1);
        for (int row = r0; row <= r1; row++)
        {
            float y = f.Y(row);
            for (int col = c0; col <= c1; col++)
            {
                float k = Math.Clamp(0.5f + inside(f.X(col), y) / f.Pixel, 0f, 1f);
                ref float cell = ref ink[row * f.Width + col];
                if (k > cell) cell = k;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Segment(float x, float y, float x0, float y0, float x1, float y1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = x - (x0 + t * dx), ey = y - (y0 + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    // ---------------------------------------------------------------- pieces

    private static Texture2D PaintDisc(Color face, Color accent)
    {
        const int size = 256;
        var tex = new Texture2D(size, size, "sandbox-disc");
        var rim = new Color(0.86f, 0.88f, 0.9f);
        PaintRound(tex, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, r) =>
        {
            Color c;
            if (r > 0.86f)
            {
                // Brushed metal rim, brighter along its crown.
                float crown = 1f - MathF.Abs((r - 0.93f) / 0.07f);
                float brushed = 0.5f + 0.5f * MathF.Sin(MathF.Atan2(y, x) * 36f);
                c = Shade(rim, 0.72f + 0.3f * crown + 0.04f * brushed);
            }
            else if (r > 0.8f)
            {
                c = Shade(face, 0.55f);
            }
            else
            {
                // The face: a slight dome, a groove ring and a star that shows the spin.
                float dome = 1.08f - 0.22f * r * r;
                c = Shade(face, dome);
                float groove = MathF.Abs(r - 0.62f);
                if (groove < 0.025f) c = Shade(c, 0.8f + 4f * groove);
                float star = Star(x, y, 0.42f, 0.18f);
                if (star > 0f) c = Color.Lerp(c, Shade(accent, 1.05f - 0.1f * r), star);
            }
            return c;
        });
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintShine()
    {
        const int size = 256;
        var tex = new Texture2D(size, size, "sandbox-shine");
        PaintRound(tex, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, r) =>
        {
            // A soft highlight to the top left and a touch of shade to the bottom right.
            float hx = x + 0.38f, hy = y - 0.42f;
            float hl = MathF.Exp(-(hx * hx + hy * hy) * 7f);
            float shade = Math.Clamp((x - y) * 0.5f, 0f, 1f) * r;
            float a = Math.Clamp(0.55f * hl - 0.28f * shade, -1f, 1f);
            return a >= 0f ? new Color(1f, 1f, 1f, a) : new Color(0f, 0f, 0.05f, -a);
        });
        tex.Apply();
        return tex;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D PaintShadow()
    {
        const int size = 128;
        var tex = new Texture2D(size, size, "sandbox-shadow");
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                float x = (col + 0.5f) / size * 2f - 1f, y = (row + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(x * x + y * y);
                float a = 0.5f * (1f - Smooth(0.55f, 1f, r));
                tex.Pixels[row * size + col] = new Color(0f, 0.02f, 0f, a).ToColor32();
            }
        tex.Apply();
        return tex;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D PaintBall()
    {
        const int size = 128;
        var tex = new Texture2D(size, size, "sandbox-ball");
        var centres = PanelCentres();
        PaintRound(tex, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, r) =>
        {
            // The visible half of the sphere, panel by panel: black pentagons, white hexagons, seams.
            float z = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
            var p = new System.Numerics.Vector3(x, y, z);
            float best = -2f, second = -2f;
            int bestIndex = 0;
            for (int i = 0; i < centres.Length; i++)
            {
                float d = System.Numerics.Vector3.Dot(p, centres[i]);
                if (d > best) { second = best; best = d; bestIndex = i; }
                else if (d > second) second = d;
            }
            bool pentagon = bestIndex < 12;
            var c = pentagon ? new Color(0.1f, 0.11f, 0.13f) : new Color(0.97f, 0.97f, 0.95f);
            float seam = Math.Clamp((best - second) / 0.03f, 0f, 1f);
            c = Color.Lerp(new Color(0.55f, 0.56f, 0.58f), c, 0.35f + 0.65f * seam);
            return c;
        });
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintBallShine()
    {
        const int size = 128;
        var tex = new Texture2D(size, size, "sandbox-ball-shine");
        PaintRound(tex, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, r) =>
        {
            float z = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
            // Lambert light from the top left and a small hot spot.
            var n = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(x, y, z));
            var l = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-0.45f, 0.5f, 0.75f));
            float lambert = MathF.Max(0f, System.Numerics.Vector3.Dot(n, l));
            float dark = Math.Clamp(1f - lambert, 0f, 1f) * 0.7f;
            float hx = x + 0.32f, hy = y - 0.36f;
            float hot = MathF.Exp(-(hx * hx + hy * hy) * 26f) * 0.75f;
            return hot > dark * 0.6f ? new Color(1f, 1f, 1f, hot) : new Color(0f, 0f, 0.04f, dark);
        });
        tex.Apply();
        return tex;
    }

    /// <summary>The 12 pentagon centres (first) and 20 hexagon centres of a stitched ball.</summary>
    private static System.Numerics.Vector3[] PanelCentres()
    {
        float phi = (1f + MathF.Sqrt(5f)) / 2f;
        var list = new List<System.Numerics.Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -phi, phi })
            {
                list.Add(new(0f, a, b));
                list.Add(new(a, b, 0f));
                list.Add(new(b, 0f, a));
            }
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -1f, 1f })
                foreach (float c in new[] { -1f, 1f })
                    list.Add(new(a, b, c));
        float ip = 1f / phi;
        foreach (float a in new[] { -ip, ip })
            foreach (float b in new[] { -phi, phi })
            {
                list.Add(new(0f, a, b));
                list.Add(new(a, b, 0f));
                list.Add(new(b, 0f, a));
            }
        // Tilt the pattern so the top view does not look like a diagram.
        var tilt = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        return list.Select(v => System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Transform(v, tilt))).ToArray();
    }

    // ---------------------------------------------------------------- goal, boards, aiming

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D PaintGoal()
    {
        // Seen from above with the goal mouth on the left: posts and crossbar on the left edge,
        // netting stretched back to the right.
        const int w = 96, h = 256;
        var tex = new Texture2D(w, h, "sandbox-goal");
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                float u = (col + 0.5f) / w, v = (row + 0.5f) / h;
                var c = new Color(1f, 1f, 1f, 0f);
                // Netting: a diagonal mesh, denser shade towards the back.
                float mx = (u * 9f + v * 24f) % 1f, my = (u * 9f - v * 24f + 100f) % 1f;
                float mesh = MathF.Max(Line01(mx, 0.09f), Line01(my, 0.09f));
                // The goal's inside lies in shade; the mesh catches the light over it.
                float shade = 0.3f + 0.15f * u;
                float lit = mesh * (0.55f + 0.35f * u);
                float alpha = shade + (1f - shade) * lit;
                c = new Color(0.95f * lit / MathF.Max(alpha, 1e-3f), 0.96f * lit / MathF.Max(alpha, 1e-3f), 0.98f * lit / MathF.Max(alpha, 1e-3f), alpha);
                // Frame: crossbar on the mouth side, side bars and back bar.
                float frame = 0f;
                if (u < 0.16f) frame = 1f;
                else if (v < 0.035f || v > 0.965f) frame = 0.85f;
                else if (u > 0.94f) frame = 0.7f;
                if (frame > 0f)
                {
                    float round = u < 0.16f ? 1f - MathF.Abs(u / 0.16f - 0.5f) * 0.5f : 1f;
                    c = Shade(new Color(0.98f, 0.98f, 0.98f), 0.8f + 0.2f * round) with { A = frame };
                }
                tex.Pixels[row * w + col] = c.ToColor32();
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintBoard()
    {
        const int w = 8, h = 32;
        var tex = new Texture2D(w, h, "sandbox-board");
        for (int row = 0; row < h; row++)
        {
            float v = (row + 0.5f) / h;
            var c = Color.Lerp(Color.FromRgb(0x24406E), Color.FromRgb(0x15284A), v);
            if (v < 0.14f) c = Color.FromRgb(0xF2F5FA);
            else if (v > 0.86f) c = Color.FromRgb(0x0C1526);
            for (int col = 0; col < w; col++) tex.Pixels[row * w + col] = c.ToColor32();
        }
        tex.Apply();
        return tex;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Texture2D PaintArrow()
    {
        // Points along +x; the shaft fades in from the disc, the head is solid.
        const int w = 256, h = 64;
        var tex = new Texture2D(w, h, "sandbox-arrow");
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                float u = (col + 0.5f) / w, v = (row + 0.5f) / h * 2f - 1f;
                float a;
                float headStart = 0.72f;
                if (u < headStart)
                {
                    float shaft = Math.Clamp((0.34f - MathF.Abs(v)) * 20f, 0f, 1f);
                    a = shaft * (0.35f + 0.65f * u / headStart);
                }
                else
                {
                    float k = (u - headStart) / (1f - headStart);
                    float halfWidth = 1f - k;
                    a = Math.Clamp((halfWidth - MathF.Abs(v)) * 14f, 0f, 1f);
                }
                tex.Pixels[row * w + col] = new Color(1f, 1f, 1f, a).ToColor32();
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D PaintDot()
    {
        const int size = 32;
        var tex = new Texture2D(size, size, "sandbox-dot");
        PaintRound(tex, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, r) => new Color(1f, 1f, 1f, 1f - Smooth(0.6f, 1f, r)));
        tex.Apply();
        return tex;
    }

    // ---------------------------------------------------------------- sounds

    private static AudioClip Sound(string name, float seconds, Func<float, Rng, float> sample)
    {
        int n = (int)(seconds * AudioClip.DefaultRate);
        var s = new float[n];
        var rng = new Rng(name.Length * 7919 + 17);
        for (int i = 0; i < n; i++) s[i] = sample(i / (float)AudioClip.DefaultRate, rng);
        // Ramp the last few milliseconds so no clip ends on a click.
        int fade = Math.Min(n, 220);
        for (int i = 0; i < fade; i++) s[n - 1 - i] *= i / (float)fade;
        return new AudioClip(name, s);
    }

    private static float KickSample(float t, Rng rng)
    {
        // A leather thump: a falling low tone with a short scuff of noise on top.
        float f = 70f + 110f * MathF.Exp(-t * 40f);
        float body = MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t * 28f);
        float scuff = rng.Next() * MathF.Exp(-t * 140f) * 0.5f;
        return 0.8f * body + scuff;
    }

    private static float ClackSample(float t, Rng rng)
    {
        // Two hard discs meeting: a bright knock that dies at once.
        float knock = MathF.Sin(MathF.Tau * 1850f * t) * 0.5f + MathF.Sin(MathF.Tau * 2930f * t) * 0.3f;
        return (knock + rng.Next() * 0.4f) * MathF.Exp(-t * 75f) * 0.7f;
    }

    private static float ThudSample(float t, Rng rng)
    {
        float body = MathF.Sin(MathF.Tau * (95f + 40f * MathF.Exp(-t * 30f)) * t) * MathF.Exp(-t * 35f);
        return 0.7f * body + rng.Next() * 0.25f * MathF.Exp(-t * 90f);
    }

    private static float CheerSample(float t, Rng rng)
    {
        // A crowd swell: filtered noise rising and falling, with a few voices on top.
        float env = Smooth(0f, 0.25f, t) * (1f - Smooth(0.9f, 1.6f, t));
        float voices = MathF.Sin(MathF.Tau * 310f * t + 3f * MathF.Sin(MathF.Tau * 5f * t)) * 0.15f
                       + MathF.Sin(MathF.Tau * 415f * t + 2f * MathF.Sin(MathF.Tau * 3.3f * t)) * 0.1f;
        return (rng.Smoothed() * 0.55f + voices) * env;
    }

    /// <summary>A small deterministic noise source so every run paints and sounds the same.</summary>
    private sealed class Rng(int seed)
    {
        private uint state = (uint)seed * 2654435761u + 1u;
        private float low;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }

        /// <summary>Noise with the hiss taken off, for crowd and wind.</summary>
        public float Smoothed()
        {
            low += (Next() - low) * 0.12f;
            return low * 2.5f;
        }
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Paints a round picture: the painter gets x, y in −1..1 (y up) and the radius; the edge is smoothed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRound(Texture2D tex, Func<float, float, float, Color> paint)
    {
        int w = tex.Width, h = tex.Height;
        float edge = 2f / w;
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
            {
                float x = (col + 0.5f) / w * 2f - 1f, y = 1f - (row + 0.5f) / h * 2f;
                float r = MathF.Sqrt(x * x + y * y);
                if (r > 1f) { tex.Pixels[row * w + col] = default; continue; }
                var c = paint(x, y, r);
                float cover = Math.Clamp((1f - r) / edge, 0f, 1f);
                tex.Pixels[row * w + col] = c.WithAlpha(c.A * cover).ToColor32();
            }
    }

    /// <summary>How much of a five-pointed star covers the point, 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Star(float x, float y, float outer, float inner)
    {
        float a = MathF.Atan2(x, y);
        float sector = MathF.Tau / 5f;
        float local = ((a % sector) + sector) % sector - sector / 2f;
        float r = MathF.Sqrt(x * x + y * y);
        // Edge of the star at this angle: straight from the tip to the inner corner.
        float t = MathF.Abs(local) / (sector / 2f);
        float edgeR = 1f / ((1f - t) / outer + t / inner);
        return Math.Clamp((edgeR - r) / 0.015f, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Line01(float f, float width) => Math.Clamp(1f - MathF.Min(f, 1f - f) / width, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Noise(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f - 0.5f;
    }
}
