using System.IO.Compression;
using System.Runtime.InteropServices;
using DiscLeague.Engine;
using DiscLeague.Game.Art;

namespace DiscLeague.Game.Ads;

/// <summary>What a house advert is about: the game's own features.</summary>
public enum HouseCreative { TeamPacks, Tournament, Wheel }

/// <summary>
/// The house adverts' pictures and words, painted by code the first time they are drawn or read and
/// kept for the process. Painting is safe on any thread.
/// </summary>
public static class HouseAdArt
{
    public const int Creatives = 3;

    /// <summary>The banner's backdrop when a request names none.</summary>
    public const int DefaultBannerColour = 0x9B30FF;

    /// <summary>The interstitial's two lines of text, set in the game's font over the picture.</summary>
    public readonly record struct AdCopy(string Body, string Call);

    private static readonly PaintCache<Texture2D> cache = new();

    public static Texture2D Banner(HouseCreative creative, int rgb) => Cached($"ad-banner:{creative}:{rgb:X6}", () => Flat(AdArt.Banner(creative, Rgba.Hex(rgb))));

    public static Texture2D Interstitial(HouseCreative creative) => Cached($"ad-full:{creative}", Packed(() => Flat(AdArt.Interstitial(creative))));

    public static Texture2D CloseButton => Cached("ad-close", () => Flat(AdArt.CloseButton()));

    public static string BannerLine(HouseCreative creative) => creative switch
    {
        HouseCreative.TeamPacks => "Team packs are in the Shop",
        HouseCreative.Tournament => "Win the tournament for 5000 coins",
        _ => "A free spin every day",
    };

    public static AdCopy Copy(HouseCreative creative) => creative switch
    {
        HouseCreative.TeamPacks => new("Three team packs bring eleven new sides to lead onto the pitch.", "Find them in the Shop"),
        HouseCreative.Tournament => new("Eight teams, three rounds, one cup, and 5000 coins for the champion.", "Start a tournament from the menu"),
        _ => new("Open your daily gift and spin the wheel for free coins.", "The gift waits on the menu"),
    };

    /// <summary>Paints a picture now, on the calling thread, rather than when it is first drawn.</summary>
    public static Texture2D Painted(Texture2D t)
    {
        _ = t.Pixels;
        return t;
    }

    /// <summary>
    /// Paints an advert's picture now, on the calling thread, and keeps only its packed copy until it
    /// is shown: a loaded interstitial may wait a long while, and its 2.4 MiB of pixels pack to a sixth.
    /// </summary>
    public static Texture2D Waiting(Texture2D t)
    {
        _ = t.Pixels;
        t.ReleasePixels();
        return t;
    }

    private static Texture2D Cached(string key, Func<Texture2D> make) => cache.Get(key, () => Texture2D.Painted(make));

    /// <summary>
    /// A painter that paints once and keeps the pixels deflated: asked again, once the picture has
    /// let its pixels go, it unpacks them, in a few milliseconds, rather than paint them again.
    /// </summary>
    private static Func<Texture2D> Packed(Func<Texture2D> paint)
    {
        byte[]? packed = null;
        int width = 0, height = 0;
        string name = "";
        // A picture's painter runs under the picture's own lock: one at a time.
        return () =>
        {
            if (packed is not null)
            {
                var copy = new Texture2D(width, height, name) { Mipmapped = false };
                using (var inflate = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress))
                    inflate.ReadExactly(MemoryMarshal.AsBytes(copy.Pixels.AsSpan()));
                copy.Apply();
                return copy;
            }
            var made = paint();
            var bytes = new MemoryStream();
            using (var deflate = new ZLibStream(bytes, CompressionLevel.Fastest))
                deflate.Write(MemoryMarshal.AsBytes(made.Pixels.AsSpan()));
            (packed, width, height, name) = (bytes.ToArray(), made.Width, made.Height, made.Name);
            return made;
        };
    }

    // Adverts are painted at the size the reference window shows them, so the GPU needs no smaller copies.
    private static Texture2D Flat(Texture2D t)
    {
        t.Mipmapped = false;
        return t;
    }
}

