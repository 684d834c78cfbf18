/*
 * Paints the goal banner and the result pictures, each 1024 by 320, as layers on a Canvas.
 * GoalBanner and Result each start a new canvas, draw from back to front and convert it to a
 * texture. Winner draws the three winning results on the canvas that Result passes in. Later
 * layers cover earlier ones, so the order of the calls decides what shows. Nothing is kept here;
 * MatchArt caches the textures, and a direct call paints again.
 */
using DiscLeague.Engine;

namespace DiscLeague.Game.art;

/// <summary>The screen furniture of a match: scoreboard, end panel, goal banner and result pictures.</summary>
internal static class PanelArt
{
    public static Texture2D GoalBanner()
    {
        const int W = 1024, H = 320;
        var c = new Canvas(W, H);
        Deco.Rays(c, W / 2f, H / 2f, 520f, 14, Rgba.Hex(0xFFE27A, 0.55f), 0.36f);
        // A slanted band carries the word, so it reads at a glance as it slides across the pitch.
        var band = Shape.Polygon([70f, 70f, W - 30f, 58f, W - 70f, H - 70f, 30f, H - 58f]);
        // Three layers from back to front: a shadow moved down by 8, an ink shape 6 larger whose
        // rim stays visible, then the coloured band over both.
        c.Draw(band.Move(0, 8), Rgba.Black.WithAlpha(0.45f), 18f);
        c.Draw(band.Grow(6f), Deco.Ink);
        c.Draw(band, (x, y) =>
        {
            // Runs from 0 at y = 60 to 1 at y = 260, with 0.5 at the middle of the canvas. The
            // slanted corners reach y = 58 and 262, so u can pass either end by 0.01.
            float u = (y - 60f) / (H - 120f);
            var top = Rgba.Hex(0xE8283F);
            var bottom = Rgba.Hex(0x8E0E24);
            // The red darkens downwards, with a glossy streak centred on u = 0.15, which is y =
            // 90. There the colour is 15 per cent brighter; at u = 0.27 the gain has dropped to
            // about 5.5 per cent.
            return Rgba.Lerp(top, bottom, u).Scale(1f + 0.15f * MathF.Exp(-MathF.Pow((u - 0.15f) / 0.12f, 2f)));
        });
        // The negative growth shrinks the shape first, so the gold line runs inside the band's
        // edge.
        c.Draw(band.Grow(-10f).Outline(4f), Deco.Gold);
        // Speed streaks on the band give the slide-in some motion.
        for (int i = 0; i < 5; i++)
        {
            // Rows run from y = 100 to 220, and each pair of streaks starts 9 further in from its
            // side than the pair above.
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
        // A new ResultPicture value needs its own case: without one nothing is drawn, yet the
        // blank canvas still becomes a texture.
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

    /// <summary>
    /// A null line1 selects the one-line layout with three stars above the ribbon; otherwise line1
    /// takes that space and line2 sits on the ribbon.
    /// </summary>
    private static void Winner(Canvas c, Rgba ribbon, string? line1, string line2, Deco.Lettering letters)
    {
        int W = c.Width, H = c.Height;
        Deco.Rays(c, W / 2f, H / 2f, 540f, 16, Rgba.Hex(0xFFE58A, 0.5f), 0.5f);
        // Centred 28 below the middle, at y = 188, to leave room above for the stars or the first
        // line.
        Deco.Ribbon(c, W / 2f, H / 2f + 28f, 300f, 64f, ribbon);
        Deco.Trophy(c, 118f, H - 26f, 210f, Deco.Gold);
        Deco.Trophy(c, W - 118f, H - 26f, 210f, Deco.Gold);
        if (line1 is null)
        {
            Deco.Headline(c, line2, W / 2f, H / 2f + 28f, 104f, letters);
        }
        else
        {
            // The third lettering colour is the ribbon's own, scaled by 1.3, so the first line
            // matches whichever side won.
            Deco.Headline(c, line1, W / 2f, 64f, 72f, new Deco.Lettering(Rgba.White, Rgba.Hex(0xC9D6EA), ribbon.Scale(1.3f), Deco.Ink));
            Deco.Headline(c, line2, W / 2f, H / 2f + 36f, 110f, letters);
        }
        // The stars stand at x = 454, 512 and 570, the middle one larger and 6 higher. They are
        // skipped when line1 is given, because its text at y = 64 would run into them.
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
