using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Ads;

/// <summary>
/// The consent question, asked once before any advert is requested. Until it is answered the panel
/// shows on every start of its scene; once answered, the scene makes the advert manager and moves
/// straight on to the next scene in the order.
/// </summary>
public sealed class GDPRConsent : Component
{
    /// <summary>The answers, sent unchanged as "npa": 1 asks for adverts that use nothing about the player.</summary>
    public const int Personalised = 0;
    public const int NotPersonalised = 1;

    /// <summary>"GDPR" holds this once the question has been answered.</summary>
    public const int Answered = 3;

    public Template? adsManager;
    public GameObject? gdprMenu;

    /// <summary>Scene setting: every start clears the saved settings and asks again.</summary>
    public bool resetAll;

    private bool passedOn;

    protected override void Start()
    {
        if (resetAll)
        {
            Log("GDPRConsent: every saved setting cleared");
            Prefs.DeleteAll();
        }
        if (!WillAsk(Prefs, resetAll: false)) PassOn();
        else if (gdprMenu is not null) gdprMenu.SetActive(true);
        else
        {
            // Never left on a bare screen: the game goes on, with no adverts this run.
            Log("GDPRConsent: the question is due but the scene has no panel; going on without adverts", LogLevel.Warning);
            Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
        }
    }

    /// <summary>Whether a start of the consent scene will ask the question.</summary>
    public static bool WillAsk(ISettingsStore prefs, bool resetAll) => resetAll || prefs.GetInt(SavedKeys.GDPR) != Answered;

    public void SetGdprConsentValue(int val)
    {
        if (passedOn) return;
        Prefs.SetInt(SavedKeys.GDPRConsent, val);
        Prefs.SetInt(SavedKeys.GDPR, Answered);
        PassOn();
    }

    public void ShowInterad()
    {
        if (AdsManager.Live(Runtime) is { } live) live.ShowInterstitial();
        else Log("GDPRConsent.ShowInterad: no advert manager is live");
    }

    private void PassOn()
    {
        passedOn = true;
        if (adsManager is not null) Instantiate(adsManager, Vector3.Zero, Vector3.Zero);
        Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
    }
}
