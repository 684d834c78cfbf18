using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Ads;

/// <summary>
/// The advert pieces a scene can carry. Only screens between matches carry them: the banner would
/// hide a match's scoreboard, and an interstitial must never cover play.
/// </summary>
public static class AdsKit
{
    /// <summary>The advert manager the consent scene copies, with the identifiers of the platform settings.</summary>
    public static Template Manager() => new("AdsManager", go =>
    {
        var settings = PlatformSettings.Current;
        var m = go.AddComponent<AdsManager>();
        m.androidAppId = settings.AdAppId;
        m.androidBannerId = settings.AdBannerId;
        m.androidInterstitialId = settings.AdInterstitialId;
        m.testDeviceId = settings.AdTestDeviceId;
    });

    /// <summary>
    /// The scene's "Ads" object: the forwarding operations and, where asked, the banner and an
    /// interstitial on every third start of such a scene.
    /// </summary>
    public static GameObject Placements(Runtime rt, bool banner, bool everyThirdStart)
    {
        var go = rt.CreateObject("Ads");
        go.AddComponent<ShowingAds>().showBanner = banner;
        if (everyThirdStart) go.AddComponent<AdsP>();
        return go;
    }
}
