/*
 * Checks the painted match pictures by reading their pixels, with no stored reference images. Most
 * tests ask MatchArt for a texture and either probe single pixels against geometry worked out in
 * the test or compare two textures through MeanDifference. The repeatability test calls PitchArt,
 * PanelArt and FlagArt directly instead. The pitch tests share the geometry and view size taken
 * from MatchSceneKit, so they follow the scene when those values change.
 */
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Art;

public class MatchArtTests
{
    // The pitch the game draws, and the picture it draws it in.
    private static readonly PitchGeometry Standard = MatchSceneKit.Pitch;
    /// <summary>
    /// Size of the whole pitch picture in world units, not pixels; the pitch test needs it to turn
    /// a world point into a pixel.
    /// </summary>
    private static readonly float ViewWidth = MatchSceneKit.PitchPicture.X, ViewHeight = MatchSceneKit.PitchPicture.Y;

    [Fact]
    public void Every_flag_is_clearly_different_from_every_other_and_has_its_own_team_name()
    {
        // Each unordered pair is compared once, because j starts after i. For two fully opaque
        // flags alpha adds nothing, so a mean above 0.12 needs red, green and blue differences
        // that sum to over about 122 per sample (0.12 * 4 * 255).
        var flags = Enumerable.Range(0, MatchArt.FlagCount).Select(MatchArt.Flag).ToArray();
        for (int i = 0; i < flags.Length; i++)
            for (int j = i + 1; j < flags.Length; j++)
            {
                float diff = MeanDifference(flags[i], flags[j]);
                Assert.True(diff > 0.12f, $"flags {i} and {j} differ by only {diff:F3}");
            }

        var names = Enumerable.Range(0, MatchArt.FlagCount).Select(MatchArt.TeamName).ToList();
        Assert.All(names, n => Assert.InRange(n.Length, 3, 14));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(22)]
    [InlineData(500)]
    public void An_index_beyond_the_flag_list_gives_flag_0(int index)
    {
        // Same compares references, so a bad index must return the very object index 0 gives; an
        // equal repaint would fail. Names are compared by value.
        Assert.Same(MatchArt.Flag(0), MatchArt.Flag(index));
        Assert.Same(MatchArt.UnitDisc(0), MatchArt.UnitDisc(index));
        Assert.Equal(MatchArt.TeamName(0), MatchArt.TeamName(index));
    }

