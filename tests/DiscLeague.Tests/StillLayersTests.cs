using DiscLeague.Engine.Desktop;

namespace DiscLeague.Tests;

public sealed class StillLayersTests
{
    // A backdrop over the whole view, a panel on the left, a button on the right and its label.
    private static readonly DrawBounds Whole = new(0, 0, 1024, 600);
    private static readonly DrawBounds Left = new(0, 0, 400, 600);
    private static readonly DrawBounds Right = new(600, 100, 900, 200);
    private static readonly DrawBounds RightLabel = new(650, 120, 850, 180);

    private static readonly object View = "1024 x 600";

    private sealed class Screen
    {
        public readonly DrawKey[] Keys = [new("backdrop"), new("panel"), new("button"), new("label", Text: "Play")];
        public readonly DrawBounds[] Bounds = [Whole, Left, Right, RightLabel];
        public readonly StillLayers Layers = new();
        public object Scene = View;
        public long Frame;

        /// <summary>One frame: whether the picture was drawn anew, and which draws it holds.</summary>
        public (bool redraw, string kept) Next()
        {
            bool redraw = Layers.Plan(Keys, Bounds, Scene, Frame++);
            var kept = Layers.Kept.ToArray();
            return (redraw, string.Concat(kept.Select(k => k ? "K" : "-")));
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) Next();
        }
    }

    [Fact]
    public void A_still_screen_is_drawn_live_until_it_has_stayed_the_same_then_into_the_picture_once()
    {
        var s = new Screen();
        for (int i = 0; i < StillLayers.StillFrames; i++) Assert.Equal((false, "----"), s.Next());
        Assert.Equal((true, "KKKK"), s.Next());
        for (int i = 0; i < 30; i++) Assert.Equal((false, "KKKK"), s.Next());
    }

    [Fact]
    public void What_changes_is_drawn_live_with_whatever_lies_over_it_and_the_rest_stays_in_the_picture()
    {
        var s = new Screen();
        s.Run(20);
        // The button pulses from now on: it and its label over it are live; the backdrop and the panel stay kept.
        for (int i = 0; i < 30; i++)
        {
            s.Keys[2] = new DrawKey("button", Place: new(i + 1, 0, 0, 0));
            var (redraw, kept) = s.Next();
            Assert.Equal("KK--", kept);
            Assert.Equal(i == 0, redraw);
        }
        // Still again: after a while it goes back into the picture, which is drawn anew.
        for (int i = 0; i < StillLayers.StillFrames - 1; i++) Assert.Equal((false, "KK--"), s.Next());
        Assert.Equal((true, "KKKK"), s.Next());
    }

    [Fact]
    public void A_draw_beneath_the_one_that_changes_stays_kept_but_one_over_it_does_not()
    {
        var s = new Screen();
        s.Run(20);
        // The label changes; the button under it is still drawn from the picture.
        s.Keys[3] = new DrawKey("label", Text: "Play!");
        Assert.Equal((true, "KKK-"), s.Next());
        // The panel changes: the label does not lie over it and stays kept, the backdrop under it too.
        s.Run(20);
        s.Keys[1] = new DrawKey("panel", Tint: new(1, 2, 3, 4));
        Assert.Equal((true, "K-KK"), s.Next());
    }

    [Fact]
    public void A_new_view_or_a_new_draw_starts_the_wait_again()
    {
        var s = new Screen();
        s.Run(20);
        s.Scene = "1280 x 750";
        Assert.Equal((false, "----"), s.Next());
        s.Run(20);
        Assert.Equal((false, "KKKK"), s.Next());

        // A notice opens over everything: it is live, and the picture under it is kept as it was.
        var keys = s.Keys.Append(new DrawKey("notice")).ToArray();
        var bounds = s.Bounds.Append(Whole).ToArray();
        Assert.True(s.Layers.Plan(keys, bounds, s.Scene, s.Frame++));
        Assert.False(s.Layers.Kept[4]);
        Assert.Equal(4, s.Layers.KeptCount);
    }

    [Fact]
    public void One_still_draw_alone_is_not_worth_a_copy()
    {
        var layers = new StillLayers();
        // A panel that stays and a spinner beside it that turns every frame.
        for (int frame = 0; frame < 30; frame++)
        {
            DrawKey[] keys = [new("panel"), new("spinner", Place: new(frame, 0, 0, 0))];
            Assert.False(layers.Plan(keys, [Left, Right], View, frame));
            Assert.Equal(0, layers.KeptCount);
        }
        // With a second still draw the two are kept.
        for (int frame = 30; frame < 45; frame++)
        {
            DrawKey[] keys = [new("panel"), new("spinner", Place: new(frame, 0, 0, 0)), new("title")];
            layers.Plan(keys, [Left, Right, new DrawBounds(0, 0, 300, 50)], View, frame);
        }
        Assert.Equal(2, layers.KeptCount);
    }
}
