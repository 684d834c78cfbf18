/*
 * Plays the main menu in a headless host, from the first coins to quitting, by tapping its buttons
 * and reading the store, the scene and the labels. Two timings run through the tests: taps are
 * ignored for the first second, and a pressed button acts a second after its tap, though its
 * settings are saved at once. The guard behind the first rule, MenuController.canTap, is static,
 * so it outlives a host and must be put back to false before each new one; ScreenHost.Open does
 * so.
 */
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Tests.Frontend;

public class MenuTests
{
    /// <summary>
    /// A missing key brings the 5000 coins, not an empty purse: a player who saved 0 keeps 0.
    /// </summary>
    [Theory]
    [InlineData(null, 5000)]
    [InlineData(120, 120)]
    [InlineData(0, 0)]
    public void The_menu_shows_the_saved_coins_and_wins_and_gives_5000_coins_only_on_a_first_start(int? saved, int shown)
    {
        var settings = new Dictionary<string, object> { ["PlayerWins"] = 3 };
        if (saved is int coins) settings["PlayerMoney"] = coins;
        var host = ScreenHost.Open("Menu", settings);
        Assert.Equal(shown, host.Store.GetInt("PlayerMoney"));
        Assert.Equal(shown.ToString(), host.Text("PlayerMoney"));
        Assert.Equal("3", host.Text("PlayerWins"));

        // A second visit gives nothing more.
        host.Runtime.Scenes.LoadScene("Menu");
        host.Step(2);
        Assert.Equal(shown, host.Store.GetInt("PlayerMoney"));
    }

    [Fact]
    public void Taps_in_the_first_second_of_the_program_do_nothing()
    {
        var host = ScreenHost.Open("Menu");
        var loads = host.RecordLoads();
        host.Run(0.9f);
        host.Tap("gameMode_1");
        Assert.False(host.Store.HasKey("GameMode"));
        Assert.False(host.PlayedTap());
        // Two more seconds show that the early tap was dropped, not held back until the guard
        // opened.
        host.Run(2f);
        Assert.Empty(loads);

        host.Tap("gameMode_1");
        Assert.Equal(0, host.Store.GetInt("GameMode"));
        Assert.True(host.PlayedTap());
    }

    [Theory]
    [InlineData("gameMode_1", 0, 0, 0, "Config")]
    [InlineData("gameMode_2", 1, 0, 0, "Config")]
    [InlineData("gameMode_3", 0, 1, 0, "Config")]
    [InlineData("gameMode_4", 0, 0, 1, "Penalty")]
    public void A_mode_button_saves_the_mode_at_the_tap_and_opens_its_screen_a_second_later(string button, int mode, int tournament, int penalty, string scene)
    {
        // Starting each value at 5 means the zeros expected below must have been written; a
        // missing key could not pass for one.
        var host = ScreenHost.Open("Menu", new() { ["GameMode"] = 5, ["IsTournament"] = 5, ["IsPenalty"] = 5 });
        host.Run(1f);
        var start = host.Scale(button);
        host.Tap(button);
        Assert.Equal((mode, tournament, penalty), (host.Store.GetInt("GameMode"), host.Store.GetInt("IsTournament"), host.Store.GetInt("IsPenalty")));
        Assert.True(host.PlayedTap());
        Assert.True(host.Scale(button).X > start.X);

        // Brackets the delay: still on the menu three frames before the full second, on the new
        // screen one frame after it.
        host.Run(1f - 3 * host.FrameTime);
        Assert.Equal("Menu", host.Scene());
        host.Run(4 * host.FrameTime);
        Assert.Equal(scene, host.Scene());
    }

    /// <summary>
    /// The first case saves no flags, so the pictures for the default ones must be painted ahead as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(4, 7)]
    public async Task Penalties_paints_ahead_every_picture_the_shoot_out_opens_with(int? playerFlag, int? opponentFlag)
    {
        var settings = new Dictionary<string, object>();
        if (playerFlag is { } p) settings["PlayerFlag"] = p;
        if (opponentFlag is { } o) settings["OpponentFlag"] = o;
        var host = ScreenHost.Open("Menu", settings);
        host.Run(1f);
        // Empties the queue of pictures handed over so far, so that the later check accepts just
        // those handed over after the tap.
        host.TakeAhead();
        host.Tap("gameMode_4");
        var menu = host.Runtime.Objects.FindObjectOfType<MenuController>()!;
        // The press of 1.1 seconds outlasts the menu's one-second delay; the helper's default is
        // too short for it.
        await host.OpensMatchOnPicturesPaintedAhead(menu.painting, "Penalty", press: 1.1f);
    }

