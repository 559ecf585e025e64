using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Backend.Functions;

/// <summary>
/// The bodies of the callable functions. Each runs in one store transaction: the checks and the debits it
/// makes are committed together or not at all. Results are the texts "Ok", "NotEnoughCoins" and "Other".
/// </summary>
internal static class GameFunctions
{
    /// <summary>Where the backend counts each account's gifts of the day; no client reads or writes it.</summary>
    public const string GIFTS = "server/gifts";

    /// <summary>Where the backend keeps the store purchases it has credited, by purchase id; no client reads or writes it.</summary>
    public const string STORE_PURCHASES = "server/store_purchases";

    private const int CHEST_ITEMS = 2;

    // Shop item type of a crystal pack.
    private const int CRYSTAL_PACK = 4;

    public static bool Exists(string name) =>
        name is FunctionResults.TRY_START_GAME or FunctionResults.ITEM_PURCHASE or FunctionResults.GIVE_ITEM or FunctionResults.CREDIT_PURCHASE;

    /// <summary>Runs <paramref name="name"/> for <paramref name="uid"/>; the paths it wrote are added to <paramref name="changed"/>;
    /// <paramref name="today"/> is the backend's day number, for what may be given a day.</summary>
    public static string Run(string name, string uid, JsonObject argument, TreeTransaction store, List<DbPath> changed, int today) => name switch
    {
        FunctionResults.TRY_START_GAME => TryStartGame(uid, argument["id"], store, changed),
        FunctionResults.ITEM_PURCHASE => ItemPurchase(uid, argument["id"], store, changed),
        FunctionResults.GIVE_ITEM => GiveItem(uid, argument["id"], store, changed, today),
        FunctionResults.CREDIT_PURCHASE => CreditPurchase(uid, argument["id"], store, changed),
        _ => throw new BackendException(BackendErrorCode.Unavailable, $"No function named '{name}'"),
    };

    private static string TryStartGame(string uid, JsonNode? id, TreeTransaction store, List<DbPath> changed)
    {
        if (!TryReadInt(id, out var leagueId))
            return FunctionResults.OTHER;
        var league = Members(store.Read(DbPath.Parse("config/leagues")))
            .FirstOrDefault(l => TryReadInt(l["Id"], out var candidate) && candidate == leagueId);
        if (league is null || !TryReadInt(league["Bet"], out var bet) || bet < 0)
            return FunctionResults.OTHER;

        var coinsPath = UserPath(uid, "coins");
        var coins = ReadBalance(store, coinsPath);
        if (coins < bet)
            return FunctionResults.NOT_ENOUGH_COINS;
        Write(store, changed, coinsPath, JsonValue.Create(coins - bet));
        return FunctionResults.OK;
    }

    private static string ItemPurchase(string uid, JsonNode? id, TreeTransaction store, List<DbPath> changed)
    {
        var item = FindItem(store, id, "paid");
        if (item is null)
            return FunctionResults.OTHER;
        var (itemId, record, typeName) = item.Value;

        var ownedPath = UserPath(uid, "purchased").Child(typeName).Child(itemId);
        if (store.Read(ownedPath) is not null)
            return FunctionResults.OK;

        TryReadInt(record["Cost"], out var cost);
        if (cost < 0)
            return FunctionResults.OTHER;
        var hardPath = UserPath(uid, "hard_currency");
        var hard = ReadBalance(store, hardPath);
        if (hard < cost)
            return FunctionResults.NOT_ENOUGH_COINS;
        Write(store, changed, hardPath, JsonValue.Create(hard - cost));
        Write(store, changed, ownedPath, JsonValue.Create(true));
        return FunctionResults.OK;
    }

    /// <summary>
    /// What the daily chest gives: a free item, or an avatar, emotion or phrase on sale, and no more items of
    /// the shop a day than two for each chest day of the row (all of them claimed at once is the most a player
    /// can reach). Items already owned are given again at no count.
    /// </summary>
    private static string GiveItem(string uid, JsonNode? id, TreeTransaction store, List<DbPath> changed, int today)
    {
        var free = FindItem(store, id, "free");
        var item = free ?? FindItem(store, id, "paid");
        if (item is null)
            return FunctionResults.OTHER;
        var (itemId, _, typeName) = item.Value;

        var ownedPath = UserPath(uid, "purchased").Child(typeName).Child(itemId);
        if (store.Read(ownedPath) is not null)
            return FunctionResults.OK;
        if (free is null)
        {
            var giftsPath = DbPath.Parse(GIFTS).Child(uid);
            var gifts = store.Read(giftsPath) as JsonObject;
            var given = gifts is not null && TryReadInt(gifts["Day"], out var day) && day == today && TryReadInt(gifts["Count"], out var count) ? count : 0;
            if (given >= GiftsPerDay(store))
                return FunctionResults.OTHER;
            store.Write(giftsPath, new JsonObject { ["Day"] = today, ["Count"] = given + 1 });
        }

        Write(store, changed, ownedPath, JsonValue.Create(true));
        return FunctionResults.OK;
    }

