namespace Data.Shop;

public enum ShopItemType
{
    Avatar = 0,

    /// <summary>An emotion.</summary>
    Emoji = 1,
    Phrase = 2,

    /// <summary>A pack of coins, sold for crystals.</summary>
    Coin = 3,

    /// <summary>A pack of crystals, sold for real money.</summary>
    Crystal = 4,
}
