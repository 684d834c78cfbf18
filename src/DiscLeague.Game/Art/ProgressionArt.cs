using DiscLeague.Engine;
using static DiscLeague.Game.Art.Synth;

namespace DiscLeague.Game.Art;

/// <summary>
/// The pictures and sounds of the bracket, the shop, the gift and the wheel, painted the first time
/// they are asked for. The wheel's face is symmetric about its upright axis, so mirroring it (the wheel
/// does, when it starts and when it spins) never changes which colour sits under the pointer.
/// </summary>
public static class ProgressionArt
{
    /// <summary>Segments of the wheel; segment k is centred k × 45° anticlockwise from the right.</summary>
    public const int WheelSegments = 8;

    private static readonly PaintCache<Texture2D> pictures = new();
    private static readonly PaintCache<AudioClip> sounds = new();

    private static readonly Rgba WheelA = Rgba.Hex(0x6A3FD1);
    private static readonly Rgba WheelB = Rgba.Hex(0xF2A516);

    /// <summary>Plain white, for lines and tints.</summary>
    public static Texture2D White => Picture("white", () =>
    {
        var c = new Canvas(4, 4);
        c.Fill(Rgba.White);
        return c.ToTexture("white");
    });

    /// <summary>The empty frame behind a bracket slot.</summary>
    public static Texture2D SlotFrame => Picture("slot", () =>
    {
        const int W = 216, H = 152;
        // Slots are shown up to 130 pixels wide in the reference window.
        var c = new Canvas(W, H, SlotScale);
        var box = Shape.Rect(4, 4, W - 4, H - 4, 14f);
        c.Draw(box.Move(2f, 5f), Rgba.Black.WithAlpha(0.35f), 6f);
        c.Draw(box, (_, y) => Rgba.Lerp(Rgba.Hex(0x24345C), Rgba.Hex(0x121B33), y / H));
        c.Draw(box.Grow(-2f).Outline(3f), Rgba.Hex(0x6F86B8).WithAlpha(0.8f));
        // A faint disc where the team will stand.
        c.Draw(Shape.Circle(W / 2f, H / 2f, 30f).Outline(5f), Rgba.Hex(0x6F86B8).WithAlpha(0.55f));
        return Flat(c.ToTexture("slot"));
    });

    /// <summary>A gold frame that marks the player's own slot.</summary>
    public static Texture2D PlayerFrame => Picture("slot-player", () =>
    {
        const int W = 216, H = 152;
        var c = new Canvas(W, H, SlotScale);
        c.Draw(Shape.Rect(3, 3, W - 3, H - 3, 14f).Outline(5f), (_, y) => Rgba.Lerp(Deco.GoldLight, Deco.GoldDeep, y / H));
        return Flat(c.ToTexture("slot-player"));
    });

    /// <summary>The wheel's face: alternating segments, a studded gold rim and a hub.</summary>
    public static Texture2D WheelFace => Picture("wheel", () =>
    {
        const int S = 512;
        const float C = S / 2f, R = S / 2f - 6f;
        // The wheel is 310 pixels across in the reference window.
        var c = new Canvas(S, S, 0.625f);
        c.Draw(Shape.Circle(C + 4f, C + 10f, R), Rgba.Black.WithAlpha(0.4f), 12f);
        c.Draw(Shape.Circle(C, C, R), (x, y) => Rgba.Lerp(Deco.GoldLight, Deco.GoldDeep, y / S));
        float inner = R - 22f;
        for (int k = 0; k < WheelSegments; k++)
        {
            // Canvas y runs down: angles go clockwise here, which the picture's upright axis leaves alone.
            float mid = -k * 45f;
            var wedge = new List<float> { C, C };
            wedge.AddRange(Shape.Arc(C, C, inner, inner, mid - 22.5f, mid + 22.5f, 24));
            var tone = k % 2 == 0 ? WheelA : WheelB;
            c.Draw(Shape.Polygon(wedge.ToArray()), (x, y) =>
            {
                float d = MathF.Sqrt((x - C) * (x - C) + (y - C) * (y - C)) / inner;
                return tone.Scale(0.8f + 0.3f * d);
            });
        }
        for (int k = 0; k < WheelSegments; k++)
        {
            float a = (-k * 45f + 22.5f) * MathF.PI / 180f;
            c.Draw(Shape.Line(C, C, C + inner * MathF.Cos(a), C + inner * MathF.Sin(a), 5f), Deco.GoldLight.WithAlpha(0.9f));
            c.Draw(Shape.Circle(C + (R - 11f) * MathF.Cos(a), C + (R - 11f) * MathF.Sin(a), 7f), Rgba.White);
        }
        c.Draw(Shape.Circle(C, C, 46f), (x, y) => Rgba.Lerp(Deco.GoldLight, Deco.GoldDeep, (y - C + 46f) / 92f));
        c.Draw(Shape.Circle(C, C, 46f).Outline(5f), Deco.Ink);
        Deco.Star(c, C, C, 26f, Rgba.White);
        return Flat(c.ToTexture("wheel"));
    });