    /// <summary>
    /// Credits the crystals of a paid store purchase once: the purchase's id is kept with the credit in one
    /// transaction, so the store may deliver the same purchase again (after a lost answer, on the next launch)
    /// and it pays nothing more.
    /// </summary>
    private static string CreditPurchase(string uid, JsonNode? id, TreeTransaction store, List<DbPath> changed)
    {
        if (id is not JsonObject purchase || !TryReadString(purchase["purchase"], out var purchaseId) || !TryReadString(purchase["product"], out var product)
            || DbPath.KeyProblem(purchaseId) is not null)
            return FunctionResults.OTHER;
        var receiptPath = DbPath.Parse(STORE_PURCHASES).Child(uid).Child(purchaseId);
        if (store.Read(receiptPath) is not null)
            return FunctionResults.OK;

        var pack = Members(store.Read(DbPath.Parse(AccessRules.SHOP_DATA).Child("paid")))
            .FirstOrDefault(r => TryReadInt(r["Type"], out var type) && type == CRYSTAL_PACK && TryReadString(r["RealStoreId"], out var storeId) && storeId == product);
        if (pack is null || !TryReadInt(pack["Value"], out var crystals) || crystals < 0)
            return FunctionResults.OTHER;
        var hardPath = UserPath(uid, "hard_currency");
        Write(store, changed, hardPath, JsonValue.Create(ReadBalance(store, hardPath) + crystals));
        store.Write(receiptPath, new JsonObject { ["Product"] = product, ["Crystals"] = crystals });
        return FunctionResults.OK;
    }

    private static bool TryReadString(JsonNode? node, out string result)
    {
        result = node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";
        return result.Length > 0;
    }

    private static int GiftsPerDay(TreeTransaction store) =>
        CHEST_ITEMS * Members(store.Read(DbPath.Parse("config/daily_cheast")))
            .Count(day => day["Chest"] is JsonValue chest && chest.GetValueKind() == JsonValueKind.True);

    /// <summary>A catalogue item that can be owned (avatar, emotion or phrase), with the name of its owned-items map.</summary>
    private static (string Id, JsonObject Record, string TypeName)? FindItem(TreeTransaction store, JsonNode? id, string list)
    {
        var itemId = id is JsonValue value ? (value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString()) : null;
        if (itemId is null || DbPath.KeyProblem(itemId) is not null)
            return null;
        if (store.Read(DbPath.Parse(AccessRules.SHOP_DATA).Child(list).Child(itemId)) is not JsonObject record)
            return null;
        var typeName = OwnedTypeName(record["Type"]);
        return typeName is null ? null : (itemId, record, typeName);
    }

    // Shop item types: 0 Avatar, 1 Emoji, 2 Phrase; coin and crystal packs (3, 4) are not owned.
    private static string? OwnedTypeName(JsonNode? type)
    {
        string[] owned = ["Avatar", "Emoji", "Phrase"];
        if (TryReadInt(type, out var number))
            return number is >= 0 and < 3 ? owned[number] : null;
        return type is JsonValue value && value.GetValueKind() == JsonValueKind.String && owned.Contains(value.GetValue<string>())
            ? value.GetValue<string>()
            : null;
    }

    private static IEnumerable<JsonObject> Members(JsonNode? node) => node switch
    {
        JsonArray array => array.OfType<JsonObject>(),
        JsonObject obj => obj.Select(m => m.Value).OfType<JsonObject>(),
        _ => [],
    };

    private static DbPath UserPath(string uid, string leaf) => DbPath.Parse(AccessRules.USERS).Child(uid).Child(leaf);

    // A balance that is absent (or, through an operator's edit, not an integer) counts as zero.
    private static long ReadBalance(TreeTransaction store, DbPath path) =>
        AccessRules.TryGetInteger(store.Read(path), out var balance) ? balance : 0;

    private static void Write(TreeTransaction store, List<DbPath> changed, DbPath path, JsonNode value)
    {
        store.Write(path, value);
        changed.Add(path);
    }

    private static bool TryReadInt(JsonNode? node, out int result)
    {
        result = 0;
        if (node is not JsonValue value)
            return false;
        var text = value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }
}
