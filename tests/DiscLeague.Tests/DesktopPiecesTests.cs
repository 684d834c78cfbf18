using System.Numerics;
using DiscLeague.Engine.Desktop;

namespace DiscLeague.Tests;

public sealed class GameViewTests
{
    [Theory]
    [InlineData(1024, 600, 0, 0, 1024, 600)]
    [InlineData(2048, 600, 512, 0, 1024, 600)]   // bars left and right
    [InlineData(1024, 1200, 0, 300, 1024, 600)]  // bars above and below
    [InlineData(1920, 1080, 38, 0, 1843, 1080)]
    [InlineData(800, 800, 0, 165, 800, 469)]
    [InlineData(0, 0, 0, 0, 1, 1)]               // minimised
    public void The_view_is_the_largest_centred_1024_by_600_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new GameView(x, y, vw, vh), GameView.Fit(w, h));
    }

    [Fact]
    public void The_pointer_is_read_from_the_views_bottom_left_with_y_up()
    {
        var view = GameView.Fit(2048, 600);
        Assert.Equal(new Vector2(0f, 600f), view.ToGame(new Vector2(512f, 0f)));
        Assert.Equal(new Vector2(1024f, 0f), view.ToGame(new Vector2(1536f, 600f)));
        var p = new Vector2(321f, 123f);
        Assert.Equal(p, view.ToGame(view.ToWindow(p)));
        // The reference view scales with the window: its centre stays the window's centre.
        Assert.Equal(new Vector2(960f, 540f), GameView.Fit(1920, 1080).ReferenceToWindow(new Vector2(512f, 300f)), new Vector2Comparer(1f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}

public sealed class DesktopOptionsTests
{
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--frames", "90" }, 90, null)]
    [InlineData(new[] { "--screenshot", "out/a.png", "--frames", "1" }, 1, "out/a.png")]
    public void Well_formed_options_are_read(string[] args, int? frames, string? shot)
    {
        var o = DesktopOptions.Parse(args, out string error);
        Assert.Equal(new DesktopOptions(frames, shot), o);
        Assert.Equal("", error);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--fullscreen")]
    public void Malformed_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out string error));
        Assert.NotEqual("", error);
    }
}

public sealed class MipChainTests
{
    [Fact]
    public void Every_level_halves_down_to_one_pixel_even_for_odd_sizes()
    {
        var chain = MipChain.Build(new byte[5 * 3 * 4], 5, 3, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal((5 * 3 + 2 * 1 + 1 * 1) * 4, chain.Length);
    }

    [Fact]
    public void Transparent_neighbours_do_not_darken_a_colour()
    {
        // One opaque white pixel beside three clear black ones: the smaller copy stays white, a quarter covered.
        byte[] rgba = [255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var chain = MipChain.Build(rgba, 2, 2, out _);
        Assert.Equal(new byte[] { 255, 255, 255, 64 }, chain[16..20]);
    }
}

public sealed class PcmTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-4f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_are_clipped_into_sixteen_bits(float sample, short expected)
    {
        Assert.Equal(expected, Pcm.ToInt16([sample])[0]);
    }
}
