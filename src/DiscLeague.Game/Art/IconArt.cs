/*
 * Draws the icons of buttons and counters, and the game's own app icon, from simple shapes at
 * fixed layout coordinates. Icon picks a drawing method by kind and hands it a 256-unit canvas
 * whose scale brings the result to the wanted size, so the drawing methods need not know that
 * size; AppIcon does the same on a 512-unit one. Many drawings go through Solid for shadow, edge
 * and fill, often with a gradient from Vertical, while Disc, Ball and Coin are shared between
 * pictures. The order of draws is the depth order: what comes later lies in front.
 */
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>The pictures on the screens' buttons and counters, each saying at a glance what it stands for.</summary>
public enum IconKind { Cpu, TwoPlayers, Tournament, Penalty, Online, Shop, Quit, Gift, FreeCoins, Coin, Trophy, Back, Play, Pause, Formation, Restart, Menu, Options }

/// <summary>Icons drawn on a square canvas, light coming from the top left, with a dark edge so they read on any button.</summary>
internal static class IconArt
{
    /// <summary>The square the icons are laid out on, in its pixels.</summary>
    public const int Size = 256;

    /// <summary>Pixels across of an icon drawn at several sizes, the largest of them 130 in the reference window.</summary>
    public const int LargestShown = 160;

    /// <summary>An icon painted <paramref name="pixels"/> across.</summary>
    public static Texture2D Icon(IconKind kind, int pixels)
    {
        // The scale is the wanted size over the layout size: 160 pixels give 160 / 256 = 0.625. It
        // is capped at 1, so asking for more than 256 still paints at 256.
        var c = new Canvas(Size, Size, Math.Min(1f, pixels / (float)Size));
        // There is no default arm: a new IconKind without a case here would get a canvas with
        // nothing drawn on it.
        switch (kind)
        {
            case IconKind.Cpu: Robot(c); break;
            case IconKind.TwoPlayers: TwoDiscs(c); break;
            case IconKind.Tournament:
            case IconKind.Trophy:
                // With its base at 236 and a height of 212, the cup's top comes to 24, leaving a
                // margin for the edge and shadow that PaintTrophy adds outside.
                Deco.PaintTrophy(c, 128f, 236f, 212f, Deco.Gold);
                break;
            case IconKind.Penalty: Goal(c); break;
            case IconKind.Online: Globe(c); break;
            case IconKind.Shop: Bag(c); break;
            case IconKind.Quit: Power(c); break;
            case IconKind.Gift: GiftBox(c); break;
            case IconKind.FreeCoins: CoinStack(c); break;
            case IconKind.Coin: Coin(c, 128f, 128f, 104f); break;
            case IconKind.Back: Chevron(c, -1f); break;
            case IconKind.Play: PlayTriangle(c); break;
            case IconKind.Pause: PauseBars(c); break;
            case IconKind.Formation: FormationDots(c); break;
            case IconKind.Restart: Restart(c); break;
            case IconKind.Menu: MenuLines(c); break;
            case IconKind.Options: Gear(c); break;
        }
        return c.ToTexture($"icon-{kind}");
    }

    /// <summary>The square the game's own icon is laid out on, the largest it is painted.</summary>
    public const int AppSize = 512;

