using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>
/// Every picture of the screens around the matches, painted by code the first time it is drawn or
/// read, and kept for the process. Sizes are given in world units of a screen, laid out at a fixed
/// density and painted at the one the reference window shows them at, so that they need no mip chain.
/// </summary>
public static class FrontendArt
{
    /// <summary>
    /// Pixels per world unit a screen's pictures are laid out in: their sizes, and the measures of
    /// their art (edges, lips, shadows), are in these pixels.
    /// </summary>
    public const float PixelsPerUnit = 80f;

    /// <summary>
    /// Pixels per world unit the reference 1024 × 600 window shows of a screen: 600 over a view 12 units
    /// high. The screens' pictures are painted at this density, a texel per pixel there.
    /// </summary>
    public const float ShownPixelsPerUnit = 50f;

    private static readonly PaintCache<Texture2D> cache = new();

    /// <summary>
    /// The density of the match's own buttons and panels: the match view shows half as many screen
    /// pixels per world unit as the screens do, so its art is painted at half the density to look the same.
    /// </summary>
    public const float MatchPixelsPerUnit = 40f;

    /// <summary>How much larger than its body a button's picture is, for the shadow and the glow, at a density.</summary>
    public static float ButtonMargin(float pixelsPerUnit = PixelsPerUnit) => ButtonArt.Pad / pixelsPerUnit;

    public static Texture2D Backdrop => Cached("backdrop", () => Flat(ScreenArt.Backdrop()));

    // Small and stretched over the view: nothing to gain from smaller copies.
    public static Texture2D SplashBackdrop => Cached("splash-backdrop", () => Flat(ScreenArt.SplashBackdrop()));

    public static Texture2D Logo => Cached("logo", ScreenArt.Logo);

    /// <summary>The logo's width over its height, known before it is painted.</summary>
    public const float LogoAspect = 1024f / 360f;

    public static Texture2D Spinner => Cached("spinner", ScreenArt.Spinner);

    public static Texture2D Strip => Cached("strip", () => Flat(ScreenArt.Strip()));

    public static Texture2D MeterBack => Cached("meter-back", () => Flat(ScreenArt.MeterBack()));

    public static Texture2D MeterFill => Cached("meter-fill", () => Flat(ScreenArt.MeterFill()));

    /// <summary>An icon drawn at several sizes (the match's buttons): smaller ones come from its mip chain.</summary>
    public static Texture2D Icon(IconKind kind) => Cached($"icon:{kind}", () => IconArt.Icon(kind, IconArt.LargestShown));

    /// <summary>An icon <paramref name="size"/> world units across on a screen, painted at the size it is shown.</summary>
    public static Texture2D Icon(IconKind kind, float size)
    {
        int px = Math.Min(IconArt.Size, Px(size, ShownPixelsPerUnit));
        return Cached($"icon:{kind}:{px}", () => Flat(IconArt.Icon(kind, px)));
    }

    /// <summary>The game's own icon, <paramref name="pixels"/> across: its window's, the desktop's and the packages'.</summary>
    public static Texture2D AppIcon(int pixels) => IconArt.AppIcon(pixels);

    /// <summary>A title on a ribbon of the style's colour.</summary>
    public static Texture2D Title(string text, ButtonStyle ribbon) =>
        Cached($"title:{text}:{ribbon}", () => Flat(ScreenArt.Title(text, ButtonArt.Colours(ribbon).Bottom)));

    /// <summary>A button whose body is <paramref name="width"/> × <paramref name="height"/> world units.</summary>
    public static Texture2D Button(ButtonStyle style, float width, float height, ButtonState state, float pixelsPerUnit = PixelsPerUnit)
    {
        int w = Px(width, pixelsPerUnit), h = Px(height, pixelsPerUnit);
        float scale = PaintScale(pixelsPerUnit);
        return Cached($"button:{style}:{w}:{h}:{state}:{scale}", () => Shown(ButtonArt.Button(style, w, h, state, MathF.Min(28f, h * 0.3f), scale), scale));
    }

