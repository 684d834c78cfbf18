using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Ads;

/// <summary>
/// The one advert manager of a run: made by the consent scene once the question has been answered,
/// kept across every scene load, owner of the banner and the interstitial. A second copy removes
/// itself at once. The banner is shown only on screens that carry a <see cref="ShowingAds"/> asking
/// for it; an interstitial still on the screen when another scene loads is taken down, so an advert
/// never stays over a scene it was not shown for.
/// </summary>
public sealed class AdsManager : Component
{
    public const string Keyword = "game";
    public const string BackgroundColour = "9B30FF";

    public static AdsManager? instance;

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;

    // Scene settings: the identifiers at the advert service.
    public string androidAppId = "";
    public string androidBannerId = "";
    public string androidInterstitialId = "";

    /// <summary>The developer's own test device, as 32 hexadecimal digits.</summary>
    public string testDeviceId = "";

    /// <summary>Which advert service to talk to.</summary>
    public Func<Runtime, IAdService> openService = AdClient.Open;

    private IAdService? service;

    // The interstitial last shown; the one in the field is already its replacement.
    private IInterstitialAd? shown;

    public IAdService? Service => service;

    /// <summary>The live manager of this game, or null; one left from an earlier game in the process (a test's) is not.</summary>
    public static AdsManager? Live(Runtime runtime) =>
        instance is { } m && !m.GameObject.IsDestroyed && m.Runtime == runtime ? m : null;

    protected override void Awake()
    {
        if (Live(Runtime) is { } live && live != this)
        {
            Log("AdsManager: one is already live; this copy removes itself");
            Destroy(GameObject);
            return;
        }
        instance = this;
        Runtime.Objects.KeepAcrossLoads(GameObject);
        Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        service = openService(Runtime);
        service.SetPauseWhileCovered(true);
        service.Initialize(androidAppId);
        RequestInterstitial();
        RequestBanner();
        // Loaded hidden where the scene does not carry the banner, as the splash does not.
        if (!SceneWantsBanner()) HideBanner();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        Scenes.SceneLoaded -= OnSceneLoaded;
        bannerView?.Destroy();
        interstitial?.Destroy();
        shown?.Destroy();
    }

    public void RequestBanner()
    {
        if (!Ready("RequestBanner")) return;
        // One banner at a time: the one it replaces goes.
        bannerView?.Destroy();
        bannerView = service!.CreateBanner(androidBannerId, AdSize.Banner, AdPosition.Top);
        bannerView.Load(CreateAdRequest());
    }

    public void RequestInterstitial()
    {
        if (!Ready("RequestInterstitial")) return;
        // One still on the screen stays until the player closes it.
        if (interstitial is { IsShowing: false }) interstitial.Destroy();
        interstitial = service!.CreateInterstitial(androidInterstitialId);
        interstitial.Load(CreateAdRequest());
    }

    public void ShowInterstitial()
    {
        if (!Ready("ShowInterstitial")) return;
        if (interstitial is { } ad && ad.IsLoaded())
        {
            ad.Show();
            if (ad.IsShowing) shown = ad;
        }
        else
        {
            Log("Interstitial is not ready yet");
        }
        RequestInterstitial();
    }

    public void HideBanner() => bannerView?.Hide();

    /// <summary>
    /// A fresh request with every option in its order. Gender and birthday go as unknown: the game
    /// never asks for them. The consent answer goes as "npa"; with no answer the game can read, the
    /// adverts are not personalised.
    /// </summary>
    public AdRequest CreateAdRequest() => new AdRequest.Builder()
        .AddTestDevice(AdRequest.Simulator)
        .AddTestDevice(testDeviceId)
        .AddKeyword(Keyword)
        .SetGender(AdGender.Unknown)
        .SetBirthday(null)
        .TagForChildDirectedTreatment(false)
        .AddExtra("color_bg", BackgroundColour)
        .AddExtra("npa", Prefs.HasKey(SavedKeys.GDPRConsent) ? Prefs.GetInt(SavedKeys.GDPRConsent).ToString(CultureInfo.InvariantCulture) : GDPRConsent.NotPersonalised.ToString(CultureInfo.InvariantCulture))
        .Build();

    private bool Ready(string operation)
    {
        if (service is not null) return true;
        Log($"AdsManager.{operation} before the advert service was started; ignored");
        return false;
    }

    private bool SceneWantsBanner() => Runtime.Objects.FindObjectsOfType<ShowingAds>().Exists(s => s.showBanner);

    private void OnSceneLoaded(string scene)
    {
        if (shown is { IsShowing: true })
        {
            Log($"Interstitial taken down: \"{scene}\" loaded under it");
            shown.Destroy();
        }
        if (service is null) return;
        if (!SceneWantsBanner()) HideBanner();
        else if (bannerView is null || bannerView.IsHidden) RequestBanner();
    }
}
