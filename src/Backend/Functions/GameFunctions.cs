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
    public static bool Exists(string name) => name is FunctionResults.TRY_START_GAME or FunctionResults.ITEM_PURCHASE or FunctionResults.GIVE_ITEM;

    /// <summary>Runs <paramref name="name"/> for <paramref name="uid"/>; the paths it wrote are added to <paramref name="changed"/>.</summary>
    public static string Run(string name, string uid, JsonObject argument, TreeTransaction store, List<DbPath> changed) => name switch
    {
        FunctionResults.TRY_START_GAME => TryStartGame(uid, argument["id"], store, changed),
        FunctionResults.ITEM_PURCHASE => ItemPurchase(uid, argument["id"], store, changed),
        FunctionResults.GIVE_ITEM => GiveItem(uid, argument["id"], store, changed),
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

    private static string GiveItem(string uid, JsonNode? id, TreeTransaction store, List<DbPath> changed)
    {
        var item = FindItem(store, id, "paid") ?? FindItem(store, id, "free");
        if (item is null)
            return FunctionResults.OTHER;
        var (itemId, _, typeName) = item.Value;

        var ownedPath = UserPath(uid, "purchased").Child(typeName).Child(itemId);
        if (store.Read(ownedPath) is null)
            Write(store, changed, ownedPath, JsonValue.Create(true));
        return FunctionResults.OK;
    }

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
