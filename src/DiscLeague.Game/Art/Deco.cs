namespace DiscLeague.Game.Art;

/// <summary>The game's shared look: headline lettering, ribbons, trophies, stars and panels.</summary>
internal static class Deco
{
    public static readonly Rgba Ink = Rgba.Hex(0x140C28);
    public static readonly Rgba Navy = Rgba.Hex(0x0F1A33);
    public static readonly Rgba GoldLight = Rgba.Hex(0xFFF1A8);
    public static readonly Rgba Gold = Rgba.Hex(0xFFC62E);
    public static readonly Rgba GoldDeep = Rgba.Hex(0xE07A0C);

    /// <summary>Colours of a headline: a two-tone gradient fill, a rim line and a dark outer edge.</summary>
    public readonly record struct Lettering(Rgba Top, Rgba Bottom, Rgba Rim, Rgba Edge);

    public static readonly Lettering GoldLetters = new(GoldLight, GoldDeep, Rgba.White, Ink);

    /// <summary>
    /// Big bold lettering centred on (cx, cy) with a drop shadow, dark edge, light rim, gradient
    /// fill and a gloss over the upper half, as headline text in a finished game has.
    /// </summary>
    public static void Headline(Canvas c, string text, float cx, float cy, float h, Lettering style)
    {
        float edge = h * 0.11f, rim = h * 0.045f;
        var shape = Glyphs.Centred(text, cx, cy, h).Baked(edge + h * 0.2f, c);
        float top = cy - h * 0.5f, bottom = cy + h * 0.5f;
        c.Draw(shape.Grow(edge).Move(h * 0.02f, h * 0.07f), Rgba.Black.WithAlpha(0.45f), h * 0.12f);
        c.Draw(shape.Grow(edge), style.Edge);
        c.Draw(shape.Grow(rim), style.Rim);
        c.Draw(shape, (_, y) =>
        {
            float u = (y - top) / (bottom - top);
            // A hard step a little above the middle gives the polished-metal look of sports lettering.
            return u < 0.52f ? Rgba.Lerp(style.Top, style.Top.Mix(style.Bottom, 0.35f), u / 0.52f)
                             : Rgba.Lerp(style.Bottom.Mix(style.Top, 0.15f), style.Bottom, (u - 0.52f) / 0.48f);
        });
        var upper = Shape.Rect(cx - 4000f, top - h, cx + 4000f, top + h * 0.36f);
        c.Draw(shape.Grow(-h * 0.04f).Within(upper), Rgba.White.WithAlpha(0.35f), 2f);
    }

    /// <summary>A ribbon banner: a band with folded, notched tails behind each end.</summary>
    public static void Ribbon(Canvas c, float cx, float cy, float halfWidth, float halfHeight, Rgba colour)
    {
        float tail = halfHeight * 1.6f, drop = halfHeight * 0.45f;
        var dark = colour.Scale(0.6f);
        var darker = colour.Scale(0.38f);
        for (int side = -1; side <= 1; side += 2)
        {
            float inner = cx + side * (halfWidth - tail * 0.35f);
            float outer = cx + side * (halfWidth + tail);
            float y0 = cy - halfHeight + drop, y1 = cy + halfHeight + drop;
            var tailShape = Shape.Polygon([inner, y0, outer, y0, outer - side * tail * 0.45f, (y0 + y1) / 2, outer, y1, inner, y1]);
            c.Draw(tailShape.Move(0, 4), Rgba.Black.WithAlpha(0.35f), 8f);
            c.Draw(tailShape, (x, y) => dark.Scale(1f - 0.25f * (y - y0) / (y1 - y0)));
            // The fold where the band turns back into the tail.
            float fx = cx + side * (halfWidth - tail * 0.35f);
            c.Draw(Shape.Polygon([fx, cy + halfHeight, cx + side * halfWidth, cy + halfHeight, fx, cy + halfHeight + drop]), darker);
        }
        var band = Shape.Rect(cx - halfWidth, cy - halfHeight, cx + halfWidth, cy + halfHeight, halfHeight * 0.08f);
        c.Draw(band.Move(0, 5), Rgba.Black.WithAlpha(0.35f), 10f);
        c.Draw(band, (x, y) =>
        {
            float u = (y - (cy - halfHeight)) / (2f * halfHeight);
            float shade = 1.12f - 0.35f * u + 0.1f * Shade.Bell((u - 0.18f) / 0.1f);
            return colour.Scale(shade);
        });
        float inset = halfHeight * 0.12f;
        c.Draw(Shape.Rect(cx - halfWidth + inset, cy - halfHeight + inset, cx + halfWidth - inset, cy + halfHeight - inset, 3f)
            .Outline(MathF.Max(2f, halfHeight * 0.035f)), Gold.WithAlpha(0.9f));
    }

