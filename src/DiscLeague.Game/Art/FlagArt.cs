/*
 * Paints the flags of 22 teams and keeps their names and main colours, all looked up by one team
 * index from 0 to Count - 1. Paint holds the designs and measures each from the rectangle it is
 * given, so a design scales with its target and nothing is stored between calls. Flag runs Paint
 * over a whole canvas of its own, then adds cloth shading, a dark border and rounded corners,
 * which a direct call to Paint leaves out. Each call to Flag paints a new canvas, so a caller that
 * wants to reuse a texture has to keep it.
 */
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>
/// The teams' flags: invented designs in strong colour pairs, drawn to any rectangle so the same
/// design fills a flag, a scoreboard chip or the face of a disc.
/// </summary>
internal static class FlagArt
{
    /// <summary>
    /// A team's place in this list is its index in Primary and Paint too, so reordering the names
    /// would hand teams each other's colours and designs. The last entry, 21, is served by the
    /// default arm of both switches: a 23rd team needs arms of its own there, or it would look like
    /// Steel Titans.
    /// </summary>
    private static readonly string[] Names =
    [
        "Sky Comets", "Red Foxes", "Sun Rangers", "Ember Wolves", "Violet Kings", "Coral Tide",
        "North Stars", "Dusk Owls", "Jade Vipers", "Amber Bears", "Storm Bolts",
        "Ice Hawks", "Lime Hornets", "Gold Lions", "Indigo Rays",
        "Oak Rovers", "Ruby Giants", "Reef Sharks", "Forest Elks",
        "Plum Dragons", "Night Ravens", "Steel Titans",
    ];

    public static int Count => Names.Length;

    /// <summary>
    /// Throws for an index outside 0 to Count - 1, whereas Primary and Paint take any number and
    /// fall back to the last team's look.
    /// </summary>
    public static string Name(int i) => Names[i];

    /// <summary>The team's main colour, for rims and accents that should match the flag.</summary>
    public static Rgba Primary(int i) => Rgba.Hex(i switch
    {
        0 => 0x1E5FD0,
        1 => 0xD7263D,
        2 => 0x1B8A3A,
        3 => 0xF07A1A,
        4 => 0x5B2A9A,
        5 => 0x0F8B8D,
        6 => 0x14224A,
        7 => 0x7A1631,
        8 => 0x10945A,
        9 => 0xF28C28,
        10 => 0xD1307A,
        11 => 0x4FA8DC,
        12 => 0x9BE31E,
        13 => 0xC8102E,
        14 => 0x2B2D7C,
        15 => 0x5A3520,
        16 => 0xE0312F,
        17 => 0x14B8A6,
        18 => 0x1E6B34,
        19 => 0x7B2FBE,
        20 => 0xC62828,
        _ => 0x3D6E9E,
    });

    /// <summary>
    /// The order of steps counts: shading goes on before the border, which therefore keeps an even
    /// darkness, and the clip comes last so that it rounds the corners of everything painted. The
    /// folds swing the brightness by 0.3 × 0.07 = 0.021 at the hoist and by the full 0.07 at the
    /// fly, where cloth moves more.
    /// </summary>
    public static Texture2D Flag(int i)
    {
        const int W = 192, H = 128;
        var c = new Canvas(W, H);
        Paint(c, i, 0, 0, W, H);
        // Cloth: soft folds across the fly and light from the upper hoist.
        c.Tone((x, y) => 1f + 0.07f * MathF.Sin(x / W * 9.5f + y / H * 1.6f) * (0.3f + 0.7f * x / W) + 0.06f * (0.5f - y / H) - 0.04f * x / W);
        // One rounded shape serves both the border and the clip. The 2-pixel outline is inset by 1
        // so that it lies just inside the line the clip cuts along.
        var edge = Shape.Rect(0, 0, W, H, 5f);
        c.Draw(edge.Grow(-1f).Outline(2f), Rgba.Black.WithAlpha(0.35f));
        c.Clip(edge);
        return c.ToTexture($"flag-{i}");
    }

