using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Frontend;

namespace DiscLeague.Game.Tests.Frontend;

/// <summary>The tap pattern every screen shares, tried on the setup screen (its own guard) and the menu (the program's).</summary>
public class TapTests
{
    private static ConfigController Config(Engine.Testing.HeadlessHost host) => host.Object("ConfigController").GetComponent<ConfigController>()!;

    [Fact]
    public void A_button_fires_when_the_finger_or_the_mouse_button_lifts_not_when_it_lands()
    {
        var host = ScreenHost.Open("Config");
        var config = Config(host);

        host.PressAt(host.Object("p1-FBR").Transform.Position);
        host.Step(5);
        Assert.Equal(0, config.p1FormationCounter);
        Assert.False(host.PlayedTap());
        host.Release();
        Assert.Equal(1, config.p1FormationCounter);
        Assert.True(host.PlayedTap());

        // A finger that lands and stays never fires; its lift does.
        host.Run(0.5f);
        host.TouchOn(0, "p1-FBR");
        host.Step(30);
        Assert.Equal(1, config.p1FormationCounter);
        host.TouchUp(0);
        Assert.Equal(2, config.p1FormationCounter);
    }

    /// <summary>A click whose press and release both come between two frames, on the setup screen, the menu and the first-run name panel.</summary>
    [Theory]
    [InlineData("Config", "p1-FBR")]
    [InlineData("Menu", "gameMode_1")]
    [InlineData("Menu", "SetNameButton")]
    public void A_click_quicker_than_a_frame_fires_like_any_other(string scene, string button)
    {
        bool naming = button == "SetNameButton";
        var host = ScreenHost.Open(scene, named: !naming);
        var loads = host.RecordLoads();
        host.Run(1.1f);
        if (naming) host.Type("Kim");
        host.QuickTap(button);
        host.Run(1.1f);
        switch (button)
        {
            case "p1-FBR": Assert.Equal(1, Config(host).p1FormationCounter); break;
            case "gameMode_1": Assert.Equal(["Config"], loads); break;
            default: Assert.Equal("Kim", host.Store.GetString("Player_Nick")); break;
        }
    }

    [Fact]
    public void Only_the_first_finger_counts_and_only_its_lift()
    {
        var host = ScreenHost.Open("Config");
        var config = Config(host);

        host.TouchOn(0, "p1-FBR");
        host.TouchOn(1, "p2-FBR");
        host.TouchUp(1);
        Assert.Equal((0, 0), (config.p1FormationCounter, config.p2FormationCounter));
        host.TouchUp(0);
        Assert.Equal((1, 0), (config.p1FormationCounter, config.p2FormationCounter));

        // The second finger lifting after the first has gone is not a tap of its own.
        host.Run(0.5f);
        host.TouchOn(0, "p1-FBR");
        host.TouchOn(1, "p2-FBR");
        host.TouchUp(0);
        host.Run(0.5f);
        host.TouchUp(1);
        Assert.Equal((2, 0), (config.p1FormationCounter, config.p2FormationCounter));
    }

    [Theory]
    [InlineData("p2-FBR", 0, 1)]
    [InlineData(null, 0, 0)]
    public void Sliding_off_a_button_fires_what_is_under_the_pointer_when_it_lifts(string? slideTo, int p1, int p2)
    {
        var host = ScreenHost.Open("Config");
        var config = Config(host);
        host.PressAt(host.Object("p1-FBR").Transform.Position);
        // Nowhere: the middle of the screen, between the panels, where no button is.
        host.DragTo(slideTo is null ? new Vector3(0, 1.5f, 0) : host.Object(slideTo).Transform.Position);
        host.Release();
        Assert.Equal((p1, p2), (config.p1FormationCounter, config.p2FormationCounter));
        // Nothing fired, so nothing shut the guard.
        Assert.True(slideTo is not null || config.canTap);
    }

    [Fact]
    public void The_guard_covers_the_press_animation_and_not_the_delayed_action()
    {
        var host = ScreenHost.Open("Config");
        var config = Config(host);
        var loads = host.RecordLoads();
        var before = host.Scale("Btn-Back");

        host.Tap("Btn-Back");
        Assert.False(config.canTap);
        // Within the press: shut out.
        host.Tap("p1-FBR");
        Assert.Equal(0, config.p1FormationCounter);
        Assert.True(host.Scale("Btn-Back").X > before.X);

        // The press is over in about 0.2 s at speed 11; the back button's scene load is 0.5 s after its tap.
        host.Run(0.25f);
        Assert.True(config.canTap);
        Assert.Equal(before, host.Scale("Btn-Back"));
        host.Tap("p1-FBR");
        Assert.Equal(1, config.p1FormationCounter);
        Assert.Empty(loads);

        host.Run(0.35f);
        Assert.Equal(["Menu"], loads);
    }

    [Fact]
    public void Two_taps_within_a_press_fire_once_and_a_tap_after_it_repeats_only_the_immediate_effects()
    {
        var host = ScreenHost.Open("Menu");
        host.Run(1f);
        var loads = host.RecordLoads();

        host.Tap("gameMode_2");
        Assert.Equal(1, host.Store.GetInt("GameMode"));
        host.Store.SetInt("GameMode", 7);
        // Inside the press a second tap does nothing at all.
        host.Tap("gameMode_2");
        Assert.Equal(7, host.Store.GetInt("GameMode"));

        host.Run(0.3f);
        host.Tap("gameMode_2");
        Assert.Equal(1, host.Store.GetInt("GameMode"));
        host.Run(1.5f);
        Assert.Equal(["Config"], loads);
    }

    [Fact]
    public void The_back_key_loads_its_scene_at_once_even_with_a_press_and_a_delayed_action_pending()
    {
        var host = ScreenHost.Open("Config");
        var loads = host.RecordLoads();
        host.Tap("Btn-Start");
        Assert.False(Config(host).canTap);

        host.PressKey(Key.Escape);
        Assert.Equal(["Menu"], loads);
        host.Run(1f);
        Assert.Equal(["Menu"], loads);
        Assert.Equal("Menu", host.Scene());
    }

    [Fact]
    public void A_press_that_began_on_the_screen_before_fires_nothing_on_this_one()
    {
        var host = ScreenHost.Open("Config");
        // Held down while the screen is replaced, let go over one of the new screen's buttons.
        host.PressAt(new Vector3(0, 1.5f, 0));
        host.Runtime.Scenes.LoadScene("Config");
        host.Step();
        host.DragTo(host.Object("p1-FBR").Transform.Position);
        host.Release();
        Assert.Equal(0, Config(host).p1FormationCounter);
        host.Tap("p1-FBR");
        Assert.Equal(1, Config(host).p1FormationCounter);
    }
}
