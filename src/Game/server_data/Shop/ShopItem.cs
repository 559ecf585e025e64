using Durak.Game.ServerData;

namespace Data.Shop;

/// <summary>One catalogue item as the backend stores it. Member names are the stored ones; a text missing or null reads as empty.</summary>
public sealed record ShopItem
{
    /// <summary>The item's key; for an avatar the avatar key, for emotions and phrases the key the table shows.</summary>
    public string Id { get; init => field = value ?? ""; } = "";

    /// <summary>Image shown in the shop for items other than avatars; when empty the image of <see cref="Id"/>.</summary>
    public string IconId { get; init => field = value ?? ""; } = "";

    /// <summary>In-app store product of a crystal pack: "pack_1" to "pack_6".</summary>
    public string RealStoreId { get; init => field = value ?? ""; } = "";

    public ShopItemType Type { get; init; }

    /// <summary>Label shown under the item.</summary>
    public string text { get; init => field = value ?? ""; } = "";

    public int Cost { get; init; }

    public CurrencyType CurrencyType { get; init; }

    /// <summary>Coins in a coin pack, crystals in a crystal pack.</summary>
    public int Value { get; init; }

    public bool Purchased { get; init; }
}
