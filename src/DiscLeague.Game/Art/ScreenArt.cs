using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>The furniture of the screens around the matches: backdrops, the logo, titles, panels and meters.</summary>
internal static class ScreenArt
{
    private static readonly Rgba Silver1 = Rgba.Hex(0xFFFFFF);
    private static readonly Rgba Silver2 = Rgba.Hex(0x9FB0C8);
    private static readonly Deco.Lettering SilverLetters = new(Silver1, Silver2, Rgba.Hex(0xE6ECF5), Deco.Ink);

    /// <summary>A stadium at night: floodlights, a full stand, and the pitch running away under them.</summary>
    public static Texture2D Backdrop() =>
        // It fills the view, 1024 × 600 in the reference window; in four bands, as the scratch of
        // the whole would be ten MiB.
        Canvas.PaintInBands(1280, 750, 0.8f, 4, "backdrop", Backdrop);

    private static void Backdrop(Canvas c)
    {
        const int W = 1280, H = 750;
        const float standsTop = H * 0.2f, horizon = H * 0.55f;
        var sky0 = Rgba.Hex(0x050A1A);
        var sky1 = Rgba.Hex(0x14264F);
        var stand = Rgba.Hex(0x0C1430);
        Rgba[] shirts =
        [
            Rgba.Hex(0x2F7BFF), Rgba.Hex(0xFF3B4E), Rgba.Hex(0xFFC62E), Rgba.Hex(0xE8EEF8),
            Rgba.Hex(0x1FB85A), Rgba.Hex(0x8A4DFF), Rgba.Hex(0xFF8A2B), Rgba.Hex(0x3AD1E0),
        ];
        c.Set((x, y) =>
        {
            if (y < standsTop) return Rgba.Lerp(sky0, sky1, y / standsTop);
            if (y < horizon)
            {
                // The stand: rows of faces in team colours, nearer rows a little bigger and brighter.
                float u = (y - standsTop) / (horizon - standsTop);
                float cell = 6f + 5f * u;
                float row = MathF.Floor((y - standsTop) / cell);
                float shift = (row % 2f) * cell * 0.5f;
                float col = MathF.Floor((x + shift) / cell);
                float fx = (x + shift) / cell - col - 0.5f, fy = (y - standsTop) / cell - row - 0.5f;
                uint h = Noise.Hash((int)col, (int)row, 77u);
                var who = shirts[h % (uint)shirts.Length];
                float d = MathF.Sqrt(fx * fx + fy * fy);
                float dot = Mathx.Clamp01((0.36f - d) * cell);
                float lit = 0.25f + 0.55f * u * (0.6f + 0.4f * ((h >> 8) & 0xFF) / 255f);
                var bg = stand.Scale(0.7f + 0.6f * u);
                // Railings between the tiers.
                float tier = (y - standsTop) % 46f;
                if (tier < 3f) return Rgba.Hex(0x26345C).Scale(0.6f + 0.6f * u);
                return Rgba.Lerp(bg, who.Scale(lit), dot);
            }
            // The pitch in perspective: mowing stripes that widen toward the viewer, darker far off.
            float v = (y - horizon) / (H - horizon);
            float depth = 1f / (v + 0.12f);
            bool light = ((int)MathF.Floor(depth * 2.2f) & 1) == 0;
            var grass = light ? Rgba.Hex(0x2FA443) : Rgba.Hex(0x268A38);
            return grass.Scale(0.55f + 0.45f * MathF.Sqrt(v));
        });

        // Chalk: the far touch line, the halfway line and the centre circle, seen from the stand.
        float cy = horizon + (H - horizon) * 0.58f;
        var chalk = Shape.Union(
            Shape.Rect(0, horizon + 10f, W, horizon + 14f),
            Shape.Polygon([W / 2f - 1.5f, horizon + 12f, W / 2f + 1.5f, horizon + 12f, W / 2f + 4f, H, W / 2f - 4f, H]),
            Shape.Ellipse(W / 2f, cy, W * 0.17f, (H - horizon) * 0.3f).Outline(5f),
            Shape.Ellipse(W / 2f, cy, 9f, 5f));
        c.Draw(chalk, Rgba.White.WithAlpha(0.55f));

        // Floodlights on their masts, and the haze they throw.
        foreach (float fx in new[] { W * 0.1f, W * 0.9f })
        {
            Deco.Rays(c, fx, H * 0.07f, 560f, 9, Rgba.Hex(0xBFD8FF, 0.16f), 0.7f);
            c.Draw(Shape.Circle(fx, H * 0.07f, 150f), Rgba.Hex(0x9CC2FF, 0.22f), 150f);
            c.Draw(Shape.Rect(fx - 46f, H * 0.07f - 16f, fx + 46f, H * 0.07f + 16f, 6f), Rgba.Hex(0x1A2238));
            for (int i = 0; i < 4; i++)
            {
                float lx = fx - 33f + i * 22f;
                c.Draw(Shape.Circle(lx, H * 0.07f, 12f), Rgba.Hex(0xEAF3FF, 0.8f), 10f);
                c.Draw(Shape.Circle(lx, H * 0.07f, 6f), Rgba.White);
            }
        }
        // The screens' panels stand in the middle; a vignette keeps the eye there.
        c.Tone((x, y) =>
        {
            float dx = x / W - 0.5f, dy = y / H - 0.5f;
            return 1f - 0.9f * (dx * dx + dy * dy);
        });
    }

