using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The main menu: the logo and the coin and win counts across the top, a card for each way to play
/// in the middle, and the shop, the daily gift, the free coins and quitting along the bottom.
/// </summary>
public static class MenuScene
{
    public const string Name = SceneNames.Menu;

    public const float OrthographicSize = 6f;

    // The five ways to play, left to right: button name, card colour, icon, title, what it is.
    private static readonly (string name, ButtonStyle style, IconKind icon, string title, string blurb)[] Modes =
    [
        ("gameMode_1", ButtonStyle.Green, IconKind.Cpu, "Play vs CPU", "You against\nthe computer"),
        ("gameMode_2", ButtonStyle.Blue, IconKind.TwoPlayers, "Two Players", "Two friends,\none screen"),
        ("gameMode_3", ButtonStyle.Gold, IconKind.Tournament, "Tournament", "Eight teams,\none cup"),
        ("gameMode_4", ButtonStyle.Red, IconKind.Penalty, "Penalties", "Ten kicks\nfrom the spot"),
        ("gameModeOnline", ButtonStyle.Purple, IconKind.Online, "Online", "One on one\nover the net"),
    ];

    // Along the bottom: button name, colour, icon, label, centre x, width.
    private static readonly (string name, ButtonStyle style, IconKind icon, string label, float x, float width)[] Extras =
    [
        ("Btn-01", ButtonStyle.Gold, IconKind.Shop, "Shop", -7.9f, 3.4f),
        ("Wheel_Button", ButtonStyle.Purple, IconKind.Gift, "Daily Gift", -3.85f, 4.2f),
        ("FreeCoinsButton", ButtonStyle.Green, IconKind.FreeCoins, "Free Coins", 0.55f, 4.2f),
        ("Btn-03", ButtonStyle.Red, IconKind.Quit, "Quit", 8.35f, 2.9f),
    ];

