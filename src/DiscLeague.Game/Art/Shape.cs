/*
 * Describes drawable regions as trees of immutable-looking nodes: the static factories on Shape
 * build leaves, and Grow, Outline, Cut, Within, Move and Union wrap them in further nodes. A query
 * for a point runs down the tree through Distance, each node adjusting or comparing what its
 * children return. Bounds tells a caller where the region can lie, and Union and strokes also use
 * boxes to skip work during a query. Baked replaces repeated walks of a costly tree by one sampled
 * grid, so it belongs at the end of a chain whose result will be queried many times.
 */
namespace DiscLeague.Game.Art;

/// <summary>An axis-aligned box in pixels.</summary>
internal readonly record struct Bounds(float X0, float Y0, float X1, float Y1)
{
    /// <summary>
    /// Large finite numbers keep later arithmetic free of infinities. Floats near 1e9 are 64 apart,
    /// so growing by a few pixels leaves these values unchanged. A shape with this box must be
    /// narrowed with Within before Baked, which allocates a grid over the whole box.
    /// </summary>
    public static readonly Bounds Infinite = new(-1e9f, -1e9f, 1e9f, 1e9f);

    /// <summary>
    /// A negative r shrinks the box, and nothing stops the edges from crossing if it exceeds half
    /// the size.
    /// </summary>
    public Bounds Grow(float r) => new(X0 - r, Y0 - r, X1 + r, Y1 + r);

    public Bounds Union(Bounds o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>
    /// Boxes that don't overlap give an inverted result: x ranges 0 to 10 and 20 to 30 give X0 = 20
    /// and X1 = 10.
    /// </summary>
    public Bounds Intersect(Bounds o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

    public Bounds Offset(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);

    /// <summary>Distance from a point outside to the box (0 inside): never more than the distance to anything in it.</summary>
    public float DistanceTo(float x, float y)
    {
        // For an ordered box at most one of the two differences is positive, and between the edges
        // both are negative and become 0. With edges 0 and 10, x = 13 gives max(-13, 3) = 3.
        float dx = MathF.Max(MathF.Max(X0 - x, x - X1), 0f);
        float dy = MathF.Max(MathF.Max(Y0 - y, y - Y1), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}

/// <summary>
/// A region given by its signed distance in pixels: negative inside, positive outside. Shapes
/// combine (union, cut, grow, outline) without ever touching pixels.
/// </summary>
internal abstract class Shape
{
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// The sign decides what is inside. The size may be an estimate, because ellipses are
    /// approximated and combinations take a maximum or minimum of their parts, which near a corner
    /// can be less than the true distance.
    /// </summary>
    public abstract float Distance(float x, float y);

    /// <summary>
    /// A negative r shrinks the region. Growing rounds outer corners, since points at equal
    /// distance from a corner lie on a circle.
    /// </summary>
    public Shape Grow(float r) => new Grown(this, r);

    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Outline(float width) => new Outlined(this, width * 0.5f);

    public Shape Cut(Shape other) => new Cutting(this, other);

    public Shape Within(Shape other) => new Meet(this, other);

    public Shape Move(float dx, float dy) => new Moved(this, dx, dy);

    /// <summary>
    /// Samples the distance once per pixel over the bounds grown by <paramref name="margin"/>, so
    /// a costly shape (lettering) painted in several layers is only measured once.
    /// </summary>
    public Shape Baked(float margin) => new BakedShape(this, margin, 1f, float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>
    /// As <see cref="Baked(float)"/>, once per pixel that canvas holds: at its scale, and over its band
    /// of rows (with the margin) only.
    /// </summary>
    public Shape Baked(float margin, Canvas on) => new BakedShape(this, margin, on.Scale, on.BandTop, on.BandBottom);

    /// <summary>
    /// The array is kept, not copied, while the joined box is computed once, so the parts must not
    /// be replaced afterwards.
    /// </summary>
    public static Shape Union(params Shape[] parts) => new Joined(parts);

    /// <summary>A shape from any distance function, painted within the given bounds.</summary>
    public static Shape Custom(Bounds bounds, Func<float, float, float> distance) => new CustomShape(bounds, distance);

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>A box with rounded corners, given by its centre and half sizes.</summary>
    public static Shape Box(float cx, float cy, float hw, float hh, float radius = 0f) => new BoxShape(cx, cy, hw, hh, radius);

    /// <summary>
    /// The corners must come in order, x0 &lt;= x1 and y0 &lt;= y1, or the half sizes turn
    /// negative.
    /// </summary>
    public static Shape Rect(float x0, float y0, float x1, float y1, float radius = 0f) =>
        new BoxShape((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (x1 - x0) * 0.5f, (y1 - y0) * 0.5f, radius);

    /// <summary>A stroke with round ends.</summary>
    public static Shape Line(float ax, float ay, float bx, float by, float width) => new Strokes([[ax, ay, bx, by]], width * 0.5f);

    /// <summary>A stroke through the points (x0, y0, x1, y1, ...), with round ends and joins.</summary>
    public static Shape Path(float[] points, float width) => new Strokes([points], width * 0.5f);

    /// <summary>
    /// Each array is a stroke of its own; no segment links the end of one to the start of the next.
    /// </summary>
    public static Shape Paths(IReadOnlyList<float[]> paths, float width) => new Strokes(paths, width * 0.5f);

    public static Shape Polygon(float[] points) => new PolygonShape(points);

    /// <summary>Everything on the left of the directed line a→b, left as seen on screen.</summary>
    public static Shape HalfPlane(float ax, float ay, float bx, float by) => new HalfPlaneShape(ax, ay, bx, by);

    /// <summary>
    /// Vertices alternate between the two radii, beginning with an outer one. Five points give ten
    /// vertices 36 degrees apart, and the default rotation of -90 puts the first straight up
    /// because y runs down.
    /// </summary>
    public static Shape Star(float cx, float cy, float rOuter, float rInner, int points, float rotationDeg = -90f)
    {
        var p = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? rOuter : rInner;
            p[i * 2] = cx + r * MathF.Cos(a);
            p[i * 2 + 1] = cy + r * MathF.Sin(a);
        }
        return new PolygonShape(p);
    }

    /// <summary>Points along an elliptical arc; angles in degrees, y down, so positive turns clockwise on screen.</summary>
    public static float[] Arc(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int steps = 0)
    {
        // The default is one step per 6 degrees but at least 6: a 90 degree arc gets 15 steps, and
        // a 30 degree arc gets 6 rather than 5.
        if (steps <= 0) steps = Math.Max(6, (int)(MathF.Abs(toDeg - fromDeg) / 6f));
        // Both ends are included, so there is one more point than steps.
        var p = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            p[i * 2] = cx + rx * MathF.Cos(a);
            p[i * 2 + 1] = cy + ry * MathF.Sin(a);
        }
        return p;
    }

    private sealed class CustomShape(Bounds bounds, Func<float, float, float> distance) : Shape
    {
        public override Bounds Bounds => bounds;

        public override float Distance(float x, float y) => distance(x, y);
    }

    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        public override Bounds Bounds { get; } = new(cx - r, cy - r, cx + r, cy + r);

        public override float Distance(float x, float y)
        {
            float dx = x - cx, dy = y - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }
    }

    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        public override Bounds Bounds { get; } = new(cx - rx, cy - ry, cx + rx, cy + ry);

        public override float Distance(float x, float y)
        {
            // First-order distance: the implicit value divided by its gradient, good near the edge.
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            float f = MathF.Sqrt(nx * nx + ny * ny);
            // At the centre f is 0 and the gradient below would divide by it. The depth there is
            // the smaller radius.
            if (f < 1e-6f) return -MathF.Min(rx, ry);
            // With rx = 10 and a point 12 right of the centre, f is 1.2 and the gradient 0.1, so
            // the result is 0.2 / 0.1 = 2, which is exact on the axis.
            float gx = nx / (rx * f), gy = ny / (ry * f);
            float g = MathF.Sqrt(gx * gx + gy * gy);
            return (f - 1f) / g;
        }
    }

    private sealed class BoxShape(float cx, float cy, float hw, float hh, float radius) : Shape
    {
        public override Bounds Bounds { get; } = new(cx - hw, cy - hh, cx + hw, cy + hh);

        public override float Distance(float x, float y)
        {
            // The radius can't exceed the shorter half size, so an oversized one turns the box
            // into a capsule, or a circle if it is square.
            float r = MathF.Min(radius, MathF.Min(hw, hh));
            // Measures from an inner box shrunk by r on each side; subtracting r at the end rounds
            // the corners. For half sizes 10 and 5, r = 2 and a point 13 right of the centre, qx =
            // 5 and qy = -3, giving 5 - 2 = 3.
            float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            // The root covers points outside the inner box and the second term those inside it, so
            // at most one of them is nonzero.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }
    }

    private sealed class HalfPlaneShape : Shape
    {
        /// <summary>
        /// Unit normal and the line's offset along it. Going from (0, 0) to (10, 0) gives the
        /// normal (0, 1) and c = 0, so a point 5 lower on screen is at +5, outside.
        /// </summary>
        private readonly float nx, ny, c;

        public HalfPlaneShape(float ax, float ay, float bx, float by)
        {
            float dx = bx - ax, dy = by - ay;
            // The two points must differ, as a zero length leaves no direction to normalise.
            float len = MathF.Sqrt(dx * dx + dy * dy);
            // Outward normal points right of the direction of travel.
            nx = -dy / len;
            ny = dx / len;
            c = nx * ax + ny * ay;
        }

        public override Bounds Bounds => Bounds.Infinite;

        public override float Distance(float x, float y) => nx * x + ny * y - c;
    }

    private sealed class Strokes : Shape
    {
        /// <summary>
        /// Segments share one bounding box per run of this many; the constructor and Distance must
        /// group them alike.
        /// </summary>
        private const int Chunk = 6;
        private readonly float[] seg; // ax, ay, bx, by per segment
        private readonly float[] boxes; // x0, y0, x1, y1 per run of Chunk segments
        private readonly float half;

        public Strokes(IReadOnlyList<float[]> paths, float half)
        {
            this.half = half;
            var s = new List<float>();
            foreach (var p in paths)
            {
                // A lone point becomes a segment of zero length, which draws as a round dot.
                if (p.Length == 2) s.AddRange([p[0], p[1], p[0], p[1]]);
                // Neighbouring segments share an endpoint, and that makes the joins round. A
                // leftover odd value is ignored.
                for (int i = 0; i + 3 < p.Length; i += 2) s.AddRange([p[i], p[i + 1], p[i + 2], p[i + 3]]);
            }
            seg = s.ToArray();
            int segments = seg.Length / 4;
            // Rounds up so that a partial last run gets a box too: 13 segments need 3 boxes, or 12
            // floats.
            boxes = new float[(segments + Chunk - 1) / Chunk * 4];
            // Starts inverted so the first Union simply yields the first run's box.
            var all = new Bounds(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            for (int k = 0; k * Chunk < segments; k++)
            {
                float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                for (int i = k * Chunk; i < Math.Min(segments, (k + 1) * Chunk); i++)
                {
                    x0 = MathF.Min(x0, MathF.Min(seg[i * 4], seg[i * 4 + 2]));
                    x1 = MathF.Max(x1, MathF.Max(seg[i * 4], seg[i * 4 + 2]));
                    y0 = MathF.Min(y0, MathF.Min(seg[i * 4 + 1], seg[i * 4 + 3]));
                    y1 = MathF.Max(y1, MathF.Max(seg[i * 4 + 1], seg[i * 4 + 3]));
                }
                boxes[k * 4] = x0;
                boxes[k * 4 + 1] = y0;
                boxes[k * 4 + 2] = x1;
                boxes[k * 4 + 3] = y1;
                all = all.Union(new Bounds(x0, y0, x1, y1));
            }
            Bounds = all.Grow(half);
        }

        public override Bounds Bounds { get; }

        public override float Distance(float x, float y)
        {
            float best = float.MaxValue;
            int segments = seg.Length / 4;
            for (int k = 0; k < boxes.Length; k += 4)
            {
                // A run of segments whose box is farther than the best so far can be passed over.
                float bx = MathF.Max(MathF.Max(boxes[k] - x, x - boxes[k + 2]), 0f);
                float by = MathF.Max(MathF.Max(boxes[k + 1] - y, y - boxes[k + 3]), 0f);
                // Both sides are squared distances; the root is taken once, after the loop.
                if (bx * bx + by * by >= best) continue;
                // k counts floats in boxes, so k / 4 is the run. For k = 8, run 2 covers segments
                // 12 to 17, floats 48 up to 72, cut short if fewer segments remain.
                int end = Math.Min(segments, (k / 4 + 1) * Chunk) * 4;
                for (int i = k / 4 * Chunk * 4; i < end; i += 4)
                {
                    float ax = seg[i], ay = seg[i + 1];
                    float dx = seg[i + 2] - ax, dy = seg[i + 3] - ay;
                    float px = x - ax, py = y - ay;
                    float len2 = dx * dx + dy * dy;
                    // Clamping the projection to the segment's ends produces the round caps. The
                    // length test avoids dividing by zero for dots.
                    float t = len2 > 0f ? Math.Clamp((px * dx + py * dy) / len2, 0f, 1f) : 0f;
                    float ex = px - dx * t, ey = py - dy * t;
                    float d2 = ex * ex + ey * ey;
                    if (d2 < best) best = d2;
                }
            }
            return MathF.Sqrt(best) - half;
        }
    }

    private sealed class PolygonShape : Shape
    {
        private readonly float[] p;

        public PolygonShape(float[] points)
        {
            // Keeps the caller's array while the box is computed only here, so the points must not
            // change later.
            p = points;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i + 1 < p.Length; i += 2)
            {
                x0 = MathF.Min(x0, p[i]);
                x1 = MathF.Max(x1, p[i]);
                y0 = MathF.Min(y0, p[i + 1]);
                y1 = MathF.Max(y1, p[i + 1]);
            }
            Bounds = new Bounds(x0, y0, x1, y1);
        }

        public override Bounds Bounds { get; }

        public override float Distance(float x, float y)
        {
            int n = p.Length / 2;
            float best = float.MaxValue;
            bool inside = false;
            // j starts at the last vertex, which closes the outline without the first point being
            // repeated.
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float ax = p[j * 2], ay = p[j * 2 + 1], bx = p[i * 2], by = p[i * 2 + 1];
                float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
                float len2 = ex * ex + ey * ey;
                float t = len2 > 0f ? Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f) : 0f;
                float qx = wx - ex * t, qy = wy - ey * t;
                float d2 = qx * qx + qy * qy;
                if (d2 < best) best = d2;
                // Even-odd test: each edge crossed by a ray going right flips the state, so areas
                // covered twice count as outside. Comparing both ends with the same strict test
                // counts a shared vertex consistently and rejects horizontal edges, so ey is not 0
                // in the division.
                if ((ay > y) != (by > y) && x < ax + (y - ay) * ex / ey) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }
    }

    private sealed class Joined(Shape[] parts) : Shape
    {
        /// <summary>
        /// The inverted starting box adds nothing to the union.
        /// </summary>
        public override Bounds Bounds { get; } = parts.Aggregate(new Bounds(1e9f, 1e9f, -1e9f, -1e9f), (b, s) => b.Union(s.Bounds));

        public override float Distance(float x, float y)
        {
            float best = float.MaxValue;
            foreach (var s in parts)
            {
                // A part whose box is farther than the best so far cannot be nearer: skip it.
                if (s.Bounds.DistanceTo(x, y) >= best) continue;
                // Once best is 0 or less, the remaining parts are skipped, because a box distance
                // is at least 0. The sign stays right, but the depth where parts overlap depends
                // on their order: concentric circles of radius 5 then 10 give -5 at the centre,
                // and -10 the other way round.
                float d = s.Distance(x, y);
                if (d < best) best = d;
            }
            return best;
        }
    }

    private sealed class Grown(Shape s, float r) : Shape
    {
        /// <summary>
        /// When shrinking, the source's box is kept; it is larger than needed but still encloses
        /// the result.
        /// </summary>
        public override Bounds Bounds { get; } = s.Bounds.Grow(MathF.Max(r, 0f));

        public override float Distance(float x, float y) => s.Distance(x, y) - r;
    }

    private sealed class Outlined(Shape s, float half) : Shape
    {
        public override Bounds Bounds { get; } = s.Bounds.Grow(half);

        /// <summary>
        /// The absolute value treats both sides of the edge alike. With half = 2, a point 1 inside
        /// the source gives 1 - 2 = -1, in the band.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Abs(s.Distance(x, y)) - half;
    }

    private sealed class Cutting(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Cutting only removes area, so the first shape's box still holds.
        /// </summary>
        public override Bounds Bounds => a.Bounds;

        /// <summary>
        /// Negating b swaps its inside and outside. A point 5 deep in a and 2 deep in b gives
        /// max(-5, 2) = 2, outside.
        /// </summary>
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
    }

    private sealed class Meet(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Intersecting the boxes gives an unbounded half plane finite bounds when it is paired
        /// with a finite shape.
        /// </summary>
        public override Bounds Bounds { get; } = a.Bounds.Intersect(b.Bounds);

        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
    }

    private sealed class BakedShape : Shape
    {
        /// <summary>
        /// Kept after sampling to answer points the grid doesn't cover.
        /// </summary>
        private readonly Shape source;
        private readonly float[] field;
        // The grid: point (i, j) is the centre of the held pixel (x0 + i, y0 + j), scale of them per design pixel.
        private readonly float scale;
        /// <summary>
        /// Origin and size are in held pixels, not design pixels; field stores the rows one after
        /// another.
        /// </summary>
        private readonly int x0, y0, w, h;

        public BakedShape(Shape s, float margin, float scale, float fromY, float toY)
        {
            source = s;
            this.scale = scale;
            float inv = 1f / scale;
            // The 2 extra pixels leave room for the neighbours that interpolation reads at the
            // edge of the margin.
            var b = s.Bounds.Grow(margin + 2f);
            x0 = (int)MathF.Floor(b.X0 * scale);
            // The band is in design pixels until multiplied by scale. Infinite limits leave the
            // shape's own box in charge.
            y0 = (int)MathF.Floor(MathF.Max(b.Y0, fromY - margin - 2f) * scale);
            // For x bounds 0 to 10, margin 1 and scale 2, the grown box is -3 to 13, so x0 = -6
            // and w = 26 + 6 + 1 = 33.
            w = (int)MathF.Ceiling(b.X1 * scale) - x0 + 1;
            // A band that misses the shape would give a negative height; 0 makes an empty grid,
            // and every query then goes to the source.
            h = Math.Max(0, (int)MathF.Ceiling(MathF.Min(b.Y1, toY + margin + 2f) * scale) - y0 + 1);
            field = new float[w * h];
            // Each row writes its own slice of field, so no lock is needed. The source's Distance,
            // including a Custom delegate, must tolerate calls from several threads at once.
            Parallel.For(0, h, j =>
            {
                for (int i = 0; i < w; i++) field[j * w + i] = s.Distance((x0 + i + 0.5f) * inv, (y0 + j + 0.5f) * inv);
            });
            // The margin widens the sampled area only; the shape itself is no larger.
            Bounds = s.Bounds;
        }

        public override Bounds Bounds { get; }

        public override float Distance(float x, float y)
        {
            // Inverts the sampling formula, so a sample's own position gives whole numbers. At
            // scale 1 with x0 = -3, x = -2.5 gives u = 0.
            float u = x * scale - 0.5f - x0, v = y * scale - 0.5f - y0;
            int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
            // Blending needs the next column and row as well, so the last of each also falls back
            // to the source, which is slower but exact to it.
            if (i < 0 || j < 0 || i >= w - 1 || j >= h - 1) return source.Distance(x, y);
            float fx = u - i, fy = v - j;
            int k = j * w + i;
            float a = field[k] + (field[k + 1] - field[k]) * fx;
            float b = field[k + w] + (field[k + w + 1] - field[k + w]) * fx;
            // Blends along x in two rows, then between them along y.
            return a + (b - a) * fy;
        }
    }

    private sealed class Moved(Shape s, float dx, float dy) : Shape
    {
        public override Bounds Bounds { get; } = s.Bounds.Offset(dx, dy);

        /// <summary>
        /// Shifts the query back instead of the shape: moved by 10, a query at x = 12 asks the
        /// source about x = 2.
        /// </summary>
        public override float Distance(float x, float y) => s.Distance(x - dx, y - dy);
    }
}