    /// <summary>Paints design i over the rectangle (x, y, w, h).</summary>
    public static void Paint(Canvas c, int i, float x, float y, float w, float h)
    {
        var r = Shape.Rect(x, y, x + w, y + h);
        // Radii and stroke widths are fractions of h, while w mainly places things across the
        // flag. That keeps circles round and strokes even whatever the proportions of the
        // rectangle.
        float cx = x + w / 2, cy = y + h / 2, x1 = x + w, y1 = y + h;
        Rgba Hex(int v) => Rgba.Hex(v);
        void Fill(Rgba col) => c.Draw(r, col);
        // Clipping lets a design run strokes past the edges and have their ends cut off flush.
        // Shapes passed straight to c.Draw are not clipped, so they have to fit inside by their
        // own measures.
        void In(Shape s, Rgba col) => c.Draw(s.Within(r), col);
        // Each case paints from the ground colour up to the topmost detail, as later draws cover
        // earlier ones. Locals such as vee, bolt and diamond share the scope of the whole switch,
        // so a new case needs other names or braces of its own.
        switch (i)
        {
            case 0: // chevron from the hoist carrying a star
                Fill(Hex(0x1E5FD0));
                In(Shape.Polygon([x, y, x + w * 0.46f, cy, x, y1]), Hex(0xFFFFFF));
                In(Shape.Polygon([x, y + h * 0.17f, x + w * 0.32f, cy, x, y1 - h * 0.17f]), Hex(0x0E3A8A));
                c.Draw(Shape.Star(x + w * 0.12f, cy, h * 0.13f, h * 0.055f, 5), Hex(0xFFC62E));
                In(Shape.Rect(x + w * 0.55f, cy - h * 0.05f, x1, cy + h * 0.05f), Hex(0xFFC62E));
                break;
            case 1: // a white V edged in black, like a shirt's collar, and a star above it
                Fill(Hex(0xD7263D));
                // The arms start outside the top corners so that the stroke's ends are cut away by
                // In. Drawing the same path at 0.3h and then 0.2h leaves a black edge of 0.05h on
                // either side of the white.
                var vee = new[] { x - w * 0.08f, y - h * 0.12f, cx, y1 - h * 0.2f, x1 + w * 0.08f, y - h * 0.12f };
                In(Shape.Path(vee, h * 0.3f), Hex(0x111111));
                In(Shape.Path(vee, h * 0.2f), Hex(0xFFFFFF));
                c.Draw(Shape.Star(cx, y + h * 0.2f, h * 0.12f, h * 0.05f, 5), Hex(0x111111));
                break;
            case 2: // rising sun
                Fill(Hex(0x1B8A3A));
                for (int k = 0; k < 12; k++)
                {
                    // Twelve rays stand 30° apart, each 20° wide at its base (10° either side of
                    // a), which leaves 10° gaps. Their bases lie 0.2h from the centre, under the
                    // sun's disc of 0.22h drawn next.
                    float a = k * MathF.PI / 6f, da = MathF.PI / 18f;
                    c.Draw(Shape.Polygon([cx + MathF.Cos(a - da) * h * 0.2f, cy + MathF.Sin(a - da) * h * 0.2f,
                        cx + MathF.Cos(a) * h * 0.4f, cy + MathF.Sin(a) * h * 0.4f,
                        cx + MathF.Cos(a + da) * h * 0.2f, cy + MathF.Sin(a + da) * h * 0.2f]), Hex(0xFFC62E));
                }
                c.Draw(Shape.Circle(cx, cy, h * 0.22f), Hex(0xFFC62E));
                c.Draw(Shape.Circle(cx, cy, h * 0.22f).Outline(h * 0.03f), Hex(0xE08A00));
                break;
            case 3: // divided saltire-wise, orange and black, a white ring at the heart
                Fill(Hex(0xF07A1A));
                In(Shape.Polygon([x, y, x1, y, cx, cy]), Hex(0x16161C));
                In(Shape.Polygon([x, y1, x1, y1, cx, cy]), Hex(0x16161C));
                // The dark disc hides the point where the four wedges meet and keeps the white
                // ring off the orange.
                c.Draw(Shape.Circle(cx, cy, h * 0.2f), Hex(0x16161C));
                c.Draw(Shape.Circle(cx, cy, h * 0.17f).Outline(h * 0.06f), Hex(0xFFFFFF));
                break;
            case 4: // three silver chevrons flying forward
                Fill(Hex(0x5B2A9A));
                for (int k = 0; k < 3; k++)
                {
                    // Centres fall at 0.26, 0.46 and 0.66 of the width; each tip lies to the right
                    // of its arms, towards the fly.
                    float px = x + w * (0.26f + k * 0.2f);
                    In(Shape.Path([px - h * 0.22f, y + h * 0.18f, px + h * 0.1f, cy, px - h * 0.22f, y1 - h * 0.18f], h * 0.11f), Hex(0xDDE2EA));
                }
                break;
            case 5: // coral waves on teal
                Fill(Hex(0x0F8B8D));
                for (int k = 0; k < 2; k++)
                {
                    float wy = y + h * (0.38f + k * 0.26f);
                    // Holds 41 points as x, y pairs, hence 82 floats: j runs from 0 to 40
                    // inclusive, and changing that count means changing the array size as well.
                    // The points span 1.1w from 0.05w before the hoist, so both stroke ends fall
                    // outside the flag, and the sine makes two full waves on the way.
                    var wave = new float[82];
                    for (int j = 0; j <= 40; j++)
                    {
                        wave[j * 2] = x - w * 0.05f + j * w * 1.1f / 40f;
                        wave[j * 2 + 1] = wy + MathF.Sin(j / 40f * MathF.PI * 4f) * h * 0.07f;
                    }
                    In(Shape.Path(wave, h * 0.11f), Hex(0xFF6F59));
                }
                c.Draw(Shape.Circle(x + w * 0.5f, y + h * 0.17f, h * 0.07f), Hex(0xFFE1D6));
                break;
            case 6: // golden saltire with a star at the crossing
                Fill(Hex(0x14224A));
                In(Shape.Line(x, y, x1, y1, h * 0.17f), Hex(0xF6C90E));
                In(Shape.Line(x, y1, x1, y, h * 0.17f), Hex(0xF6C90E));
                // A disc in the ground colour blanks out the crossing, so the white star stands on
                // navy and not on gold.
                c.Draw(Shape.Circle(cx, cy, h * 0.16f), Hex(0x14224A));
                c.Draw(Shape.Star(cx, cy, h * 0.13f, h * 0.055f, 5), Hex(0xFFFFFF));
                break;
            case 7: // halves of maroon and sky with a white ring
                Fill(Hex(0x7A1631));
                In(Shape.Rect(cx, y, x1, y1), Hex(0x6EC1E4));
                c.Draw(Shape.Circle(cx, cy, h * 0.26f).Outline(h * 0.09f), Hex(0xFFFFFF));
                break;
            case 8: // emerald pinstripes on white inside an emerald frame
                Fill(Hex(0xF4F7F2));
                for (int k = -3; k <= 3; k++)
                {
                    // Seven 45° stripes cross the middle height 0.34h apart, the outermost 1.02h
                    // from the centre. That covers a 3:2 flag, but a much wider rectangle would
                    // need more of them to reach its corners.
                    float o = k * h * 0.34f;
                    In(Shape.Line(cx + o - h, cy + h, cx + o + h, cy - h, h * 0.09f), Hex(0x10945A));
                }
                // Insetting by half the stroke puts the frame's outer side on the flag's edge. It
                // is drawn after the stripes to cover their ends.
                In(r.Grow(-h * 0.05f).Outline(h * 0.1f), Hex(0x10945A));
                break;
            case 9: // a navy band carrying three stars
                Fill(Hex(0xF28C28));
                In(Shape.Rect(x, cy - h * 0.2f, x1, cy + h * 0.2f), Hex(0x1B2A4E));
                for (int k = -1; k <= 1; k++) c.Draw(Shape.Star(cx + k * w * 0.22f, cy, h * 0.14f, h * 0.06f, 5), Hex(0xFFFFFF));
                break;
            case 10: // a lightning bolt
                Fill(Hex(0xD1307A));
                // The two tips overshoot the top and bottom by 0.02h, so the clip cuts them flush
                // with the edges. The grown white copy goes first and shows only as a rim round
                // the dark bolt.
                var bolt = Shape.Polygon([cx + w * 0.1f, y - h * 0.02f, cx - w * 0.2f, cy + h * 0.08f, cx - w * 0.02f, cy + h * 0.08f,
                    cx - w * 0.12f, y1 + h * 0.02f, cx + w * 0.2f, cy - h * 0.1f, cx + w * 0.02f, cy - h * 0.1f]);
                In(bolt.Grow(h * 0.035f), Hex(0xFFFFFF));
                In(bolt, Hex(0x23262E));
                break;
            case 11: // sky hoops with a navy diamond
                Fill(Hex(0xFFFFFF));
                // Stepping by two paints bands 0, 2 and 4 of five; the white ground shows through
                // as bands 1 and 3.
                for (int k = 0; k < 5; k += 2) In(Shape.Rect(x, y + h * k / 5f, x1, y + h * (k + 1) / 5f), Hex(0x4FA8DC));
                var diamond = Shape.Polygon([cx, cy - h * 0.3f, cx + h * 0.3f, cy, cx, cy + h * 0.3f, cx - h * 0.3f, cy]);
                // The white rim parts the navy diamond from the blue hoop that passes behind it.
                c.Draw(diamond.Grow(h * 0.04f), Hex(0xFFFFFF));
                c.Draw(diamond, Hex(0x14305E));
                break;
            case 12: // lime lower fly, black upper hoist with a lime star
                Fill(Hex(0x121212));
                In(Shape.Polygon([x, y1, x1, y + h * 0.12f, x1, y1]), Hex(0x9BE31E));
                c.Draw(Shape.Star(x + w * 0.28f, y + h * 0.34f, h * 0.17f, h * 0.07f, 5), Hex(0x9BE31E));
                break;
            case 13: // quartered red and gold
                Fill(Hex(0xC8102E));
                In(Shape.Rect(cx, y, x1, cy), Hex(0xFFC72C));
                In(Shape.Rect(x, cy, cx, y1), Hex(0xFFC72C));
                c.Draw(Shape.Circle(cx, cy, h * 0.14f), Hex(0xFFFFFF));
                c.Draw(Shape.Circle(cx, cy, h * 0.08f), Hex(0xC8102E));
                break;
            case 14: // cyan target on indigo
                Fill(Hex(0x2B2D7C));
                c.Draw(Shape.Circle(cx, cy, h * 0.36f).Outline(h * 0.08f), Hex(0x3FD0E0));
                c.Draw(Shape.Circle(cx, cy, h * 0.2f).Outline(h * 0.08f), Hex(0x3FD0E0));
                c.Draw(Shape.Circle(cx, cy, h * 0.07f), Hex(0xFFFFFF));
                break;
            case 15: // a cream pall on chocolate
                Fill(Hex(0x5A3520));
                // Two arms run from beyond the hoist corners to a joint slightly left of centre,
                // and the line below carries on from it past the fly. The gold disc then covers
                // the joint of the three.
                In(Shape.Path([x - h * 0.1f, y - h * 0.1f, cx - w * 0.05f, cy, x - h * 0.1f, y1 + h * 0.1f], h * 0.2f), Hex(0xF3E3C3));
                In(Shape.Line(cx - w * 0.05f, cy, x1 + h, cy, h * 0.2f), Hex(0xF3E3C3));
                c.Draw(Shape.Circle(cx - w * 0.05f, cy, h * 0.13f), Hex(0xD9A441));
                break;
            case 16: // scarlet over navy, split by a white diagonal
                Fill(Hex(0x1A2440));
                In(Shape.Polygon([x, y, x1, y, x, y1]), Hex(0xE0312F));
                // Runs along the slanting side of the red triangle, covering the seam between the
                // colours, with both ends beyond the corners.
                In(Shape.Line(x1 + w * 0.05f, y - h * 0.05f, x - w * 0.05f, y1 + h * 0.05f, h * 0.08f), Hex(0xFFFFFF));
                break;
            case 17: // white compass star on turquoise
                Fill(Hex(0x14B8A6));
                c.Draw(Shape.Star(cx, cy, h * 0.42f, h * 0.1f, 4, -90f), Hex(0xFFFFFF));
                c.Draw(Shape.Star(cx, cy, h * 0.25f, h * 0.08f, 4, -45f), Hex(0xD7FFF8));
                c.Draw(Shape.Circle(cx, cy, h * 0.06f), Hex(0x0B6F64));
                break;
            case 18: // green and white chequers
            {
                Fill(Hex(0xFFFFFF));
                // The number of columns follows the proportions so that the cells come out about
                // square: 192 × 128 gives 1.5 × 4 = 6 columns over 4 rows. Narrow rectangles still
                // get at least 3.
                int cols = (int)MathF.Max(3f, MathF.Round(w / h * 4f));
                for (int a = 0; a < cols; a++)
                    for (int b = 0; b < 4; b++)
                        if (((a + b) & 1) == 0) In(Shape.Rect(x + w * a / cols, y + h * b / 4f, x + w * (a + 1) / cols, y + h * (b + 1) / 4f), Hex(0x1E6B34));
                break;
            }
            case 19: // violet over gold, parted by a zigzag
            {
                Fill(Hex(0xF4B400));
                // The outline of the violet part starts and ends one unit outside the top corners,
                // then follows 13 points along the middle. Even points lie 0.09h above it and odd
                // ones as far below, which makes six teeth.
                var zig = new List<float> { x - 1, y - 1 };
                const int teeth = 6;
                for (int k = 0; k <= teeth * 2; k++) zig.AddRange([x + w * k / (teeth * 2f), cy + (k % 2 == 0 ? -h * 0.09f : h * 0.09f)]);
                zig.AddRange([x1 + 1, y - 1]);
                In(Shape.Polygon(zig.ToArray()), Hex(0x7B2FBE));
                break;
            }
            case 20: // red and black stripes behind a white ring
                Fill(Hex(0x111111));
                for (int k = 0; k < 5; k += 2)
                {
                    // Red stripes 0, 2 and 4 are painted and the black ground supplies 1 and 3.
                    // The black disc after them gives the ring a plain backing.
                    float sw = w / 5f;
                    In(Shape.Rect(x + sw * k, y, x + sw * (k + 1), y1), Hex(0xC62828));
                }
                c.Draw(Shape.Circle(cx, cy, h * 0.27f), Hex(0x111111));
                c.Draw(Shape.Circle(cx, cy, h * 0.2f).Outline(h * 0.07f), Hex(0xFFFFFF));
                break;
            // Serves team 21 and any index without a case of its own.
            default: // an orange chevron rising on steel blue
                Fill(Hex(0x3D6E9E));
                In(Shape.Path([x - h * 0.1f, y1 + h * 0.05f, cx, y + h * 0.3f, x1 + h * 0.1f, y1 + h * 0.05f], h * 0.22f), Hex(0xFF8C1A));
                c.Draw(Shape.Circle(cx, y + h * 0.2f, h * 0.001f).Grow(h * 0.06f), Hex(0xFFFFFF));
                break;
        }
    }
}
