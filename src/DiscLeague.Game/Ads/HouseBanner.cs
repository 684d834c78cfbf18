using System.Collections;
using System.Numerics;
using DiscLeague.Engine;

namespace DiscLeague.Game.Ads;

/// <summary>A house banner: loads after the delay, then shows at its place until hidden or destroyed.</summary>
public sealed class HouseBanner : IBannerAd
{
    private readonly HouseAdService service;
    private readonly HouseAdScreen screen;
    private Routine? loading;
    private GameObject? view;
    private bool destroyed;

    internal HouseBanner(HouseAdService service, HouseAdScreen screen, string adUnitId, AdSize size, AdPosition position)
    {
        this.service = service;
        this.screen = screen;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public const string LineName = "HouseAdBannerLine";

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>The request of the last load.</summary>
    public AdRequest? Request { get; private set; }

    public HouseCreative? Creative { get; private set; }

    public bool IsLoaded { get; private set; }

    public bool IsHidden { get; private set; }

    /// <summary>On the screen now: loaded, not hidden, not destroyed.</summary>
    public bool IsShowing => view is not null && view.ActiveSelf;

    public void Load(AdRequest request)
    {
        if (destroyed) return;
        Request = request;
        loading?.Stop();
        loading = screen.Run(LoadRoutine(request));
    }

    public void Hide()
    {
        IsHidden = true;
        view?.SetActive(false);
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        loading?.Stop();
        screen.Forget(this);
        if (view is not null && !view.IsDestroyed) service.Runtime.Objects.Destroy(view);
        view = null;
    }

    /// <summary>Keeps the banner at its place over whichever camera the scene has.</summary>
    internal void Follow(Camera cam, bool lineShown)
    {
        if (view?.Transform.Find(LineName)?.GameObject.GetComponent<UiLabel>() is { } line && line.Enabled != lineShown) line.Enabled = lineShown;
        if (view is null || !view.ActiveSelf || view.Transform.Find(HouseAdScreen.PictureName)?.GameObject is not { } picture) return;
        float y = Position == AdPosition.Top ? HouseAdScreen.ReferenceHeight - Size.Height / 2f : Size.Height / 2f;
        HouseAdScreen.Place(picture, cam, new Vector2(HouseAdScreen.ReferenceWidth / 2f, y), new Vector2(Size.Width, Size.Height), HouseAdScreen.BannerDepth);
    }

    private IEnumerator LoadRoutine(AdRequest request)
    {
        var creative = service.NextBanner();
        int colour = HouseAdService.BackgroundColour(request) ?? HouseAdArt.DefaultBannerColour;
        yield return new WaitForSecondsRealtime(service.Settings.LoadDelay);
        if (service.Refusal(AdUnitId, HouseAdService.BannerUnit) is { } why)
        {
            service.Log($"Banner failed to load: {why}");
            yield break;
        }
        // Painted once the wait is over, not while the game starts: a request made as the window
        // opens would otherwise paint beside everything else the start paints.
        var art = Task.Run(() => HouseAdArt.Painted(HouseAdArt.Banner(creative, colour)));
        yield return new WaitUntil(() => art.IsCompleted);
        if (!art.IsCompletedSuccessfully)
        {
            service.Log($"Banner failed to load: its picture could not be made ({art.Exception?.GetBaseException().Message})", LogLevel.Warning);
            yield break;
        }
        Creative = creative;
        IsLoaded = true;
        view = screen.MakeBanner(this, art.GetAwaiter().GetResult(), HouseAdArt.BannerLine(creative));
        view.SetActive(!IsHidden);
        screen.FollowNow();
        service.Log($"Banner loaded: {creative}");
    }
}
