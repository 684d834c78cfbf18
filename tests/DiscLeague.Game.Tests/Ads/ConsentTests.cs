/*
 * Checks when the game puts its consent question, what an answer saves, and what the adverts are
 * then asked with. Each test starts a headless game through AdsHost.Start, either over a store of
 * its own or with seeded settings, and reads back the active scene, the store and the options of
 * an advert request. "GDPR" decides whether the question is put, while "GDPRConsent" holds the
 * answer that reaches a request as the extra "npa". Two starts over one store stand for two runs
 * of the program.
 */
using System.Reflection;
using DiscLeague.Engine;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Tests.Ads;

public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// PlatformSettings.Current is static and one test replaces it. xUnit disposes the class after
    /// each test, so the replacement doesn't leak into the next.
    /// </summary>
    public void Dispose() => PlatformSettings.Reset();

    [Theory]
    [InlineData(ConsentController.PersonalisedButton, 0)]
    [InlineData(ConsentController.NotPersonalisedButton, 1)]
    public void The_first_run_asks_an_answer_moves_on_and_starts_the_adverts_and_the_next_run_passes_straight_through(string button, int value)
    {
        // Both runs share this store, which is how the second learns of the first's answer.
        // Passing a store also keeps AdsHost from adding a "Player_Nick", so the name panel
        // appears later on.
        var store = new MemorySettingsStore();
        var host = AdsHost.Start(store);
        host.Run(3f);
        // The game waits on the player, with nothing requested yet.
        Assert.Equal(ConsentScene.Name, host.Scene());
        Assert.NotNull(host.Runtime.Objects.Find("GDPRMenu"));
        // No manager exists until the player answers, so no advert can have been requested through
        // one.
        Assert.Null(host.Manager());

        host.Tap(button);
        host.Run(0.5f);
        Assert.Equal(SplashScene.Name, host.Scene());
        Assert.Equal((3, value), (store.GetInt("GDPR"), store.GetInt("GDPRConsent")));
        var manager = host.Manager();
        Assert.NotNull(manager);
        // Pictures are painted on other threads, so this waits in wall time rather than for a
        // fixed number of frames.
        Assert.True(host.RunUntilReady(() => manager!.interstitial!.IsLoaded() && manager.bannerView!.IsLoaded));
        Assert.Equal(value.ToString(), manager!.CreateAdRequest().ExtraValue("npa"));

        // A new host over the same store: the saved flag of 3 sends it straight to the splash
        // scene.
        var next = AdsHost.Start(store);
        Assert.Equal(SplashScene.Name, next.Scene());
        Assert.Null(next.Runtime.Objects.FindIncludingInactive("GDPRMenu"));
        Assert.NotNull(next.Manager());
        next.ToMenu();
        // A banner on the menu once the first-run name panel is answered: none sits on a panel.
        next.Run(2f);
        // The pattern also fails when there is no banner at all, so this asks only that none is
        // showing.
        Assert.False(next.Manager()!.bannerView is HouseBanner { IsShowing: true });
        next.Type("Kim");
        next.Tap("SetNameButton");
        Assert.True(next.RunUntilReady(() => next.Manager()!.bannerView is HouseBanner { IsShowing: true }));
    }

    [Fact]
    public void The_question_names_the_build_for_a_player_who_writes_about_their_privacy()
    {
        var host = AdsHost.Start(new MemorySettingsStore());
        host.Run(0.5f);
        // Read from the game's assembly, not the test's, since the two can carry different
        // versions.
        string built = typeof(ConsentScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        Assert.Equal($"DiscLeague {built}", host.Runtime.Objects.Find("ConsentVersion")?.GetComponent<TextMesh>()?.Text);
    }

    [Fact]
    public void With_reset_all_every_start_clears_the_saved_settings_and_asks_again()
    {
        var store = new MemorySettingsStore(new Dictionary<string, object> { ["GDPR"] = 3, ["GDPRConsent"] = 0, ["PlayerMoney"] = 700, ["Team1"] = 1 });
        var host = AdsHost.Start(store, resetAll: true);
        Assert.Equal(ConsentScene.Name, host.Scene());
        // Checked before any answer is tapped, because answering writes to the store again. Money
        // and team go too, not just the consent keys.
        Assert.Empty(store.Values);
        Assert.NotNull(host.Runtime.Objects.Find("GDPRMenu"));

        host.Tap(ConsentController.NotPersonalisedButton);
        host.Run(0.5f);
        Assert.Equal(SplashScene.Name, host.Scene());

        // The first run's answer was saved in this store, so a missing "GDPR" here shows that the
        // second start cleared it.
        var again = AdsHost.Start(store, resetAll: true);
        Assert.Equal(ConsentScene.Name, again.Scene());
        Assert.False(store.HasKey("GDPR"));
        Assert.NotNull(again.Runtime.Objects.Find("GDPRMenu"));
    }

    // What the file holds, whether the question is asked again, and the "npa" the adverts are asked with.
    [Theory]
    [InlineData(3, 0, false, "0")]
    [InlineData(3, 1, false, "1")]
    [InlineData(1, 0, true, null)]
    [InlineData("3", 0, true, null)]
    // An answer the game cannot read: not asked again, and nothing personalised is asked for.
    [InlineData(3, 7, false, "1")]
    [InlineData(3, "yes", false, "1")]
    [InlineData(3, null, false, "1")]
    public void A_saved_answer_the_game_does_not_know_is_asked_again_only_where_the_flag_says(object gdpr, object? consent, bool asked, string? npa)
    {
        var saved = new Dictionary<string, object> { ["GDPR"] = gdpr };
        // A null row leaves the key out altogether, which tests a flag of 3 with no answer beside
        // it.
        if (consent is not null) saved["GDPRConsent"] = consent;
        var host = AdsHost.Start(settings: saved);
        Assert.Equal(asked ? ConsentScene.Name : SplashScene.Name, host.Scene());
        // Where the question is up there is no manager, so the whole expression is null and
        // matches the row's null. With 3 and 7 the splash scene opens and "npa" is "1".
        Assert.Equal(npa, host.Manager()?.CreateAdRequest().ExtraValue("npa"));
    }

    [Fact]
    public void A_request_carries_every_option_in_its_order_and_nothing_the_game_does_not_know_about_the_player()
    {
        // Set before the game starts, so that the loads begun during the start carry this device
        // too.
        PlatformSettings.Current = new PlatformSettings { AdTestDeviceId = "0123456789ABCDEF0123456789ABCDEF" };
        var host = AdsHost.Start(settings: new() { ["GDPR"] = 3, ["GDPRConsent"] = 1 });
        host.Step();
        var manager = host.Manager()!;

        // Compared as a sequence, so order counts and "testDevice" may stand twice. The closing
        // "npa=1" comes from the saved "GDPRConsent" of 1.
        AdRequestOption[] expected =
        [
            new("testDevice", "SIMULATOR"), new("testDevice", "0123456789ABCDEF0123456789ABCDEF"), new("keyword", "game"),
            new("gender", "unknown"), new("birthday", "unknown"), new("childDirected", "false"),
            new("extra", "color_bg=9B30FF"), new("extra", "npa=1"),
        ];
        Assert.Equal(expected, manager.CreateAdRequest().Options);
        // The loads in flight were asked with the same, built fresh each time.
        var banner = (HouseBanner)manager.bannerView!;
        var ad = (HouseInterstitial)manager.interstitial!;
        Assert.Equal(expected, banner.Request!.Options);
        Assert.Equal(expected, ad.Request!.Options);
        Assert.NotSame(banner.Request, ad.Request);
        // The identifiers are settings.
        Assert.Equal((HouseAdService.BannerUnit, HouseAdService.InterstitialUnit), (banner.AdUnitId, ad.AdUnitId));
        Assert.Equal((320, 50, AdPosition.Top), (banner.Size.Width, banner.Size.Height, banner.Position));
        Assert.Equal("discleague-house", host.Service().AppId);
        Assert.True(host.Service().PauseWhileCovered);
    }
}