    /// <summary>The splash's background: a night-blue glow, small and smooth, quick to make.</summary>
    public static Texture2D SplashBackdrop()
    {
        const int W = 256, H = 150;
        var c = new Canvas(W, H);
        c.Set((x, y) =>
        {
            float dx = (x / W - 0.5f) * 1.7f, dy = y / H - 0.42f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            return Rgba.Lerp(Rgba.Hex(0x1E3A78), Rgba.Hex(0x050A18), Mathx.Clamp01(d * 1.25f));
        });
        return c.ToTexture("splash-backdrop");
    }

    /// <summary>The game's name: "DISC" in gold over a blue ribbon that carries "LEAGUE".</summary>
    public static Texture2D Logo() =>
        // Shown largest on the splash, 280 pixels high in the reference window; the menu's smaller
        // one is drawn from its mip chain. In three bands, for a third of the scratch.
        Canvas.PaintInBands(1024, 360, 0.8f, 3, "logo", Logo);

    private static void Logo(Canvas c)
    {
        const int W = 1024;
        Deco.Rays(c, W / 2f, 150f, 470f, 14, Rgba.Hex(0xFFE58A, 0.22f), 0.42f);
        Deco.Ribbon(c, W / 2f, 262f, 270f, 52f, Rgba.Hex(0x1E5FD0));
        Deco.Headline(c, "LEAGUE", W / 2f, 262f, 66f, SilverLetters);
        Deco.Headline(c, "DISC", W / 2f, 122f, 150f, Deco.GoldLetters);
        Deco.Star(c, 178f, 120f, 30f, Deco.Gold, -80f);
        Deco.Star(c, W - 178f, 120f, 30f, Deco.Gold, -100f);
        Deco.Star(c, 232f, 56f, 14f, Rgba.White);
        Deco.Star(c, W - 232f, 56f, 14f, Rgba.White);
    }

    /// <summary>A screen's title on a ribbon, sized to the words.</summary>
    public static Texture2D Title(string text, Rgba ribbon)
    {
        const float h = 60f;
        int W = (int)MathF.Ceiling(Glyphs.Measure(text, h) + 260f), H = 170;
        // Titles stand 65 to 80 pixels high in the reference window.
        var c = new Canvas(W, H, 0.5f);
        Deco.Ribbon(c, W / 2f, H / 2f, W / 2f - 90f, 46f, ribbon);
        Deco.Headline(c, text, W / 2f, H / 2f, h, SilverLetters);
        return c.ToTexture("title-" + text);
    }

    /// <summary>Dark glass with a light top edge; screens put their groups on it.</summary>
    public static Texture2D Panel(int w, int h, float radius, Rgba border, float scale = 1f) =>
        // Past its rounded corners and their soft shadow a panel is the same from column to column.
        Canvas.PaintWide(w, h, scale, PanelInset + 2f * radius + 4f, $"panel-{w}x{h}", c => Panel(c, radius, border));

    private const float PanelInset = 6f;

    /// <summary>The panel's design over the whole canvas.</summary>
    internal static void Panel(Canvas c, float radius, Rgba border) =>
        Deco.GlassPanel(c, PanelInset, PanelInset, c.Width - PanelInset, c.Height - 10f, radius, Rgba.Hex(0x22325A), Rgba.Hex(0x0B1328), border);