    private static readonly Vector2 CardSize = new(3.5f, 4.7f);
    private const float CardIcon = 2.3f;
    private const float CardGap = 0.38f;
    private const float CardsY = 0.35f;
    private const float ExtrasY = -4.55f;
    private const float ExtraHeight = 1.25f;
    private static readonly Vector2 CoinPill = new(3.9f, 1.05f);
    private static readonly Vector2 WinPill = new(3.1f, 1.05f);
    private const float TopY = 4.95f;
    // The counters stand clear of the advert banner, which takes the top sixth of the view's middle.
    internal const float CountersY = 4.3f;

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop);

        var controller = rt.CreateObject("MenuController");
        controller.AddComponent<AudioSource>();
        var menu = controller.AddComponent<MenuController>();
        menu.tapSfx = MatchSounds.Tap;
        menu.buttonAnimationSpeed = 9f;
        menu.paintShootOutAhead = () => MatchSceneKit.PaintAheadInBackground(rt, shootOut: true);

        ScreenKit.PictureByHeight(rt, "Logo", null, new Vector3(-6.75f, TopY - 0.15f, ScreenKit.PanelZ), FrontendArt.Logo, 2.45f);
        menu.playerMoney = Counter(rt, "PlayerMoney", new Vector3(3.95f, CountersY, ScreenKit.PanelZ), CoinPill, IconKind.Coin);
        menu.playerWins = Counter(rt, "PlayerWins", new Vector3(7.8f, CountersY, ScreenKit.PanelZ), WinPill, IconKind.Trophy);
        ScreenKit.Text(rt, "PlayerMoneyCaption", null, new Vector3(3.95f, CountersY - 0.82f, ScreenKit.PanelZ), "COINS", 0.28f, ScreenKit.SoftText);
        ScreenKit.Text(rt, "PlayerWinsCaption", null, new Vector3(7.8f, CountersY - 0.82f, ScreenKit.PanelZ), "WINS", 0.28f, ScreenKit.SoftText);

        float first = -(Modes.Length - 1) * (CardSize.X + CardGap) / 2f;
        for (int i = 0; i < Modes.Length; i++)
        {
            var (name, style, icon, title, blurb) = Modes[i];
            var at = new Vector3(first + i * (CardSize.X + CardGap), CardsY, ScreenKit.ButtonZ);
            var card = ScreenKit.Button(rt, name, null, at, CardSize, style, "");
            ScreenKit.Picture(rt, name + "-Icon", card, at + new Vector3(0, 0.85f, -0.05f), FrontendArt.Icon(icon, CardIcon), new Vector2(CardIcon, CardIcon));
            ScreenKit.Text(rt, name + "-Label", card, at + new Vector3(0, -0.85f, -0.1f), title, 0.5f);
            ScreenKit.Text(rt, name + "-Blurb", card, at + new Vector3(0, -1.62f, -0.1f), blurb, 0.29f, Color.White.WithAlpha(0.9f));
        }

        foreach (var (name, style, icon, label, x, width) in Extras)
            ScreenKit.Button(rt, name, null, new Vector3(x, ExtrasY, ScreenKit.ButtonZ), new Vector2(width, ExtraHeight), style, label, 0.46f, icon);

        // The hub between matches: it carries the banner, and every third visit an interstitial.
        var ads = AdsKit.Placements(rt, banner: true, everyThirdStart: true);

        // A repaired save is told here, on the first screen after the splash, not over a match.
        var notice = ScreenKit.Notice(rt, view, 3.35f);
        MenuGifts.Add(rt, view, menu, notice);
        MenuOptions.Add(rt, view);
        // The banner gives way to every panel the menu opens.
        ads.GetComponent<Ads.ShowingAds>()!.panels = [.. new[] { "GiftPanel", "NickNamePanel", "OptionsPanel" }.Select(n => rt.Objects.FindIncludingInactive(n)).OfType<GameObject>()];
    }

    /// <summary>A count in a capsule with its icon, for coins and wins.</summary>
    private static GameObject Counter(Runtime rt, string name, Vector3 at, Vector2 size, IconKind icon)
    {
        var pill = ScreenKit.Picture(rt, name + "Pill", null, at, FrontendArt.Pill(size.X, size.Y), size);
        float iconSize = size.Y * 1.25f;
        ScreenKit.Picture(rt, name + "Icon", pill, at + new Vector3(-size.X / 2f + iconSize * 0.35f, 0.02f, -0.05f), FrontendArt.Icon(icon, iconSize), new Vector2(iconSize, iconSize));
        var text = ScreenKit.Text(rt, name, pill, at + new Vector3(iconSize * 0.3f, 0.02f, -0.05f), "", 0.55f, ScreenKit.GoldText);
        return text.GameObject;
    }

    /// <summary>
    /// Every picture the menu opens with, painted at once so it opens without a wait. A button's look
    /// under the pointer and held down is painted when first shown: a few milliseconds, and no memory
    /// spent on buttons nobody touches.
    /// </summary>
    public static void PrepareArt(Action<Texture2D>? painted = null)
    {
        var jobs = new List<Func<Texture2D>>
        {
            () => FrontendArt.Backdrop, () => FrontendArt.Logo, () => FrontendArt.Strip,
            () => FrontendArt.Pill(CoinPill.X, CoinPill.Y), () => FrontendArt.Pill(WinPill.X, WinPill.Y),
            () => FrontendArt.Icon(IconKind.Coin, CoinPill.Y * 1.25f), () => FrontendArt.Icon(IconKind.Trophy, WinPill.Y * 1.25f),
        };
        foreach (var m in Modes)
        {
            jobs.Add(() => FrontendArt.Button(m.style, CardSize.X, CardSize.Y, ButtonState.Idle));
            jobs.Add(() => FrontendArt.Icon(m.icon, CardIcon));
        }
        foreach (var e in Extras)
        {
            jobs.Add(() => FrontendArt.Button(e.style, e.width, ExtraHeight, ButtonState.Idle));
            jobs.Add(() => FrontendArt.Icon(e.icon, ExtraHeight * ScreenKit.IconShare));
        }
        FrontendArt.Prepare(jobs, painted);
        _ = MatchSounds.Tap;
    }
}