    [Fact]
    public void Online_opens_at_once_without_sound_or_press_and_the_later_screens_open_from_their_buttons()
    {
        var host = ScreenHost.Open("Menu", withLaterScenes: true);
        host.Run(1f);
        host.Tap("gameModeOnline");
        // No frames are run between the tap and this check: the online button skips the second the
        // others wait.
        Assert.Equal("Config-room-MP", host.Scene());
        Assert.False(host.PlayedTap());
        // No press animation ran: nothing shut the guard.
        Assert.True(MenuController.canTap);

        host.LoadScene("Menu");
        host.Step();
        host.Run(1f);
        host.Tap("Btn-01");
        host.Run(1.05f);
        Assert.Equal("Shop", host.Scene());
    }

    /// <summary>
    /// Asking for a scene that is not registered must leave the player on the menu with a notice,
    /// which is gone again within three seconds.
    /// </summary>
    [Fact]
    public void A_screen_not_in_this_build_says_so_instead_of_doing_nothing()
    {
        // A build of the menu alone: the online screens it leads to are not in it.
        MenuController.canTap = false;
        // As a player who has given a name, so the first-run name panel does not cover the menu.
        var host = new HeadlessHost(scenes => scenes.Register(MenuScene.Name, MenuScene.Build),
            new HeadlessOptions { Settings = new Dictionary<string, object> { ["Player_Nick"] = "Ann" } });
        host.LoadScene(MenuScene.Name);
        host.Step();
        host.Run(1f);
        host.Tap("gameModeOnline");
        host.Step();
        Assert.Equal("Menu", host.Scene());
        var notice = host.Object("Notice").GetComponent<ScreenNotice>()!;
        Assert.True(notice.Showing);
        Assert.Equal("Coming soon!", host.Text("NoticeText"));
        host.Run(3f);
        Assert.False(notice.Showing);
    }

    /// <summary>
    /// The second tap replaces the saved mode but neither starts a new delay nor adds a second
    /// load. The setup screen, reading the store when it opens, then follows the last choice.
    /// </summary>
    [Fact]
    public void Tournament_then_vs_cpu_within_the_second_plays_against_the_cpu_and_opens_setup_once()
    {
        var host = ScreenHost.Open("Menu");
        host.Run(1f);
        var loads = host.RecordLoads();
        host.Tap("gameMode_3");
        host.Run(0.4f);
        host.Tap("gameMode_1");
        Assert.Equal((0, 0, 0), (host.Store.GetInt("GameMode"), host.Store.GetInt("IsTournament"), host.Store.GetInt("IsPenalty")));
        // One second after the first tap, not the second.
        host.Run(0.5f);
        Assert.Empty(loads);
        host.Run(0.1f);
        Assert.Equal(["Config"], loads);
        // Long enough for a load started by the second tap to show up as another entry.
        host.Run(2f);
        Assert.Equal(["Config"], loads);
        Assert.Equal("CPU", host.Text("p2Caption"));
        Assert.True(host.Object("p2TeamSelector").ActiveSelf);
    }

    [Fact]
    public void Quit_ends_the_program_a_second_after_its_tap()
    {
        var host = ScreenHost.Open("Menu");
        host.Run(1f);
        host.Tap("Btn-03");
        host.Run(0.9f);
        Assert.False(host.Runtime.QuitRequested);
        host.Run(0.15f);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void Coming_back_from_a_frozen_silent_match_the_menu_runs_and_sounds()
    {
        var host = ScreenHost.Open("Game");
        // Leaves the time scale and volume as a paused, silent match would. Both belong to the
        // runtime, not the scene, so the menu has to restore them itself.
        host.Runtime.Time.TimeScale = 0f;
        host.Runtime.Audio.GlobalVolume = 0f;
        host.LoadScene("Menu");
        host.Step();
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(1f, host.Runtime.Audio.GlobalVolume);
        // The guard must still open after its second; timed on a clock left frozen, it would stay
        // shut and the menu would be dead to taps.
        host.Run(1.05f);
        Assert.True(MenuController.canTap);
    }

    [Fact]
    public void A_repaired_save_is_told_once_on_the_menu()
    {
        var store = new MemorySettingsStore(recoveryNotice: "Your saved progress was damaged; the last good copy was loaded.");
        var host = ScreenHost.Open("Menu", store: store);
        // The notice breaks its text into lines to fit, so the breaks are turned back into spaces
        // before comparing.
        Assert.Equal("Your saved progress was damaged; the last good copy was loaded.", host.Text("NoticeText").Replace('\n', ' '));
        Assert.True(host.Object("Notice").GetComponent<ScreenNotice>()!.Showing);
        // The same store still holds its recovery message, yet a second visit must not show it
        // again.
        host.LoadScene("Menu");
        host.Step();
        Assert.False(host.Object("Notice").GetComponent<ScreenNotice>()!.Showing);
    }
}
