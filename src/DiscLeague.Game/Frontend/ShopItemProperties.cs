using DiscLeague.Engine;

namespace DiscLeague.Game.Frontend;

/// <summary>An item for sale: its number (its sold mark is "shopItem_" and that number) and its price in coins.</summary>
public sealed class ShopItemProperties : Component
{
    public int itemIndex;
    public int itemPrice;

    /// <summary>The price on the item, which reads "Owned" once it is sold.</summary>
    public GameObject? priceLabel;

    /// <summary>The coin beside the price, gone once the item is sold.</summary>
    public GameObject? coinIcon;

    /// <summary>Shown while the pack this one needs is not owned yet.</summary>
    public GameObject? requirementHint;
}
