namespace Durak.Backend;

/// <summary>The answers of the game's backend functions and the names they are called by.</summary>
public static class FunctionResults
{
    public const string REGION = "europe-west1";

    public const string TRY_START_GAME = "tryStartGame";
    public const string ITEM_PURCHASE = "itemPurchase";
    public const string GIVE_ITEM = "giveItem";

    /// <summary>Credits a paid store purchase's crystals, once per purchase id: {"id": {"purchase": id, "product": store product}}.</summary>
    public const string CREDIT_PURCHASE = "creditPurchase";

    public const string OK = "Ok";
    public const string NOT_ENOUGH_COINS = "NotEnoughCoins";
    public const string OTHER = "Other";
}