    /// <summary>
    /// The game's own icon, for its window, the desktop's menus and the packages: a disc with the
    /// star of the shooting side, lined up on the ball, on a tile of pitch.
    /// </summary>
    public static Texture2D AppIcon(int pixels)
    {
        // Works as in Icon, with the cap at 512 pixels.
        var c = new Canvas(AppSize, AppSize, Math.Min(1f, pixels / (float)AppSize));
        // Room round the tile for its shadow: the desktop lays icons on any colour.
        var tile = Shape.Rect(28f, 24f, 484f, 480f, 100f);
        // The tile ends at 480, so its shadow, moved 12 down, has 20 units left in which to fade
        // before the canvas ends.
        c.Draw(tile.Move(0f, 12f), Rgba.Black.WithAlpha(0.4f), 16f);
        c.Draw(tile.Grow(8f), Deco.Ink);
        c.Draw(tile, (x, y) =>
        {
            // Stripes are 57 units wide and alternate by the parity of their number. The tile
            // spans stripes 0 to 8, so it begins and ends on the lighter green.
            var grass = ((int)(x / 57f) & 1) == 0 ? Rgba.Hex(0x39B54E) : Rgba.Hex(0x2E9F43);
            return grass.Scale(1.15f - 0.35f * y / AppSize);
        });
        // Line and circle are joined into one shape because they are drawn half transparent: drawn
        // separately, they would show brighter spots where they cross.
        var chalk = Shape.Union(Shape.Rect(250f, 24f, 262f, 480f), Shape.Circle(256f, 252f, 116f).Outline(12f));
        c.Draw(chalk.Within(tile), Rgba.White.WithAlpha(0.5f));
        c.Draw(tile.Grow(-6f).Within(Shape.Rect(0f, 0f, AppSize, 190f)), Rgba.White.WithAlpha(0.1f), 24f);
        c.Draw(tile.Grow(-3f).Outline(6f), Rgba.White.WithAlpha(0.25f));

        // The flick: the disc rushes at the ball, streaks of speed behind it.
        const float discX = 214f, discY = 298f, discR = 116f, dx = 0.728f, dy = -0.685f;
        foreach (float side in new[] { -55f, 0f, 55f })
        {
            // The streaks trail opposite to the flick, the outer two shifted 55 units sideways.
            // There the disc's rim is only √(116² - 55²) ≈ 102 units back, so they start at 100,
            // tucked under the disc drawn later, while the middle one starts 10 beyond the full
            // radius.
            float from = side == 0f ? discR + 10f : 100f, to = from + 36f;
            float ox = discX - dy * side, oy = discY + dx * side;
            c.Draw(Shape.Line(ox - dx * from, oy - dy * from, ox - dx * to, oy - dy * to, 12f), Rgba.White.WithAlpha(0.7f));
        }
        Ball(c, 380f, 144f, 60f);
        Disc(c, discX, discY, discR, Rgba.Hex(0x2F7BFF), star: true);
        return c.ToTexture($"app-icon-{pixels}");
    }

    /// <summary>Paints a shape with the icons' common edge and drop shadow, then its fill.</summary>
    private static void Solid(Canvas c, Shape s, Func<float, float, Rgba> fill, float edge = 6f)
    {
        // Shadow, dark edge and fill must go down in this order, as each covers part of the one
        // before. Both edge and shadow reach outside s, so a shape needs that much room to the
        // canvas border. The fill should be opaque, or the ink beneath it shows through.
        c.Draw(s.Grow(edge).Move(3f, 7f), Rgba.Black.WithAlpha(0.35f), 10f);
        c.Draw(s.Grow(edge), Deco.Ink);
        c.Draw(s, fill);
    }

    /// <summary>
    /// Returns a fill that blends from top at y0 to bottom at y1, the same across all x; from 66 to
    /// 216, for example, y = 141 is the even mix. The two heights must differ, since their
    /// difference is the divisor.
    /// </summary>
    private static Func<float, float, Rgba> Vertical(Rgba top, Rgba bottom, float y0, float y1) =>
        (_, y) => Rgba.Lerp(top, bottom, (y - y0) / (y1 - y0));

