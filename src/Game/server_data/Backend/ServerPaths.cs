/*
 * Builds backend paths from two kinds of constants: bare leaf names, which Server.UserNode passes
 * through User to reach the signed-in user's node, and config and shop paths already complete from
 * the root.
 */
namespace Durak.Game.ServerData;

/// <summary>Every path of the backend tree the game reads or writes.</summary>
public static class ServerPaths
{
    public const string USERS = "users";
    public const string COINS = "coins";
    public const string HARD_CURRENCY = "hard_currency";
    public const string NAME = "name";
    public const string AVATAR = "avatar";
    public const string PURCHASED = "purchased";

    public const string START_COINS = "config/start_coins";
    public const string START_HARD = "config/start_hard";
    /// <summary>
    /// Spelling is part of the key: changed here alone, it addresses a different node.
    /// </summary>
    public const string DAILY_CHEST = "config/daily_cheast";
    public const string LEAGUES = "config/leagues";
    public const string WIN_REWARDS = "config/win_rewards";
    public const string VIDEO_REWARD = "config/main_menu_video_reward";

    public const string SHOP_FREE = "shop_data/free";
    public const string SHOP_PAID = "shop_data/paid";

    /// <summary>
    /// Joins the parts unchanged: "u1" with COINS gives "users/u1/coins", where Bank credits
    /// payouts.
    /// </summary>
    public static string User(string uid, string leaf) => $"{USERS}/{uid}/{leaf}";
}