/// <summary>The painting behind <see cref="HouseAdArt"/>.</summary>
internal static class AdArt
{
    // Laid out at 1280 × 750 and painted at the 1024 × 600 it covers in the reference window; the
    // banner laid out at twice the 320 × 50 it is shown at, the close control at 128 for 54.
    private const int FullW = 1280, FullH = 750;
    private const float FullScale = 0.8f;
    private const int BannerW = 640, BannerH = 100;
    private const float BannerScale = 0.5f;
    private const float CloseScale = 0.5f;

    private static readonly string[] Headlines = ["11 NEW SIDES", "GLORY!", "SPIN AND WIN"];

    // Pack teams (flag indices past the free ones) shown on the team-pack advert, centre first.
    private static readonly int[] PackTeams = [13, 11, 17, 19, 14];

    // The eight teams of the tournament advert's bracket, left side top to bottom, then the right.
    private static readonly int[] BracketFlags = [0, 3, 5, 8, 1, 6, 9, 12];

    public static Texture2D Interstitial(HouseCreative creative)
    {
        // In four bands: the whole view's float scratch would be ten MiB.
        var t = Canvas.PaintInBands(FullW, FullH, FullScale, 4, $"ad-full-{creative}", c => Interstitial(c, creative));
        foreach (var team in Teams(creative, banner: false)) team.ReleasePixels();
        return t;
    }

    private static void Interstitial(Canvas c, HouseCreative creative)
    {
        var (top, bottom, glow) = Palette(creative);
        c.Set((_, y) => Rgba.Lerp(top, bottom, y / FullH));
        Deco.Rays(c, FullW / 2f, 390f, 760f, 18, glow, 0.8f);
        switch (creative)
        {
            case HouseCreative.TeamPacks: TeamPacks(c); break;
            case HouseCreative.Tournament: Tournament(c); break;
            default: Wheel(c, FullW / 2f, 400f, 152f); break;
        }
        // A darker band for the words the service sets over it, and a vignette to frame the whole.
        c.Draw(Shape.Rect(0, 560f, FullW, FullH), (_, y) => Rgba.Black.WithAlpha(0.55f * Math.Clamp((y - 560f) / 40f, 0f, 1f)));
        c.Draw(Shape.Rect(0, 0, FullW, FullH), (x, y) =>
        {
            float dx = (x - FullW / 2f) / (FullW * 0.62f), dy = (y - FullH / 2f) / (FullH * 0.62f);
            return Rgba.Black.WithAlpha(Math.Clamp((dx * dx + dy * dy - 0.45f) * 0.9f, 0f, 0.6f));
        });
        Deco.Headline(c, Headlines[(int)creative], FullW / 2f, 132f, 104f, Deco.GoldLetters);
        AdChip(c, 30f, 28f, 30f);
    }

    /// <summary>
    /// The teams' flags and discs an advert copies from: painted only for that, they are let go once
    /// it is painted, and painted again when a screen shows them.
    /// </summary>
    private static IEnumerable<Texture2D> Teams(HouseCreative creative, bool banner) => creative switch
    {
        HouseCreative.TeamPacks => PackTeams.Take(banner ? 2 : PackTeams.Length).Select(MatchArt.UnitDisc),
        HouseCreative.Tournament when !banner => BracketFlags.Select(MatchArt.Flag),
        _ => [],
    };

