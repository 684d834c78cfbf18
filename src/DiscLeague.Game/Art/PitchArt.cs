using System.Runtime.CompilerServices;
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>The pitch under everything, and the goals drawn over its ends.</summary>
internal static class PitchArt
{
    /// <summary>
    /// Texture pixels per world unit: what the 1024 × 600 reference view shows (600 pixels for its
    /// 24 units), so the pitch is drawn one texel per pixel there and needs no smaller copies.
    /// Larger windows scale it up smoothly; painting it finer cost memory for little.
    /// </summary>
    public const float PixelsPerUnit = 25f;

    /// <summary>Width of a painted line in world units: thicker than to scale, so it reads on a small window.</summary>
    public const float LineWidth = 0.11f;

    private const int MaxSide = 4096;

    private static readonly Rgba GrassLight = Rgba.Hex(0x52A03E);
    private static readonly Rgba GrassDark = Rgba.Hex(0x46903A);
    private static readonly Rgba Worn = Rgba.Hex(0x8A9A4E);

    public static Texture2D Pitch(PitchGeometry g, float viewWidth, float viewHeight)
    {
        float ppu = MathF.Min(PixelsPerUnit, MaxSide / MathF.Max(viewWidth, viewHeight));
        int W = Math.Max(1, (int)MathF.Ceiling(viewWidth * ppu));
        int H = Math.Max(1, (int)MathF.Ceiling(viewHeight * ppu));
        var map = new Map(ppu, viewWidth, viewHeight);

        float hl = MathF.Max(g.HalfLength, 0.5f), hw = MathF.Max(g.HalfWidth, 0.5f);
        float margin = viewHeight / 2f - hw;
        // Trackside furniture only where there is room between the touch line and the view's edge.
        bool boards = margin > 0.6f;
        float runoff = boards ? Math.Clamp(margin * 0.34f, 0.3f, 1.0f) : margin;
        float boardDepth = boards ? Math.Clamp(margin * 0.3f, 0.25f, 0.7f) : 0f;
        float boardIn = hw + runoff, boardOut = boardIn + boardDepth;

        // Everything about the turf that changes slowly (clumps, patches, wear, light and the
        // boards' shadow) is worked out on a coarse grid; only the stripes and grain are per pixel.
        var broad = new Grid(W, H, 4, 3, (px, py, o) => Broad(map, g, hl, boardIn, viewWidth, viewHeight, map.WorldX(px), map.WorldY(py), o));
        // The largest picture of a match, painted while the setup screen's are still up: in bands,
        // its scratch is a quarter of the whole picture's 11 MB at the reference size.
        var pitch = Canvas.PaintInBands(W, H, 1f, 4, "pitch", c =>
        {
            c.Set((px, py) => Grass(map, g, hl, hw, px, py, broad));
            PaintLines(c, map, g, hl, hw);
            if (boards)
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    Stands(c, map, side, boardOut, viewWidth, viewHeight);
                    Boards(c, map, side, boardIn, boardOut, viewWidth);
                }
            }
        });
        pitch.Mipmapped = false;
        return pitch;
    }

    /// <summary>World units to texture pixels for a view centred on the origin, y up in the world.</summary>
    private readonly record struct Map(float Ppu, float ViewWidth, float ViewHeight)
    {
        public float X(float wx) => (wx + ViewWidth / 2f) * Ppu;

        public float Y(float wy) => (ViewHeight / 2f - wy) * Ppu;

        public float WorldX(float px) => px / Ppu - ViewWidth / 2f;

        public float WorldY(float py) => ViewHeight / 2f - py / Ppu;
    }

    /// <summary>The slowly changing part of the turf at a point: brightness, warmth and wear.</summary>
    private static void Broad(Map map, PitchGeometry g, float hl, float boardIn, float viewWidth, float viewHeight, float x, float y, float[] o)
    {
        float clumps = Noise.Fbm(x * 1.1f, y * 1.1f, 37u, 3) - 0.5f;
        float patches = Noise.Fbm(x * 0.18f, y * 0.18f, 41u, 2) - 0.5f;
        float k = 1f + clumps * 0.09f + patches * 0.08f;

        // Gentle floodlit falloff towards the corners of the view.
        float u = x / (viewWidth * 0.5f), v = y / (viewHeight * 0.5f);
        k *= 1.04f - 0.12f * (u * u * 0.6f + v * v * 0.4f);

        // Boards throw a short shadow onto the grass in front of them.
        float toBoard = boardIn - MathF.Abs(y);
        if (toBoard < 0.35f) k *= 1f - 0.28f * (1f - Math.Clamp(toBoard / 0.35f, 0f, 1f));

        // Wear where play is heaviest: in front of each goal and on the centre spot.
        float ax = MathF.Abs(x);
        float mouth = Gauss(ax - (hl - 0.9f), 0.9f) * Gauss(y, g.GoalHalfWidth * 0.75f + 0.4f);
        float spot = Gauss(MathF.Sqrt(x * x + y * y), 0.6f) * 0.6f;
        float wear = 0f;
        if (mouth + spot > 0.01f) wear = Math.Clamp((mouth + spot) * (0.55f + 0.9f * (Noise.Fbm(x * 2.5f, y * 2.5f, 53u, 3) - 0.3f)), 0f, 1f);
        o[0] = k;
        o[1] = patches;
        o[2] = wear;
    }

    private static Rgba Grass(Map map, PitchGeometry g, float hl, float hw, float px, float py, Grid broad)
    {
        float x = map.WorldX(px), y = map.WorldY(py);
        // Mown stripes across the length, an even number so the halfway line falls on a seam,
        // with a fainter cross-cut for the chequered look of a groomed pitch.
        float stripe = Seam((x + hl) / (hl * 2f / 16f));
        float cross = Seam((y + hw) / (hw * 2f / 8f)) * 0.35f;
        var col = Rgba.Lerp(GrassDark, GrassLight, 0.5f + 0.5f * (stripe * 0.85f + cross * 0.5f));

        broad.At(px, py, out float k, out float warm, out float wear);
        float grain = Noise.Cell((int)px, (int)py, 11u) - 0.5f;
        float blades = Noise.Value(x * 9f, y * 2.2f, 23u) - 0.5f;
        k *= 1f + grain * 0.07f + blades * 0.06f;
        col = new Rgba(col.R * k * (1f + warm * 0.12f), col.G * k, col.B * k * (1f - warm * 0.1f));
        if (wear > 0f) col = col.Mix(Worn.Scale(k), wear * 0.45f);

        // Inside the goals the turf lies in the shade of the net.
        float ax = MathF.Abs(x);
        if (ax > hl && ax < hl + g.GoalDepth && MathF.Abs(y) < g.GoalHalfWidth) col = col.Scale(0.8f).Mix(Worn.Scale(0.7f), 0.25f);
        return col;
    }

    /// <summary>+1 on even bands, −1 on odd ones, with a soft edge where the mower turned.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Seam(float s)
    {
        float f = s - MathF.Floor(s);
        int i = (int)MathF.Floor(s);
        float sign = (i & 1) == 0 ? 1f : -1f;
        float edge = MathF.Min(f, 1f - f) * 14f;
        return sign * MathF.Min(1f, 0.35f + edge);
    }

    /// <summary>A few values sampled every few pixels and read back smoothly in between.</summary>
    private sealed class Grid
    {
        private readonly float[] v;
        private readonly int w, h, step;

        public Grid(int width, int height, int step, int channels, Action<float, float, float[]> f)
        {
            this.step = step;
            w = width / step + 2;
            h = height / step + 2;
            v = new float[w * h * channels];
            var o = new float[channels];
            for (int j = 0; j < h; j++)
            {
                for (int i = 0; i < w; i++)
                {
                    f(i * step, j * step, o);
                    for (int k = 0; k < channels; k++) v[k * w * h + j * w + i] = o[k];
                }
            }
        }

        public void At(float px, float py, out float a, out float b, out float c)
        {
            float u = px / step, t = py / step;
            int i = Math.Min((int)u, w - 2), j = Math.Min((int)t, h - 2);
            float fx = u - i, fy = t - j;
            int k = j * w + i, plane = w * h;
            a = Lerp2(k, fx, fy);
            b = Lerp2(k + plane, fx, fy);
            c = Lerp2(k + 2 * plane, fx, fy);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private float Lerp2(int k, float fx, float fy)
        {
            float a = v[k] + (v[k + 1] - v[k]) * fx;
            float b = v[k + w] + (v[k + w + 1] - v[k + w]) * fx;
            return a + (b - a) * fy;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Gauss(float d, float r) => MathF.Exp(-(d * d) / (r * r));

    private static void PaintLines(Canvas c, Map map, PitchGeometry g, float hl, float hw)
    {
        float lw = LineWidth * map.Ppu;
        float X(float wx) => map.X(wx);
        float Y(float wy) => map.Y(wy);
        var mask = new float[c.PixelWidth * c.PixelHeight];
        var pitch = Shape.Rect(X(-hl), Y(hw), X(hl), Y(-hw));

        // Lines are centred on the geometry, so the painted touch and goal lines sit on the walls.
        RectLines(c, mask, X(-hl), Y(hw), X(hl), Y(-hw), lw);
        c.AddToMask(mask, Shape.Rect(X(0) - lw / 2, Y(hw), X(0) + lw / 2, Y(-hw)));
        if (g.CentreCircleRadius > 0f) c.AddToMask(mask, Shape.Circle(X(0), Y(0), g.CentreCircleRadius * map.Ppu).Outline(lw));
        c.AddToMask(mask, Shape.Circle(X(0), Y(0), lw * 1.5f));

        float boxDepth = Math.Clamp(g.PenaltyBoxDepth, 0f, hl);
        float boxHalf = Math.Clamp(g.PenaltyBoxHalfWidth, 0f, hw);
        float goalHalf = Math.Clamp(g.GoalHalfWidth, 0f, hw);
        for (int s = -1; s <= 1; s += 2)
        {
            float line = s * hl;
            if (boxDepth > 0f && boxHalf > 0f)
            {
                float inner = s * (hl - boxDepth);
                RectLines(c, mask, X(MathF.Min(line, inner)), Y(boxHalf), X(MathF.Max(line, inner)), Y(-boxHalf), lw);

                // The six-yard box and the spot keep the proportions of a full-size pitch.
                float smallDepth = boxDepth / 3f;
                float smallHalf = MathF.Min(boxHalf, goalHalf + (boxHalf - goalHalf) / 3f);
                float smallInner = s * (hl - smallDepth);
                if (smallHalf > 0f)
                    RectLines(c, mask, X(MathF.Min(line, smallInner)), Y(smallHalf), X(MathF.Max(line, smallInner)), Y(-smallHalf), lw);

                float spotX = s * (hl - boxDepth * 2f / 3f);
                c.AddToMask(mask, Shape.Circle(X(spotX), Y(0), lw * 1.3f));
                float arcR = g.CentreCircleRadius * map.Ppu;
                if (arcR > 0f)
                {
                    // Only the part of the arc outside the box is painted.
                    var outside = s < 0 ? Shape.HalfPlane(X(inner), Y(hw), X(inner), Y(-hw)) : Shape.HalfPlane(X(inner), Y(-hw), X(inner), Y(hw));
                    c.AddToMask(mask, Shape.Circle(X(spotX), Y(0), arcR).Outline(lw).Within(outside));
                }
            }
            for (int t = -1; t <= 1; t += 2)
            {
                float corner = 0.55f * map.Ppu;
                c.AddToMask(mask, Shape.Circle(X(line), Y(t * hw), corner).Outline(lw).Within(pitch.Grow(lw / 2)));
            }
        }

        c.Draw(mask, (px, py) =>
        {
            // Chalk is never perfectly even: let a little of the grass through.
            float n = Noise.Fbm(px * 0.15f, py * 0.15f, 71u, 2);
            return new Rgba(0.97f, 0.98f, 0.95f, 0.86f + 0.12f * n);
        });
    }

    /// <summary>A rectangle's outline as four strips, so only the pixels near the lines are visited.</summary>
    private static void RectLines(Canvas c, float[] mask, float x0, float y0, float x1, float y1, float lw)
    {
        float h = lw / 2f;
        c.AddToMask(mask, Shape.Rect(x0 - h, y0 - h, x1 + h, y0 + h));
        c.AddToMask(mask, Shape.Rect(x0 - h, y1 - h, x1 + h, y1 + h));
        c.AddToMask(mask, Shape.Rect(x0 - h, y0 - h, x0 + h, y1 + h));
        c.AddToMask(mask, Shape.Rect(x1 - h, y0 - h, x1 + h, y1 + h));
    }

    private static void Boards(Canvas c, Map map, int side, float inner, float outer, float viewWidth)
    {
        // side −1 is the bottom of the view (negative y), +1 the top.
        float yIn = map.Y(side * inner), yOut = map.Y(side * outer);
        float top = MathF.Min(yIn, yOut), bottom = MathF.Max(yIn, yOut);
        float depth = bottom - top;
        float length = 4.6f * map.Ppu, gap = 0.05f * map.Ppu;
        var rng = new Xorshift(side < 0 ? 101u : 202u);
        // Start half a board off the left edge so the boards are not cut the same at both ends.
        for (float x = -length * 0.4f; x < c.Width; x += length + gap)
        {
            int design = (int)(rng.Float() * 5f);
            var a = BoardColours[(int)(rng.Float() * BoardColours.Length)];
            var b = BoardColours[(int)(rng.Float() * BoardColours.Length)];
            if (a == b) b = Rgba.White;
            Board(c, x, top, length, depth, design, a, b, side);
        }
        // The board's top edge, catching the light.
        float edgeY = side > 0 ? bottom : top;
        c.Draw(Shape.Rect(0, edgeY - 1.5f, c.Width, edgeY + 1.5f), Rgba.Hex(0x1B1F27));
    }

    private static readonly Rgba[] BoardColours =
    [
        Rgba.Hex(0x1E5FD0), Rgba.Hex(0xD7263D), Rgba.Hex(0xF2A81D), Rgba.Hex(0x1B9E77), Rgba.Hex(0x6A3FC8),
        Rgba.Hex(0x101828), Rgba.Hex(0x00A6C8), Rgba.Hex(0xE85D22),
    ];

    private static void Board(Canvas c, float x, float y, float w, float h, int design, Rgba a, Rgba b, int side)
    {
        var face = Shape.Rect(x, y, x + w, y + h, 2f);
        c.Draw(face, (_, py) => a.Scale(1.1f - 0.25f * (py - y) / h));
        float cx = x + w / 2f, cy = y + h / 2f;
        var clip = Shape.Rect(x + 2, y + 2, x + w - 2, y + h - 2);
        switch (design)
        {
            case 0: // chevrons running along the board
                for (int i = 0; i < 5; i++)
                {
                    float px = x + w * 0.22f + i * h * 0.9f;
                    c.Draw(Shape.Path([px, y + h * 0.2f, px + h * 0.35f, cy, px, y + h * 0.8f], h * 0.16f).Within(clip), b);
                }
                c.Draw(Shape.Rect(x + w * 0.62f, cy - h * 0.09f, x + w * 0.9f, cy + h * 0.09f, h * 0.09f), b.WithAlpha(0.85f));
                break;
            case 1: // a ring mark and two bars
                c.Draw(Shape.Circle(x + w * 0.2f, cy, h * 0.32f).Outline(h * 0.12f), b);
                c.Draw(Shape.Circle(x + w * 0.2f, cy, h * 0.1f), b);
                c.Draw(Shape.Rect(x + w * 0.32f, cy - h * 0.2f, x + w * 0.82f, cy - h * 0.04f, h * 0.08f), b);
                c.Draw(Shape.Rect(x + w * 0.32f, cy + h * 0.06f, x + w * 0.66f, cy + h * 0.2f, h * 0.07f), b.WithAlpha(0.7f));
                break;
            case 2: // split diagonally with a star
                c.Draw(Shape.Polygon([x + w * 0.55f, y, x + w, y, x + w, y + h, x + w * 0.45f, y + h]).Within(clip), b);
                Deco.Star(c, x + w * 0.3f, cy, h * 0.34f, b.Luma > 0.6f ? Rgba.Hex(0xFFD23F) : Rgba.White);
                break;
            case 3: // a swoosh over thin stripes
            {
                for (int i = 0; i < 3; i++)
                    c.Draw(Shape.Rect(x + 4, y + h * (0.22f + i * 0.22f), x + w - 4, y + h * (0.26f + i * 0.22f)), b.WithAlpha(0.35f));
                var swoosh = new float[26];
                for (int i = 0; i <= 12; i++)
                {
                    float u = i / 12f;
                    swoosh[i * 2] = x + w * (0.15f + 0.7f * u);
                    swoosh[i * 2 + 1] = y + h * (0.75f - 0.5f * u * u);
                }
                c.Draw(Shape.Path(swoosh, h * 0.16f).Within(clip), b);
                break;
            }
            default: // tiled diamonds
                for (float px = x + h * 0.6f; px < x + w - h * 0.4f; px += h * 0.8f)
                    c.Draw(Shape.Polygon([px, y + h * 0.18f, px + h * 0.3f, cy, px, y + h * 0.82f, px - h * 0.3f, cy]), b.WithAlpha(0.9f));
                break;
        }
        // A glossy top lip and a dark lower lip give the board some depth.
        float lit = side > 0 ? y + h * 0.78f : y;
        c.Draw(Shape.Rect(x, lit, x + w, lit + h * 0.22f), Rgba.White.WithAlpha(0.12f));
        c.Draw(face.Outline(2f), Rgba.Black.WithAlpha(0.45f));
    }

    private static void Stands(Canvas c, Map map, int side, float from, float viewWidth, float viewHeight)
    {
        float yNear = map.Y(side * from);
        float yFar = side > 0 ? 0f : c.Height;
        float top = MathF.Min(yNear, yFar), bottom = MathF.Max(yNear, yFar);
        if (bottom - top < 2f) return;
        c.Draw(Shape.Rect(-2, top, c.Width + 2, bottom), (_, py) =>
        {
            float d = MathF.Abs(py - yNear) / map.Ppu;
            return Rgba.Hex(0x2B313C).Scale(1f - 0.35f * MathF.Min(1f, d));
        });
        // A crowd packed into the stand: heads and shoulders in club colours, seen from above.
        var rng = new Xorshift(side < 0 ? 303u : 404u);
        float spacing = 0.24f * map.Ppu;
        int rows = (int)((bottom - top) / spacing) + 1;
        for (int r = 0; r < rows; r++)
        {
            float rowY = yNear + (side > 0 ? -1 : 1) * (spacing * (0.65f + r));
            float shade = 1f - 0.18f * r;
            for (float x = (r & 1) * spacing * 0.5f; x < c.Width + spacing; x += spacing)
            {
                // Blocks of supporters share colours, as they do behind a goal.
                int block = (int)(x / (spacing * 14f)) + r / 3;
                var shirt = ((block + side) & 1) == 0 ? Rgba.Hex(0x1E5FD0) : Rgba.Hex(0xD7263D);
                if (rng.Float() < 0.35f) shirt = CrowdColours[(int)(rng.Float() * CrowdColours.Length)];
                float jx = x + rng.Signed() * spacing * 0.2f, jy = rowY + rng.Signed() * spacing * 0.15f;
                float s = spacing * (0.42f + rng.Float() * 0.08f);
                // In the shade of the stand roof, so the crowd stays behind the play.
                c.Draw(Shape.Ellipse(jx, jy, s, s * 0.7f), shirt.Mix(Rgba.Hex(0x2B313C), 0.35f).Scale(0.6f * shade));
                var skin = SkinTones[(int)(rng.Float() * SkinTones.Length)];
                float hx = jx + rng.Signed() * s * 0.1f, hy = jy - side * s * 0.15f;
                c.Draw(Shape.Circle(hx, hy, s * 0.36f), skin.Scale(0.62f * shade));
            }
        }
    }

    private static readonly Rgba[] CrowdColours =
    [
        Rgba.Hex(0xEEEEEE), Rgba.Hex(0x222222), Rgba.Hex(0xF2C230), Rgba.Hex(0x2E8B57), Rgba.Hex(0x7A7F8A), Rgba.Hex(0x6A3FC8),
    ];

    private static readonly Rgba[] SkinTones =
    [
        Rgba.Hex(0xF1C7A5), Rgba.Hex(0xD9A07A), Rgba.Hex(0xA86B48), Rgba.Hex(0x6E4630), Rgba.Hex(0x3B2A22), Rgba.Hex(0x2A1E1A),
    ];

    /// <summary>
    /// A goal seen from above for the left-hand end: the mouth (crossbar and posts) is the right
    /// edge of the picture, the back of the net the left edge. The picture spans the goal's depth
    /// across and its width down; the right-hand goal is the same picture mirrored.
    /// </summary>
    public static Texture2D GoalNet()
    {
        const int W = 128, H = 448;
        const float pr = 9f, cell = 11f;
        var c = new Canvas(W, H);
        var area = Shape.Rect(0, 0, W, H);
        // The net's own shade on the turf, darkest under the roof.
        c.Draw(area, (x, _) => Rgba.Black.WithAlpha(0.10f + 0.08f * x / W));

        // Diamond mesh; the roof is higher near the crossbar, so its cells look a little larger there.
        float Mesh(float x, float y)
        {
            float k = 0.88f + 0.22f * x / W;
            float wob = (Noise.Value(x * 0.05f, y * 0.05f, 7u) - 0.5f) * 3f;
            float a = (x + y + wob) / (cell * k), b = (x - y) / (cell * k);
            float da = MathF.Abs(a - MathF.Round(a)), db = MathF.Abs(b - MathF.Round(b));
            return MathF.Min(da, db) * cell * k * 0.7071f - 0.75f;
        }
        var mesh = Shape.Custom(new Bounds(pr, pr * 0.5f, W - pr, H - pr * 0.5f), Mesh);
        c.Draw(mesh.Move(4f, 5f), Rgba.Black.WithAlpha(0.22f), 2.5f);
        c.Draw(mesh, (x, _) => new Rgba(0.93f, 0.95f, 0.97f, 0.55f + 0.25f * x / W));

        // Side netting runs almost straight down from here, so it shows as a dense band.
        for (int side = 0; side < 2; side++)
        {
            float y0 = side == 0 ? 0f : H - 12f;
            var band = Shape.Rect(0, y0, W - pr, y0 + 12f);
            c.Draw(band, (x, y) =>
            {
                float v = MathF.Abs(MathF.Sin((x + (side == 0 ? y : -y) * 0.6f) * 0.9f));
                return new Rgba(0.9f, 0.92f, 0.95f, 0.25f + 0.45f * v);
            });
        }
        // The ground frame round the back and sides.
        var frame = Shape.Path([W - pr, 3f, 3f, 3f, 3f, H - 3f, W - pr, H - 3f], 4f);
        c.Draw(frame.Move(2, 3), Rgba.Black.WithAlpha(0.3f), 3f);
        c.Draw(frame, Rgba.Hex(0xB8BEC6));

        // Crossbar and posts: a white tube whose ends are the post tops.
        float bx = W - pr - 1f;
        var bar = Shape.Line(bx, pr + 1f, bx, H - pr - 1f, pr * 2f);
        c.Draw(bar.Move(-3f, 5f), Rgba.Black.WithAlpha(0.35f), 6f);
        c.Draw(bar.Grow(1f), Rgba.Hex(0x5A6270));
        c.Draw(bar, (x, _) =>
        {
            float u = (x - bx) / pr;
            float k = 0.78f + 0.3f * Shade.Bell((u + 0.3f) / 0.45f) - 0.15f * u * u;
            return new Rgba(k, k, k * 1.02f);
        });
        for (int end = 0; end < 2; end++)
        {
            float py = end == 0 ? pr + 1f : H - pr - 1f;
            c.Draw(Shape.Circle(bx, py, pr + 1f).Outline(1.5f), Rgba.Hex(0x5A6270));
            c.Draw(Shape.Circle(bx - 2f, py - 2f, pr * 0.35f), Rgba.White.WithAlpha(0.8f), 3f);
        }
        return c.ToTexture("goal-net");
    }
}
