/*
 * Lays out the shop's entry screen and supplies the coin display that the team shop and the wheel
 * screen also use. Build sets up the camera and backdrop, then the ShopManager, and hands that
 * manager the text object returned by ShopKit.Balance. Both cards come from one helper, so they
 * differ only in name, side, style, icon and wording.
 */
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>The shop's hub: the balance at the top, a card for the formations and one for the team packs, and the way back.</summary>
public static class ShopScene
{
    public const string Name = SceneNames.Shop;

    public const float OrthographicSize = 6f;

    private static readonly Vector2 CardSize = new(6.2f, 5.6f);
    private static readonly Vector2 BackSize = new(3.4f, 1.2f);

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));
        var controller = rt.CreateObject("ShopManager");
        controller.AddComponent<AudioSource>();
        var shop = controller.AddComponent<ShopManager>();
        shop.tapSfx = MatchSounds.Tap;

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(0, 4.9f, ScreenKit.PanelZ), FrontendArt.Title("SHOP", ButtonStyle.Gold), 1.45f);
        shop.playerMoney = ShopKit.Balance(rt);

        // Cards 6.2 wide centred at -3.6 and 3.6 have inner edges at -0.5 and 0.5, leaving a gap
        // of one unit.
        Card(rt, "shopItem_1", -3.6f, ButtonStyle.Blue, IconKind.TwoPlayers, "Formations", "All five are free");
        Card(rt, "shopItem_2", 3.6f, ButtonStyle.Gold, IconKind.Shop, "Team Packs", "New teams to play with");
        ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-8.1f, -4.75f, ScreenKit.ButtonZ), BackSize, ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
    }

    private static void Card(Runtime rt, string name, float x, ButtonStyle style, IconKind icon, string title, string blurb)
    {
        var at = new Vector3(x, -0.2f, ScreenKit.ButtonZ);
        // The button's own label stays empty because the title and blurb are separate texts below
        // the icon. Those children take scene positions, hence the added "at", even though the
        // card is their parent.
        var card = ScreenKit.Button(rt, name, null, at, CardSize, style, "");
        ScreenKit.Picture(rt, name + "-Icon", card, at + new Vector3(0, 0.9f, -0.05f), FrontendArt.Icon(icon, 2.6f), new Vector2(2.6f, 2.6f));
        ScreenKit.Text(rt, name + "-Label", card, at + new Vector3(0, -1.05f, -0.1f), title, 0.6f);
        ScreenKit.Text(rt, name + "-Blurb", card, at + new Vector3(0, -1.85f, -0.1f), blurb, 0.32f, Color.White.WithAlpha(0.9f));
    }
}

/// <summary>Pieces the three shop scenes share.</summary>
internal static class ShopKit
{
    /// <summary>The coin balance in a capsule at the top right; returns the text to fill in.</summary>
    public static GameObject Balance(Runtime rt)
    {
        var size = new Vector2(3.9f, 1.05f);
        var at = new Vector3(7.4f, 4.95f, ScreenKit.PanelZ);
        var pill = ScreenKit.Picture(rt, "PlayerMoneyPill", null, at, FrontendArt.Pill(size.X, size.Y), size);
        // The coin is 1.3125 across against a pill height of 1.05, so it stands out above and
        // below. Its centre lies about 1.49 left of the pill's, which also carries it past the
        // left end, and the text shifts right by about 0.39 to make room.
        float icon = size.Y * 1.25f;
        ScreenKit.Picture(rt, "PlayerMoneyIcon", pill, at + new Vector3(-size.X / 2f + icon * 0.35f, 0.02f, -0.05f), FrontendArt.Icon(IconKind.Coin, icon), new Vector2(icon, icon));
        return ScreenKit.Text(rt, "PlayerMoney", pill, at + new Vector3(icon * 0.3f, 0.02f, -0.05f), "", 0.55f, ScreenKit.GoldText).GameObject;
    }
}
