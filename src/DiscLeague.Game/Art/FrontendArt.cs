using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>
/// Every picture of the screens around the matches, painted by code the first time it is drawn or
/// read, and kept for the process. Sizes are given in world units of a screen, painted at a fixed density.
/// </summary>
public static class FrontendArt
{
    /// <summary>Texture pixels per world unit of a screen: sharp at full-screen sizes, mipmapped below.</summary>
    public const float PixelsPerUnit = 80f;

    private static readonly PaintCache<Texture2D> cache = new();

    /// <summary>
    /// The density of the match's own buttons and panels: the match view shows half as many screen
    /// pixels per world unit as the screens do, so its art is painted at half the density to look the same.
    /// </summary>
    public const float MatchPixelsPerUnit = 40f;

    /// <summary>How much larger than its body a button's picture is, for the shadow and the glow, at a density.</summary>
    public static float ButtonMargin(float pixelsPerUnit = PixelsPerUnit) => ButtonArt.Pad / pixelsPerUnit;

    public static Texture2D Backdrop => Cached("backdrop", ScreenArt.Backdrop);

    public static Texture2D SplashBackdrop => Cached("splash-backdrop", ScreenArt.SplashBackdrop);

    public static Texture2D Logo => Cached("logo", ScreenArt.Logo);

    /// <summary>The logo's width over its height, known before it is painted.</summary>
    public const float LogoAspect = 1024f / 360f;

    public static Texture2D Spinner => Cached("spinner", ScreenArt.Spinner);

    public static Texture2D Strip => Cached("strip", ScreenArt.Strip);

    public static Texture2D MeterBack => Cached("meter-back", ScreenArt.MeterBack);

    public static Texture2D MeterFill => Cached("meter-fill", ScreenArt.MeterFill);

    public static Texture2D Icon(IconKind kind) => Cached($"icon:{kind}", () => IconArt.Icon(kind));

    /// <summary>A title on a ribbon of the style's colour.</summary>
    public static Texture2D Title(string text, ButtonStyle ribbon) =>
        Cached($"title:{text}:{ribbon}", () => ScreenArt.Title(text, ButtonArt.Colours(ribbon).Bottom));

    /// <summary>A button whose body is <paramref name="width"/> × <paramref name="height"/> world units.</summary>
    public static Texture2D Button(ButtonStyle style, float width, float height, ButtonState state, float pixelsPerUnit = PixelsPerUnit)
    {
        int w = Px(width, pixelsPerUnit), h = Px(height, pixelsPerUnit);
        return Cached($"button:{style}:{w}:{h}:{state}", () => ButtonArt.Button(style, w, h, state, MathF.Min(28f, h * 0.3f)));
    }

    /// <summary>A round arrow button pointing right, <paramref name="diameter"/> world units across.</summary>
    public static Texture2D Arrow(ButtonStyle style, float diameter, ButtonState state, float pixelsPerUnit = PixelsPerUnit)
    {
        int d = Px(diameter, pixelsPerUnit);
        return Cached($"arrow:{style}:{d}:{state}", () => ButtonArt.Arrow(style, d, state));
    }

    public static Texture2D Panel(float width, float height, float pixelsPerUnit = PixelsPerUnit)
    {
        int w = Px(width, pixelsPerUnit), h = Px(height, pixelsPerUnit);
        return Cached($"panel:{w}:{h}", () => ScreenArt.Panel(w, h, 26f, Rgba.Hex(0x3D5280)));
    }

    /// <summary>The tick frame round a chosen card of <paramref name="width"/> × <paramref name="height"/> world units.</summary>
    public static Texture2D TickFrame(float width, float height, float pixelsPerUnit = PixelsPerUnit)
    {
        int w = Px(width, pixelsPerUnit), h = Px(height, pixelsPerUnit);
        return Cached($"tick:{w}:{h}", () => ScreenArt.TickFrame(w, h));
    }

    public static Texture2D Pill(float width, float height) =>
        Cached($"pill:{Px(width)}:{Px(height)}", () => ScreenArt.Pill(Px(width), Px(height)));

    /// <summary>A formation's shape on a small pitch, for the near half (player 1) or the far one.</summary>
    public static Texture2D FormationDiagram(int formation, bool farHalf, IReadOnlyList<Vector2> spots, PitchGeometry pitch, float centreY) =>
        Cached($"formation:{formation}:{farHalf}", () => ScreenArt.FormationDiagram(
            spots, pitch.HalfLength, pitch.HalfWidth, centreY, farHalf,
            farHalf ? Rgba.Hex(0xFF3B4E) : Rgba.Hex(0x2F7BFF), $"{formation}-{(farHalf ? "far" : "near")}"));

    /// <summary>Paints the given pictures at once over the cores; anything not asked for here is painted on first use.</summary>
    public static void Prepare(IEnumerable<Func<Texture2D>> pictures) =>
        Parallel.ForEach(pictures, make => _ = make().Pixels);

    private static int Px(float worldUnits, float pixelsPerUnit = PixelsPerUnit) => Math.Max(8, (int)MathF.Round(worldUnits * pixelsPerUnit));

    private static Texture2D Cached(string key, Func<Texture2D> make) => cache.Get(key, () => Texture2D.Painted(make));
}
