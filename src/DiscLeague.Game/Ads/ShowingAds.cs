using DiscLeague.Engine;

namespace DiscLeague.Game.Ads;

/// <summary>
/// The advert operations for a scene's controls and events, each passed to the live manager. A
/// scene whose object carries one with <see cref="showBanner"/> set shows the banner; every other
/// scene hides it.
/// </summary>
public sealed class ShowingAds : Component
{
    /// <summary>Scene setting: this screen carries the banner.</summary>
    public bool showBanner;

    public void RequestBanner() => Manager("RequestBanner")?.RequestBanner();

    public void RequestInterstitial() => Manager("RequestInterstitial")?.RequestInterstitial();

    public void ShowInterstitial() => Manager("ShowInterstitial")?.ShowInterstitial();

    public void HideBanner() => Manager("HideBanner")?.HideBanner();

    private AdsManager? Manager(string operation)
    {
        if (AdsManager.Live(Runtime) is { } live) return live;
        Log($"ShowingAds.{operation}: no advert manager is live");
        return null;
    }
}
