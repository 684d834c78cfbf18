using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>The screen furniture of a match: scoreboard, end panel, goal banner, result pictures and the shoot-out lamps.</summary>
internal static class PanelArt
{
    /// <summary>
    /// The bar across the top of a match: a name plate each side, a raised score block in the
    /// middle and a tab under it for the clock. The texts are live labels laid over it.
    /// </summary>
    public static Texture2D ScoreboardPanel()
    {
        const int W = 1024, H = 128;
        var c = new Canvas(W, H);
        var glassTop = Rgba.Hex(0x22304F);
        var glassBottom = Rgba.Hex(0x0C1426);
        // Name plates with slanted ends, the broadcast look.
        var plate = Shape.Polygon([24f, 14f, W - 24f, 14f, W - 50f, 84f, 50f, 84f]);
        c.Draw(plate.Move(0, 5), Rgba.Black.WithAlpha(0.4f), 10f);
        c.Draw(plate, (_, y) => Rgba.Lerp(glassTop, glassBottom, (y - 14f) / 70f).WithAlpha(0.94f));
        c.Draw(plate.Within(Shape.Rect(0, 0, W, 44f)), Rgba.White.WithAlpha(0.07f));
        c.Draw(plate.Grow(-1.5f).Outline(3f), Rgba.Hex(0x3D5280));
        // The side colour strips at the plates' ends are marks of their own (SideMark), tinted with
        // each side's team colour.

        // Clock tab under the score.
        var tab = Shape.Rect(W / 2f - 78f, 70f, W / 2f + 78f, 122f, 12f);
        c.Draw(tab.Move(0, 4), Rgba.Black.WithAlpha(0.4f), 8f);
        c.Draw(tab, (_, y) => Rgba.Lerp(Rgba.Hex(0x161E33), Rgba.Hex(0x070B15), (y - 70f) / 52f));
        c.Draw(tab.Grow(-1f).Outline(2f), Rgba.Hex(0x3D5280));

        // The score block stands proud of the plates.
        var block = Shape.Polygon([W / 2f - 150f, 4f, W / 2f + 150f, 4f, W / 2f + 132f, 94f, W / 2f - 132f, 94f]);
        c.Draw(block.Move(0, 6), Rgba.Black.WithAlpha(0.5f), 12f);
        c.Draw(block.Grow(3f), Deco.Ink);
        c.Draw(block, (_, y) => Rgba.Lerp(Rgba.Hex(0x2A3B66), Rgba.Hex(0x101A33), (y - 4f) / 90f));
        c.Draw(block.Within(Shape.Rect(0, 0, W, 40f)), Rgba.White.WithAlpha(0.08f));
        c.Draw(block.Grow(-2f).Outline(3f), Deco.Gold);
        // A divider between the two scores.
        c.Draw(Shape.Rect(W / 2f - 2f, 24f, W / 2f + 2f, 74f, 2f), Rgba.White.WithAlpha(0.25f));
        return c.ToTexture("scoreboard");
    }

    /// <summary>A scrap of confetti: a small rounded strip of paper, white so each piece takes its own colour.</summary>
    public static Texture2D Confetti()
    {
        const int W = 24, H = 14;
        var c = new Canvas(W, H);
        c.Draw(Shape.Rect(1.5f, 1.5f, W - 1.5f, H - 1.5f, 3f), (_, y) => Rgba.Lerp(Rgba.White, Rgba.White.Scale(0.82f), y / H));
        return c.ToTexture("confetti");
    }

    /// <summary>A soft round light, brightest in the middle and gone at the edge: white, so it takes the colour it is lit in.</summary>
    public static Texture2D Glow() => KitArt.Radial(128, "glow", new Color32(255, 255, 255, 255), d => (1f - d * d) * (1f - d * d));