    /// <summary>A capsule for a counter (coins, wins), its icon laid on the left end.</summary>
    public static Texture2D Pill(int w, int h, float scale = 1f)
    {
        var c = new Canvas(w, h, scale);
        var pill = Shape.Rect(4f, 4f, w - 4f, h - 8f, (h - 12f) / 2f);
        c.Draw(pill.Move(0, 4f), Rgba.Black.WithAlpha(0.4f), 8f);
        c.Draw(pill, (_, y) => Rgba.Lerp(Rgba.Hex(0x1B2A4E), Rgba.Hex(0x080F22), y / h).WithAlpha(0.94f));
        c.Draw(pill.Within(Shape.Rect(0, 0, w, h * 0.45f)), Rgba.White.WithAlpha(0.08f));
        c.Draw(pill.Grow(-1.5f).Outline(3f), Deco.Gold.WithAlpha(0.85f));
        return c.ToTexture($"pill-{w}x{h}");
    }

    /// <summary>One step of a volume meter: a rounded bar, white so its material colour lights or dims it, lit from the top.</summary>
    public static Texture2D MeterStep()
    {
        const int W = 32, H = 64;
        var c = new Canvas(W, H);
        var bar = Shape.Rect(3f, 3f, W - 3f, H - 3f, 7f);
        c.Draw(bar, (_, y) => Rgba.Lerp(Rgba.White, Rgba.White.Scale(0.8f), y / H));
        c.Draw(bar.Within(Shape.Rect(0, 0, W, 14f)), Rgba.White);
        return c.ToTexture("meter-step");
    }

    /// <summary>The strip behind a notice: dark, with a gold edge, wide and room for two lines.</summary>
    public static Texture2D Strip()
    {
        const int W = 1024, H = 154;
        // Shown 635 pixels wide in the reference window, the notice's and the wheel's alike.
        var c = new Canvas(W, H, 0.62f);
        var r = Shape.Rect(8f, 8f, W - 8f, H - 12f, 30f);
        c.Draw(r.Move(0, 4f), Rgba.Black.WithAlpha(0.45f), 10f);
        c.Draw(r, Rgba.Hex(0x0A1122));
        c.Draw(r.Grow(-1.5f).Outline(3f), Deco.Gold);
        return c.ToTexture("notice-strip");
    }

