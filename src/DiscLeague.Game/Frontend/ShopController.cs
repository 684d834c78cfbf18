using System.Globalization;
using DiscLeague.Engine;
using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Frontend;

/// <summary>
/// A shop scene: its items for sale, each a team pack. A pack can be bought only after the one before
/// it; one the player cannot afford says how many coins are missing. An affordable pack asks once,
/// with its price and the balance after, before anything is taken: thousands of coins are not spent
/// by a stray tap. A purchase takes the price, marks the item sold, unlocks the pack, and reloads
/// the scene a moment later to show it sold: green, and no longer tappable. Items confirmed before
/// the reload are bought in turn while the coins last. Escape closes the question or the message.
/// </summary>
public sealed class ShopController : ScreenController
{
    // Which pack each item unlocks, and which pack it needs first.
    private static readonly Dictionary<string, (string? requires, string unlocks)> packs = new(StringComparer.Ordinal)
    {
        ["shopItem_1"] = (null, SavedKeys.Team1),
        ["shopItem_2"] = (SavedKeys.Team1, SavedKeys.Team2),
        ["shopItem_3"] = (SavedKeys.Team2, SavedKeys.Team3),
    };

    public AudioClip? coinsCheckout;
    public GameObject? playerMoney;
    public int availableMoney;
    public GameObject[] totalItemsForSale = [];
    public string saveName = "";
    public GameObject? PreviousPopUp;

    /// <summary>The question before a purchase, its text, and the pack it is about.</summary>
    public GameObject? ConfirmPopUp;
    public GameObject? ConfirmText;
    public string pendingItem = "";

    /// <summary>The message for a pack the player cannot afford yet, and its text.</summary>
    public GameObject? MissingCoinsPopUp;
    public GameObject? MissingCoinsText;

    private bool askingOrTelling => ConfirmPopUp?.ActiveSelf == true || MissingCoinsPopUp?.ActiveSelf == true;

    protected override string? backScene => askingOrTelling ? null : SceneNames.Shop;

    protected override void Awake()
    {
        base.Awake();
        foreach (var name in packs.Keys) addButton(new(name, Sound: false, Press: false, Now: () => buy(name)));
        addButton(new("Btn-Back", Sound: false, Delay: 1f, Then: () => loadScene(SceneNames.Shop)));
        addButton(new("ClosePopUp", Sound: false, Press: false, Now: ClosePurchase));
        addButton(new("ConfirmBuy", Sound: false, Now: confirm));
        addButton(new("CancelBuy", Sound: false, Now: closeQuestion));
        addButton(new("CloseMissingCoins", Sound: false, Now: closeQuestion));
    }

    protected override void Update()
    {
        bool open = askingOrTelling;
        base.Update();
        if (open && Input.GetKeyDown(Key.Escape)) closeQuestion();
    }

    protected override void Start()
    {
        availableMoney = Prefs.GetInt(SavedKeys.PlayerMoney);
        TextDisplay.Show(playerMoney, availableMoney.ToString(CultureInfo.InvariantCulture));
        PreviousPopUp?.SetActive(false);
        closeQuestion();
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
        if (Prefs.GetInt(SavedKeys.shopItem_ + props.itemIndex.ToString(CultureInfo.InvariantCulture)) == 1) return true;
        if (!packs.TryGetValue(name, out var pack) || Prefs.GetInt(pack.unlocks) != 1) return false;
        if (tell) Log($"Shop: {pack.unlocks} is unlocked but {name} is not marked sold; shown as owned", LogLevel.Warning);
        return true;
    }

    /// <summary>Hides the out-of-order notice; its close control calls it.</summary>
    public void ClosePurchase() => PreviousPopUp?.SetActive(false);

    private void closeQuestion()
    {
        ConfirmPopUp?.SetActive(false);
        MissingCoinsPopUp?.SetActive(false);
        pendingItem = "";
    }

    /// <summary>A tap on a pack: out of order, the notice; too dear, how much is missing; else the question.</summary>
    private void buy(string name)
    {
        var item = Find(name);
        var props = item?.GetComponent<ShopItemProperties>();
        if (item is null || props is null) return;
        var (requires, _) = packs[name];
        if (owned(name, props, tell: false)) return;
        if (requires is not null && Prefs.GetInt(requires) != 1)
        {
            PreviousPopUp?.SetActive(true);
            return;
        }
        string pack = "Pack " + props.itemIndex.ToString(CultureInfo.InvariantCulture);
        if (availableMoney < props.itemPrice)
        {
            TextDisplay.Show(MissingCoinsText, $"{pack} costs {coins(props.itemPrice)} coins.\nYou need {coins(props.itemPrice - availableMoney)} more.");
            MissingCoinsPopUp?.SetActive(true);
            return;
        }
        pendingItem = name;
        TextDisplay.Show(ConfirmText, $"Buy {pack} for {coins(props.itemPrice)} coins?\nYou will have {coins(availableMoney - props.itemPrice)} coins left.");
        ConfirmPopUp?.SetActive(true);
    }

    private void confirm()
    {
        string name = pendingItem;
        closeQuestion();
        if (name.Length > 0) purchase(name);
    }

    private void purchase(string name)
    {
        var item = Find(name);
        var props = item?.GetComponent<ShopItemProperties>();
        if (item is null || props is null) return;
        var (_, unlocks) = packs[name];
        StartCoroutine(animateButton(item));
        availableMoney -= props.itemPrice;
        Prefs.SetInt(SavedKeys.PlayerMoney, availableMoney);
        saveName = SavedKeys.shopItem_ + props.itemIndex.ToString(CultureInfo.InvariantCulture);
        Prefs.SetInt(saveName, 1);
        Prefs.SetInt(unlocks, 1);
        // Sold is never tappable again, not even before the reload.
        if (item.GetComponent<TapArea>() is { } box) box.Enabled = false;
        playSfx(coinsCheckout);
        Invoke(() => Scenes.LoadScene(Scenes.ActiveSceneName), 1.5f);
    }

    private static string coins(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}
