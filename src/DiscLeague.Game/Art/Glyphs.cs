/*
 * Lays out text as stroked shapes for pictures that need lettering. A character goes through
 * Glyph, which upper-cases it, asks Define for its skeleton and substitutes a gap when there is
 * none; Text then scales the skeletons to the wanted height and moves a pen along the line, while
 * Measure adds up the same widths so that centring agrees with drawing. Skeletons are built anew
 * on each lookup. The shared state is the log and the set of characters already reported, which is
 * locked because painting can run on several threads.
 */
using DiscLeague.Engine;

namespace DiscLeague.Game.Art;

/// <summary>
/// Our own bold rounded capitals, digits and the punctuation the screens use, drawn as thick strokes
/// along skeleton paths. The engine only draws text as live labels, so the words painted into
/// banners and result pictures come from here. Glyph boxes are one unit high (the cap height) with
/// y down. Small letters are painted as capitals; anything else the set lacks leaves a gap and one
/// log line, never a failed picture.
/// </summary>
internal static class Glyphs
{
    /// <summary>Half the stroke width, in cap heights: bold enough to read as a headline.</summary>
    private const float T = 0.125f;

    /// <summary>
    /// Space between neighbouring glyphs, in cap heights. Measure and Text must both use it, or
    /// centred text would drift.
    /// </summary>
    private const float Tracking = 0.07f;

    /// <summary>
    /// Advance of a character with no glyph, in cap heights.
    /// </summary>
    private const float GapWidth = 0.5f;

    /// <summary>Every character with a painted glyph, in the order a sheet shows them.</summary>
    public const string Painted = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 !?.,'\"-:/+";

    /// <summary>Where a missing glyph is told; pictures are painted on worker threads, so it must take lines from any thread.</summary>
    public static ILog? Log { get; set; }

    /// <summary>
    /// Upper-cased characters already met without a glyph, kept for the process. HashSet is not
    /// thread-safe, so take the lock on it for any access.
    /// </summary>
    private static readonly HashSet<char> reported = [];