    public static Texture2D Banner(HouseCreative creative, Rgba colour)
    {
        var c = new Canvas(BannerW, BannerH, BannerScale);
        var card = Shape.Rect(2f, 2f, BannerW - 2f, BannerH - 2f, 14f);
        c.Draw(card, (_, y) => Rgba.Lerp(colour.Scale(1.25f), colour.Scale(0.55f), y / BannerH));
        c.Draw(card.Within(Shape.Rect(0, 0, BannerW, BannerH * 0.45f)), Rgba.White.WithAlpha(0.12f));
        c.Draw(card.Grow(-2f).Outline(3f), Deco.Gold);
        // The picture on the left, in a dark round well.
        c.Draw(Shape.Circle(52f, BannerH / 2f, 40f), Deco.Ink.WithAlpha(0.55f));
        switch (creative)
        {
            case HouseCreative.TeamPacks:
                Sprite(c, MatchArt.UnitDisc(PackTeams[1]), 40f, BannerH / 2f + 7f, 48f);
                Sprite(c, MatchArt.UnitDisc(PackTeams[0]), 62f, BannerH / 2f - 5f, 52f);
                break;
            case HouseCreative.Tournament:
                Deco.PaintTrophy(c, 52f, BannerH / 2f + 32f, 64f, Deco.Gold);
                break;
            default:
                Wheel(c, 52f, BannerH / 2f + 3f, 31f);
                break;
        }
        float h = 34f;
        var words = Glyphs.Text(Headlines[(int)creative], 112f, 14f, h);
        c.Draw(words.Grow(3f).Move(1f, 3f), Rgba.Black.WithAlpha(0.4f), 4f);
        c.Draw(words.Grow(3f), Deco.Ink);
        c.Draw(words, (_, y) => Rgba.Lerp(Deco.GoldLight, Deco.GoldDeep, (y - 14f) / h));
        AdChip(c, BannerW - 64f, BannerH / 2f - 14f, 18f);
        var t = c.ToTexture($"ad-banner-{creative}");
        foreach (var team in Teams(creative, banner: true)) team.ReleasePixels();
        return t;
    }

    /// <summary>A round close control: a dark disc with a light ring and a cross.</summary>
    public static Texture2D CloseButton()
    {
        const int S = 128;
        var c = new Canvas(S, S, CloseScale);
        const float m = S / 2f;
        c.Draw(Shape.Circle(m, m + 4f, 54f), Rgba.Black.WithAlpha(0.45f), 10f);
        c.Draw(Shape.Circle(m, m, 54f), (_, y) => Rgba.Lerp(Rgba.Hex(0x2A3350), Rgba.Hex(0x0B1020), y / S));
        c.Draw(Shape.Circle(m, m, 50f).Outline(6f), Rgba.White.WithAlpha(0.9f));
        const float a = 21f;
        c.Draw(Shape.Union(Shape.Line(m - a, m - a, m + a, m + a, 11f), Shape.Line(m - a, m + a, m + a, m - a, 11f)), Rgba.White);
        return c.ToTexture("ad-close");
    }

    private static (Rgba top, Rgba bottom, Rgba glow) Palette(HouseCreative creative) => creative switch
    {
        HouseCreative.TeamPacks => (Rgba.Hex(0x2448B8), Rgba.Hex(0x0A1238), Rgba.Hex(0x9AD2FF, 0.32f)),
        HouseCreative.Tournament => (Rgba.Hex(0x137A4A), Rgba.Hex(0x04210F), Rgba.Hex(0xFFE27A, 0.34f)),
        _ => (Rgba.Hex(0x8A2BE2), Rgba.Hex(0x25063F), Rgba.Hex(0xFF9BEA, 0.3f)),
    };

