using System.Globalization;
using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The team shop: the three packs side by side, each with its teams' flags and names and its price,
/// bought in order; the notice that asks for the pack before; the way back to the hub.
/// </summary>
public static class ShopTeamScene
{
    public const string Name = SceneNames.ShopTeam;

    public const float OrthographicSize = 6f;

    /// <summary>
    /// The packs' prices. A new player starts with 5000 coins, a win pays 100 and the cup 5000: the
    /// first pack is half the starting purse, so a newcomer can try it and still play online; the second
    /// costs about one cup; the third a cup and a good run of wins besides.
    /// </summary>
    public static readonly int[] Prices = [2500, 5000, 8000];

    // Flag-list positions of each pack's teams, after the free ones.
    private static readonly (int first, int count)[] Packs = [(0, 4), (4, 4), (8, 3)];

    private static readonly Vector2 CardSize = new(5.8f, 7.3f);
    private const float CardY = -0.35f;
    private static readonly Vector2 FlagSize = new(1.65f, 1.1f);
    private static readonly Vector2 BackSize = new(3.4f, 1.2f);

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));
        var controller = rt.CreateObject("ShopController");
        controller.AddComponent<AudioSource>();
        var shop = controller.AddComponent<ShopController>();
        shop.coinsCheckout = ProgressionArt.CoinsCheckout;

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(0, 4.9f, ScreenKit.PanelZ), FrontendArt.Title("TEAM PACKS", ButtonStyle.Gold), 1.45f);
        shop.playerMoney = ShopKit.Balance(rt);

        var items = new List<GameObject>();
        for (int p = 0; p < Packs.Length; p++) items.Add(Pack(rt, p, (p - 1) * 6.4f));
        shop.totalItemsForSale = items.ToArray();

        ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-8.1f, -5.05f, ScreenKit.ButtonZ), BackSize, ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
        ScreenKit.Text(rt, "OrderHint", null, new Vector3(1.2f, -5.05f, ScreenKit.PanelZ), "Packs unlock in order. New teams appear in match setup.", 0.3f, ScreenKit.SoftText);
        shop.PreviousPopUp = PopUp(rt, view);
        (shop.ConfirmPopUp, shop.ConfirmText) = Question(rt, view, "ConfirmPopUp", "ConfirmText",
            ("ConfirmBuy", "Buy", ButtonStyle.Green), ("CancelBuy", "Cancel", ButtonStyle.Slate));
        (shop.MissingCoinsPopUp, shop.MissingCoinsText) = Question(rt, view, "MissingCoinsPopUp", "MissingCoinsText",
            ("CloseMissingCoins", "OK", ButtonStyle.Green), null);
        ScreenKit.Text(rt, "MissingCoinsHint", shop.MissingCoinsPopUp, new Vector3(0, 0.15f, -2.2f), "Win matches, spin the wheel or take the free coins to earn more.", 0.3f, ScreenKit.SoftText);
    }

    /// <summary>
    /// A panel over a cover that catches every other tap, with one text that each use fills in and
    /// one or two buttons; the shop shows it when it asks or tells something.
    /// </summary>
    private static (GameObject panel, GameObject text) Question(Runtime rt, Camera view, string name, string textName,
        (string name, string label, ButtonStyle style) first, (string name, string label, ButtonStyle style)? second)
    {
        var popup = rt.CreateObject(name, position: new Vector3(0, 0, -2f));
        var cover = ScreenKit.Picture(rt, name + "-Cover", popup, new Vector3(0, 0, -2f), ProgressionArt.White, new Vector2(view.ViewWidth, view.ViewHeight));
        cover.GetComponent<Renderer>()!.Material.Color = new Color(0f, 0f, 0f, 0.55f);
        cover.AddComponent<TapBox>().Size = new Vector2(view.ViewWidth, view.ViewHeight);
        ScreenKit.Panel(rt, name + "-Panel", popup, new Vector3(0, 0.3f, -2.1f), new Vector2(10.5f, 4.6f));
        var text = ScreenKit.Text(rt, textName, popup, new Vector3(0, 1.3f, -2.2f), "", 0.42f).GameObject;
        var size = new Vector2(3f, 1.15f);
        if (second is { } other)
        {
            ScreenKit.Button(rt, first.name, popup, new Vector3(-1.9f, -0.95f, -2.2f), size, first.style, first.label, 0.5f);
            ScreenKit.Button(rt, other.name, popup, new Vector3(1.9f, -0.95f, -2.2f), size, other.style, other.label, 0.5f);
        }
        else
        {
            ScreenKit.Button(rt, first.name, popup, new Vector3(0, -0.95f, -2.2f), size, first.style, first.label, 0.5f);
        }
        popup.SetActive(false);
        return (popup, text);
    }

    private static GameObject Pack(Runtime rt, int p, float x)
    {
        string name = "shopItem_" + (p + 1).ToString(CultureInfo.InvariantCulture);
        var at = new Vector3(x, CardY, ScreenKit.ButtonZ);
        var card = ScreenKit.Button(rt, name, null, at, CardSize, ButtonStyle.Blue, "");
        var item = card.AddComponent<ShopItemProperties>();
        item.itemIndex = p + 1;
        item.itemPrice = Prices[p];

        ScreenKit.Text(rt, name + "-Label", card, at + new Vector3(0, 3.0f, -0.1f), "Pack " + (p + 1), 0.6f);
        var (first, count) = Packs[p];
        for (int i = 0; i < count; i++)
        {
            int flag = FlagList.freeFlags + first + i;
            float fx = at.X + (i % 2 == 0 ? -1.3f : 1.3f);
            if (count % 2 == 1 && i == count - 1) fx = at.X;
            float fy = at.Y + 1.55f - (i / 2) * 1.95f;
            ScreenKit.Picture(rt, name + "-Flag" + i, card, new Vector3(fx, fy, at.Z - 0.05f), MatchArt.Flag(flag), FlagSize);
            ScreenKit.Text(rt, name + "-Team" + i, card, new Vector3(fx, fy - 0.8f, at.Z - 0.1f), MatchArt.TeamName(flag), 0.26f);
        }
        var price = new Vector3(at.X + 0.35f, at.Y - 2.75f, at.Z - 0.1f);
        item.coinIcon = ScreenKit.Picture(rt, name + "-Coin", card, price + new Vector3(-1.45f, 0, 0), FrontendArt.Icon(IconKind.Coin, 0.8f), new Vector2(0.8f, 0.8f));
        item.priceLabel = ScreenKit.Text(rt, name + "-Price", card, price, Prices[p].ToString("N0", CultureInfo.InvariantCulture), 0.55f, ScreenKit.GoldText).GameObject;
        if (p > 0)
        {
            item.requirementHint = ScreenKit.Text(rt, name + "-Needs", card, at + new Vector3(0, -3.45f, -0.1f), "Buy Pack " + p + " first", 0.28f, Color.White.WithAlpha(0.85f)).GameObject;
        }
        return card;
    }

    /// <summary>The notice for a pack tapped out of order: a cover that catches every other tap, the message and its close button.</summary>
    private static GameObject PopUp(Runtime rt, Camera view)
    {
        var popup = rt.CreateObject("PreviousPopUp", position: new Vector3(0, 0, -2f));
        var cover = ScreenKit.Picture(rt, "PopUpCover", popup, new Vector3(0, 0, -2f), ProgressionArt.White, new Vector2(view.ViewWidth, view.ViewHeight));
        cover.GetComponent<Renderer>()!.Material.Color = new Color(0f, 0f, 0f, 0.55f);
        cover.AddComponent<TapBox>().Size = new Vector2(view.ViewWidth, view.ViewHeight);
        ScreenKit.Panel(rt, "PopUpPanel", popup, new Vector3(0, 0.3f, -2.1f), new Vector2(9.5f, 4.6f));
        ScreenKit.Text(rt, "PopUpText", popup, new Vector3(0, 1.2f, -2.2f), "Packs unlock in order:\nbuy the pack before this one first.", 0.42f);
        ScreenKit.Button(rt, "ClosePopUp", popup, new Vector3(0, -0.9f, -2.2f), new Vector2(3f, 1.15f), ButtonStyle.Green, "OK", 0.5f);
        return popup;
    }
}