    /// <summary>The width of a line of text at cap height h.</summary>
    public static float Measure(string text, float h)
    {
        // Summed in cap heights and scaled once at the end. "II" gives 0.25 + 0.07 + 0.25 = 0.57,
        // or 57 pixels at h = 100; empty text gives 0.
        float w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            w += Glyph(text[i]).Width;
            // Tracking goes only between glyphs, so the width ends at the last glyph's box and
            // centring is not pulled to the left.
            if (i < text.Length - 1) w += Tracking;
        }
        return w * h;
    }

    /// <summary>A line of text as one shape, its cap box starting at (x, y), h pixels high.</summary>
    public static Shape Text(string text, float x, float y, float h)
    {
        var parts = new List<Shape>();
        float pen = x;
        foreach (char ch in text)
        {
            var g = Glyph(ch);
            // A space or a missing glyph has no strokes: it adds no shape but still moves the pen
            // below.
            if (g.Paths.Length > 0)
            {
                var scaled = g.Paths.Select(p =>
                {
                    var q = new float[p.Length];
                    // Coordinates alternate x and y, hence the step of two; every path must have
                    // an even length.
                    for (int i = 0; i < p.Length; i += 2)
                    {
                        q[i] = pen + p[i] * h;
                        q[i + 1] = y + p[i + 1] * h;
                    }
                    return q;
                }).ToArray();
                // T is half a stroke, so the full width is 2T: 25 pixels at h = 100, or 21 for a
                // glyph of weight 0.84.
                parts.Add(Shape.Paths(scaled, 2f * T * h * g.Weight));
            }
            // Adds tracking after the last glyph too, unlike Measure, but nothing is drawn from
            // that final pen position.
            pen += (g.Width + Tracking) * h;
        }
        // Empty text, or text of spaces alone, hands Union an empty array.
        return Shape.Union(parts.ToArray());
    }

    /// <summary>A line of text centred on (cx, cy).</summary>
    public static Shape Centred(string text, float cx, float cy, float h) =>
        Text(text, cx - Measure(text, h) * 0.5f, cy - h * 0.5f, h);

    /// <summary>A glyph's advance width, its strokes, and how heavy they are: glyphs of two storeys (B, 3, 8) take a lighter stroke so their counters stay open.</summary>
    private readonly record struct GlyphDef(float Width, float[][] Paths, float Weight = 1f);

    /// <summary>
    /// Names a run of x, y pairs so that the glyph table reads as points.
    /// </summary>
    private static float[] P(params float[] xy) => xy;

    /// <summary>
    /// Runs the parts together into one continuous stroke. Where one part's end and the next one's
    /// start differ, a straight piece links them, and several glyphs rely on that.
    /// </summary>
    private static float[] Join(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    private static GlyphDef Glyph(char c)
    {
        // The invariant culture keeps the mapping the same on every machine; under Turkish rules
        // 'i' would become a dotted capital that has no glyph.
        c = char.ToUpperInvariant(c);
        if (Define(c) is { } g) return g;
        bool first;
        // Add returns true only the first time, so one thread alone reports a given character. The
        // lock is released before the log is written. A character first met while Log is null is
        // marked as well, so Log belongs in place before painting starts.
        lock (reported) first = reported.Add(c);
        if (first) Log?.Write($"Lettering: no painted glyph for '{c}' (U+{(int)c:X4}); left as a gap", LogLevel.Warning);
        // Text is handled one char at a time, so a symbol stored as a surrogate pair leaves two of
        // these gaps.
        return new(GapWidth, []);
    }

    /// <summary>The painted glyphs: a whole set of capitals, digits and punctuation.</summary>
    public static bool Has(char c) => Define(char.ToUpperInvariant(c)) is not null;

    /// <summary>The skeleton paths of a glyph and its advance width, for tests and sheets.</summary>
    internal static (float Width, float[][] Paths) Skeleton(char c)
    {
        // Goes through Glyph, so asking for a missing character returns an empty gap and may log a
        // line; Has asks Define directly and never logs.
        var g = Glyph(c);
        return (g.Width, g.Paths);
    }

    /// <summary>
    /// Expects a character already upper-cased and returns null for one it lacks. A new case here
    /// should be added to Painted as well, which is a separate list. Arc angles are in degrees with
    /// y down: 0 is right, 90 the bottom, -90 the top.
    /// </summary>
    private static GlyphDef? Define(char c)
    {
        // Skeletons run along the middle of the stroke, so t and b (0.125 and 0.875) are inset by
        // half a stroke and the ink just reaches the box at 0 and 1. Light strokes are thinner and
        // stop 0.02 short of it.
        const float t = T, b = 1f - T, Light = 0.84f;
        switch (c)
        {
            case 'A':
            {
                const float w = 0.86f;
                // The bar's ends, at x = 0.258 and 0.602, lie within the thickness of the legs, so
                // they don't show.
                return new(w, [P(t, b, w / 2, t, w - t, b), P(w * 0.3f, 0.68f, w * 0.7f, 0.68f)]);
            }
            case 'B':
            {
                const float w = 0.76f, mid = 0.49f;
                // Each radius is half the height of its storey, 0.1825 above and 0.1925 below, so
                // both bowls meet the middle bar exactly.
                float ru = (mid - t) / 2f, rl = (b - mid) / 2f;
                // The extra 0.05 makes the upper bowl end at x = 0.585, short of the lower one's
                // 0.635.
                float cu = w - t - ru - 0.05f, cl = w - t - rl;
                return new(w, [Join(P(t, b, t, t, cu, t), Shape.Arc(cu, t + ru, ru, ru, -90f, 90f, 22), P(t, mid)),
                    Join(P(t, mid, cl, mid), Shape.Arc(cl, mid + rl, rl, rl, -90f, 90f, 22), P(t, b))], Light);
            }
            case 'C':
            {
                const float w = 0.8f;
                // Goes from the upper right over the top, left and bottom to -318, which is 42
                // below the horizontal, leaving an opening of 84 degrees on the right.
                return new(w, [Shape.Arc(w / 2, 0.5f, w / 2 - t, 0.5f - t, -42f, -318f, 36)]);
            }
            case 'D':
            {
                const float w = 0.8f, cx = w - 0.5f;
                // The arc climbs from the bottom back to the point where the path began, which
                // closes the outline.
                return new(w, [Join(P(cx, t, t, t, t, b, cx, b), Shape.Arc(cx, 0.5f, 0.5f - t, 0.5f - t, 90f, -90f))]);
            }
            case 'E':
            {
                const float w = 0.66f;
                return new(w, [P(w - t, t, t, t, t, b, w - t, b), P(t, 0.5f, w - t - 0.05f, 0.5f)]);
            }
            case 'F':
            {
                const float w = 0.62f;
                return new(w, [P(w - t, t, t, t, t, b), P(t, 0.5f, w - t - 0.06f, 0.5f)]);
            }
            case 'G':
            {
                const float w = 0.86f;
                float rx = w / 2 - t, ry = 0.5f - t;
                // The arc ends at -360, the rightmost point at mid-height; the path then drops to
                // 0.55, where the bar turns inward.
                return new(w, [Join(Shape.Arc(w / 2, 0.5f, rx, ry, -38f, -360f, 36), P(w - t, 0.55f)), P(w - t, 0.55f, w * 0.54f, 0.55f)]);
            }
            case 'H':
            {
                const float w = 0.84f;
                return new(w, [P(t, t, t, b), P(w - t, t, w - t, b), P(t, 0.5f, w - t, 0.5f)]);
            }
            case 'I':
                return new(2 * t, [P(t, t, t, b)]);
            case 'J':
            {
                const float w = 0.64f;
                float r = (w - 2 * t) / 2f;
                return new(w, [Join(P(w - t, t), Shape.Arc(t + r, b - r, r, r, 0f, 180f, 24))]);
            }
            case 'K':
            {
                const float w = 0.8f;
                // The leg starts at (0.335, 0.44), a point on the arm and not on the stem; move
                // the arm and this point must follow.
                return new(w, [P(t, t, t, b), P(w - t, t, t + 0.02f, 0.62f), P(t + 0.21f, 0.44f, w - t, b)]);
            }
            case 'L':
            {
                const float w = 0.64f;
                return new(w, [P(t, t, t, b, w - t, b)]);
            }
            case 'M':
            {
                const float w = 1.02f;
                return new(w, [P(t, b, t, t, w / 2, 0.64f, w - t, t, w - t, b)]);
            }
            case 'N':
            {
                const float w = 0.82f;
                return new(w, [P(t, b, t, t, w - t, b, w - t, t)]);
            }
            case 'O':
            {
                const float w = 0.92f;
                return new(w, [Shape.Arc(w / 2, 0.5f, w / 2 - t, 0.5f - t, 0f, 360f, 44)]);
            }
            case 'Q':
            {
                const float w = 0.94f;
                return new(w, [Shape.Arc(w / 2, 0.5f, w / 2 - t, 0.5f - t, 0f, 360f, 44), P(w * 0.58f, 0.64f, w - t + 0.02f, b + 0.02f)]);
            }
            case 'P':
            case 'R':
            {
                const float w = 0.76f, top = t, mid = 0.6f;
                // With r = 0.2375 and cx = 0.3975 the bowl's right side lands on w - t. R shares
                // this bowl and adds a leg, in a box 0.02 wider.
                float r = (mid - top) / 2f, cx = w - t - r;
                var bowl = Join(P(t, b, t, top, cx, top), Shape.Arc(cx, top + r, r, r, -90f, 90f, 24), P(t, mid));
                if (c == 'P') return new(w, [bowl]);
                return new(w + 0.02f, [bowl, P(cx - 0.06f, mid, w + 0.02f - t, b)]);
            }
            case 'S':
            {
                const float w = 0.74f;
                // The extra 0.012 makes the two arcs overlap: the upper ends at y = 0.524 and the
                // lower starts at 0.476, and the short upright link between them is lost in the
                // stroke.
                float rx = w / 2 - t, ry = (0.5f - t) / 2f + 0.012f;
                float cu = t + ry, cl = b - ry;
                return new(w, [Join(Shape.Arc(w / 2, cu, rx, ry, -25f, -270f, 36), Shape.Arc(w / 2, cl, rx, ry, -90f, 155f, 36))]);
            }
            case 'T':
            {
                const float w = 0.76f;
                return new(w, [P(t * 0.7f, t, w - t * 0.7f, t), P(w / 2, t, w / 2, b)]);
            }
            case 'U':
            {
                const float w = 0.82f;
                float r = w / 2 - t;
                // From 180 down to 0 the arc passes through 90, the bottom, so it joins the left
                // stem to the right one.
                return new(w, [Join(P(t, t), Shape.Arc(w / 2, b - r, r, r, 180f, 0f, 30), P(w - t, t))]);
            }
            case 'V':
            {
                const float w = 0.86f;
                return new(w, [P(t, t, w / 2, b, w - t, t)]);
            }
            case 'W':
            {
                const float w = 1.12f;
                return new(w, [P(t, t, w * 0.28f, b, w / 2, 0.36f, w * 0.72f, b, w - t, t)]);
            }
            case 'X':
            {
                const float w = 0.82f;
                return new(w, [P(t, t, w - t, b), P(w - t, t, t, b)]);
            }
            case 'Y':
            {
                const float w = 0.82f;
                return new(w, [P(t, t, w / 2, 0.54f, w - t, t), P(w / 2, 0.54f, w / 2, b)]);
            }
            case 'Z':
            {
                const float w = 0.76f;
                return new(w, [P(t + 0.02f, t, w - t, t, t, b, w - t, b)]);
            }
            case '1':
            {
                const float w = 0.6f, sx = w * 0.58f;
                return new(w, [P(t + 0.02f, 0.3f, sx, t, sx, b)]);
            }
            case '2':
            {
                const float w = 0.74f;
                float rx = w / 2 - t, ry = 0.3f - t * 0.5f;
                var hook = Shape.Arc(w / 2, t + ry, rx, ry, -170f, 30f, 30);
                // The diagonal has no points of its own: it is the straight link from the hook's
                // end to the start of the base.
                return new(w, [Join(hook, P(t, b, w - t, b))]);
            }
            case '0':
            {
                const float w = 0.82f;
                return new(w, [Shape.Arc(w / 2, 0.5f, w / 2 - t, 0.5f - t, 0f, 360f, 40)]);
            }
            case '3':
            {
                const float w = 0.76f, ry = (0.5f - t) / 2f;
                float rx = w / 2 - t, cx = w / 2;
                // Both arcs meet at y = 0.5 and run on 0.06 left of centre, forming the short
                // middle bar. The upper one is 8% narrower.
                return new(w, [Join(Shape.Arc(cx, t + ry, rx * 0.92f, ry, -155f, 90f, 30), P(cx - 0.06f, 0.5f)),
                    Join(P(cx - 0.06f, 0.5f), Shape.Arc(cx, b - ry, rx, ry, -90f, 155f, 30))], Light);
            }
            case '4':
            {
                const float w = 0.8f, stem = w - t - 0.1f, bar = 0.66f;
                // One stroke: up the stem, down the slant to the left, then along the bar, which
                // passes the stem by 0.1.
                return new(w, [P(stem, b, stem, t, t, bar, w - t, bar)]);
            }
            case '5':
            {
                const float w = 0.76f, cy = 0.63f, ry = b - cy;
                float rx = w / 2 - t;
                return new(w, [Join(P(w - t, t, t + 0.03f, t, t + 0.01f, 0.45f), Shape.Arc(w / 2, cy, rx, ry, -140f, 150f, 32))], Light);
            }
            case '6':
            {
                const float w = 0.78f, cy = 0.63f, ry = b - cy;
                float rx = w / 2 - t;
                // The tall arc ends at -180, exactly the leftmost point of the ring, so tail and
                // bowl run together. The 9 is this figure turned half round: its angles are these
                // plus 180.
                return new(w, [Shape.Arc(w / 2, cy, rx, cy - t, -65f, -180f, 20), Shape.Arc(w / 2, cy, rx, ry, 0f, 360f, 36)], Light);
            }
            case '7':
            {
                const float w = 0.7f;
                return new(w, [P(t, t, w - t, t, w * 0.4f, b)]);
            }
            case '8':
            {
                const float w = 0.78f, ru = 0.18f, rl = 0.2f;
                // The loops overlap slightly, the upper ending at y = 0.485 and the lower starting
                // at 0.475, so they share one thick waist.
                return new(w, [Shape.Arc(w / 2, t + ru, w / 2 - t - 0.04f, ru, 0f, 360f, 32), Shape.Arc(w / 2, b - rl, w / 2 - t, rl, 0f, 360f, 32)], Light);
            }
            case '9':
            {
                const float w = 0.78f, cy = 0.37f, ry = cy - t;
                float rx = w / 2 - t;
                return new(w, [Shape.Arc(w / 2, cy, rx, b - cy, 115f, 0f, 20), Shape.Arc(w / 2, cy, rx, ry, 0f, 360f, 36)], Light);
            }
            case '!':
                // A path of a single point is a dot as wide as the stroke; '?', '.' and ':' use it
                // too.
                return new(2 * t, [P(t, t, t, 0.6f), P(t, b)]);
            case '?':
            {
                const float w = 0.72f;
                return new(w, [Join(Shape.Arc(w / 2, 0.35f, w / 2 - t, 0.35f - t, -170f, 70f, 30), P(w / 2 - 0.01f, 0.64f)), P(w / 2 - 0.01f, b)]);
            }
            case '.':
                return new(2 * t, [P(t, b)]);
            case ',':
                // The tail goes to b + 0.1, so a comma's ink falls below the cap box, which
                // neither Measure nor Centred allows for.
                return new(2 * t + 0.04f, [P(t + 0.04f, b, t - 0.01f, b + 0.1f)]);
            case '\'':
                return new(2 * t, [P(t, t, t, 0.34f)]);
            case '"':
                return new(4 * t + 0.1f, [P(t, t, t, 0.34f), P(3 * t + 0.1f, t, 3 * t + 0.1f, 0.34f)]);
            case '-':
            {
                const float w = 0.52f;
                return new(w, [P(t, 0.55f, w - t, 0.55f)]);
            }
            case ':':
                return new(2 * t, [P(t, 0.4f), P(t, b)]);
            case '/':
            {
                const float w = 0.58f;
                return new(w, [P(w - t, t, t, b)]);
            }
            case '+':
            {
                const float w = 0.72f;
                return new(w, [P(w / 2, 0.3f, w / 2, 0.8f), P(t, 0.55f, w - t, 0.55f)]);
            }
            case ' ':
                // Not null, though it has no strokes: a space counts as a known glyph, so it is
                // neither logged nor given the wider gap.
                return new(0.34f, []);
            default:
                return null;
        }
    }
}
