using DiscLeague.Engine;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// The consent panel's buttons: each answer, after its press, passes its value to the consent step;
/// the privacy page opens in the browser when the game has one.
/// </summary>
public sealed class ConsentController : ScreenController
{
    public const string PersonalisedButton = "Btn-Personalised";
    public const string NotPersonalisedButton = "Btn-NotPersonalised";
    public const string PrivacyButton = "Btn-Privacy";

    public GDPRConsent? consent;

    /// <summary>Scene setting: seconds between the press and the answer, so the press is seen.</summary>
    public float answerDelay = 0.35f;


    protected override void Awake()
    {
        base.Awake();
        addButton(new(PersonalisedButton, Delay: answerDelay, Then: () => consent?.SetGdprConsentValue(GDPRConsent.Personalised)));
        addButton(new(NotPersonalisedButton, Delay: answerDelay, Then: () => consent?.SetGdprConsentValue(GDPRConsent.NotPersonalised)));
        addButton(new(PrivacyButton, Then: () => Runtime.Browser.Open(PlatformSettings.Current.PrivacyPolicyUrl)));
    }
}
