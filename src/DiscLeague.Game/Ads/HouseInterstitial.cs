using System.Collections;
using DiscLeague.Engine;

namespace DiscLeague.Game.Ads;

/// <summary>
/// A house interstitial: loads after the delay, stays good for the lifetime, and when shown covers the
/// screen until its close control (or the back key) is pressed. Each one shows once.
/// </summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private readonly HouseAdService service;
    private readonly HouseAdScreen screen;
    private Routine? loading;
    private Texture2D? picture;
    private double loadedAt;
    private bool used;
    private bool destroyed;

    internal HouseInterstitial(HouseAdService service, HouseAdScreen screen, string adUnitId)
    {
        this.service = service;
        this.screen = screen;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public AdRequest? Request { get; private set; }

    public HouseCreative? Creative { get; private set; }

    public bool IsShowing => screen.Covering == this;

    /// <summary>How many times the player closed it: at most once.</summary>
    public int TimesClosed { get; private set; }

    public void Load(AdRequest request)
    {
        if (destroyed || used) return;
        Request = request;
        loading?.Stop();
        picture = null;
        loading = screen.Run(LoadRoutine());
    }

    public bool IsLoaded()
    {
        if (picture is null || used || destroyed) return false;
        if (service.Runtime.Time.RealSeconds - loadedAt < service.Settings.Lifetime) return true;
        // Stale: it cannot be shown any more.
        service.Log($"Interstitial expired after {service.Settings.Lifetime:0.#} s unshown");
        picture = null;
        return false;
    }

    public void Show()
    {
        if (!IsLoaded())
        {
            service.Log("Interstitial show refused: it is not loaded");
            return;
        }
        if (screen.Covering is not null)
        {
            service.Log("Interstitial show refused: another advert covers the screen");
            return;
        }
        used = true;
        screen.Cover(this, picture!, HouseAdArt.Copy(Creative!.Value));
        service.Log($"Interstitial shown: {Creative}");
    }

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        loading?.Stop();
        picture = null;
        if (IsShowing) screen.Uncover(this, closedByPlayer: false);
    }

    internal void Closed() => TimesClosed++;

    private IEnumerator LoadRoutine()
    {
        var creative = service.NextInterstitial();
        yield return new WaitForSecondsRealtime(service.Settings.LoadDelay);
        if (service.Refusal(AdUnitId, HouseAdService.InterstitialUnit) is { } why)
        {
            service.Log($"Interstitial failed to load: {why}");
            yield break;
        }
        // Painted once the wait is over, as the banner is, and kept packed until shown.
        var art = Task.Run(() =>
        {
            HouseAdArt.Painted(HouseAdArt.CloseButton);
            return HouseAdArt.Waiting(HouseAdArt.Interstitial(creative));
        });
        yield return new WaitUntil(() => art.IsCompleted);
        if (!art.IsCompletedSuccessfully)
        {
            service.Log($"Interstitial failed to load: its picture could not be made ({art.Exception?.GetBaseException().Message})", LogLevel.Warning);
            yield break;
        }
        Creative = creative;
        picture = art.GetAwaiter().GetResult();
        loadedAt = service.Runtime.Time.RealSeconds;
        service.Log($"Interstitial loaded: {creative}");
    }
}