    /// <summary>
    /// Parts overlap on purpose: the antenna reaches 4 units and the ears 8 units into the head,
    /// which is drawn after them and hides the joins.
    /// </summary>
    private static void Robot(Canvas c)
    {
        var metalTop = Rgba.Hex(0xE9EEF6);
        var metalBottom = Rgba.Hex(0x8D99AE);
        // Antenna and its glowing tip.
        Solid(c, Shape.Rect(122f, 34f, 134f, 70f, 4f), Vertical(metalTop, metalBottom, 34f, 70f), 5f);
        Solid(c, Shape.Circle(128f, 30f, 14f), (_, _) => Rgba.Hex(0xFF4B5C), 5f);
        c.Draw(Shape.Circle(123f, 25f, 5f), Rgba.White.WithAlpha(0.7f));
        // Ears, then the head over them.
        Solid(c, Shape.Rect(26f, 112f, 56f, 170f, 8f), Vertical(metalTop, metalBottom, 112f, 170f), 5f);
        Solid(c, Shape.Rect(200f, 112f, 230f, 170f, 8f), Vertical(metalTop, metalBottom, 112f, 170f), 5f);
        var head = Shape.Rect(48f, 66f, 208f, 216f, 34f);
        Solid(c, head, Vertical(metalTop, metalBottom, 66f, 216f));
        // The sheen is inset by 6 and stops at y = 110, so it lightens only the forehead and
        // leaves the head's border as it is. The visor is painted over its lower part.
        c.Draw(head.Grow(-6f).Within(Shape.Rect(0, 0, Size, 110f)), Rgba.White.WithAlpha(0.35f));
        // The visor with two eyes lit up: the computer is thinking.
        var visor = Shape.Rect(70f, 98f, 186f, 158f, 22f);
        c.Draw(visor.Grow(3f), Deco.Ink);
        c.Draw(visor, Vertical(Rgba.Hex(0x0F1B33), Rgba.Hex(0x1E3560), 98f, 158f));
        foreach (float ex in new[] { 102f, 154f })
        {
            // Each eye is built from back to front: a soft glow, the bright pupil, then a small
            // glint up and to the left, where the light comes from.
            c.Draw(Shape.Circle(ex, 128f, 22f), Rgba.Hex(0x36E7FF).WithAlpha(0.45f), 14f);
            c.Draw(Shape.Circle(ex, 128f, 13f), Rgba.Hex(0x8FF4FF));
            c.Draw(Shape.Circle(ex - 4f, 124f, 4f), Rgba.White);
        }
        // Mouth grille.
        for (int i = 0; i < 4; i++)
        {
            float x = 94f + i * 23f;
            c.Draw(Shape.Rect(x, 176f, x + 12f, 198f, 4f), Rgba.Hex(0x3A4560));
        }
    }

    /// <summary>A unit disc as the pitch shows it: rim, face and a white mark.</summary>
    private static void Disc(Canvas c, float cx, float cy, float r, Rgba colour, bool star)
    {
        var whole = Shape.Circle(cx, cy, r);
        // The whole circle is filled in a darkened colour first; the face at 0.82 of the radius
        // then leaves the outer 18% showing as the rim.
        Solid(c, whole, (_, _) => colour.Scale(0.6f));
        float face = r * 0.82f;
        c.Draw(Shape.Circle(cx, cy, face), Vertical(colour.Scale(1.25f), colour.Scale(0.85f), cy - face, cy + face));
        c.Draw(Shape.Circle(cx, cy, face).Outline(3f), Rgba.White.WithAlpha(0.5f));
        // The mark tells the two sides apart without relying on colour: a star, or else a chevron
        // pointing right. Both scale with the face, so the disc works at any radius, though
        // Solid's edge stays 6 units wide.
        if (star) c.Draw(Shape.Star(cx, cy, face * 0.55f, face * 0.24f, 5), Rgba.White);
        else c.Draw(Shape.Path([cx - face * 0.3f, cy - face * 0.42f, cx + face * 0.3f, cy, cx - face * 0.3f, cy + face * 0.42f], face * 0.2f), Rgba.White);
        c.Draw(Shape.Ellipse(cx - r * 0.3f, cy - r * 0.45f, r * 0.35f, r * 0.16f), Rgba.White.WithAlpha(0.3f), 6f);
    }

    private static void TwoDiscs(Canvas c)
    {
        Disc(c, 92f, 150f, 70f, Rgba.Hex(0x2F7BFF), star: false);
        // The centres are about 86 units apart with radii of 70, so the discs overlap and the red
        // one, drawn second, lies in front.
        Disc(c, 166f, 106f, 70f, Rgba.Hex(0xFF3B4E), star: true);
    }

