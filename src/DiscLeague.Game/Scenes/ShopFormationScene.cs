using System.Numerics;
using DiscLeague.Engine;
using DiscLeague.Game.Art;
using DiscLeague.Game.Frontend;
using DiscLeague.Game.Match;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Scenes;

/// <summary>
/// The formations counter of the shop. Every formation is the player's from the start, so nothing is
/// for sale here: the five shapes are shown with their names, marked free, with a word on where to
/// pick them. The scene's controller has no items, so no tap here can take a coin.
/// </summary>
public static class ShopFormationScene
{
    public const string Name = SceneNames.ShopFormation;

    public const float OrthographicSize = 6f;

    private static readonly Vector2 TileSize = new(3.6f, 3.9f);
    private static readonly Vector2 DiagramSize = new(3.1f, 1.85f);
    private static readonly Vector2 BackSize = new(3.4f, 1.2f);

    public static void Build(Runtime rt)
    {
        var view = ScreenKit.Camera(rt, OrthographicSize);
        ScreenKit.Backdrop(rt, view, FrontendArt.Backdrop, new Color(0.62f, 0.64f, 0.7f));
        var controller = rt.CreateObject("ShopController");
        controller.AddComponent<AudioSource>();
        var shop = controller.AddComponent<ShopController>();
        shop.coinsCheckout = ProgressionArt.CoinsCheckout;

        ScreenKit.PictureByHeight(rt, "Title", null, new Vector3(0, 4.9f, ScreenKit.PanelZ), FrontendArt.Title("FORMATIONS", ButtonStyle.Blue), 1.45f);
        shop.playerMoney = ShopKit.Balance(rt);
        ScreenKit.Text(rt, "FreeNote", null, new Vector3(0, 3.35f, ScreenKit.PanelZ), "All five formations are yours already, free. Pick one in match setup,\nor change it during a match.", 0.34f, ScreenKit.SoftText);

        for (int f = 0; f < FormationManager.formations; f++)
        {
            var at = new Vector3((f - 2) * 3.95f, -0.35f, ScreenKit.PanelZ);
            var tile = ScreenKit.Panel(rt, "Formation-" + f, null, at, TileSize);
            ScreenKit.Picture(rt, "Formation-" + f + "-Shape", tile, at + new Vector3(0, 0.55f, -0.05f), ConfigScene.Diagram(f, farHalf: false), DiagramSize);
            ScreenKit.Text(rt, "Formation-" + f + "-Name", tile, at + new Vector3(0, -0.95f, -0.1f), ConfigScene.FormationNames[f], 0.36f);
            ScreenKit.Text(rt, "Formation-" + f + "-Price", tile, at + new Vector3(0, -1.5f, -0.1f), "FREE", 0.34f, Color.FromRgb(0x6CF08A));
        }
        ScreenKit.Button(rt, "Btn-Back", null, new Vector3(-8.1f, -4.75f, ScreenKit.ButtonZ), BackSize, ButtonStyle.Slate, "Back", 0.48f, IconKind.Back);
        shop.PreviousPopUp = null;
    }
}