    public static TheoryData<string> RoundPieces()
    {
        // Pieces travel as strings, so each disc is its own named case; "disc-7" is cut back to
        // index 7 in the test.
        var data = new TheoryData<string> { "ball" };
        for (int i = 0; i < MatchArt.FlagCount; i++) data.Add($"disc-{i}");
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundPieces))]
    public void Discs_and_ball_are_opaque_inside_their_circle_and_clear_outside_it(string piece)
    {
        var t = piece == "ball" ? MatchArt.Ball : MatchArt.UnitDisc(int.Parse(piece["disc-".Length..]));
        float cx = t.Width / 2f, cy = t.Height / 2f, r = t.Width / 2f;
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                // Distance is measured from the pixel's middle, hence the 0.5; using its corner
                // would shift the circle by half a pixel.
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                byte a = t.GetPixel(x, y).A;
                // The ring from 0.9 r to r is left unchecked, which leaves room for a soft edge.
                // With a width of 100, pixels nearer than 45 must be opaque and those beyond 50
                // fully clear.
                if (d > r) Assert.True(a == 0, $"{piece}: pixel ({x}, {y}) outside the circle has alpha {a}");
                if (d < r * 0.9f) Assert.True(a == 255, $"{piece}: pixel ({x}, {y}) inside the circle has alpha {a}");
            }
    }

    // Points in world units from the pitch centre: on a painted line, or well clear of every line.
    [Theory]
    [InlineData(17f, 9.5f, 0f, 5f, true)] // halfway line
    [InlineData(17f, 9.5f, 5f, 9.5f, true)] // touch line
    [InlineData(17f, 9.5f, -17f, 6f, true)] // goal line
    [InlineData(17f, 9.5f, -12f, 1f, true)] // edge of the penalty box
    [InlineData(17f, 9.5f, -14f, 6.5f, true)] // its side
    [InlineData(17f, 9.5f, 3f, 0f, true)] // centre circle
    [InlineData(17f, 9.5f, 8f, 4f, false)]
    [InlineData(17f, 9.5f, 5f, 9.2f, false)]
    [InlineData(17f, 9.5f, -14f, 7f, false)]
    [InlineData(15f, 8f, -10f, 1f, true)] // a shorter pitch moves the boxes in
    [InlineData(15f, 8f, -12f, 1f, false)]
    [InlineData(15f, 8f, 5f, 8f, true)]
    public void Pitch_lines_are_painted_exactly_where_the_geometry_puts_them(float halfLength, float halfWidth, float x, float y, bool line)
    {
        // Only the two half sizes change; the view stays the same, so a shorter pitch must move
        // its lines within the picture.
        var g = Standard with { HalfLength = halfLength, HalfWidth = halfWidth };
        var t = MatchArt.Pitch(g, ViewWidth, ViewHeight);
        // Whole pixels each way: the shape may be off by at most one of them.
        Assert.Equal(ViewWidth / ViewHeight, t.Width / (float)t.Height, 2f / t.Height * (ViewWidth / ViewHeight));
        // World x runs from -ViewWidth/2 to ViewWidth/2 and maps to 0 to t.Width, so x = 0 lands
        // in the middle column.
        int px = (int)((x + ViewWidth / 2f) / ViewWidth * t.Width);
        // World y points up while rows count downwards, so y is subtracted: the top edge,
        // ViewHeight/2, gives row 0.
        int py = (int)((ViewHeight / 2f - y) / ViewHeight * t.Height);
        var c = t.GetPixel(Math.Clamp(px, 0, t.Width - 1), Math.Clamp(py, 0, t.Height - 1));
        bool white = c.R > 200 && c.G > 200 && c.B > 190;
        bool green = c.G > c.R + 30 && c.G > c.B + 30;
        Assert.True(line ? white : green, $"at ({x}, {y}) expected {(line ? "a line" : "grass")}, found {c}");
    }

    [Fact]
    public void Result_pictures_are_five_different_pictures()
    {
        var pictures = Enum.GetValues<ResultPicture>().Select(MatchArt.Result).ToArray();
        // Adding a value to ResultPicture fails here until the count is raised too.
        Assert.Equal(5, pictures.Length);
        for (int i = 0; i < pictures.Length; i++)
            for (int j = i + 1; j < pictures.Length; j++)
                Assert.True(MeanDifference(pictures[i], pictures[j]) > 0.02f, $"{(ResultPicture)i} and {(ResultPicture)j} look the same");
    }

    [Fact]
    public void Painting_again_gives_the_same_pixels_even_from_many_threads_at_once()
    {
        // Painted through PitchArt, so that each call's own result is compared, not one shared
        // object with itself.
        var first = PitchArt.Pitch(Standard, ViewWidth, ViewHeight).Pixels;
        var again = new Color32[4][];
        // Each k writes only its own slot, so no lock is needed, and Parallel.For returns only
        // once all four are filled.
        Parallel.For(0, again.Length, k => again[k] = PitchArt.Pitch(Standard, ViewWidth, ViewHeight).Pixels);
        Assert.All(again, p => Assert.Equal(first, p));
        Assert.Equal(PanelArt.Result(ResultPicture.Draw).Pixels, PanelArt.Result(ResultPicture.Draw).Pixels);
        Assert.Equal(FlagArt.Flag(7).Pixels, FlagArt.Flag(7).Pixels);
    }

    /// <summary>Mean per-channel difference of two pictures of any sizes, sampled on a common grid, 0 to 1.</summary>
    private static float MeanDifference(Texture2D a, Texture2D b)
    {
        const int N = 64;
        double sum = 0;
        for (int j = 0; j < N; j++)
            for (int i = 0; i < N; i++)
            {
                // Multiplying before dividing keeps the step right for small pictures: at width
                // 32, i = 63 reads column 31, while 32 / 64 first would always give 0.
                var p = a.GetPixel(i * a.Width / N, j * a.Height / N);
                var q = b.GetPixel(i * b.Width / N, j * b.Height / N);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) + Math.Abs(p.A - q.A);
            }
        return (float)(sum / (N * N * 4 * 255.0));
    }
}
