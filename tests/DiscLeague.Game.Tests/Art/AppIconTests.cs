using DiscLeague.Game.Art;

namespace DiscLeague.Game.Tests.Art;

/// <summary>The game's own icon, as the window and the desktop show it.</summary>
public class AppIconTests
{
    [Fact]
    public void The_icon_is_a_tile_with_clear_corners_painted_sharp_and_alike_at_each_size()
    {
        var large = FrontendArt.AppIcon(512);
        var small = FrontendArt.AppIcon(256);
        Assert.Equal((512, 512), (large.Width, large.Height));
        Assert.Equal((256, 256), (small.Width, small.Height));

        foreach (var icon in new[] { large, small })
        {
            int n = icon.Width;
            // Clear past the rounded corners, so the desktop's own colour shows round the tile; solid within.
            foreach (var (x, y) in new[] { (1, 1), (n - 2, 1), (1, n - 2), (n - 2, n - 2) })
                Assert.Equal(0, icon.GetPixel(x, y).A);
            foreach (var (x, y) in new[] { (n / 2, n / 10), (n / 10, n / 2), (n / 2, n / 2), (n * 9 / 10, n * 8 / 10) })
                Assert.Equal(255, icon.GetPixel(x, y).A);
            Assert.True(icon.Pixels.Distinct().Count() > n * 4, "hardly any colours: a blank or flat picture");
        }

        // The small one is the large one's picture painted at its size, not another drawing: hardly a
        // pixel in five hundred (along edges, where painting sharp differs from shrinking) is far off.
        int far = 0;
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                var s = small.GetPixel(x, y);
                var quad = new[] { large.GetPixel(2 * x, 2 * y), large.GetPixel(2 * x + 1, 2 * y), large.GetPixel(2 * x, 2 * y + 1), large.GetPixel(2 * x + 1, 2 * y + 1) };
                if (Math.Abs(s.A - quad.Average(p => p.A)) > 48 || Math.Abs(s.G - quad.Average(p => p.G)) > 48 || Math.Abs(s.B - quad.Average(p => p.B)) > 48) far++;
            }
        Assert.True(far < 256 * 256 / 500, $"{far} of the small icon's pixels are far from the large one's");
    }
}
