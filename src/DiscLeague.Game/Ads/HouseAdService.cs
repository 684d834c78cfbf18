using System.Globalization;
using DiscLeague.Engine;

namespace DiscLeague.Game.Ads;

/// <summary>How the house service behaves; tests shorten the times.</summary>
public sealed record HouseAdOptions
{
    /// <summary>Real seconds a load takes: the game must never wait on it.</summary>
    public float LoadDelay { get; init; } = 0.8f;

    /// <summary>Real seconds a loaded interstitial stays good; after that it has to be loaded again.</summary>
    public float Lifetime { get; init; } = 3600f;
}

/// <summary>
/// The game's own advert service: it serves house adverts for the shop's team packs, the tournament
/// and the daily wheel, painted by our code, through the operations a network's client offers. Loads
/// finish after a short delay in real time, so they go on while the game is paused; the pictures are
/// painted off the main thread. Adverts are drawn over everything, follow whichever camera the scene
/// has, and are kept across scene loads. It serves two ad units, one for banners and one for
/// interstitials; any other unit gets no advert.
/// </summary>
public sealed class HouseAdService : IAdService
{
    public const string BannerUnit = "house-banner";
    public const string InterstitialUnit = "house-interstitial";

    private readonly HouseAdScreen screen;
    private int nextBanner;
    private int nextInterstitial = 1;

    public HouseAdService(Runtime runtime)
    {
        Runtime = runtime;
        var host = runtime.CreateObject("HouseAds");
        runtime.Objects.KeepAcrossLoads(host);
        screen = host.AddComponent(new HouseAdScreen(this));
    }

    /// <summary>What the next service is made with; the app leaves it alone.</summary>
    public static HouseAdOptions Options { get; set; } = new();

    public HouseAdOptions Settings { get; } = Options;

    public Runtime Runtime { get; }

    public string? AppId { get; private set; }

    public bool PauseWhileCovered { get; private set; }

    /// <summary>The interstitial on the screen, if any.</summary>
    public HouseInterstitial? Covering => screen.Covering;

    public void SetPauseWhileCovered(bool pause) => PauseWhileCovered = pause;

    public void Initialize(string appId)
    {
        AppId = appId;
        Runtime.Log.Write($"House adverts ready for '{appId}'");
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBanner(this, screen, adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(this, screen, adUnitId);

    internal void Log(string line, LogLevel level = LogLevel.Info) => Runtime.Log.Write(line, level);

    /// <summary>Why a load cannot be served, or null when it can.</summary>
    internal string? Refusal(string adUnitId, string servedUnit)
    {
        if (AppId is null) return "the service was not initialised";
        if (adUnitId != servedUnit) return $"no house advert for the ad unit '{adUnitId}'";
        return null;
    }

    internal HouseCreative NextBanner() => (HouseCreative)(nextBanner++ % HouseAdArt.Creatives);

    internal HouseCreative NextInterstitial() => (HouseCreative)(nextInterstitial++ % HouseAdArt.Creatives);

    /// <summary>The banner's backdrop from the request's "color_bg", as six hexadecimal digits.</summary>
    internal static int? BackgroundColour(AdRequest request) =>
        request.ExtraValue("color_bg") is { Length: 6 } hex && int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int rgb)
            ? rgb : null;
}
