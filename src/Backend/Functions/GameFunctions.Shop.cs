using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Backend.Functions;

internal static partial class GameFunctions
{
    public const string STORE_PURCHASES = "store_purchases";

    // Shop item types: 0 Avatar, 1 Emoji, 2 Phrase are owned; 3 is a coin pack, 4 a crystal pack.
    private const int COIN_PACK = 3;
    private const int CRYSTAL_PACK = 4;

    /// <summary>Buys an item on sale for crystals: an avatar, emotion or phrase once, or a coin pack's coins.</summary>
    private static JsonNode ItemPurchase(Call call)
    {
        if (FindItem(call, "paid") is not var (itemId, record, typeName))
            return Other;
        var ownedPath = typeName is null ? null : OwnedPath(call, typeName, itemId);
        if (ownedPath is not null && call.Store.Read(ownedPath) is not null)
            return Ok;
        if (!Arguments.TryInt(record["Cost"], out var cost) || cost < 0)
            return Other;
        var crystals = Balances.Crystals(call.Uid);
        if (Balances.Read(call.Store, crystals) < cost)
            return NotEnough;
        if (ownedPath is null)
        {
            // A coin pack: the coins must fit, or nothing is taken.
            var coins = Balances.Coins(call.Uid);
            if (!Arguments.TryInt(record["Value"], out var value) || value < 0 || Balances.After(Balances.Read(call.Store, coins), value) is null)
                return Other;
            call.TryChange(coins, value);
        }

        call.TryChange(crystals, -cost);
        if (ownedPath is not null)
        {
            call.Write(ownedPath, JsonValue.Create(true));
            call.Changed.Add(ownedPath);
        }

        return Ok;
    }

    /// <summary>
    /// Credits a crystal pack bought in the store {"id": {"purchase", "product", "receipt"}}: only when the receipt is
    /// the store's signature of this product, purchase and account, and only once per purchase: the id is kept
    /// with the credit in one transaction, so a purchase delivered again answers "Ok" and pays nothing more.
    /// </summary>
    private static JsonNode CreditPurchase(Call call)
    {
        if (call["id"] is not JsonObject purchase || !Arguments.TryKey(purchase["purchase"], out var purchaseId) || !Arguments.TryText(purchase["product"], out var product)
            || !Arguments.TryText(purchase["receipt"], out var receipt)
            || !StoreReceipts.Verify(call.Context.StorePublicKey, product, purchaseId, call.Uid, receipt))
            return Other;
        var receiptPath = call.Record(STORE_PURCHASES).Child(purchaseId);
        if (call.Store.Read(receiptPath) is not null)
            return Ok;

        var pack = Members(call.Store.Read(DbPath.Parse(AccessRules.SHOP_DATA).Child("paid")))
            .FirstOrDefault(r => Arguments.TryInt(r["Type"], out var type) && type == CRYSTAL_PACK && Arguments.TryText(r["RealStoreId"], out var storeId) && storeId == product);
        if (pack is null || !Arguments.TryInt(pack["Value"], out var crystals) || crystals < 0 || !call.TryChange(Balances.Crystals(call.Uid), crystals))
            return Other;
        call.Write(receiptPath, new JsonObject { ["Product"] = product, ["Crystals"] = crystals });
        return Ok;
    }

    /// <summary>
    /// The catalogue item named by "id" in <paramref name="list"/>: an avatar, emotion or phrase with the name of its
    /// owned-items map, or a coin pack with none. Crystal packs are the store's alone.
    /// </summary>
    private static (string Id, JsonObject Record, string? TypeName)? FindItem(Call call, string list)
    {
        var id = call["id"];
        var itemId = id is JsonValue value ? (value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString()) : null;
        if (itemId is null || DbPath.KeyProblem(itemId) is not null)
            return null;
        if (call.Store.Read(DbPath.Parse(AccessRules.SHOP_DATA).Child(list).Child(itemId)) is not JsonObject record)
            return null;
        if (Arguments.TryInt(record["Type"], out var type) && type == COIN_PACK)
            return (itemId, record, null);
        return OwnedTypeName(record["Type"]) is { } typeName ? (itemId, record, typeName) : null;
    }

    private static DbPath OwnedPath(Call call, string typeName, string itemId) =>
        DbPath.Parse(AccessRules.USERS).Child(call.Uid).Child(AccessRules.PURCHASED).Child(typeName).Child(itemId);

    private static string? OwnedTypeName(JsonNode? type)
    {
        string[] owned = ["Avatar", "Emoji", "Phrase"];
        if (Arguments.TryInt(type, out var number))
            return number is >= 0 and < 3 ? owned[number] : null;
        return type is JsonValue value && value.GetValueKind() == JsonValueKind.String && owned.Contains(value.GetValue<string>())
            ? value.GetValue<string>()
            : null;
    }
}