    /// <summary>Twelve dashes round a circle, fading toward the tail: a spinner while the game gets ready.</summary>
    public static Texture2D Spinner()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            var dash = Shape.Line(S / 2f + ca * 30f, S / 2f + sa * 30f, S / 2f + ca * 52f, S / 2f + sa * 52f, 11f);
            c.Draw(dash, Rgba.Lerp(Rgba.Hex(0x4A6AA8), Deco.GoldLight, i / 11f).WithAlpha(0.25f + 0.75f * i / 11f));
        }
        return c.ToTexture("spinner");
    }

    /// <summary>The groove an attribute meter fills.</summary>
    public static Texture2D MeterBack()
    {
        const int W = 256, H = 36;
        var c = new Canvas(W, H);
        var r = Shape.Rect(2f, 2f, W - 2f, H - 2f, H / 2f - 2f);
        c.Draw(r, (_, y) => Rgba.Lerp(Rgba.Hex(0x05080F), Rgba.Hex(0x1A2236), y / H));
        c.Draw(r.Grow(-1f).Outline(2f), Rgba.Hex(0x4C5A7A));
        return c.ToTexture("meter-back");
    }

    /// <summary>The fill of a meter, near white so a material colour tints it.</summary>
    public static Texture2D MeterFill()
    {
        const int W = 256, H = 36;
        var c = new Canvas(W, H);
        var r = Shape.Rect(5f, 6f, W - 5f, H - 6f, (H - 12f) / 2f);
        c.Draw(r, (_, y) => Rgba.Lerp(Rgba.White, Rgba.Hex(0xB4B4B4), (y - 6f) / (H - 12f)));
        c.Draw(r.Within(Shape.Rect(0, 0, W, H * 0.42f)), Rgba.White.WithAlpha(0.6f));
        return c.ToTexture("meter-fill");
    }

    /// <summary>
    /// A small pitch seen from above with one side's five units on their spots, so a formation shows
    /// its shape rather than only its name. Spots are pitch coordinates; <paramref name="mirror"/> puts them on the far half.
    /// </summary>
    public static Texture2D FormationDiagram(IReadOnlyList<Vector2> spots, float halfLength, float halfWidth, float centreY, bool mirror, Rgba colour, string name)
    {
        const int W = 340, H = 200;
        const float M = 12f;
        // Shown 155 to 250 pixels wide in the reference window.
        var c = new Canvas(W, H, 0.75f);
        float sx = (W - 2f * M) / (2f * halfLength), sy = (H - 2f * M) / (2f * halfWidth);
        float ToX(float x) => W / 2f + x * sx;
        float ToY(float y) => H / 2f - (y - centreY) * sy;
        var field = Shape.Rect(M, M, W - M, H - M, 10f);
        c.Draw(field.Grow(4f).Move(0, 4f), Rgba.Black.WithAlpha(0.4f), 8f);
        c.Draw(field.Grow(3f), Deco.Ink);
        c.Draw(field, (x, _) => ((int)((x - M) / ((W - 2f * M) / 10f)) & 1) == 0 ? Rgba.Hex(0x2E9E40) : Rgba.Hex(0x288D39));
        float gx = halfLength * 0.3f * sx;
        var lines = Shape.Union(
            Shape.Rect(M + 6f, M + 6f, W - M - 6f, H - M - 6f).Outline(2.5f),
            Shape.Rect(W / 2f - 1.25f, M + 6f, W / 2f + 1.25f, H - M - 6f),
            Shape.Circle(W / 2f, H / 2f, 24f).Outline(2.5f),
            Shape.Rect(M + 6f, H / 2f - 44f, M + 6f + gx, H / 2f + 44f).Outline(2.5f),
            Shape.Rect(W - M - 6f - gx, H / 2f - 44f, W - M - 6f, H / 2f + 44f).Outline(2.5f));
        c.Draw(lines, Rgba.White.WithAlpha(0.75f));
        // The side's own half glows a little, so the eye finds its units.
        c.Draw(mirror ? Shape.Rect(W / 2f, M, W - M, H - M) : Shape.Rect(M, M, W / 2f, H - M), colour.WithAlpha(0.1f));
        foreach (var s in spots)
        {
            float x = ToX(mirror ? -s.X : s.X), y = ToY(s.Y);
            c.Draw(Shape.Circle(x, y + 2f, 13f), Rgba.Black.WithAlpha(0.4f), 4f);
            c.Draw(Shape.Circle(x, y, 13f), Deco.Ink);
            c.Draw(Shape.Circle(x, y, 11f), Rgba.White);
            c.Draw(Shape.Circle(x, y, 8f), (_, py) => Rgba.Lerp(colour.Scale(1.25f), colour.Scale(0.8f), (py - y + 8f) / 16f));
        }
        c.Clip(field.Grow(3.5f).Grow(6f));
        return c.ToTexture("formation-" + name);
    }

    /// <summary>
    /// The tick that marks the chosen one of a row of cards: a glowing frame the size of the card with a
    /// green check badge at its top right.
    /// </summary>
    public static Texture2D TickFrame(int w, int h, float scale = 1f)
    {
        var c = new Canvas(w, h, scale);
        var frame = Shape.Rect(8f, 8f, w - 8f, h - 8f, 22f);
        c.Draw(frame.Outline(10f), Deco.Gold.WithAlpha(0.5f), 12f);
        c.Draw(frame.Outline(5f), Deco.Gold);
        float r = MathF.Min(w, h) * 0.16f, cx = w - r - 6f, cy = r + 6f;
        c.Draw(Shape.Circle(cx, cy + 3f, r), Rgba.Black.WithAlpha(0.4f), 6f);
        c.Draw(Shape.Circle(cx, cy, r + 3f), Deco.Ink);
        c.Draw(Shape.Circle(cx, cy, r), (_, y) => Rgba.Lerp(Rgba.Hex(0x5BE872), Rgba.Hex(0x1E9E3C), (y - cy + r) / (2f * r)));
        c.Draw(Shape.Path([cx - r * 0.5f, cy + r * 0.02f, cx - r * 0.12f, cy + r * 0.4f, cx + r * 0.52f, cy - r * 0.38f], r * 0.24f), Rgba.White);
        return c.ToTexture($"tick-{w}x{h}");
    }
}