    /// <summary>A shaded row behind a line of figures: a rounded bar, white so a material colour sets its shade.</summary>
    public static Texture2D RowBand()
    {
        const int W = 512, H = 48;
        var c = new Canvas(W, H);
        c.Draw(Shape.Rect(2f, 2f, W - 2f, H - 2f, 14f), Rgba.White);
        return c.ToTexture("row-band");
    }

    /// <summary>
    /// A side's mark at its end of the scoreboard: a slanted strip, white so the team colour tints it,
    /// lit along its top edge. Drawn slanted as the left plate's end; the right one is mirrored.
    /// </summary>
    public static Texture2D SideMark()
    {
        const int W = 48, H = 80;
        var c = new Canvas(W, H);
        var strip = Shape.Polygon([3f, 5f, 19f, 5f, 45f, 75f, 29f, 75f]);
        c.Draw(strip, (_, y) => Rgba.Lerp(Rgba.White, Rgba.White.Scale(0.78f), (y - 5f) / 70f));
        c.Draw(strip.Within(Shape.Rect(0, 0, W, 16f)), Rgba.White);
        return c.ToTexture("side-mark");
    }

    /// <summary>
    /// A player's speech bubble online: dark glass rimmed in the side's colour, room for two lines,
    /// and a tail at the top corner pointing up at the side's name on the scoreboard.
    /// </summary>
    public static Texture2D ChatBubble(bool player1)
    {
        const int W = 640, H = 220;
        var c = new Canvas(W, H);
        var rim = player1 ? Rgba.Hex(0x2F7BFF) : Rgba.Hex(0xFF3B4E);
        float x(float v) => player1 ? v : W - v;
        const float top = 58f, bottom = H - 18f;
        var body = Shape.Rect(12f, top, W - 12f, bottom, 44f);
        var tail = Shape.Polygon([x(92f), top + 14f, x(176f), top + 14f, x(58f), 6f]);
        var bubble = Shape.Union(body, tail);
        c.Draw(bubble.Move(0, 7), Rgba.Black.WithAlpha(0.45f), 14f);
        c.Draw(bubble, (_, y) => Rgba.Lerp(Rgba.Hex(0x24345A), Rgba.Hex(0x0C1426), (y - top) / (bottom - top)).WithAlpha(0.96f));
        c.Draw(body.Within(Shape.Rect(0, top, W, top + 50f)), Rgba.White.WithAlpha(0.07f));
        c.Draw(bubble.Grow(-3f).Outline(6f), rim);
        return c.ToTexture(player1 ? "bubble-p1" : "bubble-p2");
    }

    /// <summary>The panel behind the end-of-match summary: dark glass with a header band and faint pitch markings.</summary>
    public static Texture2D PanelBackground()
    {
        const int W = 768, H = 576;
        var c = new Canvas(W, H);
        Deco.GlassPanel(c, 14f, 14f, W - 14f, H - 18f, 28f, Rgba.Hex(0x1D2A4A), Rgba.Hex(0x0A1122), Rgba.Hex(0x3D5280));
        var inner = Shape.Rect(30f, 30f, W - 30f, H - 34f, 18f);
        // Faint pitch markings as a watermark behind the statistics.
        var lines = Shape.Union(
            Shape.Circle(W / 2f, H / 2f + 30f, 92f).Outline(4f),
            Shape.Rect(W / 2f - 2f, 110f, W / 2f + 2f, H - 34f),
            Shape.Circle(W / 2f, H / 2f + 30f, 7f));
        c.Draw(lines.Within(inner), Rgba.White.WithAlpha(0.05f));
        // Header band with a gold underline for the result picture to sit on.
        var header = Shape.Rect(30f, 30f, W - 30f, 108f, 18f).Cut(Shape.Rect(0, 96f, W, H));
        c.Draw(Shape.Union(header, Shape.Rect(30f, 60f, W - 30f, 96f)), (_, y) => Rgba.Lerp(Rgba.Hex(0x2C4478), Rgba.Hex(0x1A2A52), (y - 30f) / 66f));
        c.Draw(Shape.Rect(30f, 96f, W - 30f, 101f), Deco.Gold);
        c.Draw(Shape.Rect(30f, 101f, W - 30f, 116f), (_, y) => Rgba.Black.WithAlpha(0.3f * (1f - (y - 101f) / 15f)));
        // No rows here: the panel stands behind layouts of every kind, and a shaded row with nothing
        // laid over it is an empty band. The summary shades its own rows (RowBand).
        Deco.Star(c, 64f, 63f, 16f, Deco.Gold);
        Deco.Star(c, W - 64f, 63f, 16f, Deco.Gold);
        return c.ToTexture("panel");
    }

