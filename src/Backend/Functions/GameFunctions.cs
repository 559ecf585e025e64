using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend.Rules;
using Durak.Backend.Shared;
using Durak.Backend.Store;

namespace Durak.Backend.Functions;

/// <summary>
/// The bodies of the callable functions: the only way a balance changes. Each computes its amount from the
/// configuration and the account's own records under "server/", which no client reads or writes, and runs in one
/// store transaction, so its checks, its record and its payment are committed together or not at all. Answers
/// are the texts "Ok", "NotEnoughCoins" and "Other"; "tryStartGame" answers {"result", "game"}.
/// </summary>
internal static partial class GameFunctions
{
    public const string SERVER = "server";

    private static readonly Dictionary<string, Func<Call, JsonNode>> _functions = new(StringComparer.Ordinal)
    {
        [FunctionResults.TRY_START_GAME] = TryStartGame,
        [FunctionResults.GAME_PAYOUT] = GamePayout,
        [FunctionResults.DOUBLE_REWARD] = DoubleReward,
        [FunctionResults.START_BALANCES] = StartBalances,
        [FunctionResults.VIDEO_REWARD] = VideoReward,
        [FunctionResults.QUEST_REWARD] = QuestReward,
        [FunctionResults.DAILY_CHEST] = DailyChest,
        [FunctionResults.GIVE_ITEM] = GiveItem,
        [FunctionResults.ITEM_PURCHASE] = ItemPurchase,
        [FunctionResults.CREDIT_PURCHASE] = CreditPurchase,
    };

    private static readonly Lazy<JsonObject> _seedConfig = new(() => (JsonObject)SeedData.Read(AccessRules.CONFIG));

    /// <summary>One call: who, with what, on which store, at what time.</summary>
    private sealed record Call(string Uid, JsonObject Argument, TreeTransaction Store, List<DbPath> Changed, FunctionContext Context)
    {
        public JsonNode? this[string key] => Argument[key];

        public DbPath Record(string kind) => DbPath.Parse(SERVER).Child(kind).Child(Uid);

        public void Write(DbPath path, JsonNode? value) => Store.Write(path, value);

        public bool TryChange(DbPath balance, long delta) => Balances.TryChange(Store, Changed, balance, delta);
    }

    public static bool Exists(string name) => _functions.ContainsKey(name);

    /// <summary>Runs <paramref name="name"/> for <paramref name="uid"/>; the paths it wrote are added to <paramref name="changed"/>.</summary>
    public static JsonNode Run(string name, string uid, JsonObject argument, TreeTransaction store, List<DbPath> changed, FunctionContext context) =>
        _functions.TryGetValue(name, out var function)
            ? function(new Call(uid, argument, store, changed, context))
            : throw new BackendException(BackendErrorCode.Unavailable, $"No function named '{name}'");

    private static JsonNode Ok => JsonValue.Create(FunctionResults.OK);

    private static JsonNode Other => JsonValue.Create(FunctionResults.OTHER);

    private static JsonNode NotEnough => JsonValue.Create(FunctionResults.NOT_ENOUGH_COINS);

    /// <summary>A configuration value; one the store lacks (an account made before it was added) comes from the seed.</summary>
    private static JsonNode? Config(Call call, string key) => Config(call.Store, key);

    private static int ConfigInt(Call call, string key) =>
        Arguments.TryInt(Config(call, key), out var value) && value >= 0 ? value : 0;

    private static IEnumerable<JsonObject> Members(JsonNode? node) => node switch
    {
        JsonArray array => array.OfType<JsonObject>(),
        JsonObject obj => obj.Select(m => m.Value).OfType<JsonObject>(),
        _ => [],
    };

    private static JsonArray Array(JsonNode? node) => node is JsonArray array ? array : [];

    private static bool IsTrue(JsonNode? node) => node is JsonValue value && value.GetValueKind() == JsonValueKind.True;
}
