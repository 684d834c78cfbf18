using DiscLeague.Engine;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Art;

namespace DiscLeague.Game.Tests.Art;

public class CanvasTests
{
    // A design of 300 × 190 pixels with every kind of layer: a shader over the whole, soft and hard
    // shapes, lettering (its distance field baked), a light that tones it and a stencil cut.
    private static void Design(Canvas c)
    {
        c.Set((x, y) => Rgba.Lerp(Rgba.Hex(0x14264F), Rgba.Hex(0x2FA443), y / 190f));
        c.Draw(Shape.Circle(80f, 70f, 45f), Rgba.Black.WithAlpha(0.5f), 14f);
        c.Draw(Shape.Rect(150f, 20f, 280f, 120f, 18f), (x, _) => Rgba.Lerp(Rgba.Hex(0xFF3B4E), Rgba.Hex(0xFFC62E), (x - 150f) / 130f));
        c.Draw(Shape.Rect(150f, 20f, 280f, 120f, 18f).Outline(2.5f), Rgba.White);
        Deco.Headline(c, "CUP", 150f, 150f, 46f, Deco.GoldLetters);
        c.Tone((x, y) => 1f - 0.5f * ((x / 300f - 0.5f) * (x / 300f - 0.5f) + (y / 190f - 0.5f) * (y / 190f - 0.5f)));
        c.Clip(Shape.Rect(4f, 4f, 296f, 186f, 20f));
    }

    private static Texture2D Whole(float scale)
    {
        var c = new Canvas(300, 190, scale);
        Design(c);
        return c.ToTexture("whole");
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(0.8f, 3)]
    [InlineData(0.5f, 4)]
    [InlineData(0.625f, 7)]
    public void A_design_painted_in_bands_is_the_same_picture_as_painted_whole_at_its_scale(float scale, int bands)
    {
        var whole = Whole(scale);
        Assert.Equal(((int)MathF.Round(300 * scale), (int)MathF.Round(190 * scale)), (whole.Width, whole.Height));
        var banded = Canvas.PaintInBands(300, 190, scale, bands, "banded", Design);
        Assert.Equal((whole.Width, whole.Height), (banded.Width, banded.Height));
        Assert.Equal(whole.Pixels, banded.Pixels);
    }

    // A bar 300 wide whose columns are alike but within 60 of either side: rounded ends with a soft
    // shadow, a gradient down it, an outline, and a stud at each end.
    private static void Bar(Canvas c)
    {
        var bar = Shape.Rect(10f, 10f, 290f, 100f, 30f);
        c.Draw(bar.Move(0, 6f), Rgba.Black.WithAlpha(0.4f), 20f);
        c.Draw(bar, (_, y) => Rgba.Lerp(Rgba.Hex(0x22325A), Rgba.Hex(0x0B1328), (y - 10f) / 90f));
        c.Draw(bar.Grow(-1.5f).Outline(3f), Rgba.Hex(0x3D5280));
        c.Draw(Shape.Circle(30f, 55f, 8f), Rgba.White);
        c.Draw(Shape.Circle(270f, 55f, 8f), Deco.Gold);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.625f)]
    [InlineData(0.5f)]
    public void A_wide_design_painted_at_its_ends_is_the_same_picture_as_painted_whole(float scale)
    {
        var c = new Canvas(300, 120, scale);
        Bar(c);
        var whole = c.ToTexture("whole");
        var wide = Canvas.PaintWide(300, 120, scale, 60f, "wide", Bar);
        Assert.Equal((whole.Width, whole.Height), (wide.Width, wide.Height));
        Assert.Equal(whole.Pixels, wide.Pixels);
    }

    [Theory]
    // The advert question's panel, a menu card, one drawn at the match's density, and one too
    // narrow to have a middle.
    [InlineData(1312, 688, 0.625f)]
    [InlineData(400, 560, 0.625f)]
    [InlineData(520, 300, 1f)]
    [InlineData(90, 200, 0.625f)]
    public void A_panel_is_the_picture_of_its_whole_design(int w, int h, float scale)
    {
        var border = Rgba.Hex(0x3D5280);
        var c = new Canvas(w, h, scale);
        ScreenArt.Panel(c, 26f, border);
        var whole = c.ToTexture("whole");
        var panel = ScreenArt.Panel(w, h, 26f, border, scale);
        Assert.Equal((whole.Width, whole.Height), (panel.Width, panel.Height));
        Assert.Equal(whole.Pixels, panel.Pixels);
    }

    [Fact]
    public void A_design_painted_smaller_is_the_larger_picture_seen_smaller()
    {
        var large = Whole(1f);
        var small = Whole(0.5f);
        // Each pixel of the half-size picture against the mean of the four it covers in the full one.
        double sum = 0;
        for (int y = 0; y < small.Height; y++)
            for (int x = 0; x < small.Width; x++)
            {
                var p = small.GetPixel(x, y);
                var q = new[] { large.GetPixel(2 * x, 2 * y), large.GetPixel(2 * x + 1, 2 * y), large.GetPixel(2 * x, 2 * y + 1), large.GetPixel(2 * x + 1, 2 * y + 1) };
                sum += Math.Abs(p.A - q.Average(c => c.A)) + Math.Abs(p.R * p.A / 255.0 - q.Average(c => c.R * c.A / 255.0));
            }
        double mean = sum / (small.Width * small.Height * 2 * 255.0);
        Assert.True(mean < 0.02, $"the smaller picture differs from the larger one by {mean:F3} on average");
    }

    [Theory]
    [InlineData(1f, 99, 128)]
    [InlineData(0.5f, 49, 64)]
    [InlineData(0.25f, 24, 32)]
    public void An_edge_is_smoothed_over_the_pixels_held_whatever_the_scale(float scale, int edgePixel, int alpha)
    {
        // An edge at x = 99.5 of the design: the held pixel it runs through is covered in proportion.
        var c = new Canvas(200, 20, scale);
        c.Draw(Shape.Rect(99.5f, -10f, 300f, 30f), Rgba.White);
        var t = c.ToTexture("edge");
        Assert.InRange(t.GetPixel(edgePixel, t.Height / 2).A, alpha - 2, alpha + 2);
        Assert.Equal(0, t.GetPixel(edgePixel - 2, t.Height / 2).A);
        Assert.Equal(255, t.GetPixel(edgePixel + 2, t.Height / 2).A);
    }

    [Fact]
    public void A_canvas_that_takes_over_finished_scratch_starts_clear()
    {
        // An opaque picture gives its scratch back; one of the same size with a single dot follows.
        var full = new Canvas(400, 300);
        full.Fill(Rgba.White);
        _ = full.ToTexture("full");
        var dot = new Canvas(400, 300);
        dot.Draw(Shape.Circle(200f, 150f, 10f), Rgba.Black);
        var t = dot.ToTexture("dot");
        Assert.Equal(0, t.GetPixel(10, 10).A);
        Assert.Equal(0, t.GetPixel(390, 290).A);
        Assert.Equal(255, t.GetPixel(200, 150).A);
    }

    [Fact]
    public void A_waiting_interstitial_gives_back_the_pixels_it_was_painted_with()
    {
        var picture = HouseAdArt.Interstitial(HouseCreative.Wheel);
        var painted = (Color32[])picture.Pixels.Clone();
        Assert.Same(picture, HouseAdArt.Waiting(picture));
        Assert.False(picture.HasPixels);
        Assert.Equal(painted, picture.Pixels);
        Assert.False(picture.Mipmapped);
    }
}
