using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>The shop's hub: the balance, and the way to the formations, the team packs or back to the menu.</summary>
public sealed class ShopManager : ScreenController
{
    public GameObject? playerMoney;
    public int availableMoney;

    protected override string? backScene => SceneNames.Menu;

    protected override void Awake()
    {
        base.Awake();
        addButton(new("shopItem_1", Delay: 0.5f, Then: () => loadScene(SceneNames.ShopFormation)));
        addButton(new("shopItem_2", Delay: 0.5f, Then: () => loadScene(SceneNames.ShopTeam)));
        addButton(new("Btn-Back", Delay: 1f, Then: () => loadScene(SceneNames.Menu)));
    }

    protected override void Start()
    {
        availableMoney = Prefs.GetInt(SavedKeys.PlayerMoney);
        TextDisplay.Show(playerMoney, availableMoney.ToString(CultureInfo.InvariantCulture));
    }
}
