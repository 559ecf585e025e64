using Durak.Game.ServerData;

namespace Data.Shop;

/// <summary>One catalogue item as the backend stores it. Member names are the stored ones.</summary>
public sealed record ShopItem
{
    /// <summary>The item's key; for an avatar the avatar key, for emotions and phrases the key the table shows.</summary>
    public string Id { get; init; } = "";

    /// <summary>Image shown in the shop for items other than avatars; when empty the image of <see cref="Id"/>.</summary>
    public string IconId { get; init; } = "";

    /// <summary>In-app store product of a crystal pack: "pack_1" to "pack_6".</summary>
    public string RealStoreId { get; init; } = "";

    public ShopItemType Type { get; init; }

    /// <summary>Label shown under the item.</summary>
    public string text { get; init; } = "";

    public int Cost { get; init; }

    public CurrencyType CurrencyType { get; init; }

    /// <summary>Coins in a coin pack, crystals in a crystal pack.</summary>
    public int Value { get; init; }

    public bool Purchased { get; init; }
}
