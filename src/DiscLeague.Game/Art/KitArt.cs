using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>The things on the pitch: discs, ball, aiming aids and the shoot-time bar.</summary>
internal static class KitArt
{
    // Light comes from the upper left of the screen, towards the viewer.
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, -0.55f, 0.7f));

    public const int DiscSize = 160;

    /// <summary>
    /// A polished disc seen from above: the flag fills the face inside a bevelled rim, with a soft
    /// gloss on top. Fully transparent outside its circle, so the collider's outline is the picture's.
    /// </summary>
    public static Texture2D UnitDisc(int flag)
    {
        const int S = DiscSize;
        const float cx = S / 2f, cy = S / 2f, R = S / 2f - 1f, rim = R * 0.14f, face = R - rim;
        var c = new Canvas(S, S);

        // Face: the flag, a little wider than the face so its design is centred and fills it.
        var flagLayer = new Canvas(S, S);
        FlagArt.Paint(flagLayer, flag, cx - face * 1.2f, cy - face, face * 2.4f, face * 2f);
        flagLayer.Clip(Shape.Circle(cx, cy, face + 0.5f));
        c.Draw(Shape.Circle(cx, cy, R), Rgba.Black);
        c.DrawCanvas(flagLayer, 0, 0);

        // A slight dome: lighter towards the light, with the rim's shadow falling across the face.
        c.Tone((x, y) =>
        {
            float dx = (x - cx) / face, dy = (y - cy) / face;
            float d2 = dx * dx + dy * dy;
            if (d2 > 1.05f) return 1f;
            float lit = 1f + 0.1f * (-dx * 0.6f - dy * 0.8f);
            float edge = MathF.Max(0f, MathF.Sqrt(d2) - 0.82f) / 0.18f;
            float shadowSide = 0.5f + 0.5f * (-dx * 0.6f - dy * 0.8f) / MathF.Max(0.001f, MathF.Sqrt(d2));
            return lit * (1f - 0.35f * edge * edge * (0.4f + 0.6f * shadowSide));
        });

        // The rim: a rounded bevel in a dark metal tinted with the team colour.
        var body = FlagArt.Primary(flag).Mix(Rgba.Hex(0x2A2E36), 0.55f);
        var ring = Shape.Circle(cx, cy, R).Cut(Shape.Circle(cx, cy, face));
        c.Draw(ring, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float u = (d - face) / rim; // 0 inner edge to 1 outer edge
            // Normal of a half-round bead: tilts inwards at the inner edge, outwards at the outer.
            float tilt = (u - 0.5f) * 2f;
            float nx = dx / MathF.Max(d, 0.001f) * tilt, ny = dy / MathF.Max(d, 0.001f) * tilt;
            float nz = MathF.Sqrt(MathF.Max(0f, 1f - tilt * tilt * 0.8f));
            var n = Vector3.Normalize(new Vector3(nx, ny, nz));
            float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
            float gleam = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Normalize(Light + Vector3.UnitZ), n)), 40f);
            var col = body.Scale(0.35f + 1.0f * diffuse);
            return col.Mix(Rgba.White, MathF.Min(1f, gleam * 1.4f));
        });
        c.Draw(Shape.Circle(cx, cy, face).Outline(1.6f), Rgba.Black.WithAlpha(0.55f));
        c.Draw(Shape.Circle(cx, cy, R - 0.6f).Outline(1.2f), Rgba.Black.WithAlpha(0.6f));

        // Gloss: a broad soft sheen and a small sharp highlight, both towards the light.
        var faceShape = Shape.Circle(cx, cy, face - 1f);
        c.Draw(Shape.Ellipse(cx - face * 0.28f, cy - face * 0.42f, face * 0.62f, face * 0.36f).Within(faceShape),
            (x, y) => Rgba.White.WithAlpha(0.28f * Math.Clamp(1f - (y - (cy - face * 0.78f)) / (face * 0.72f), 0f, 1f)), face * 0.25f);
        c.Draw(Shape.Ellipse(cx - face * 0.45f, cy - face * 0.5f, face * 0.12f, face * 0.07f), Rgba.White.WithAlpha(0.55f), 5f);
        c.Clip(Shape.Circle(cx, cy, R));
        return c.ToTexture($"disc-{flag}");
    }

    /// <summary>
    /// The soft shadow a disc or the ball casts on the grass: dark in the middle and fading out well
    /// past the edge, so it reads as a piece standing a little above the pitch, not a painted ring.
    /// </summary>
    public static Texture2D DiscShadow() => Radial(96, "disc-shadow", new Color32(4, 12, 6, 255), d =>
    {
        float u = Math.Clamp((d - 0.55f) / 0.45f, 0f, 1f);
        return 0.62f * (1f - u * u * (3f - 2f * u));
    });

    /// <summary>A round picture of one colour whose opacity goes by the distance from its middle (0 there, 1 at its edge).</summary>
    public static Texture2D Radial(int size, string name, Color32 colour, Func<float, float> opacityAt)
    {
        var t = new Texture2D(size, size, name);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = Math.Clamp(opacityAt(MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy) / r)), 0f, 1f);
                t.SetPixel(x, y, colour with { A = (byte)MathF.Round(a * 255f) });
            }
        }
        return t;
    }

    /// <summary>A classic panelled ball, rendered as a lit sphere of twelve black pentagons and twenty white hexagons.</summary>
    public static Texture2D Ball()
    {
        const int S = 96;
        const float cx = S / 2f, cy = S / 2f, R = S / 2f - 1.5f;
        var faces = BallFaces();
        // A fixed tilt so the ball shows a pentagon off-centre, as a resting ball does.
        var turn = Matrix4x4.CreateRotationX(0.55f) * Matrix4x4.CreateRotationY(-0.35f) * Matrix4x4.CreateRotationZ(0.2f);
        var c = new Canvas(S, S);
        c.Draw(Shape.Circle(cx, cy, R), (x, y) =>
        {
            float nx = (x - cx) / R, ny = (y - cy) / R;
            float nz = MathF.Sqrt(MathF.Max(0f, 1f - nx * nx - ny * ny));
            var n = new Vector3(nx, ny, nz);
            var p = Vector3.TransformNormal(n, turn);
            float best = float.MinValue, second = float.MinValue;
            bool pentagon = false;
            foreach (var (centre, depth, isPent) in faces)
            {
                // The face a ray from the centre meets first is the one whose plane is nearest along it.
                float v = Vector3.Dot(p, centre) / depth;
                if (v > best)
                {
                    second = best;
                    best = v;
                    pentagon = isPent;
                }
                else if (v > second) second = v;
            }
            float seam = Math.Clamp((best - second) * 90f - 0.4f, 0f, 1f);
            var panel = pentagon ? Rgba.Hex(0x1C1D22) : Rgba.Hex(0xF7F7F4);
            var col = Rgba.Lerp(Rgba.Hex(0x8A8C90), panel, seam);
            float diffuse = MathF.Max(0f, Vector3.Dot(n, Light));
            float gleam = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Normalize(Light + Vector3.UnitZ), n)), 28f);
            col = col.Scale(0.32f + 0.78f * diffuse);
            return col.Mix(Rgba.White, gleam * (pentagon ? 0.5f : 0.7f));
        });
        c.Draw(Shape.Circle(cx, cy, R).Outline(1.4f), Rgba.Black.WithAlpha(0.45f));
        return c.ToTexture("ball");
    }

    private static List<(Vector3 centre, float depth, bool pentagon)> BallFaces()
    {
        float phi = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>();
        foreach (float a in new[] { -1f, 1f })
            foreach (float b in new[] { -phi, phi })
            {
                v.Add(new Vector3(0, a, b));
                v.Add(new Vector3(a, b, 0));
                v.Add(new Vector3(b, 0, a));
            }
        // Plane distances of a truncated icosahedron with unit edge.
        const float pentDepth = 2.3275f, hexDepth = 2.2672f;
        var faces = v.Select(p => (Vector3.Normalize(p), pentDepth, true)).ToList();
        for (int i = 0; i < v.Count; i++)
            for (int j = i + 1; j < v.Count; j++)
                for (int k = j + 1; k < v.Count; k++)
                {
                    // Icosahedron faces are the triples of vertices two apart from each other.
                    if (MathF.Abs(Vector3.Distance(v[i], v[j]) - 2f) < 0.01f && MathF.Abs(Vector3.Distance(v[j], v[k]) - 2f) < 0.01f &&
                        MathF.Abs(Vector3.Distance(v[i], v[k]) - 2f) < 0.01f)
                        faces.Add((Vector3.Normalize(v[i] + v[j] + v[k]), hexDepth, false));
                }
        return faces;
    }

    /// <summary>A warm glowing ring, drawn under the discs of the side whose turn it is.</summary>
    public static Texture2D SelectionRing()
    {
        const int S = 256;
        const float cx = S / 2f, cy = S / 2f, r = S * 0.4f;
        var c = new Canvas(S, S);
        c.Draw(Shape.Circle(cx, cy, S / 2f), (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            float glow = Shade.Bell((d - r) / (S * 0.06f));
            return Rgba.Hex(0xFFC62E).WithAlpha(0.75f * glow);
        });
        c.Draw(Shape.Circle(cx, cy, r).Outline(S * 0.035f), Rgba.Hex(0xFFE680));
        c.Draw(Shape.Circle(cx, cy, r).Outline(S * 0.012f), Rgba.Hex(0xFFFDF0));
        // Short dashes just outside, so the ring reads as a marker rather than a halo.
        for (int k = 0; k < 12; k++)
        {
            float a = k * MathF.PI / 6f + MathF.PI / 12f;
            float r0 = r + S * 0.055f, r1 = r + S * 0.08f;
            c.Draw(Shape.Line(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * r1, cy + MathF.Sin(a) * r1, S * 0.016f), Rgba.Hex(0xFFF4C0, 0.9f));
        }
        return c.ToTexture("selection-ring");
    }

    /// <summary>
    /// The aiming arrow, pointing along +x. Its shaft takes most of the length and tapers in from a
    /// faded tail, so stretching it makes a longer shot look longer without bloating the head.
    /// </summary>
    public static Texture2D AimArrow()
    {
        const int W = 256, H = 64;
        const float cy = H / 2f, headStart = 176f, tip = W - 6f;
        var c = new Canvas(W, H);
        var shaft = Shape.Polygon([10f, cy - 5f, headStart + 4f, cy - 11f, headStart + 4f, cy + 11f, 10f, cy + 5f]);
        var head = Shape.Polygon([headStart, cy - 27f, tip, cy, headStart, cy + 27f, headStart + 12f, cy]);
        var arrow = Shape.Union(shaft, head);
        c.Draw(arrow.Grow(3f).Move(2f, 3f), (x, _) => Rgba.Black.WithAlpha(0.35f * Fade(x)), 5f);
        c.Draw(arrow.Grow(2.5f), (x, _) => Rgba.Hex(0x3A1600).WithAlpha(0.85f * Fade(x)));
        c.Draw(arrow, (x, y) =>
        {
            float u = x / W;
            var col = u < 0.55f ? Rgba.Lerp(Rgba.Hex(0xFFF6C8), Rgba.Hex(0xFFC62E), u / 0.55f)
                                : Rgba.Lerp(Rgba.Hex(0xFFC62E), Rgba.Hex(0xFF5A1F), (u - 0.55f) / 0.45f);
            // A light stripe along the top of the shaft and head: a rounded, solid look.
            float shine = Shade.Bell((y - (cy - 4f)) / 4f) * 0.35f;
            return col.Mix(Rgba.White, shine).WithAlpha(Fade(x));
        });
        return c.ToTexture("aim-arrow");

        static float Fade(float x) => Math.Clamp((x - 4f) / 70f, 0.15f, 1f);
    }

    /// <summary>The drag limit around the aimed disc: a fine translucent ring with a scale of ticks.</summary>
    public static Texture2D PowerRing()
    {
        const int S = 256;
        const float cx = S / 2f, cy = S / 2f, r = S / 2f - 4f;
        var c = new Canvas(S, S);
        c.Draw(Shape.Circle(cx, cy, r), (x, y) =>
        {
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return Rgba.White.WithAlpha(0.03f + 0.14f * d * d * d * d);
        });
        c.Draw(Shape.Circle(cx, cy, r).Outline(3.5f), Rgba.White.WithAlpha(0.75f));
        c.Draw(Shape.Circle(cx, cy, r - 10f).Outline(1.2f), Rgba.White.WithAlpha(0.3f));
        for (int k = 0; k < 36; k++)
        {
            float a = k * MathF.PI / 18f;
            float len = k % 3 == 0 ? 10f : 5f;
            c.Draw(Shape.Line(cx + MathF.Cos(a) * (r - len), cy + MathF.Sin(a) * (r - len), cx + MathF.Cos(a) * (r - 2f), cy + MathF.Sin(a) * (r - 2f), 1.8f),
                Rgba.White.WithAlpha(k % 3 == 0 ? 0.7f : 0.45f));
        }
        return c.ToTexture("power-ring");
    }

    public const int BarWidth = 512, BarHeight = 48;

    /// <summary>Border the fill leaves round itself, so the back's rim shows when both are drawn the same size.</summary>
    private const float BarInset = 6f;

    public static Texture2D BarBack()
    {
        var c = new Canvas(BarWidth, BarHeight);
        var r = Shape.Rect(1, 1, BarWidth - 1, BarHeight - 1, BarHeight / 2f - 1f);
        c.Draw(r, (_, y) => Rgba.Lerp(Rgba.Hex(0x0B0F1A), Rgba.Hex(0x1F2638), y / BarHeight).WithAlpha(0.9f));
        c.Draw(r.Grow(-1.5f).Outline(3f), Rgba.Hex(0x5D6A86, 0.9f));
        c.Draw(Shape.Rect(BarInset, BarInset, BarWidth - BarInset, BarInset + 5f, 3f), Rgba.Black.WithAlpha(0.35f), 4f);
        return c.ToTexture("bar-back");
    }

    /// <summary>The draining part of the bar. Square-ended, since it is scaled along x.</summary>
    public static Texture2D BarFill()
    {
        var c = new Canvas(BarWidth, BarHeight);
        float top = BarInset, bottom = BarHeight - BarInset;
        var r = Shape.Rect(BarInset, top, BarWidth - BarInset, bottom, 3f);
        c.Draw(r, (_, y) =>
        {
            float u = (y - top) / (bottom - top);
            var col = u < 0.5f ? Rgba.Lerp(Rgba.Hex(0xB8FF6A), Rgba.Hex(0x4CD13A), u / 0.5f)
                               : Rgba.Lerp(Rgba.Hex(0x3BBE30), Rgba.Hex(0x1E8A2A), (u - 0.5f) / 0.5f);
            return col;
        });
        c.Draw(Shape.Rect(BarInset + 4f, top + 3f, BarWidth - BarInset - 4f, top + 9f, 3f), Rgba.White.WithAlpha(0.4f), 2f);
        return c.ToTexture("bar-fill");
    }
}