    public static void Star(Canvas c, float cx, float cy, float r, Rgba colour, float rotation = -90f)
    {
        var s = Shape.Star(cx, cy, r, r * 0.45f, 5, rotation);
        c.Draw(s.Grow(r * 0.12f).Move(0, r * 0.12f), Rgba.Black.WithAlpha(0.35f), r * 0.2f + 1f);
        c.Draw(s.Grow(r * 0.1f), Ink);
        c.Draw(s, (x, y) => Rgba.Lerp(colour.Scale(1.15f), colour.Scale(0.8f), (y - (cy - r)) / (2 * r)));
        c.Draw(s.Within(Shape.HalfPlane(cx - r, cy + r * 0.1f, cx + r, cy - r * 0.3f)), Rgba.White.WithAlpha(0.3f));
    }

    /// <summary>A soft sunburst of alternating light rays, fading out from the centre.</summary>
    public static void Rays(Canvas c, float cx, float cy, float radius, int count, Rgba colour, float squash = 1f)
    {
        c.Draw(Shape.Ellipse(cx, cy, radius, radius * squash), (x, y) =>
        {
            float dx = x - cx, dy = (y - cy) / squash;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            float r = len / radius;
            float ray = CosMultiple(dx / MathF.Max(len, 1e-4f), dy / MathF.Max(len, 1e-4f), count) > 0.2f ? 1f : 0f;
            float fade = MathF.Max(0f, 1f - r);
            return colour.WithAlpha(colour.A * ray * fade * fade);
        }, 2f);
    }

    /// <summary>cos(n·a) from (cos a, sin a), by raising the unit complex number to the n-th power.</summary>
    private static float CosMultiple(float cos, float sin, int n)
    {
        float re = 1f, im = 0f, br = cos, bi = sin;
        while (n > 0)
        {
            if ((n & 1) != 0) (re, im) = (re * br - im * bi, re * bi + im * br);
            (br, bi) = (br * br - bi * bi, 2f * br * bi);
            n >>= 1;
        }
        return re;
    }

    private const int TrophyHeight = 210;

    // Every winning picture carries the same pair of cups: paint one and reuse it.
    private static readonly Lazy<Canvas> GoldTrophy = new(() =>
    {
        var t = new Canvas(TrophyHeight + 30, TrophyHeight + 24);
        PaintTrophy(t, t.Width / 2f, TrophyHeight + 4f, TrophyHeight, Gold);
        return t;
    });

    /// <summary>The standard gold cup, base centre at (cx, baseY).</summary>
    public static void Trophy(Canvas c, int cx, int baseY)
    {
        var t = GoldTrophy.Value;
        c.DrawCanvas(t, cx - t.Width / 2, baseY - TrophyHeight - 4);
    }