    /// <summary>The pointer over the wheel: a red drop pointing down with a gold edge.</summary>
    public static Texture2D WheelPointer => Picture("wheel-pointer", () =>
    {
        const int W = 128, H = 160;
        var c = new Canvas(W, H);
        var drop = Shape.Union(Shape.Circle(W / 2f, 52f, 44f), Shape.Polygon([W / 2f - 40f, 70f, W / 2f + 40f, 70f, W / 2f, H - 8f]));
        c.Draw(drop.Grow(6f).Move(3f, 6f), Rgba.Black.WithAlpha(0.35f), 8f);
        c.Draw(drop.Grow(6f), Deco.Gold);
        c.Draw(drop, (_, y) => Rgba.Lerp(Rgba.Hex(0xFF5A5A), Rgba.Hex(0xB3121F), y / H));
        c.Draw(Shape.Circle(W / 2f, 52f, 16f), Rgba.White);
        return c.ToTexture("wheel-pointer");
    });

    /// <summary>A speech bubble with its tail at the lower left.</summary>
    public static Texture2D Bubble => Picture("bubble", () =>
    {
        const int W = 480, H = 240;
        var c = new Canvas(W, H);
        var body = Shape.Union(Shape.Rect(8, 8, W - 8, H - 56, 44f), Shape.Polygon([70f, H - 70f, 150f, H - 70f, 52f, H - 6f]));
        c.Draw(body.Move(3f, 6f), Rgba.Black.WithAlpha(0.3f), 8f);
        c.Draw(body.Grow(4f), Deco.Ink);
        c.Draw(body, (_, y) => Rgba.Lerp(Rgba.White, Rgba.Hex(0xDCE6F7), y / H));
        return c.ToTexture("bubble");
    });

    /// <summary>Coins poured into a till.</summary>
    public static AudioClip CoinsCheckout => Sound("coins", () =>
    {
        var s = Buffer(0.7f);
        float[] notes = [1568f, 2093f, 1760f, 2637f, 2349f];
        for (int i = 0; i < notes.Length; i++)
        {
            Mix(s, Ping(0.35f, notes[i], notes[i] * 0.995f, 0.01f, 0.09f), At(0.07f * i), 0.5f);
            Mix(s, Ping(0.2f, notes[i] * 2.76f, notes[i] * 2.7f, 0.01f, 0.04f), At(0.07f * i), 0.18f);
        }
        return Finish(Room(s, 0.2f, 0.6f), 0.7f);
    });

    /// <summary>A rising sparkle, for the gift panel opening and a payout.</summary>
    public static AudioClip GiftOpen => Sound("gift-open", () =>
    {
        var s = Buffer(0.9f);
        float[] notes = [523f, 659f, 784f, 1047f, 1319f];
        for (int i = 0; i < notes.Length; i++) Mix(s, Ping(0.5f, notes[i], notes[i], 0.01f, 0.16f), At(0.08f * i), 0.45f);
        return Finish(Room(s, 0.25f, 0.8f), 0.7f);
    });

    /// <summary>A soft pop, for the gift button.</summary>
    public static AudioClip GiftPressed => Sound("gift-pressed", () =>
    {
        var s = Buffer(0.18f);
        Mix(s, Ping(0.18f, 420f, 900f, 0.05f, 0.04f), 0, 0.8f);
        return Finish(s, 0.6f);
    });

    /// <summary>Paints everything above at once, spread over the cores.</summary>
    public static void Prepare() => Parallel.Invoke(
        () => _ = White.Pixels, () => _ = SlotFrame.Pixels, () => _ = PlayerFrame.Pixels, () => _ = WheelFace.Pixels,
        () => _ = WheelPointer.Pixels, () => _ = Bubble.Pixels,
        () => _ = CoinsCheckout, () => _ = GiftOpen, () => _ = GiftPressed);

    private const float SlotScale = 0.6f;

    // Painted when first drawn, and given up once the GPU has its copy.
    private static Texture2D Picture(string key, Func<Texture2D> make) => pictures.Get(key, () => Texture2D.Painted(make));

    /// <summary>A picture drawn at about a texel per pixel: the GPU keeps it without the smaller copies.</summary>
    private static Texture2D Flat(Texture2D t)
    {
        t.Mipmapped = false;
        return t;
    }

    private static AudioClip Sound(string key, Func<float[]> make) => sounds.Get(key, () => new AudioClip(key, make(), remake: make));
}
