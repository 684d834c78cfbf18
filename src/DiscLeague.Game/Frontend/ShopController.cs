using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Match;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// A shop scene: its items for sale, each a team pack. A pack can be bought only after the one before
/// it; one the player cannot afford does nothing at all. A purchase takes the price, marks the item
/// sold, unlocks the pack, and reloads the scene a moment later to show it sold: green, and no longer
/// tappable. Items tapped before the reload are bought in turn while the coins last.
/// </summary>
public sealed class ShopController : ScreenController
{
    // Which pack each item unlocks, and which pack it needs first.
    private static readonly Dictionary<string, (string? requires, string unlocks)> packs = new(StringComparer.Ordinal)
    {
        ["shopItem_1"] = (null, "Team1"),
        ["shopItem_2"] = ("Team1", "Team2"),
        ["shopItem_3"] = ("Team2", "Team3"),
    };

    public bool canTap = true;
    public AudioClip? coinsCheckout;
    public GameObject? playerMoney;
    public int availableMoney;
    public GameObject[] totalItemsForSale = [];
    public string saveName = "";
    public GameObject? PreviousPopUp;

    protected override bool tapsAllowed
    {
        get => canTap;
        set => canTap = value;
    }

    protected override string? backScene => "Shop";

    protected override void Awake()
    {
        base.Awake();
        foreach (var name in packs.Keys) addButton(new(name, Sound: false, Press: false, Now: () => buy(name)));
        addButton(new("Btn-Back", Sound: false, Delay: 1f, Then: () => loadScene("Shop")));
        addButton(new("ClosePopUp", Sound: false, Press: false, Now: ClosePurchase));
    }

    protected override void Start()
    {
        availableMoney = Prefs.GetInt("PlayerMoney");
        TextDisplay.Show(playerMoney, availableMoney.ToString(CultureInfo.InvariantCulture));
        PreviousPopUp?.SetActive(false);
        foreach (var item in totalItemsForSale)
        {
            var props = item.GetComponent<ShopItemProperties>();
            if (props is null) continue;
            var requires = packs.TryGetValue(item.Name, out var pack) ? pack.requires : null;
            bool sold = owned(item.Name, props, tell: true);
            props.requirementHint?.SetActive(requires is not null && Prefs.GetInt(requires) != 1 && !sold);
            if (!sold) continue;
            TextDisplay.Show(props.priceLabel, "Owned");
            if (props.coinIcon is { } coin)
            {
                coin.SetActive(false);
                if (props.priceLabel is { } label) label.Transform.Position = label.Transform.Position with { X = item.Transform.Position.X };
            }
            if (item.GetComponent<Renderer>() is { } look) look.Material.Color = new Color(0f, 1f, 0f, 1f);
            if (item.GetComponent<TapArea>() is { } box) box.Enabled = false;
        }
    }

    /// <summary>
    /// Sold by its own mark, or already unlocked by its pack's key: settings whose two marks disagree
    /// (edited by hand, or saved half by an older build) must not sell a pack the player has.
    /// </summary>
    private bool owned(string name, ShopItemProperties props, bool tell)
    {
        if (Prefs.GetInt("shopItem_" + props.itemIndex.ToString(CultureInfo.InvariantCulture)) == 1) return true;
        if (!packs.TryGetValue(name, out var pack) || Prefs.GetInt(pack.unlocks) != 1) return false;
        if (tell) Log($"Shop: {pack.unlocks} is unlocked but {name} is not marked sold; shown as owned", LogLevel.Warning);
        return true;
    }

    /// <summary>Hides the out-of-order notice; its close control calls it.</summary>
    public void ClosePurchase() => PreviousPopUp?.SetActive(false);

    private void buy(string name)
    {
        var item = Find(name);
        var props = item?.GetComponent<ShopItemProperties>();
        if (item is null || props is null) return;
        var (requires, unlocks) = packs[name];
        if (owned(name, props, tell: false)) return;
        if (requires is not null && Prefs.GetInt(requires) != 1)
        {
            PreviousPopUp?.SetActive(true);
            return;
        }
        if (availableMoney < props.itemPrice) return;

        StartCoroutine(animateButton(item));
        availableMoney -= props.itemPrice;
        Prefs.SetInt("PlayerMoney", availableMoney);
        saveName = "shopItem_" + props.itemIndex.ToString(CultureInfo.InvariantCulture);
        Prefs.SetInt(saveName, 1);
        Prefs.SetInt(unlocks, 1);
        // Sold is never tappable again, not even before the reload.
        if (item.GetComponent<TapArea>() is { } box) box.Enabled = false;
        playSfx(coinsCheckout);
        Invoke(() => Scenes.LoadScene(Scenes.ActiveSceneName), 1.5f);
    }
}