    /// <summary>A round arrow button pointing right, <paramref name="diameter"/> world units across.</summary>
    public static Texture2D Arrow(ButtonStyle style, float diameter, ButtonState state, float pixelsPerUnit = PixelsPerUnit)
    {
        int d = Px(diameter, pixelsPerUnit);
        float scale = PaintScale(pixelsPerUnit);
        return Cached($"arrow:{style}:{d}:{state}:{scale}", () => Shown(ButtonArt.Arrow(style, d, state, scale), scale));
    }

    public static Texture2D Panel(float width, float height, float pixelsPerUnit = PixelsPerUnit)
    {
        int w = Px(width, pixelsPerUnit), h = Px(height, pixelsPerUnit);
        float scale = PaintScale(pixelsPerUnit);
        return Cached($"panel:{w}:{h}:{scale}", () => Shown(ScreenArt.Panel(w, h, 26f, Rgba.Hex(0x3D5280), scale), scale));
    }

    /// <summary>The tick frame round a chosen card of <paramref name="width"/> × <paramref name="height"/> world units.</summary>
    public static Texture2D TickFrame(float width, float height, float pixelsPerUnit = PixelsPerUnit)
    {
        int w = Px(width, pixelsPerUnit), h = Px(height, pixelsPerUnit);
        float scale = PaintScale(pixelsPerUnit);
        return Cached($"tick:{w}:{h}:{scale}", () => Shown(ScreenArt.TickFrame(w, h, scale), scale));
    }

    /// <summary>A step of a volume meter, white: its material colour says whether it is lit.</summary>
    public static Texture2D MeterStep => Cached("meter-step", ScreenArt.MeterStep);

    public static Texture2D Pill(float width, float height) =>
        Cached($"pill:{Px(width)}:{Px(height)}", () => Flat(ScreenArt.Pill(Px(width), Px(height), PaintScale(PixelsPerUnit))));

    /// <summary>A formation's shape on a small pitch, for the near half (player 1) or the far one.</summary>
    public static Texture2D FormationDiagram(int formation, bool farHalf, IReadOnlyList<Vector2> spots, PitchGeometry pitch, float centreY) =>
        Cached($"formation:{formation}:{farHalf}", () => Flat(ScreenArt.FormationDiagram(
            spots, pitch.HalfLength, pitch.HalfWidth, centreY, farHalf,
            farHalf ? Rgba.Hex(0xFF3B4E) : Rgba.Hex(0x2F7BFF), $"{formation}-{(farHalf ? "far" : "near")}")));

    /// <summary>
    /// Paints the given pictures at once over the cores (or over <paramref name="threads"/> of them),
    /// handing each to <paramref name="painted"/> when given; anything not asked for here is painted on first use.
    /// </summary>
    public static void Prepare(IEnumerable<Func<Texture2D>> pictures, Action<Texture2D>? painted = null, int threads = -1) =>
        Parallel.ForEach(pictures, new ParallelOptions { MaxDegreeOfParallelism = threads }, make =>
        {
            var t = make();
            _ = t.Pixels;
            painted?.Invoke(t);
        });

    private static int Px(float worldUnits, float pixelsPerUnit = PixelsPerUnit) => Math.Max(8, (int)MathF.Round(worldUnits * pixelsPerUnit));

    /// <summary>
    /// How much smaller than laid out a picture is painted: the screens' art at the density they are
    /// shown at; art laid out at another density (the match's) as laid out.
    /// </summary>
    private static float PaintScale(float pixelsPerUnit) => pixelsPerUnit == PixelsPerUnit ? ShownPixelsPerUnit / PixelsPerUnit : 1f;

    /// <summary>A picture drawn at about a texel per pixel: the GPU keeps it without the smaller copies.</summary>
    private static Texture2D Flat(Texture2D t)
    {
        t.Mipmapped = false;
        return t;
    }

    /// <summary>Painted at the density shown, a picture needs no smaller copies; laid out denser, it keeps them.</summary>
    private static Texture2D Shown(Texture2D t, float scale) => scale < 1f ? Flat(t) : t;

    private static Texture2D Cached(string key, Func<Texture2D> make) => cache.Get(key, () => Texture2D.Painted(make));
}
