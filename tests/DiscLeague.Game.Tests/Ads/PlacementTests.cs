using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Scenes;
using DiscLeague.Game.Shared;
using DiscLeague.Game.Tests.Frontend;

namespace DiscLeague.Game.Tests.Ads;

public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// Only ever copied: AdsHost.Start adds a player name to the dictionary it is given, which
    /// would otherwise leak into this shared one.
    /// </summary>
    private static readonly Dictionary<string, object> Answered = new() { ["GDPR"] = 3, ["GDPRConsent"] = 1 };

    /// <summary>
    /// Both settings are static, so a test's ad unit or advert lifetime would carry over into later
    /// tests without this.
    /// </summary>
    public void Dispose()
    {
        PlatformSettings.Reset();
        HouseAdService.Options = new HouseAdOptions();
    }

    /// <summary>A game already on the menu, the question answered on an earlier run.</summary>
    private static HeadlessHost Menu()
    {
        var host = AdsHost.Start(settings: new(Answered));
        host.ToMenu();
        return host;
    }

    [Fact]
    public void The_third_sixth_and_ninth_start_of_the_menu_show_an_interstitial_and_no_other_start_does()
    {
        var host = Menu();
        var shownAt = new List<int>();
        for (int start = 1; start <= 10; start++)
        {
            if (start > 1)
            {
                // Each time with an advert ready, so a start that shows none chose not to.
                host.InterstitialReady();
                host.ThroughSetupAndBack();
            }
            host.Step();
            if (host.Service().Covering is not null)
            {
                shownAt.Add(start);
                host.CloseInterstitial();
            }
            host.Run(1.1f);
        }
        Assert.Equal([3, 6, 9], shownAt);
        Assert.Equal(11, AdsP.loadCount);
        Assert.True(host.Log.Contains("AdsP: visit 9 of this run shows an interstitial"));
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("free coins")]
    public void The_menu_reloading_itself_after_a_wheel_spin_or_free_coins_is_not_a_visit(string how)
    {
        var host = Menu();
        host.InterstitialReady();
        // Six hours on: the free coins are offered again at the next visit.
        host.Clock.Advance(TimeSpan.FromHours(6));
        host.ThroughSetupAndBack();
        host.Run(1.1f);
        Assert.Equal(3, AdsP.loadCount);
        var loads = host.RecordLoads();
        if (how == "wheel")
        {
            host.Tap("Wheel_Button");
            host.Tap("SpinWheelBtn");
        }
        else
        {
            host.Tap("FreeCoinsButton");
        }
        Assert.True(host.RunUntilReady(() => loads.Count == 1, 60f), "the menu never reloaded");
        host.Step();
        // The third start, but not the third visit: no advert for the prize just taken.
        Assert.Equal(["Menu"], loads);
        Assert.Null(host.Service().Covering);
        Assert.Equal(3, AdsP.loadCount);
        host.Run(1.1f);
        host.ThroughSetupAndBack();
        host.Step();
        Assert.NotNull(host.Service().Covering);
    }

    [Fact]
    public void Under_an_interstitial_the_menu_is_paused_and_silent_and_gets_its_speed_and_sound_back_at_the_close()
    {
        var host = Menu();
        // Menu() made the first start, so two trips reach the third, the first that shows an
        // advert. It must have loaded before the trip, as the menu does not wait for it.
        for (int i = 0; i < 2; i++)
        {
            host.InterstitialReady();
            host.ThroughSetupAndBack();
            host.Run(1.1f);
        }
        Assert.NotNull(host.Service().Covering);
        // The menu's start asked for normal speed and sound; the cover holds them back.
        host.Run(2f);
        Assert.Equal((0f, 0f), (host.Runtime.Time.TimeScale, host.Runtime.Audio.GlobalVolume));
        // A tap on a card under the advert reaches nothing.
        host.Store.DeleteKey("GameMode");
        host.Tap("gameMode_1");
        host.Run(1.5f);
        Assert.False(host.Store.HasKey("GameMode"));
        Assert.Equal(MenuScene.Name, host.Scene());

        host.CloseInterstitial();
        Assert.Equal((1f, 1f), (host.Runtime.Time.TimeScale, host.Runtime.Audio.GlobalVolume));
        host.Run(1f);
        host.Tap("gameMode_1");
        Assert.Equal(0, host.Store.GetInt("GameMode"));
    }

    [Fact]
    public void Two_show_attempts_in_quick_succession_show_at_most_one()
    {
        // Still the first start of the menu, which shows nothing by itself, so what appears comes
        // from the two calls below.
        var host = Menu();
        host.InterstitialReady();
        var controls = host.Runtime.Objects.FindObjectOfType<ShowingAds>()!;
        controls.ShowInterstitial();
        host.Step();
        controls.ShowInterstitial();
        host.Step(3);

        // Held on to because Covering is null after the close, and the last check asks this same
        // advert how often it was closed.
        var shown = host.Service().Covering;
        Assert.NotNull(shown);
        Assert.Single(host.Log.Lines, l => l.StartsWith("Interstitial shown", StringComparison.Ordinal));
        Assert.True(host.Log.Contains("Interstitial is not ready yet"));
        host.CloseInterstitial();
        // The replacement loads in the background and waits to be asked.
        host.InterstitialReady();
        // Two more seconds with a loaded advert show that it does not open unasked.
        host.Run(2f);
        Assert.Null(host.Service().Covering);
        Assert.Equal(1, ((HouseInterstitial)shown!).TimesClosed);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_banner()
    {
        var host = Menu();
        var first = host.Manager()!;
        Assert.True(host.RunUntilReady(() => first.bannerView is HouseBanner { IsShowing: true }));
        var banner = first.bannerView;

        // The consent scene entered again: answered, it makes another manager and moves on.
        host.Runtime.Scenes.LoadScene(ConsentScene.Name);
        host.Step(2);
        Assert.Same(first, host.Manager());
        // Destroyed objects are filtered out, so the copy that removed itself does not count.
        Assert.Single(host.Runtime.Objects.All, o => o.Name == "AdsManager" && !o.IsDestroyed);
        Assert.True(host.Log.Contains("AdsManager: one is already live; this copy removes itself"));
        Assert.Same(banner, first.bannerView);
        Assert.True(banner!.IsLoaded);

        host.ToMenu();
        Assert.True(host.RunUntilReady(() => first.bannerView is HouseBanner { IsShowing: true }));
        Assert.Single(host.Runtime.Objects.All, o => o.Name == "HouseAdBanner" && !o.IsDestroyed);
    }

    /// <summary>
    /// The menu as it first opens, with the daily gift's panel up, and on a first run with the name
    /// panel up: wherever the banner shows, nothing that can be tapped and no text or picture but
    /// the backdrop lies under it; a panel takes the banner away until it goes.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("gift")]
    [InlineData("name")]
    public void The_menus_banner_covers_no_button_panel_or_title(string state)
    {
        var settings = new Dictionary<string, object>(Answered);
        if (state != "name") settings["Player_Nick"] = "Ann";
        var host = AdsHost.Start(store: state == "name" ? new MemorySettingsStore(settings) : null, settings: settings);
        host.ToMenu();
        var manager = host.Manager()!;
        string? panel = state switch { "gift" => "GiftPanel", "name" => "NickNamePanel", _ => null };
        if (state == "gift") host.Tap("Wheel_Button");
        host.Run(2f);
        if (panel is not null)
        {
            Assert.True(host.Object(panel).ActiveInHierarchy);
            Assert.False(manager.bannerView is HouseBanner { IsShowing: true });
            Assert.False(host.Runtime.Objects.Find("HouseAdBanner") is { ActiveInHierarchy: true });
            // Once the panel is gone, so is the reason to keep the banner away.
            if (state == "gift") host.Object("GiftPanel").SetActive(false);
            else
            {
                host.Type("Kim");
                host.Tap("SetNameButton");
            }
        }
        Assert.True(host.RunUntilReady(() => manager.bannerView is HouseBanner { IsShowing: true }));
        host.Step();
        Assert.Empty(UnderBanner(host));
    }

    /// <summary>The names of what can be tapped, read or seen, but the backdrop, under the banner's rectangle.</summary>
    private static SortedSet<string> UnderBanner(HeadlessHost host)
    {
        var banner = host.Runtime.Objects.Find("HouseAdBanner")!;
        var picture = banner.Transform.Find(HouseAdScreen.PictureName)!.GameObject;
        var view = host.Runtime.Objects.All.Select(o => o.GetComponent<Camera>()).First(c => c is not null)!;
        var centre = view.Transform.Position;
        var (bx, by) = (picture.Transform.Position, picture.Transform.LocalScale);
        var under = new SortedSet<string>(StringComparer.Ordinal);

        // Every point of the view under the banner: whatever can be tapped there must be the advert.
        int points = 0;
        for (float x = -view.ViewWidth / 2f; x <= view.ViewWidth / 2f; x += 0.1f)
            for (float y = -view.ViewHeight / 2f; y <= view.ViewHeight / 2f; y += 0.1f)
            {
                var hits = host.Runtime.ScreenLayer.OverlapPoint(new(centre.X + x, centre.Y + y));
                if (!hits.Any(o => InBanner(o, banner))) continue;
                points++;
                foreach (var o in hits)
                    if (!InBanner(o, banner)) under.Add(o.Name);
            }
        Assert.True(points > 0, "the banner was not found on the view");

        // Every picture and text shown, by its own rectangle (a button's by its body, without the glow
        // its picture has round it); a text's width is reckoned from its letters.
        foreach (var o in host.Runtime.Objects.All)
        {
            if (!o.ActiveInHierarchy || InBanner(o, banner) || o.Name == "Backdrop") continue;
            var scale = new Vector2(o.Transform.LocalScale.X, o.Transform.LocalScale.Y);
            Vector2? size = o.GetComponent<TapBox>() is { } body && o.GetComponent<Renderer>() is { Enabled: true } ? body.Size * scale
                : o.GetComponent<Renderer>() is { Enabled: true } r ? r.Size * scale
                : o.GetComponent<TextMesh>() is { Enabled: true } t && t.Text.Length > 0
                    ? new Vector2(t.CharacterSize * 0.55f * t.Text.Split('\n').Max(l => l.Length), t.CharacterSize * t.Text.Split('\n').Length)
                    : null;
            if (size is not { } wh) continue;
            var at = o.Transform.Position;
            bool apart = MathF.Abs(at.X - bx.X) * 2f >= wh.X + by.X || MathF.Abs(at.Y - bx.Y) * 2f >= wh.Y + by.Y;
            if (!apart) under.Add(o.Name);
        }
        return under;
    }

    private static bool InBanner(GameObject go, GameObject banner)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject == banner) return true;
        return false;
    }
    [Fact]
    public void No_advert_covers_a_match_and_the_banner_waits_for_the_menu()
    {
        var host = Menu();
        var manager = host.Manager()!;
        Assert.True(host.RunUntilReady(() => manager.bannerView is HouseBanner { IsShowing: true }));

        host.Tap("gameMode_4");
        Assert.True(host.RunUntilReady(() => host.Scene() == PenaltyScene.Name));
        // An interstitial that finishes loading during the match is only kept for later.
        manager.RequestInterstitial();
        host.InterstitialReady();
        host.Run(8f);
        Assert.Null(host.Service().Covering);
        Assert.False(((HouseBanner)manager.bannerView!).IsShowing);
        Assert.True(host.Runtime.Time.TimeScale > 0f);

        host.Runtime.Scenes.LoadScene(MenuScene.Name);
        host.Step();
        Assert.True(host.RunUntilReady(() => manager.bannerView is HouseBanner { IsShowing: true }));
    }

    [Fact]
    public void An_interstitial_on_the_screen_when_a_match_loads_is_taken_down_and_the_match_runs()
    {
        var host = Menu();
        for (int i = 0; i < 2; i++)
        {
            host.InterstitialReady();
            host.ThroughSetupAndBack();
            host.Step();
        }
        Assert.NotNull(host.Service().Covering);

        // As the online match is loaded in both games at once, whatever the screen shows.
        host.Runtime.Scenes.LoadScene(GameScene.Name);
        host.Step();
        Assert.Null(host.Service().Covering);
        Assert.True(host.Log.Contains("Interstitial taken down: \"Game\" loaded under it"));
        double before = host.Runtime.Time.TimeSinceLevelLoad;
        host.Run(1f);
        // Level time follows the time scale, so it would stand still if the cover's pause had
        // outlived it. The 0.9 leaves room for frame rounding in the one second run.
        Assert.True(host.Runtime.Time.TimeSinceLevelLoad > before + 0.9);
        Assert.Equal(1f, host.Runtime.Audio.GlobalVolume);
    }

    [Fact]
    public void An_interstitial_that_never_loads_is_not_waited_for()
    {
        // Must come before Menu(), as the first interstitial is requested while the game starts.
        PlatformSettings.Current = new PlatformSettings { AdInterstitialId = "unit-nobody-serves" };
        var host = Menu();
        for (int i = 0; i < 2; i++)
        {
            // A fixed wait, since InterstitialReady would fail the test for an advert that never
            // loads.
            host.Run(2f);
            host.ThroughSetupAndBack();
        }
        host.Step();
        Assert.Null(host.Service().Covering);
        Assert.True(host.Log.Contains("Interstitial is not ready yet"));
        Assert.True(host.Log.Contains("Interstitial failed to load: no house advert for the ad unit 'unit-nobody-serves'"));
        // The menu opens its guard on time and plays on.
        host.Run(1.1f);
        host.Tap("gameMode_1");
        Assert.Equal(0, host.Store.GetInt("GameMode"));
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_that_goes_stale_after_loading_is_not_shown_and_a_fresh_one_is_loaded()
    {
        var host = AdsHost.Start(settings: new(Answered), options: new HouseAdOptions { Lifetime = 4f });
        host.ToMenu();
        host.InterstitialReady();
        var stale = host.Manager()!.interstitial;
        host.ThroughSetupAndBack();
        // Five seconds outlast the lifetime of 4, so the advert that was ready at the second start
        // has expired by the third, where one is due.
        host.Run(5f);
        host.ThroughSetupAndBack();
        host.Step();

        Assert.Null(host.Service().Covering);
        Assert.True(host.Log.Contains("Interstitial expired"));
        Assert.True(host.Log.Contains("Interstitial is not ready yet"));
        // Expiry replaces the object, so a reference kept from before no longer points at the
        // manager's current advert.
        Assert.NotSame(stale, host.Manager()!.interstitial);
        host.InterstitialReady();
    }
}
