using DiscLeague.Engine;

namespace DiscLeague.Game.Ads;

/// <summary>
/// The advert operations for a scene's controls and events, each passed to the live manager. A
/// scene whose object carries one with <see cref="showBanner"/> set shows the banner; every other
/// scene hides it. While one of the screen's <see cref="panels"/> is up the banner is hidden, and
/// asked for again once they are all down: an advert must not sit on a panel or its title.
/// </summary>
public sealed class ShowingAds : Component
{
    /// <summary>Scene setting: this screen carries the banner.</summary>
    public bool showBanner;

    /// <summary>Scene setting: the panels the banner must never cover.</summary>
    public GameObject[] panels = [];

    private bool hiddenForPanel;

    protected override void LateUpdate()
    {
        if (!showBanner || panels.Length == 0) return;
        bool up = Array.Exists(panels, p => !p.IsDestroyed && p.ActiveInHierarchy);
        if (up == hiddenForPanel || AdsManager.Live(Runtime) is not { Service: not null } live) return;
        hiddenForPanel = up;
        if (up) live.HideBanner();
        else live.RequestBanner();
    }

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