    private static void Ball(Canvas c, float cx, float cy, float r)
    {
        var ball = Shape.Circle(cx, cy, r);
        // Shading runs along the diagonal: about 1.0 at the upper left rim, 0.875 at the centre
        // and 0.75 at the lower right.
        Solid(c, ball, (x, y) => Rgba.White.Scale(1.05f - 0.35f * ((x - cx) + (y - cy) + 2f * r) / (4f * r)), 5f);
        // The inner radius is nearly that of a regular pentagon's sides (0.3 against about 0.31),
        // so this star reads as the ball's central pentagon.
        var patch = Shape.Star(cx, cy, r * 0.38f, r * 0.3f, 5);
        c.Draw(patch, Rgba.Hex(0x1B1F2A));
        for (int i = 0; i < 5; i++)
        {
            float a = (-90f + i * 72f) * MathF.PI / 180f;
            // Five patches 72° apart, the first at the top, are centred at 0.95r and would reach
            // 1.25r. Cutting them to the ball makes them seem to wrap round its edge.
            c.Draw(Shape.Circle(cx + MathF.Cos(a) * r * 0.95f, cy + MathF.Sin(a) * r * 0.95f, r * 0.3f).Within(ball), Rgba.Hex(0x1B1F2A));
        }
        c.Draw(Shape.Ellipse(cx - r * 0.35f, cy - r * 0.45f, r * 0.3f, r * 0.15f), Rgba.White.WithAlpha(0.6f), 5f);
    }

    private static void Goal(Canvas c)
    {
        // The net behind the posts, then the frame, then the ball on the spot.
        var mouth = Shape.Rect(40f, 52f, 216f, 176f);
        c.Draw(mouth, Rgba.Hex(0x0F1B33).WithAlpha(0.55f));
        var net = new List<float[]>();
        // The net's lines are gathered in one list and drawn as one shape, so that the crossings
        // of the translucent strands do not come out brighter.
        for (float x = 52f; x < 216f; x += 16f) net.Add([x, 52f, x, 176f]);
        for (float y = 64f; y < 176f; y += 16f) net.Add([40f, y, 216f, y]);
        c.Draw(Shape.Paths(net, 2.5f).Within(mouth), Rgba.White.WithAlpha(0.55f));
        // An open path, so the frame has two posts and a bar but no stroke along the ground; the
        // line drawn next covers the posts' feet.
        var frame = Shape.Path([40f, 178f, 40f, 50f, 216f, 50f, 216f, 178f], 14f);
        Solid(c, frame, Vertical(Rgba.White, Rgba.Hex(0xC6D0E0), 40f, 178f), 5f);
        c.Draw(Shape.Rect(20f, 178f, 236f, 186f, 3f), Rgba.White.WithAlpha(0.8f));
        Ball(c, 128f, 196f, 40f);
    }

