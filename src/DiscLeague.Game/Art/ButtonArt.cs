using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>The colour families of the screens' buttons: one per kind of action, so like does like.</summary>
public enum ButtonStyle { Green, Blue, Gold, Purple, Red, Slate }

/// <summary>A button's look: at rest, with the pointer over it, held down.</summary>
public enum ButtonState { Idle, Hover, Pressed }

/// <summary>
/// Chunky rounded buttons with a dark edge, a lip that makes them stand off the screen and a gloss on
/// top. Under the pointer they brighten and glow; held down they sink onto their lip.
/// </summary>
internal static class ButtonArt
{
    /// <summary>Pixels round the body for the shadow and the glow; the quad drawn is this much larger.</summary>
    public const int Pad = 14;

    private const float Lip = 8f;

    public readonly record struct Palette(Rgba Top, Rgba Bottom, Rgba Lip, Rgba Glow);

    public static Palette Colours(ButtonStyle style) => style switch
    {
        ButtonStyle.Green => new(Rgba.Hex(0x5BE872), Rgba.Hex(0x1E9E3C), Rgba.Hex(0x0D5A21), Rgba.Hex(0xB8FFC4)),
        ButtonStyle.Blue => new(Rgba.Hex(0x5AA8FF), Rgba.Hex(0x1F5FD6), Rgba.Hex(0x10357E), Rgba.Hex(0xBFE0FF)),
        ButtonStyle.Gold => new(Rgba.Hex(0xFFD956), Rgba.Hex(0xF0940E), Rgba.Hex(0x8F4F05), Rgba.Hex(0xFFF1A8)),
        ButtonStyle.Purple => new(Rgba.Hex(0xC77BFF), Rgba.Hex(0x7A2BD6), Rgba.Hex(0x43157C), Rgba.Hex(0xEBCBFF)),
        ButtonStyle.Red => new(Rgba.Hex(0xFF7373), Rgba.Hex(0xD3263B), Rgba.Hex(0x73101E), Rgba.Hex(0xFFC9C9)),
        _ => new(Rgba.Hex(0x67789B), Rgba.Hex(0x35425E), Rgba.Hex(0x1A2132), Rgba.Hex(0xC9D6F0)),
    };

    /// <summary>
    /// A button whose body is <paramref name="w"/> × <paramref name="h"/> pixels, with <see cref="Pad"/>
    /// all round, painted <paramref name="scale"/> times that size.
    /// </summary>
    public static Texture2D Button(ButtonStyle style, int w, int h, ButtonState state, float radius, float scale = 1f)
    {
        int W = w + 2 * Pad, H = h + 2 * Pad;
        var c = new Canvas(W, H, scale);
        var p = Colours(style);
        float x0 = Pad, y0 = Pad, x1 = Pad + w, y1 = Pad + h;
        bool pressed = state == ButtonState.Pressed, hover = state == ButtonState.Hover;
        float lip = pressed ? 2f : Lip;
        float r = MathF.Min(radius, h / 2f);
        var whole = Shape.Rect(x0, y0, x1, y1, r);

        if (hover) c.Draw(whole.Grow(6f), p.Glow.WithAlpha(0.55f), 12f);
        c.Draw(whole.Move(0, pressed ? 2f : 6f), Rgba.Black.WithAlpha(0.45f), pressed ? 6f : 12f);
        c.Draw(whole.Grow(2.5f), Deco.Ink);
        c.Draw(whole, p.Lip);

        // The face sits on the lip; a pressed button sinks down onto it.
        float fy0 = y0 + (Lip - lip), fy1 = y1 - lip;
        var face = Shape.Rect(x0, fy0, x1, fy1, r);
        float k = hover ? 1.1f : pressed ? 0.88f : 1f;
        c.Draw(face, (_, y) => Rgba.Lerp(p.Top, p.Bottom, (y - fy0) / (fy1 - fy0)).Scale(k));
        float glossEnd = fy0 + (fy1 - fy0) * 0.48f;
        c.Draw(face.Grow(-3f).Within(Shape.Rect(0, 0, W, glossEnd)), (_, y) =>
            Rgba.White.WithAlpha(0.24f * (1f - (y - fy0) / (glossEnd - fy0))));
        c.Draw(face.Grow(-1.5f).Outline(2.5f).Within(Shape.Rect(0, 0, W, fy0 + r)), Rgba.White.WithAlpha(hover ? 0.5f : 0.32f));
        c.Draw(face.Grow(-1.5f).Outline(2.5f).Cut(Shape.Rect(0, 0, W, fy1 - r * 0.6f)), Rgba.Black.WithAlpha(0.18f));
        return c.ToTexture($"button-{style}-{w}x{h}-{state}");
    }

    /// <summary>A round button with a chevron pointing right; mirror it for left.</summary>
    public static Texture2D Arrow(ButtonStyle style, int size, ButtonState state, float scale = 1f)
    {
        var t = new Canvas(size + 2 * Pad, size + 2 * Pad, scale);
        var p = Colours(style);
        bool pressed = state == ButtonState.Pressed, hover = state == ButtonState.Hover;
        float cx = Pad + size / 2f, r = size / 2f;
        float lip = pressed ? 2f : Lip * 0.75f;
        float cyBody = Pad + r;
        var whole = Shape.Circle(cx, cyBody, r);
        if (hover) t.Draw(whole.Grow(6f), p.Glow.WithAlpha(0.55f), 12f);
        t.Draw(whole.Move(0, pressed ? 2f : 5f), Rgba.Black.WithAlpha(0.45f), 10f);
        t.Draw(whole.Grow(2.5f), Deco.Ink);
        t.Draw(whole, p.Lip);
        float fr = r - lip / 2f, fcy = cyBody - lip / 2f + (pressed ? 1f : 0f);
        var face = Shape.Circle(cx, fcy, fr);
        float k = hover ? 1.1f : pressed ? 0.88f : 1f;
        t.Draw(face, (_, y) => Rgba.Lerp(p.Top, p.Bottom, (y - (fcy - fr)) / (2f * fr)).Scale(k));
        t.Draw(face.Grow(-3f).Within(Shape.Rect(0, 0, t.Width, fcy - fr * 0.1f)), Rgba.White.WithAlpha(0.2f));
        float s = fr * 0.42f;
        var chevron = Shape.Path([cx - s * 0.45f, fcy - s, cx + s * 0.55f, fcy, cx - s * 0.45f, fcy + s], fr * 0.26f);
        t.Draw(chevron.Move(0, 3f), Rgba.Black.WithAlpha(0.3f), 4f);
        t.Draw(chevron, Rgba.White);
        return t.ToTexture($"arrow-{style}-{size}-{state}");
    }
}
