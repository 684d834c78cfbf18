using DiscLeague.Engine;

namespace DiscLeague.Game.Ads;

/// <summary>
/// On a scene that carries it: every third start of such a scene in a run shows an interstitial.
/// The count is never saved; it starts at 1 with every run of the game. A scene that reloads itself
/// (the menu after a wheel spin or the free coins, to show the new balance) is not visited again, so
/// that start is not counted: an advert must not answer the wheel just used.
/// </summary>
public sealed class AdsP : Component
{
    public static int loadCount = 1;

    // The run the count belongs to: a new runtime in this process is a new run.
    private static WeakReference<Runtime>? countedIn;

    protected override void Start()
    {
        if (countedIn is null || !countedIn.TryGetTarget(out var run) || run != Runtime)
        {
            countedIn = new WeakReference<Runtime>(Runtime);
            loadCount = 1;
        }
        if (Scenes.PreviousSceneName == Scenes.ActiveSceneName) return;
        if (loadCount % 3 == 0)
        {
            Log("AdsP: visit " + loadCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of this run shows an interstitial");
            ShowAds();
        }
        loadCount++;
    }

    public void ShowAds()
    {
        if (AdsManager.Live(Runtime) is { } live) live.ShowInterstitial();
        else Log("AdsP: no advert manager is live");
    }
}
