using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The first scene of the order: the advert-consent question, asked once. Once it has been answered
/// the scene only makes the advert manager and moves on, so it is built bare and costs the start-up
/// nothing; the panel, a title over a glass card with the two answers side by side, is built only
/// when the question will be asked.
/// </summary>
public static class ConsentScene
{
    public const string Name = SceneNames.Consent;

    /// <summary>Scene setting: clear every saved setting and ask again on every start.</summary>
    public const bool ResetAll = false;

    private static readonly Vector2 PanelSize = new(16.4f, 8.6f);
    private static readonly Vector2 AnswerSize = new(6.4f, 1.4f);
    private const float PanelY = -0.55f;
    private const float AnswerX = 3.9f;
    private const float AnswerY = -1.6f;

    public static void Build(Runtime rt) => Build(rt, ResetAll);

    public static void Build(Runtime rt, bool resetAll)
    {
        var view = ScreenKit.Camera(rt, 6f);
        var consent = rt.CreateObject("GDPRConsent").AddComponent<GDPRConsent>();
        consent.adsManager = AdsKit.Manager();
        consent.resetAll = resetAll;
        if (!GDPRConsent.WillAsk(rt.Settings, resetAll))
        {
            // Passing straight on: the splash's pictures are painted now, while the window opens.
            SplashScene.PrepareArt();
            return;
        }

        ScreenKit.Backdrop(rt, view, FrontendArt.SplashBackdrop);
        var panel = rt.CreateObject("GDPRMenu");
        consent.gdprMenu = panel;

        var controller = rt.CreateObject("ConsentController", parent: panel);
        controller.AddComponent<AudioSource>();
        var taps = controller.AddComponent<ConsentController>();
        taps.tapSfx = MatchSounds.Tap;
        taps.buttonAnimationSpeed = 9f;
        taps.consent = consent;

        ScreenKit.Panel(rt, "ConsentPanel", panel, new Vector3(0, PanelY, ScreenKit.PanelZ), PanelSize);
        ScreenKit.PictureByHeight(rt, "ConsentTitle", panel, new Vector3(0, PanelY + PanelSize.Y / 2f + 0.1f, ScreenKit.ButtonZ), FrontendArt.Title("YOUR CHOICE", ButtonStyle.Purple), 1.5f);

        float z = ScreenKit.ButtonZ;
        ScreenKit.Text(rt, "ConsentIntro", panel, new Vector3(0, 2.05f, z),
            "DiscLeague is free to play: it shows adverts between matches.", 0.44f);
        ScreenKit.Text(rt, "ConsentWhy", panel, new Vector3(0, 1.2f, z),
            "Pick the kind you would rather see. You see just as many either way,\nand matches are never interrupted.", 0.34f, ScreenKit.SoftText);

        Answer(rt, panel, ConsentController.PersonalisedButton, -AnswerX, "Personalised",
            "Adverts chosen with what the advert\nservice knows about you and this device.");
        Answer(rt, panel, ConsentController.NotPersonalisedButton, AnswerX, "Not personalised",
            "Adverts chosen without anything\nabout you.");

        bool privacy = DesktopBrowser.IsWebAddress(PlatformSettings.Current.PrivacyPolicyUrl);
        ScreenKit.Text(rt, "ConsentKept", panel, new Vector3(privacy ? -2.2f : 0f, -4.05f, z),
            "We ask once and keep your answer with your saved game.", 0.3f, ScreenKit.SoftText);
        if (privacy)
            ScreenKit.Button(rt, ConsentController.PrivacyButton, panel, new Vector3(5.6f, -4.05f, z), new Vector2(3.6f, 0.8f), ButtonStyle.Slate, "Privacy policy", 0.3f);

        // Which build this is, in the corner, for a player who writes to us about their privacy.
        ScreenKit.Text(rt, "ConsentVersion", panel, new Vector3(10f, -5.65f, z), $"DiscLeague {BuildInfo.Version}", 0.24f, ScreenKit.SoftText, TextAnchor.MiddleRight);

        // Shown by the consent step when it asks.
        panel.SetActive(false);
    }

    private static void Answer(Runtime rt, GameObject panel, string name, float x, string label, string blurb)
    {
        // Both answers look alike: neither is pushed on the player.
        ScreenKit.Button(rt, name, panel, new Vector3(x, AnswerY, ScreenKit.ButtonZ), AnswerSize, ButtonStyle.Blue, label, 0.5f);
        ScreenKit.Text(rt, name + "-Blurb", panel, new Vector3(x, AnswerY - 1.45f, ScreenKit.ButtonZ), blurb, 0.3f, ScreenKit.SoftText);
    }

    /// <summary>Every picture the panel shows, for the rare start that asks.</summary>
    public static void PrepareArt() => FrontendArt.Prepare(
    [
        () => FrontendArt.Backdrop, () => FrontendArt.Panel(PanelSize.X, PanelSize.Y), () => FrontendArt.Title("YOUR CHOICE", ButtonStyle.Purple),
        .. Enum.GetValues<ButtonState>().Select<ButtonState, Func<Texture2D>>(s => () => FrontendArt.Button(ButtonStyle.Blue, AnswerSize.X, AnswerSize.Y, s)),
    ]);
}