    private static void Globe(Canvas c)
    {
        const float cx = 128f, cy = 128f, r = 100f;
        var sphere = Shape.Circle(cx, cy, r);
        Solid(c, sphere, (x, y) =>
        {
            // Adding 0.35 moves the brightest point up and to the left of the centre. Light falls
            // by 0.7 per radius of distance: about 0.65 at the centre, and below zero near the
            // lower right rim, hence the clamp.
            float dx = (x - cx) / r + 0.35f, dy = (y - cy) / r + 0.35f;
            float light = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) * 0.7f);
            return Rgba.Lerp(Rgba.Hex(0x1A4FB8), Rgba.Hex(0x52C6FF), light);
        });
        // Meridians and parallels: the world, wired up.
        var lines = new List<float[]>
        {
            Shape.Arc(cx, cy, r * 0.45f, r, 0f, 360f, 48),
            Shape.Arc(cx, cy, r * 0.82f, r, 0f, 360f, 48),
            new[] { cx, cy - r, cx, cy + r },
            new[] { cx - r, cy, cx + r, cy },
            Shape.Arc(cx, cy - r * 0.5f, r * 0.86f, r * 0.16f, 0f, 360f, 40),
            Shape.Arc(cx, cy + r * 0.5f, r * 0.86f, r * 0.16f, 0f, 360f, 40),
        };
        // Two nested ellipses give the curved meridians, and flat ones half a radius above and
        // below the centre give the parallels; their half width of 0.86r is about the globe's own
        // at that height. Clipping 2 units inside the sphere keeps the lines off the dark edge.
        c.Draw(Shape.Paths(lines, 5f).Within(sphere.Grow(-2f)), Rgba.White.WithAlpha(0.7f));
        c.Draw(Shape.Ellipse(cx - r * 0.38f, cy - r * 0.5f, r * 0.28f, r * 0.14f), Rgba.White.WithAlpha(0.5f), 8f);
        // Two players meeting over it.
        Disc(c, 58f, 206f, 34f, Rgba.Hex(0x2F7BFF), star: false);
        Disc(c, 198f, 206f, 34f, Rgba.Hex(0xFF3B4E), star: true);
    }

    private static void Bag(Canvas c)
    {
        // Angles grow clockwise because y points down, so 180° to 360° is the upper half of the
        // ellipse. The handle's ends at y = 96 lie behind the bag's body, which starts at 92 and
        // is drawn after it.
        var handle = Shape.Path(Shape.Arc(128f, 96f, 44f, 50f, 180f, 360f, 30), 14f);
        Solid(c, handle, (_, _) => Rgba.Hex(0xA8501A), 5f);
        var body = Shape.Polygon([50f, 92f, 206f, 92f, 222f, 222f, 34f, 222f]);
        Solid(c, body, Vertical(Rgba.Hex(0xFF9A3D), Rgba.Hex(0xD9531E), 92f, 222f));
        c.Draw(Shape.Rect(50f, 92f, 206f, 112f), Rgba.White.WithAlpha(0.22f));
        c.Draw(Shape.Star(128f, 162f, 38f, 16f, 5), Rgba.Hex(0xFFE27A));
    }

    private static void Power(Canvas c)
    {
        // The arc covers 290° and leaves a 70° gap centred on the top, where the bar stands.
        var ring = Shape.Path(Shape.Arc(128f, 136f, 78f, 78f, -55f, 235f, 48), 22f);
        var bar = Shape.Line(128f, 38f, 128f, 122f, 22f);
        // Joined before drawing, so ring and bar share one shadow, edge and gradient.
        var both = Shape.Union(ring, bar);
        Solid(c, both, Vertical(Rgba.White, Rgba.Hex(0xD6DDEA), 40f, 220f));
    }

    private static void GiftBox(Canvas c)
    {
        var red = Rgba.Hex(0xE8334A);
        // The bow: two loops over the lid.
        foreach (float side in new[] { -1f, 1f })
            Solid(c, Shape.Ellipse(128f + side * 36f, 62f, 38f, 24f).Cut(Shape.Circle(128f + side * 36f, 62f, 10f)), (_, _) => Rgba.Hex(0xFFD34D), 5f);
        var box = Shape.Rect(44f, 110f, 212f, 226f, 10f);
        Solid(c, box, Vertical(red.Scale(1.15f), red.Scale(0.75f), 110f, 226f));
        // The lid overlaps the box by 8 units and stands out 12 on either side. Being drawn later,
        // it hides the top of the box and the lower part of the bow.
        var lid = Shape.Rect(32f, 80f, 224f, 118f, 10f);
        Solid(c, lid, Vertical(red.Scale(1.3f), red.Scale(0.95f), 80f, 118f));
        var ribbon = Shape.Union(Shape.Rect(114f, 80f, 142f, 226f), Shape.Rect(44f, 156f, 212f, 178f).Within(box));
        c.Draw(ribbon, Vertical(Rgba.Hex(0xFFE27A), Rgba.Hex(0xF2A218), 80f, 226f));
        c.Draw(Shape.Circle(128f, 80f, 13f), Rgba.Hex(0xFFC62E));
    }

    public static void Coin(Canvas c, float cx, float cy, float r)
    {
        // Edge, shadow and blur are fractions of r here, where Solid has fixed widths, so the
        // large coin (104) and the small one of the stack (66) keep the same proportions.
        var coin = Shape.Circle(cx, cy, r);
        c.Draw(coin.Grow(r * 0.05f).Move(r * 0.03f, r * 0.08f), Rgba.Black.WithAlpha(0.35f), r * 0.12f);
        c.Draw(coin.Grow(r * 0.05f), Rgba.Hex(0x7A3E06));
        c.Draw(coin, Vertical(Rgba.Hex(0xFFE58A), Rgba.Hex(0xE08A0E), cy - r, cy + r));
        var inner = Shape.Circle(cx, cy, r * 0.74f);
        // This gradient runs from dark to light, against that of the coin around it, which makes
        // the face look sunken.
        c.Draw(inner, Vertical(Rgba.Hex(0xF2A218), Rgba.Hex(0xFFD55A), cy - r, cy + r));
        c.Draw(inner.Outline(r * 0.06f), Rgba.Hex(0xB8650A));
        // The same star in a darker tone, slightly lower, gives the bright one on top its
        // thickness.
        c.Draw(Shape.Star(cx, cy, r * 0.44f, r * 0.19f, 5).Move(0, r * 0.03f), Rgba.Hex(0xB8650A));
        c.Draw(Shape.Star(cx, cy, r * 0.44f, r * 0.19f, 5), Rgba.Hex(0xFFF3B8));
        c.Draw(Shape.Ellipse(cx - r * 0.38f, cy - r * 0.5f, r * 0.3f, r * 0.14f), Rgba.White.WithAlpha(0.55f), r * 0.1f);
    }

    private static void CoinStack(Canvas c)
    {
        // Coins seen from the side, stacked, with one standing in front face on.
        for (int i = 0; i < 4; i++)
        {
            // Coins are stacked from the bottom up so that each covers the one below. The step of
            // 26 equals the straight side (14 + 12), so the lower curve of a coin is centred on
            // the top face beneath it: with y = 200 and 174, both are at 186.
            float y = 200f - i * 26f;
            var side = Shape.Union(Shape.Rect(40f, y - 14f, 150f, y + 12f), Shape.Ellipse(95f, y + 12f, 55f, 16f));
            c.Draw(side.Grow(4f), Rgba.Hex(0x7A3E06));
            c.Draw(side, Vertical(Rgba.Hex(0xF2A218), Rgba.Hex(0xB8650A), y - 14f, y + 28f));
            c.Draw(Shape.Ellipse(95f, y - 14f, 55f, 16f), Rgba.Hex(0xFFD55A));
            c.Draw(Shape.Ellipse(95f, y - 14f, 55f, 16f).Outline(3f), Rgba.Hex(0xB8650A));
        }
        Coin(c, 170f, 150f, 66f);
    }

    private static void Chevron(Canvas c, float dir)
    {
        float cx = 128f, cy = 128f, s = 70f;
        // The sign of dir sets the way it points: with -1 the tip is at x = 93 and the open ends
        // at 163, so it points left.
        var path = Shape.Path([cx - dir * s * 0.5f, cy - s, cx + dir * s * 0.5f, cy, cx - dir * s * 0.5f, cy + s], 40f);
        Solid(c, path, Vertical(Rgba.White, Rgba.Hex(0xD6DDEA), cy - s, cy + s));
    }

    private static void PlayTriangle(Canvas c)
    {
        // A smaller triangle grown out again: the same shape with rounded corners.
        var tri = Shape.Polygon([98f, 68f, 196f, 128f, 98f, 188f]).Grow(14f);
        // The corners of the triangle average x ≈ 131, so its weight sits near the middle of the
        // canvas although its outline lies to the right.
        Solid(c, tri, Vertical(Rgba.White, Rgba.Hex(0xD6DDEA), 48f, 208f));
    }

    private static void PauseBars(Canvas c)
    {
        var bars = Shape.Union(Shape.Rect(66f, 52f, 110f, 204f, 12f), Shape.Rect(146f, 52f, 190f, 204f, 12f));
        Solid(c, bars, Vertical(Rgba.White, Rgba.Hex(0xD6DDEA), 52f, 204f));
    }

    /// <summary>Five discs in a shape on a scrap of pitch: the formation.</summary>
    private static void FormationDots(Canvas c)
    {
        var turf = Shape.Rect(24f, 40f, 232f, 216f, 18f);
        Solid(c, turf, (x, _) => ((int)(x / 26f) & 1) == 0 ? Rgba.Hex(0x2FA443) : Rgba.Hex(0x288D39));
        // One union again, so the halfway line and the circle do not blend twice where they meet.
        c.Draw(Shape.Union(Shape.Rect(126f, 48f, 130f, 208f), Shape.Circle(128f, 128f, 30f).Outline(4f)), Rgba.White.WithAlpha(0.7f));
        foreach (var (x, y) in new[] { (54f, 128f), (92f, 78f), (92f, 178f), (168f, 104f), (168f, 152f) })
        {
            c.Draw(Shape.Circle(x, y + 3f, 19f), Rgba.Black.WithAlpha(0.4f), 5f);
            // Circles of 19, 16 and 11 laid over each other leave a dark ring 3 units wide and a
            // white one of 5 round the blue.
            c.Draw(Shape.Circle(x, y, 19f), Deco.Ink);
            c.Draw(Shape.Circle(x, y, 16f), Rgba.White);
            c.Draw(Shape.Circle(x, y, 11f), Rgba.Hex(0x2F7BFF));
        }
    }

    /// <summary>A circling arrow: play it again.</summary>
    private static void Restart(Canvas c)
    {
        var arc = Shape.Path(Shape.Arc(128f, 136f, 74f, 74f, -40f, 250f, 48), 24f);
        // Has to match the starting angle of the arc above, as the arrowhead is placed round that
        // end of the stroke. Change both together.
        float a = -40f * MathF.PI / 180f;
        float hx = 128f + 74f * MathF.Cos(a), hy = 136f + 74f * MathF.Sin(a);
        var head = Shape.Polygon([hx - 44f, hy - 18f, hx + 26f, hy - 30f, hx + 10f, hy + 40f]);
        Solid(c, Shape.Union(arc, head), Vertical(Rgba.White, Rgba.Hex(0xD6DDEA), 40f, 220f));
    }

    /// <summary>A cog of eight teeth with a hole: the options.</summary>
    private static void Gear(Canvas c)
    {
        var teeth = new List<Shape> { Shape.Circle(128f, 128f, 78f) };
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // Each tooth starts at 60, well inside the body's radius of 78, so the union has no
            // gaps at the roots.
            teeth.Add(Shape.Line(128f + dx * 60f, 128f + dy * 60f, 128f + dx * 100f, 128f + dy * 100f, 34f));
        }
        // The hole is cut from the finished union, and Solid then draws the dark edge round it as
        // well as round the teeth.
        var cog = Shape.Union([.. teeth]).Cut(Shape.Circle(128f, 128f, 32f));
        Solid(c, cog, Vertical(Rgba.White, Rgba.Hex(0xC4CCDB), 28f, 228f));
    }

    /// <summary>Three lines: the list of the main menu.</summary>
    private static void MenuLines(Canvas c)
    {
        // Bars are 32 high with gaps of 24, which leaves 12 clear between the dark edges of 6 that
        // Solid adds to each.
        var lines = Shape.Union(Shape.Rect(50f, 56f, 206f, 88f, 14f), Shape.Rect(50f, 112f, 206f, 144f, 14f), Shape.Rect(50f, 168f, 206f, 200f, 14f));
        Solid(c, lines, Vertical(Rgba.White, Rgba.Hex(0xD6DDEA), 56f, 200f));
    }
}