    public static Texture2D GoalBanner()
    {
        const int W = 1024, H = 320;
        var c = new Canvas(W, H);
        Deco.Rays(c, W / 2f, H / 2f, 520f, 16, Rgba.Hex(0xFFE27A, 0.55f), 0.36f);
        // A slanted band carries the word, so it reads at a glance as it slides across the pitch.
        var band = Shape.Polygon([70f, 70f, W - 30f, 58f, W - 70f, H - 70f, 30f, H - 58f]);
        c.Draw(band.Move(0, 8), Rgba.Black.WithAlpha(0.45f), 18f);
        c.Draw(band.Grow(6f), Deco.Ink);
        c.Draw(band, (x, y) =>
        {
            float u = (y - 60f) / (H - 120f);
            var top = Rgba.Hex(0xE8283F);
            var bottom = Rgba.Hex(0x8E0E24);
            return Rgba.Lerp(top, bottom, u).Scale(1f + 0.15f * Shade.Bell((u - 0.15f) / 0.12f));
        });
        c.Draw(band.Grow(-10f).Outline(4f), Deco.Gold);
        // Speed streaks on the band give the slide-in some motion.
        for (int i = 0; i < 5; i++)
        {
            float y = 100f + i * 30f;
            c.Draw(Shape.Line(60f + i * 9f, y, 160f + i * 9f, y - 2f, 5f), Rgba.White.WithAlpha(0.22f));
            c.Draw(Shape.Line(W - 170f - i * 9f, y + 4f, W - 60f - i * 9f, y + 2f, 5f), Rgba.White.WithAlpha(0.22f));
        }
        Deco.Headline(c, "GOAL!", W / 2f, H / 2f + 4f, 168f, Deco.GoldLetters);
        Deco.Star(c, 86f, 64f, 30f, Deco.Gold, -80f);
        Deco.Star(c, W - 92f, H - 62f, 26f, Deco.Gold, -100f);
        Deco.Star(c, W - 64f, 84f, 16f, Rgba.White);
        Deco.Star(c, 62f, H - 86f, 14f, Rgba.White);
        return c.ToTexture("goal-banner");
    }