    /// <summary>The "AD" mark in the top left: adverts say what they are.</summary>
    private static void AdChip(Canvas c, float x, float y, float h)
    {
        float w = Glyphs.Measure("AD", h) + h * 1.1f;
        var chip = Shape.Rect(x, y, x + w, y + h * 1.6f, h * 0.35f);
        c.Draw(chip, Rgba.Black.WithAlpha(0.45f));
        c.Draw(chip.Grow(-1f).Outline(2f), Rgba.White.WithAlpha(0.6f));
        c.Draw(Glyphs.Centred("AD", x + w / 2f, y + h * 0.8f, h), Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>Five discs of the pack teams in an arc, the middle one largest, with sparkles.</summary>
    private static void TeamPacks(Canvas c)
    {
        c.Draw(Shape.Ellipse(FullW / 2f, 470f, 430f, 40f), Rgba.Black.WithAlpha(0.35f), 40f);
        (float dx, float dy, float size)[] spots = [(0f, 0f, 230f), (-215f, 30f, 176f), (215f, 30f, 176f), (-385f, 70f, 132f), (385f, 70f, 132f)];
        // Outermost first, so the nearer discs lie over them.
        for (int i = spots.Length - 1; i >= 0; i--)
        {
            var (dx, dy, size) = spots[i];
            float x = FullW / 2f + dx, y = 375f + dy;
            c.Draw(Shape.Circle(x + 6f, y + 12f, size / 2f), Rgba.Black.WithAlpha(0.45f), 18f);
            Sprite(c, MatchArt.UnitDisc(PackTeams[i]), x, y, size);
        }
        Deco.Star(c, 420f, 250f, 16f, Rgba.White);
        Deco.Star(c, 870f, 235f, 22f, Deco.Gold);
        Deco.Star(c, 1120f, 330f, 13f, Rgba.White);
        Deco.Star(c, 165f, 345f, 15f, Deco.Gold);
    }

    /// <summary>The cup in the middle of a bracket of eight flags.</summary>
    private static void Tournament(Canvas c)
    {
        var line = Rgba.White.WithAlpha(0.55f);
        int[] flags = BracketFlags;
        for (int side = -1; side <= 1; side += 2)
        {
            float outer = FullW / 2f + side * 520f, mid = FullW / 2f + side * 385f, inner = FullW / 2f + side * 265f;
            float[] ys = [255f, 335f, 425f, 505f];
            for (int k = 0; k < 4; k++)
            {
                float y = ys[k];
                int flag = flags[(side < 0 ? 0 : 4) + k];
                c.Draw(Shape.Line(outer + side * -40f, y, mid, y, 4f), line);
                var slot = Shape.Rect(outer - 42f, y - 26f, outer + 42f, y + 26f, 6f);
                c.Draw(slot.Move(0, 4f), Rgba.Black.WithAlpha(0.4f), 8f);
                c.Draw(slot.Grow(3f), Deco.Ink);
                Sprite(c, MatchArt.Flag(flag), outer, y, 84f, 52f);
            }
            for (int pair = 0; pair < 2; pair++)
            {
                float y0 = ys[2 * pair], y1 = ys[2 * pair + 1], ym = (y0 + y1) / 2f;
                c.Draw(Shape.Line(mid, y0, mid, y1, 4f), line);
                c.Draw(Shape.Line(mid, ym, inner, ym, 4f), line);
            }
            c.Draw(Shape.Line(inner, 295f, inner, 465f, 4f), line);
            c.Draw(Shape.Line(inner, 380f, FullW / 2f + side * 140f, 380f, 4f), line);
        }
        c.Draw(Shape.Ellipse(FullW / 2f, 510f, 150f, 26f), Rgba.Black.WithAlpha(0.4f), 24f);
        Deco.PaintTrophy(c, FullW / 2f, 512f, 290f, Deco.Gold);
        Deco.Star(c, FullW / 2f - 170f, 250f, 18f, Rgba.White);
        Deco.Star(c, FullW / 2f + 175f, 270f, 14f, Deco.Gold);
    }

    /// <summary>A prize wheel of eight coloured segments with a gold rim, a hub and a pointer on top.</summary>
    private static void Wheel(Canvas c, float cx, float cy, float r)
    {
        Rgba[] segments = [Rgba.Hex(0xFF4D6D), Rgba.Hex(0xFFC62E), Rgba.Hex(0x2FBF71), Rgba.Hex(0x2F7BFF)];
        c.Draw(Shape.Circle(cx + r * 0.04f, cy + r * 0.08f, r * 1.08f), Rgba.Black.WithAlpha(0.45f), r * 0.12f + 1f);
        c.Draw(Shape.Circle(cx, cy, r * 1.08f), (x, y) => Rgba.Lerp(Deco.GoldLight, Deco.GoldDeep, (y - (cy - r)) / (2f * r)));
        c.Draw(Shape.Circle(cx, cy, r), (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx) + MathF.PI + MathF.PI / 8f;
            int k = (int)(a / (MathF.PI / 4f)) & 7;
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return segments[k & 3].Scale(1.08f - 0.25f * d);
        });
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.PI / 4f;
            c.Draw(Shape.Line(cx, cy, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, MathF.Max(1f, r * 0.025f)), Rgba.White.WithAlpha(0.7f));
        }
        // Studs on the rim, the lights of a fairground wheel.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            c.Draw(Shape.Circle(cx + MathF.Cos(a) * r * 1.04f, cy + MathF.Sin(a) * r * 1.04f, MathF.Max(1.2f, r * 0.035f)), Rgba.White);
        }
        c.Draw(Shape.Circle(cx, cy, r * 0.2f), (x, y) => Rgba.Lerp(Deco.GoldLight, Deco.GoldDeep, (y - cy + r * 0.2f) / (0.4f * r)));
        c.Draw(Shape.Circle(cx, cy, r * 0.2f).Outline(MathF.Max(1f, r * 0.03f)), Deco.Ink);
        var pointer = Shape.Polygon([cx - r * 0.16f, cy - r * 1.2f, cx + r * 0.16f, cy - r * 1.2f, cx, cy - r * 0.86f]);
        c.Draw(pointer.Grow(MathF.Max(1f, r * 0.03f)), Deco.Ink);
        c.Draw(pointer, Rgba.Hex(0xE8283F));
        if (r < 60f) return;
        // Coins tumbling beside the big wheel.
        (float x, float y, float s)[] coins = [(-1.55f, 0.55f, 0.22f), (-1.3f, 0.95f, 0.17f), (1.5f, 0.7f, 0.24f), (1.75f, 0.25f, 0.16f)];
        foreach (var (ox, oy, s) in coins) Coin(c, cx + ox * r, cy + oy * r, s * r);
    }

    private static void Coin(Canvas c, float x, float y, float r)
    {
        c.Draw(Shape.Circle(x + r * 0.1f, y + r * 0.2f, r), Rgba.Black.WithAlpha(0.4f), r * 0.3f);
        c.Draw(Shape.Circle(x, y, r), (_, py) => Rgba.Lerp(Deco.GoldLight, Deco.GoldDeep, (py - (y - r)) / (2f * r)));
        c.Draw(Shape.Circle(x, y, r * 0.74f).Outline(r * 0.1f), Deco.GoldDeep.Scale(0.85f));
        Deco.Star(c, x, y, r * 0.42f, Deco.GoldLight);
    }

    /// <summary>Paints a picture over the rectangle centred on (x, y), smoothly resampled.</summary>
    private static void Sprite(Canvas c, Texture2D t, float x, float y, float w, float? h = null)
    {
        float hh = h ?? w;
        float x0 = x - w / 2f, y0 = y - hh / 2f;
        c.Draw(Shape.Rect(x0, y0, x0 + w, y0 + hh), (px, py) => Sample(t, (px - x0) / w, (py - y0) / hh), 0.5f);
    }

    private static Rgba Sample(Texture2D t, float u, float v)
    {
        float fx = Math.Clamp(u * t.Width - 0.5f, 0f, t.Width - 1f), fy = Math.Clamp(v * t.Height - 0.5f, 0f, t.Height - 1f);
        int x0 = (int)fx, y0 = (int)fy, x1 = Math.Min(x0 + 1, t.Width - 1), y1 = Math.Min(y0 + 1, t.Height - 1);
        float ax = fx - x0, ay = fy - y0;
        // Blended premultiplied, so transparent edges do not darken.
        float r = 0, g = 0, b = 0, a = 0;
        void Add(int px, int py, float wgt)
        {
            var p = t.GetPixel(px, py);
            float pa = p.A / 255f * wgt;
            r += p.R / 255f * pa;
            g += p.G / 255f * pa;
            b += p.B / 255f * pa;
            a += pa;
        }
        Add(x0, y0, (1 - ax) * (1 - ay));
        Add(x1, y0, ax * (1 - ay));
        Add(x0, y1, (1 - ax) * ay);
        Add(x1, y1, ax * ay);
        return a <= 1e-5f ? Rgba.Clear : new Rgba(r / a, g / a, b / a, a);
    }
}
