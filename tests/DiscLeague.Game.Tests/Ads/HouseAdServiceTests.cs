/*
 * Drives HouseAdService directly on a bare test scene, checking how banners and interstitials
 * load, show, close, expire and fail. Start builds the host, the service and a TapRecorder. A test
 * then creates an advert, calls Load, runs frames until it reports itself loaded, and only then
 * looks at the picture, the clock, the volume or the recorded taps. The load delay and lifetime
 * come from the static HouseAdService.Options, which are set before the service is created and put
 * back after each test.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Engine.Testing;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Scenes;

namespace DiscLeague.Game.Tests.Ads;

public sealed class HouseAdServiceTests : IDisposable
{
    /// <summary>
    /// Long enough to look at a banner while it is still loading; the first test does so at nine
    /// tenths of it, 0.72 seconds.
    /// </summary>
    private const float Delay = 0.8f;

    /// <summary>
    /// xUnit builds the class anew for each test, so this runs before every Start.
    /// </summary>
    public HouseAdServiceTests() => HouseAdService.Options = new HouseAdOptions { LoadDelay = Delay };

    /// <summary>
    /// The options are static and would otherwise carry this delay into other tests.
    /// </summary>
    public void Dispose() => HouseAdService.Options = new HouseAdOptions();

    /// <summary>A screen that is only a camera, with a button "Under" where the close control will stand.</summary>
    private static (HeadlessHost host, HouseAdService ads, TapRecorder taps) Start(bool initialise = true)
    {
        var host = new HeadlessHost(s =>
        {
            // The game's own scenes are registered as well, because one test moves on to "Game".
            SceneOrder.Register(s);
            s.Register("Screen", rt =>
            {
                // An orthographic size of 6 shows 12 units of height, and at 1024 × 600 that makes
                // 20.48 of width. The expected sizes and positions below rest on these numbers.
                rt.CreateObject("Main Camera", Camera.MainCameraTag, new Vector3(0, 0, -10)).AddComponent<Camera>().OrthographicSize = 6f;
                // With its 3 × 3 box this spans x 8.1 to 11.1 and y 3.9 to 6.9, which takes in the
                // view's top right corner at (10.24, 6).
                var under = rt.CreateObject("Under", position: new Vector3(9.6f, 5.4f, -1f));
                under.AddComponent<TapBox>().Size = new Vector2(3f, 3f);
                rt.CreateObject("Taps").AddComponent<TapRecorder>();
            });
        });
        host.LoadScene("Screen");
        host.Step();
        var ads = new HouseAdService(host.Runtime);
        // Left out on request, to test a service that was never initialised.
        if (initialise) ads.Initialize("house-test");
        return (host, ads, host.Runtime.Objects.FindObjectOfType<TapRecorder>()!);
    }

    private static AdRequest Request() => new AdRequest.Builder().AddExtra("npa", "1").Build();

    [Fact]
    public void A_banner_loads_after_a_delay_and_then_shows_at_the_top_until_hidden()
    {
        var (host, ads, _) = Start();
        var banner = (HouseBanner)ads.CreateBanner(HouseAdService.BannerUnit, AdSize.Banner, AdPosition.Top);
        banner.Load(Request());
        host.Run(Delay * 0.9f);
        Assert.False(banner.IsLoaded);
        Assert.Null(host.Runtime.Objects.Find("HouseAdBanner"));

        Assert.True(host.RunUntilReady(() => banner.IsLoaded));
        host.Step();
        Assert.True(banner.IsShowing);
        // 320 × 50 of the 1024 × 600 view, its top edge on the view's: the camera shows 20.48 × 12.
        var picture = host.Object(HouseAdScreen.PictureName);
        // 320 / 1024 × 20.48 = 6.4 wide and 50 / 600 × 12 = 1 high. With its top edge at y = 6 the
        // centre lies half a unit lower, at 5.5, and z is just in front of the camera at −10.
        Assert.Equal(new Vector3(6.4f, 1f, 1f), picture.Transform.LocalScale, new Vec3Comparer());
        Assert.Equal(new Vector3(0f, 5.5f, -9.94f), picture.Transform.Position, new Vec3Comparer());
        Assert.True(picture.GetComponent<Renderer>()!.Overlay);

        host.Run(30f);
        Assert.True(banner.IsShowing);
        banner.Hide();
        host.Step();
        Assert.False(banner.IsShowing);
        Assert.Null(host.Runtime.Objects.Find(HouseAdScreen.PictureName));
    }

    [Fact]
    public void A_banner_hidden_before_it_loads_stays_hidden_and_a_destroyed_one_never_appears()
    {
        var (host, ads, _) = Start();
        var hidden = (HouseBanner)ads.CreateBanner(HouseAdService.BannerUnit, AdSize.Banner, AdPosition.Top);
        hidden.Load(Request());
        // Hiding doesn't cancel the load: the banner still becomes loaded but stays unseen.
        // Destroying, below, means it never loads.
        hidden.Hide();
        var dropped = (HouseBanner)ads.CreateBanner(HouseAdService.BannerUnit, AdSize.Banner, AdPosition.Top);
        dropped.Load(Request());
        dropped.Destroy();

        Assert.True(host.RunUntilReady(() => hidden.IsLoaded));
        // The extra second gives the destroyed banner time to turn up late, if it were going to.
        host.Run(1f);
        Assert.False(hidden.IsShowing);
        Assert.False(dropped.IsLoaded);
        Assert.Null(host.Runtime.Objects.Find("HouseAdBanner"));
    }

    // An ad unit the house does not serve, or a service nobody initialised: the advert never comes.
    [Theory]
    [InlineData("network-banner-7", true, "no house advert for the ad unit 'network-banner-7'")]
    [InlineData(HouseAdService.InterstitialUnit, true, "no house advert for the ad unit 'house-interstitial'")]
    [InlineData(HouseAdService.BannerUnit, false, "the service was not initialised")]
    public void A_banner_that_cannot_be_served_never_appears_and_says_why(string unit, bool initialise, string why)
    {
        var (host, ads, _) = Start(initialise);
        var banner = ads.CreateBanner(unit, AdSize.Banner, AdPosition.Top);
        banner.Load(Request());
        // Far longer than the 0.8 second delay, so a banner still missing has failed rather than
        // being slow.
        host.Run(5f);
        Assert.False(banner.IsLoaded);
        Assert.Null(host.Runtime.Objects.Find("HouseAdBanner"));
        Assert.True(host.Log.Contains("Banner failed to load: " + why));
    }

    [Fact]
    public void An_interstitial_covers_the_screen_with_a_close_control_and_one_tap_closes_it_once()
    {
        var (host, ads, taps) = Start();
        var ad = (HouseInterstitial)ads.CreateInterstitial(HouseAdService.InterstitialUnit);
        ad.Load(Request());
        Assert.False(ad.IsLoaded());
        Assert.True(host.RunUntilReady(ad.IsLoaded));

        ad.Show();
        host.Step();
        Assert.True(ad.IsShowing);
        Assert.Same(ad, ads.Covering);
        // The picture fills the camera's view, nearer than anything of the scene.
        var picture = host.Object(HouseAdScreen.PictureName);
        // The width follows the view's shape: 1024 / 600 × 12 = 20.48.
        Assert.Equal(new Vector3(1024f / 600f * 12f, 12f, 1f), picture.Transform.LocalScale, new Vec3Comparer());
        Assert.NotNull(host.Runtime.Render.VisibleOn<UiLabel>("HouseAdText"));

        // Tapped twice: the second tap lands on the advert fading away, not on the button beneath.
        var close = host.Object(HouseAdScreen.CloseButtonName).Transform.Position;
        host.PressAt(close);
        host.Release();
        Assert.False(ad.IsShowing);
        host.PressAt(close);
        host.Release();
        // The second tap must not count as another close.
        Assert.Equal(1, ad.TimesClosed);
        Assert.DoesNotContain("Under", taps.Hits);
        // Showing uses the load up, so the Show at the end of this test does nothing.
        Assert.False(ad.IsLoaded());

        // Once it has gone the screen takes taps again; an advert shows only once.
        host.Run(1f);
        Assert.Null(host.Runtime.Objects.Find("HouseAdInterstitial"));
        host.PressAt(close);
        host.Release();
        // Shows that the spot really lies over "Under", without which the earlier absence from the
        // hits would prove nothing.
        Assert.Contains("Under", taps.Hits);
        ad.Show();
        host.Step();
        Assert.False(ad.IsShowing);
    }

    [Fact]
    public void While_covered_the_game_and_its_sound_stop_and_get_back_what_they_had()
    {
        var (host, ads, _) = Start();
        ads.SetPauseWhileCovered(true);
        // Neither value is the usual 1, so a hand-back that merely reset them to 1 would fail.
        host.Runtime.Time.TimeScale = 0.5f;
        host.Runtime.Audio.GlobalVolume = 0.7f;
        var ad = ads.CreateInterstitial(HouseAdService.InterstitialUnit);
        ad.Load(Request());
        // Loads run in real time, so a paused game does not hold them up.
        host.Runtime.Time.TimeScale = 0f;
        Assert.True(host.RunUntilReady(ad.IsLoaded));
        // Put back before Show, since the speed in force at that moment is what the close must
        // return.
        host.Runtime.Time.TimeScale = 0.5f;

        double before = host.Runtime.Time.GameSeconds;
        ad.Show();
        host.Run(2f);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.Equal(0f, host.Runtime.Audio.GlobalVolume);
        // Game time stands still through the two seconds run under the advert, compared to three
        // decimals.
        Assert.Equal(before, host.Runtime.Time.GameSeconds, 3);

        // The back key (Escape) closes it.
        host.PressKey(Key.Escape);
        Assert.False(ad.IsShowing);
        Assert.Equal(0.5f, host.Runtime.Time.TimeScale);
        Assert.Equal(0.7f, host.Runtime.Audio.GlobalVolume);
    }

    [Fact]
    public void What_a_scene_sets_while_covered_is_held_back_and_given_back_at_the_close()
    {
        var (host, ads, _) = Start();
        ads.SetPauseWhileCovered(true);
        var ad = ads.CreateInterstitial(HouseAdService.InterstitialUnit);
        ad.Load(Request());
        Assert.True(host.RunUntilReady(ad.IsLoaded));
        ad.Show();
        host.Step();
        // As a menu does when it starts under the advert: it wants normal speed and sound.
        double before = host.Runtime.Time.GameSeconds;
        // Its Start runs during the frames below, while the advert covers the screen.
        host.Runtime.CreateObject("LikeAMenu").AddComponent<SetsSpeedAndSound>();
        host.Run(1f);
        // The component asked for a speed of 1, yet game time hasn't moved: the request is held
        // until the advert goes.
        Assert.Equal(before, host.Runtime.Time.GameSeconds, 3);

        // Taken down by the game rather than closed: the same hand-back.
        ad.Destroy();
        Assert.False(ad.IsShowing);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        // The volume was 1 before the advert, so 0.9 shows that the latest value set under it is
        // handed back, not the one it found.
        Assert.Equal(0.9f, host.Runtime.Audio.GlobalVolume);
        // Only a close by the player is counted, not a Destroy.
        Assert.Equal(0, ((HouseInterstitial)ad).TimesClosed);
    }

    [Fact]
    public void Without_the_option_an_interstitial_leaves_the_game_running()
    {
        // SetPauseWhileCovered isn't called here, so speed and sound must stay at 1 under the
        // advert.
        var (host, ads, _) = Start();
        var ad = ads.CreateInterstitial(HouseAdService.InterstitialUnit);
        ad.Load(Request());
        Assert.True(host.RunUntilReady(ad.IsLoaded));
        ad.Show();
        host.Run(1f);
        Assert.True(ad.IsShowing);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.Equal(1f, host.Runtime.Audio.GlobalVolume);
    }

    [Fact]
    public void An_interstitial_left_unshown_past_its_lifetime_cannot_be_shown()
    {
        // Replaces the constructor's options before Start creates the service, keeping the short
        // delay and adding a lifetime of 5 seconds.
        HouseAdService.Options = new HouseAdOptions { LoadDelay = Delay, Lifetime = 5f };
        var (host, ads, _) = Start();
        ads.SetPauseWhileCovered(true);
        var ad = ads.CreateInterstitial(HouseAdService.InterstitialUnit);
        ad.Load(Request());
        Assert.True(host.RunUntilReady(ad.IsLoaded));
        host.Run(4f);
        Assert.True(ad.IsLoaded());
        // Brings the wait since loading to about 5.5 seconds, past the lifetime of 5; at 4 the
        // advert was still good.
        host.Run(1.5f);
        Assert.False(ad.IsLoaded());

        ad.Show();
        host.Step();
        Assert.False(ad.IsShowing);
        Assert.Null(host.Runtime.Objects.Find("HouseAdInterstitial"));
        // Pausing is switched on, so a refused Show must not leave the game stopped with no advert
        // to close.
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        Assert.True(host.Log.Contains("Interstitial expired"));
    }

    [Fact]
    public void Adverts_stay_over_the_camera_of_whichever_scene_is_loaded()
    {
        var (host, ads, _) = Start();
        var banner = ads.CreateBanner(HouseAdService.BannerUnit, AdSize.Banner, AdPosition.Top);
        banner.Load(Request());
        Assert.True(host.RunUntilReady(() => banner.IsLoaded));

        // The banner was loaded over the "Screen" camera and must move to the new scene's camera
        // without another Load.
        host.Runtime.Scenes.LoadScene("Game");
        host.Step();
        // The match camera: 12 units either side of y = 0.5, at z = −10.
        var picture = host.Object(HouseAdScreen.PictureName);
        // The view's top is 0.5 + 12 = 12.5. The banner is 50 / 600 × 24 = 2 units high here, so
        // its centre sits one unit lower, at 11.5.
        Assert.Equal(MatchSceneKit.CameraY + MatchSceneKit.OrthographicSize - 1f, picture.Transform.Position.Y, 3);
        Assert.Equal(2f, picture.Transform.LocalScale.Y, 3);
    }

    /// <summary>
    /// Allows for float rounding in computed positions and scales by accepting vectors less than a
    /// thousandth of a unit apart.
    /// </summary>
    private sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>Sets normal speed and a volume when it starts, as a screen does.</summary>
internal sealed class SetsSpeedAndSound : Component
{
    protected override void Start()
    {
        Time.TimeScale = 1f;
        // Differs from the default of 1, so a test can tell this value from the one in force
        // before the advert.
        Audio.GlobalVolume = 0.9f;
    }
}

/// <summary>The object under every release of the pointer, as a screen's tap test sees it.</summary>
internal sealed class TapRecorder : Component
{
    /// <summary>
    /// Names in the order they were hit. The list is never cleared, so a test that finds a name
    /// absent has checked every release since the start.
    /// </summary>
    public List<string> Hits { get; } = new();

    protected override void Update()
    {
        if (!Input.GetMouseButtonUp(0)) return;
        // Records only what the pick returns, so an advert lying over "Under" keeps that name out
        // of the list.
        if (Runtime.ScreenLayer.Pick(Input.MousePosition, out var hit)) Hits.Add(hit.GameObject.Name);
    }
}
