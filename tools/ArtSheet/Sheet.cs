/*
 * Composes pictures in a Color32 array, row by row from the top, and hands each one to Png.Write.
 * Contact and Mock work out where every texture goes and draw it with Blit, which asks Sample for
 * a filtered colour at each target pixel. Zoom skips both and copies source pixels as plain
 * blocks, so that filtering does not hide the grain. Drawing order matters in Mock, since each
 * texture is laid over what is already there.
 */
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Scenes;

namespace ArtSheet;

/// <summary>Pictures for looking: every texture on one checkerboard, and a frame of a match put together.</summary>
internal static class Sheet
{
    public static void Contact(string path, List<Texture2D> textures)
    {
        const int W = 2048, Cell = 8, Gap = 12;
        // Shelf packing at a scale that keeps the big pictures from swamping the small ones.
        var placed = new List<(Texture2D t, int x, int y, int w, int h)>();
        // x and y are the next free corner, and row is the tallest picture on the current shelf,
        // which sets how far down the next shelf starts.
        int x = Gap, y = Gap, row = 0;
        foreach (var t in textures)
        {
            // Only shrinks: 1920 by 1080 gets 0.25 and becomes 480 by 270, while anything up to
            // 480 a side keeps its size.
            float s = Math.Min(1f, 480f / Math.Max(t.Width, t.Height));
            int w = (int)(t.Width * s), h = (int)(t.Height * s);
            // Wraps before placing. A picture is at most 480 wide, so it fits on a fresh shelf.
            if (x + w + Gap > W)
            {
                x = Gap;
                y += row + Gap;
                row = 0;
            }
            placed.Add((t, x, y, w, h));
            x += w + Gap;
            row = Math.Max(row, h);
        }
        // The height is known only once everything is placed, hence the separate drawing pass.
        int H = y + row + Gap;
        var px = new Color32[W * H];
        for (int j = 0; j < H; j++)
            for (int i = 0; i < W; i++)
                px[j * W + i] = ((i / Cell + j / Cell) & 1) == 0 ? new Color32(70, 70, 80) : new Color32(95, 95, 105);
        foreach (var (t, px0, py0, w, h) in placed)
            Blit(px, W, H, t, px0, py0, w, h);
        Png.Write(path, W, H, px);
    }

    /// <summary>A frame of a match as the game's camera sees it, put together from the textures.</summary>
    public static void Mock(string path, int W, int H)
    {
        var g = MatchSceneKit.Pitch;
        float vw = MatchSceneKit.ViewWidth, vh = MatchSceneKit.ViewHeight, top = MatchSceneKit.CameraY + vh / 2;
        float cy = MatchSceneKit.PitchCentreY, barY = MatchSceneKit.BarY;
        var px = new Color32[W * H];
        // Pixels per world unit, taken from the width and used on both axes, so textures are not
        // stretched.
        float ppu = W / vw;
        int X(float wx) => (int)MathF.Round((wx + vw / 2) * ppu);
        // World y goes up and picture rows go down, so the row is the distance below the view's
        // top edge.
        int Y(float wy) => (int)MathF.Round((top - wy) * ppu);
        // Takes a centre and a size in world units and turns them into a top left corner and a
        // pixel size. The parameter cy hides the outer cy, the pitch centre.
        void Put(Texture2D t, float cx, float cy, float sw, float sh, bool flip = false) =>
            Blit(px, W, H, t, X(cx - sw / 2), Y(cy + sh / 2), (int)(sw * ppu), (int)(sh * ppu), flip);

        var picture = MatchSceneKit.PitchPicture;
        Put(MatchArt.Pitch(g, picture.X, picture.Y), 0, cy, picture.X, picture.Y);
        // The net's centre lies half its depth beyond the goal line, so its mouth meets the line.
        // The right net is the same texture mirrored.
        Put(MatchArt.GoalNet, -g.HalfLength - g.GoalDepth / 2, cy, g.GoalDepth, g.GoalHalfWidth * 2);
        Put(MatchArt.GoalNet, g.HalfLength + g.GoalDepth / 2, cy, g.GoalDepth, g.GoalHalfWidth * 2, flip: true);
        const float D = MatchSceneKit.UnitDiameter;
        // Disc centres of the left side; the right side uses them with x negated. The rings and
        // the aim arrow below repeat the fourth centre by hand, so move them together. The rings
        // are drawn first so that the discs cover their middles.
        float[][] left = [[-15f, 0], [-10, 4.25f], [-10, -5.75f], [-4.5f, 1.25f], [-4.5f, -2.75f]];
        Put(MatchArt.SelectionRing, -4.5f, 1.25f, D * 1.35f, D * 1.35f);
        Put(MatchArt.PowerRing, -4.5f, 1.25f, 5f, 5f);
        foreach (var p in left) Put(MatchArt.UnitDisc(3), p[0], p[1], D, D);
        foreach (var p in left) Put(MatchArt.UnitDisc(6), -p[0], p[1], D, D);
        Put(MatchArt.AimArrow, -2.4f, 1.25f, 3.9f, 1.2f);
        Put(MatchArt.Ball, 0, -0.81f, MatchSceneKit.BallDiameter, MatchSceneKit.BallDiameter);
        Put(MatchArt.ScoreboardPanel, 0, barY, 12f, 1.5f);
        float bar = MatchSceneKit.BarLength, outer = MatchSceneKit.BarOuterX;
        Put(MatchArt.BarBack, -outer + bar / 2, barY, bar + 0.3f, 0.75f);
        Put(MatchArt.BarFill, -outer + bar / 2, barY, bar, 0.5f);
        Put(MatchArt.BarBack, outer - bar / 2, barY, bar + 0.3f, 0.75f);
        // Half the length, centred a quarter in from the outer end: it fills from outer - bar / 2
        // to outer, a half-full bar against the outside edge.
        Put(MatchArt.BarFill, outer - bar / 4, barY, bar / 2, 0.5f);
        if (path.Contains("goal"))
        {
            Put(MatchArt.GoalBanner, 0, 0, 16f, 5f);
        }
        if (path.Contains("end"))
        {
            float c = MatchSceneKit.CameraY;
            Put(MatchArt.PanelBackground, 0, c, 26f, 19.5f);
            Put(MatchArt.Result(ResultPicture.Player2Wins), 0, c + 5.6f, 16f, 5f);
        }
        Png.Write(path, W, H, px);
    }