    /// <summary>A cup with two handles on a two-step plinth, base centre at (cx, baseY).</summary>
    public static void PaintTrophy(Canvas c, float cx, float baseY, float h, Rgba metal)
    {
        float s = h / 100f;
        float cupTop = baseY - 100f * s, cupMid = baseY - 62f * s;
        var bowl = Shape.Union(
            Shape.Rect(cx - 30f * s, cupTop, cx + 30f * s, cupMid - 6f * s),
            Shape.Ellipse(cx, cupMid - 8f * s, 30f * s, 26f * s).Within(Shape.Rect(cx - 40 * s, cupMid - 8 * s, cx + 40 * s, cupMid + 30 * s)));
        var handles = Shape.Union(
            Shape.Ellipse(cx - 31f * s, cupTop + 22f * s, 14f * s, 16f * s).Outline(7f * s),
            Shape.Ellipse(cx + 31f * s, cupTop + 22f * s, 14f * s, 16f * s).Outline(7f * s)).Cut(Shape.Rect(cx - 28 * s, cupTop - 10 * s, cx + 28 * s, baseY));
        var stem = Shape.Polygon([cx - 5f * s, cupMid + 14f * s, cx + 5f * s, cupMid + 14f * s, cx + 9f * s, baseY - 22f * s, cx - 9f * s, baseY - 22f * s]);
        var knob = Shape.Ellipse(cx, cupMid + 16f * s, 10f * s, 5f * s);
        var plinth = Shape.Union(
            Shape.Rect(cx - 20f * s, baseY - 23f * s, cx + 20f * s, baseY - 12f * s, 2f * s),
            Shape.Rect(cx - 27f * s, baseY - 13f * s, cx + 27f * s, baseY, 3f * s));
        var all = Shape.Union(bowl, handles, stem, knob, plinth);
        c.Draw(all.Grow(3f * s).Move(2f * s, 5f * s), Rgba.Black.WithAlpha(0.4f), 6f * s);
        c.Draw(all.Grow(3f * s), Ink);
        Func<float, float, Rgba> shine = (x, _) =>
        {
            // Cylindrical light: bright band left of centre, dark towards both sides.
            float u = (x - cx) / (34f * s);
            float k = 0.75f + 0.5f * Shade.Bell((u + 0.35f) / 0.35f) - 0.25f * u * u;
            return metal.Scale(k);
        };
        c.Draw(Shape.Union(bowl, handles, stem, knob), shine);
        c.Draw(plinth, (x, y) => Rgba.Hex(0x3A2A1A).Scale(1f + 0.4f * Shade.Bell((x - cx + 8 * s) / (10 * s))));
        c.Draw(Shape.Rect(cx - 13f * s, baseY - 11f * s, cx + 13f * s, baseY - 4f * s, 1.5f * s), metal.Scale(0.95f));
        // Rim of the cup seen slightly from above.
        c.Draw(Shape.Ellipse(cx, cupTop + 1f * s, 30f * s, 5f * s), metal.Scale(0.55f));
        c.Draw(Shape.Ellipse(cx, cupTop + 1f * s, 30f * s, 5f * s).Outline(2f * s), metal.Scale(1.3f));
        Star(c, cx, cupTop + 32f * s, 11f * s, Rgba.White.Mix(metal, 0.2f));
    }

    /// <summary>A rounded panel of dark glass with a light top edge, for screens over the pitch.</summary>
    public static void GlassPanel(Canvas c, float x0, float y0, float x1, float y1, float radius, Rgba top, Rgba bottom, Rgba border)
    {
        var panel = Shape.Rect(x0, y0, x1, y1, radius);
        c.Draw(panel.Move(0, radius * 0.25f + 2), Rgba.Black.WithAlpha(0.4f), radius * 0.6f + 2);
        c.Draw(panel, (_, y) => Rgba.Lerp(top, bottom, (y - y0) / (y1 - y0)));
        c.Draw(panel.Within(Shape.Rect(x0, y0, x1, y0 + (y1 - y0) * 0.45f)), (_, y) =>
            Rgba.White.WithAlpha(0.10f * (1f - (y - y0) / ((y1 - y0) * 0.45f))));
        float bw = MathF.Max(2f, radius * 0.12f);
        c.Draw(panel.Grow(-bw * 0.5f).Outline(bw), border);
        c.Draw(Shape.Rect(x0 + radius, y0 + bw * 1.5f, x1 - radius, y0 + bw * 2.2f, 1f), Rgba.White.WithAlpha(0.25f));
    }
}
