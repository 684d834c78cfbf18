using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Frontend;

/// <summary>The options panel on the menu, and the player's options and music kept across the scenes.</summary>
public class OptionsTests
{
    private static bool Open(HeadlessHost host) => host.Runtime.Objects.FindIncludingInactive("OptionsPanel")!.ActiveSelf;

    private static AudioSource MusicSource(HeadlessHost host) => host.Runtime.Objects.Find(PlayerOptions.ObjectName)!.GetComponent<AudioSource>()!;

    /// <summary>Steps frames until the music, made off the main thread, has reached its source: a wait on the wall clock.</summary>
    private static void MusicReady(HeadlessHost host)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.Step();
            return MusicSource(host).Clip is not null;
        }, TimeSpan.FromSeconds(30)), "the music was never made");
    }

    [Fact]
    public void The_gear_opens_the_panel_whose_arrows_save_each_volume_in_tenths_between_off_and_full_and_done_closes_it()
    {
        var host = ScreenHost.Open("Menu", new() { ["MusicVolume"] = 1 });
        var audio = host.Runtime.Audio;
        // Nothing saved for the sound: full; the music as saved.
        Assert.Equal((1f, 0.1f), (audio.SoundVolume, audio.MusicVolume));
        Assert.False(Open(host));
        host.Tap("OptionsButton");
        Assert.True(Open(host));
        Assert.Equal(("100%", "10%", "Off"), (host.Text("SoundValue"), host.Text("MusicValue"), host.Text("FullScreenValue")));

        for (int i = 0; i < 3; i++) host.Tap("SoundDown");
        Assert.Equal(7, host.Store.GetInt("SoundVolume"));
        Assert.Equal(0.7f, audio.SoundVolume, 4);
        Assert.Equal("70%", host.Text("SoundValue"));
        // The meter lights as many steps as the volume has tenths.
        var lit = host.Object("SoundStep6").GetComponent<Renderer>()!.Material.Color;
        Assert.NotEqual(lit, host.Object("SoundStep7").GetComponent<Renderer>()!.Material.Color);
        Assert.Equal(lit, host.Object("SoundStep0").GetComponent<Renderer>()!.Material.Color);
        // Each change is heard, at the volume it sets.
        Assert.Contains(audio.History, e => e.Kind == AudioEventKind.PlayOneShot && e.Source.GameObject.Name == "Options");

        // The ends hold: no more than full, no less than off.
        for (int i = 0; i < 12; i++) host.Tap("SoundUp");
        Assert.Equal(10, host.Store.GetInt("SoundVolume"));
        for (int i = 0; i < 3; i++) host.Tap("MusicDown");
        Assert.Equal((0, 0f), (host.Store.GetInt("MusicVolume"), audio.MusicVolume));
        Assert.Equal("Off", host.Text("MusicValue"));

        // Its cover keeps the menu's buttons out of reach.
        host.Run(1.1f);
        var loads = host.RecordLoads();
        host.Tap("gameMode_1");
        host.Run(1.2f);
        Assert.Empty(loads);
        host.Tap("OptionsDone");
        Assert.False(Open(host));
    }

    [Theory]
    [InlineData("panel")]
    [InlineData("window")]
    public void Full_screen_is_switched_from_the_panel_or_the_window_saved_and_applied_at_the_next_start(string how)
    {
        var host = ScreenHost.Open("Menu");
        Assert.False(host.Runtime.FullScreen);
        if (how == "panel")
        {
            host.Tap("OptionsButton");
            host.Tap("FullScreenButton");
            Assert.Equal("On", host.Text("FullScreenValue"));
        }
        else
        {
            // F11, as the desktop backend sets it.
            host.Runtime.FullScreen = true;
        }
        host.Step();
        Assert.True(host.Runtime.FullScreen);
        Assert.Equal(1, host.Store.GetInt("FullScreen"));

        // A start with it saved opens full screen; switching it back off is saved too.
        var next = ScreenHost.Open("Config", new() { ["FullScreen"] = 1 });
        next.Step();
        Assert.True(next.Runtime.FullScreen);
        next.Runtime.FullScreen = false;
        next.Step();
        Assert.Equal(0, next.Store.GetInt("FullScreen"));
    }

    [Fact]
    public void A_volume_saved_by_hand_outside_the_steps_is_read_as_unset()
    {
        var host = ScreenHost.Open("Menu", new() { ["SoundVolume"] = 40, ["MusicVolume"] = -3 });
        Assert.Equal((1f, 0.7f), (host.Runtime.Audio.SoundVolume, host.Runtime.Audio.MusicVolume));
    }

    /// <summary>
    /// A match opened first, or a game with no sound device, makes no music: its samples and the
    /// scratch they are made with would be held for nothing. A menu that can play it makes it.
    /// </summary>
    [Theory]
    [InlineData("Game", false)]
    [InlineData("Menu", true)]
    public void No_music_is_made_where_it_cannot_be_heard(string scene, bool silent)
    {
        MenuController.canTap = false;
        var host = new HeadlessHost(SceneOrder.Register, new HeadlessOptions { Settings = new Dictionary<string, object> { ["Player_Nick"] = "Ann" } });
        host.Runtime.Audio.Silent = silent;
        host.LoadScene(scene);
        // Made off the main thread in a moment when it is made at all: two seconds of frames.
        Assert.False(SpinWait.SpinUntil(() =>
        {
            host.Step();
            return MusicSource(host).Clip is not null;
        }, TimeSpan.FromSeconds(2)), "music was made that nobody can hear");
        if (silent) return;
        host.Runtime.Scenes.LoadScene("Menu");
        MusicReady(host);
    }

    /// <summary>
    /// The menus' music plays, as music, from the first screen on and across the menus without a
    /// break; it fades out as a match opens, stops under it, and fades back in after it.
    /// </summary>
    [Fact]
    public void The_music_plays_under_the_menus_fades_out_for_a_match_and_back_in_after_it()
    {
        var host = ScreenHost.Open("Menu");
        var options = host.Runtime.Objects.Find(PlayerOptions.ObjectName)!.GetComponent<PlayerOptions>()!;
        MusicReady(host);
        var music = MusicSource(host);
        Assert.True(music.Music && music.Loop);
        host.Run(0.4f);
        Assert.True(music.IsPlaying);
        Assert.InRange(options.MusicLevel, 0.3f, 0.7f);
        host.Run(0.6f);
        Assert.Equal(1f, options.MusicLevel);
        Assert.Single(host.Runtime.Audio.History, e => e.Kind == AudioEventKind.Play && e.Clip?.Name == "menu-music");

        // Another menu screen: the same music goes on.
        host.Runtime.Scenes.LoadScene("Config");
        host.Run(1f);
        Assert.Same(music, MusicSource(host));
        Assert.True(music.IsPlaying);
        Assert.Single(host.Runtime.Audio.History, e => e.Kind == AudioEventKind.Play && e.Clip?.Name == "menu-music");

        host.Runtime.Scenes.LoadScene("Game");
        host.Run(0.4f);
        Assert.True(music.IsPlaying);
        Assert.InRange(options.MusicLevel, 0.3f, 0.7f);
        host.Run(0.6f);
        Assert.False(music.IsPlaying);
        Assert.Equal(0f, options.MusicLevel);

        host.Runtime.Scenes.LoadScene("Menu");
        host.Run(1f);
        Assert.True(music.IsPlaying);
        Assert.Equal(2, host.Runtime.Audio.History.Count(e => e.Kind == AudioEventKind.Play && e.Clip?.Name == "menu-music"));
    }
}