    /// <summary>A piece of a texture blown up, to judge edges and grain.</summary>
    public static void Zoom(string path, Texture2D t, int x0, int y0, int w, int h, int scale)
    {
        var px = new Color32[w * scale * h * scale];
        for (int j = 0; j < h * scale; j++)
            for (int i = 0; i < w * scale; i++)
            {
                // Integer division repeats each source pixel scale times both ways. A crop
                // reaching past the right or bottom edge repeats the last column or row; x0 and y0
                // must not be negative.
                int sx = Math.Min(t.Width - 1, x0 + i / scale), sy = Math.Min(t.Height - 1, y0 + j / scale);
                var c = t.GetPixel(sx, sy);
                float a = c.A / 255f;
                byte bg = ((i / 8 + j / 8) & 1) == 0 ? (byte)70 : (byte)95;
                px[j * w * scale + i] = new Color32((byte)(c.R * a + bg * (1 - a)), (byte)(c.G * a + bg * (1 - a)), (byte)(c.B * a + bg * (1 - a)));
            }
        Png.Write(path, w * scale, h * scale, px);
    }

    /// <summary>Draws a texture scaled into a box, bilinear, alpha over.</summary>
    private static void Blit(Color32[] dst, int W, int H, Texture2D t, int x0, int y0, int w, int h, bool flip = false)
    {
        for (int j = 0; j < h; j++)
        {
            int y = y0 + j;
            // As an unsigned number a negative y is huge, so one comparison skips rows off either
            // edge and textures may hang over the picture.
            if ((uint)y >= (uint)H) continue;
            // Maps pixel centre to pixel centre: shrinking 100 rows to 50, row 0 gives 0.5 / 50 *
            // 100 - 0.5 = 0.5, midway between source rows 0 and 1.
            float v = (j + 0.5f) / h * t.Height - 0.5f;
            for (int i = 0; i < w; i++)
            {
                int x = x0 + i;
                if ((uint)x >= (uint)W) continue;
                float u = (i + 0.5f) / w * t.Width - 0.5f;
                // Mirrors about the texture's middle: column 0 becomes Width - 1.
                if (flip) u = t.Width - 1 - u;
                var c = Sample(t, u, v);
                float a = c.A / 255f;
                if (a <= 0f) continue;
                var d = dst[y * W + x];
                // Writes alpha 255 whatever was below, so Mock's array, which starts out clear,
                // turns opaque wherever something is drawn.
                dst[y * W + x] = new Color32(
                    (byte)(c.R * a + d.R * (1 - a)), (byte)(c.G * a + d.G * (1 - a)), (byte)(c.B * a + d.B * (1 - a)), 255);
            }
        }
    }

    private static Color32 Sample(Texture2D t, float u, float v)
    {
        // At the border u can be -0.5; the clamps then give column 0 with fx = 0, so edge pixels
        // extend outward.
        int x0 = Math.Clamp((int)MathF.Floor(u), 0, t.Width - 1), y0 = Math.Clamp((int)MathF.Floor(v), 0, t.Height - 1);
        int x1 = Math.Min(x0 + 1, t.Width - 1), y1 = Math.Min(y0 + 1, t.Height - 1);
        float fx = Math.Clamp(u - x0, 0f, 1f), fy = Math.Clamp(v - y0, 0f, 1f);
        var a = t.GetPixel(x0, y0); var b = t.GetPixel(x1, y0); var c = t.GetPixel(x0, y1); var d = t.GetPixel(x1, y1);
        // Premultiplied filtering, as a GPU does with straight-alpha textures it isn't.
        float Ch(Func<Color32, byte> f) =>
            (f(a) * a.A * (1 - fx) * (1 - fy) + f(b) * b.A * fx * (1 - fy) + f(c) * c.A * (1 - fx) * fy + f(d) * d.A * fx * fy);
        // The blended alpha, by which the alpha-weighted colour sums are divided. Midway between
        // opaque white and clear black it is 127.5 and the sum is 32512.5, so the colour stays 255
        // instead of turning grey.
        float A = a.A * (1 - fx) * (1 - fy) + b.A * fx * (1 - fy) + c.A * (1 - fx) * fy + d.A * fx * fy;
        // With no coverage there is no colour to recover, and the division below would be 0 / 0.
        if (A <= 0f) return new Color32(0, 0, 0, 0);
        return new Color32((byte)(Ch(q => q.R) / A), (byte)(Ch(q => q.G) / A), (byte)(Ch(q => q.B) / A), (byte)A);
    }
}