    public static Texture2D Result(ResultPicture which)
    {
        const int W = 1024, H = 320;
        var c = new Canvas(W, H);
        var silver = new Deco.Lettering(Rgba.Hex(0xFFFFFF), Rgba.Hex(0x8C9BB0), Rgba.Hex(0xE6ECF5), Deco.Ink);
        switch (which)
        {
            case ResultPicture.YouWin:
                Winner(c, Rgba.Hex(0x1E5FD0), null, "YOU WIN", Deco.GoldLetters);
                break;
            case ResultPicture.Player1Wins:
                Winner(c, Rgba.Hex(0x1E5FD0), "PLAYER 1", "WINS", Deco.GoldLetters);
                break;
            case ResultPicture.Player2Wins:
                Winner(c, Rgba.Hex(0xC8213A), "PLAYER 2", "WINS", Deco.GoldLetters);
                break;
            case ResultPicture.YouLose:
            {
                Deco.Ribbon(c, W / 2f, H / 2f + 10f, 330f, 70f, Rgba.Hex(0x3B4252));
                Deco.Headline(c, "YOU LOSE", W / 2f, H / 2f + 10f, 92f, silver);
                // Fallen stars: the same furniture as a win, dimmed and tilted.
                Deco.Star(c, 130f, H - 70f, 22f, Rgba.Hex(0x7D8797), 170f);
                Deco.Star(c, W - 130f, H - 70f, 22f, Rgba.Hex(0x7D8797), 10f);
                Deco.Star(c, 190f, H - 46f, 13f, Rgba.Hex(0x5C6677), 120f);
                Deco.Star(c, W - 190f, H - 46f, 13f, Rgba.Hex(0x5C6677), 60f);
                break;
            }
            case ResultPicture.Draw:
            {
                Deco.Rays(c, W / 2f, H / 2f, 480f, 12, Rgba.Hex(0xBFE9FF, 0.3f), 0.45f);
                Deco.Ribbon(c, W / 2f, H / 2f + 10f, 260f, 72f, Rgba.Hex(0x127C8C));
                Deco.Headline(c, "DRAW", W / 2f, H / 2f + 10f, 118f, silver);
                // Two matching stars, one each side: honours even.
                Deco.Star(c, 150f, H / 2f - 40f, 34f, Rgba.Hex(0xD8E2EE));
                Deco.Star(c, W - 150f, H / 2f - 40f, 34f, Rgba.Hex(0xD8E2EE));
                Deco.Star(c, 210f, H / 2f - 92f, 16f, Deco.Gold);
                Deco.Star(c, W - 210f, H / 2f - 92f, 16f, Deco.Gold);
                break;
            }
        }
        return c.ToTexture($"result-{which}");
    }

    /// <summary>A round lamp lit from the top left, white so that a material colour tints it.</summary>
    public static Texture2D ResultLight()
    {
        const int size = 64;
        var t = new Texture2D(size, size, "result-light");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float d = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (d > 1f)
                {
                    t.SetPixel(x, y, new Color32(0, 0, 0, 0));
                    continue;
                }
                // A dark rim, a body shaded toward the bottom right and a small highlight.
                float shade = d > 0.86f ? 0.35f : 0.75f + 0.25f * (1f - d);
                float hx = dx / r + 0.35f, hy = dy / r + 0.35f;
                float glint = MathF.Max(0f, 1f - MathF.Sqrt(hx * hx + hy * hy) / 0.3f);
                byte v = (byte)Math.Clamp((int)(255f * (shade + 0.6f * glint)), 0, 255);
                byte a = (byte)(d > 0.95f ? 255f * (1f - d) / 0.05f : 255f);
                t.SetPixel(x, y, new Color32(v, v, v, a));
            }
        }
        return t;
    }

    private static void Winner(Canvas c, Rgba ribbon, string? line1, string line2, Deco.Lettering letters)
    {
        int W = c.Width, H = c.Height;
        Deco.Rays(c, W / 2f, H / 2f, 540f, 16, Rgba.Hex(0xFFE58A, 0.5f), 0.5f);
        Deco.Ribbon(c, W / 2f, H / 2f + 28f, 300f, 64f, ribbon);
        Deco.Trophy(c, 118, H - 26);
        Deco.Trophy(c, W - 118, H - 26);
        if (line1 is null)
        {
            Deco.Headline(c, line2, W / 2f, H / 2f + 28f, 104f, letters);
        }
        else
        {
            Deco.Headline(c, line1, W / 2f, 64f, 72f, new Deco.Lettering(Rgba.White, Rgba.Hex(0xC9D6EA), ribbon.Scale(1.3f), Deco.Ink));
            Deco.Headline(c, line2, W / 2f, H / 2f + 36f, 110f, letters);
        }
        for (int i = 0; i < 3; i++)
        {
            float x = W / 2f + (i - 1) * 58f;
            float r = i == 1 ? 24f : 17f;
            if (line1 is null) Deco.Star(c, x, 50f - (i == 1 ? 6f : 0f), r, Deco.Gold);
        }
        Deco.Star(c, 232f, 60f, 14f, Rgba.White);
        Deco.Star(c, W - 232f, 60f, 14f, Rgba.White);
    }
}
