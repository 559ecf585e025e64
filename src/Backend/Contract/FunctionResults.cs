namespace Durak.Backend;

/// <summary>The answers of the game's backend functions and the names they are called by.</summary>
public static class FunctionResults
{
    public const string REGION = "europe-west1";

    /// <summary>Takes the league's stake and records the game: {"id": league, "seats": N} answers {"result", "game": id}.</summary>
    public const string TRY_START_GAME = "tryStartGame";

    /// <summary>Pays the human's share of a started game's bank, once: {"game": id, "place": P, "group": seats out together}.</summary>
    public const string GAME_PAYOUT = "gamePayout";

    /// <summary>Pays a paid game's net gain once more, after a rewarded video: {"game": id}.</summary>
    public const string DOUBLE_REWARD = "doubleReward";

    /// <summary>Grants the configured starting balances to an account that has none: {}.</summary>
    public const string START_BALANCES = "startBalances";

    /// <summary>The main menu's video reward, a configured number of times a day: {}.</summary>
    public const string VIDEO_REWARD = "videoReward";

    /// <summary>A daily quest's reward, once a day per quest: {"quest": type, "reward": coins, "day": the game's day}.</summary>
    public const string QUEST_REWARD = "questReward";

    /// <summary>The daily chest's coins and the right to its gifts, once a day: {"day": the game's day, "days": [row indices]}.</summary>
    public const string DAILY_CHEST = "dailyChest";

    public const string ITEM_PURCHASE = "itemPurchase";

    /// <summary>A free item, or one of a chest claim's gifts: {"id": item}.</summary>
    public const string GIVE_ITEM = "giveItem";

    /// <summary>Credits a store purchase's crystals once, against the store's signed receipt: {"id": {"purchase", "product", "receipt"}}.</summary>
    public const string CREDIT_PURCHASE = "creditPurchase";

    public const string OK = "Ok";
    public const string NOT_ENOUGH_COINS = "NotEnoughCoins";
    public const string OTHER = "Other";
}
