/*
 * Sets out what the server functions must answer and change: starting a game, buying an item,
 * crediting a store purchase and giving an item. The tests live in an abstract class, and the two
 * sealed classes at the end run them all against their own backend kind, so both must behave
 * alike. A typical test opens a fixture, sets a balance, sends the function through Call, then
 * compares both the answer and the stored nodes. Expected refusals such as NotEnoughCoins and
 * Other are ordinary answers, while an unreachable function or a missing sign-in throws.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Backend.Tests;

public abstract class FunctionTests : ContractSuite
{
    /// <summary>
    /// The argument always travels under "id", whatever its shape: a league number, an item id, or
    /// the dictionary that Purchase builds.
    /// </summary>
    private static Task<JsonNode?> Call(ContractFixture f, string name, object id) =>
        f.Backend.Functions.CallAsync(name, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = id });

    // coins before, league id, answer, coins after
    [ContractTheory]
    [InlineData(20000, 1, "Ok", 5000)]
    [InlineData(15000, 1, "Ok", 0)]
    [InlineData(14999, 1, "NotEnoughCoins", 14999)]
    [InlineData(3000, 0, "Ok", 0)]
    [InlineData(100000, 2, "Ok", 25000)]
    [InlineData(100000, 7, "Other", 100000)]
    public Task TryStartGame_takes_the_league_bet(int coins, int league, string answer, int after) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Mine("coins").SetValueAsync(coins);

        Assert.Equal(answer, (await Call(f, FunctionResults.TRY_START_GAME, league))!.GetValue<string>());
        // League 1 costs 15000, so 20000 leaves 5000, exactly 15000 leaves 0, and 14999 is one
        // short and stays whole. League 7 does not exist and costs nothing.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/coins"));
    });

    [ContractFact]
    public Task TryStartGame_with_no_balance_is_short() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        Assert.Equal("NotEnoughCoins", (await Call(f, FunctionResults.TRY_START_GAME, 0))!.GetValue<string>());
        // A missing balance counts as too little, and the refusal must not create the node with a
        // zero in it.
        Assert.Equal("null", await f.Get("users/{me}/coins"));
    });

    // crystals before, item id, answer, crystals after, owned-items path set afterwards (or null)
    [ContractTheory]
    [InlineData(50, "avatar_101", "Ok", 10, "Avatar/avatar_101")]
    [InlineData(40, "avatar_101", "Ok", 0, "Avatar/avatar_101")]
    [InlineData(39, "avatar_101", "NotEnoughCoins", 39, null)]
    [InlineData(20, "emoji_7", "Ok", 5, "Emoji/emoji_7")]
    [InlineData(10, "phrase_101", "Ok", 0, "Phrase/phrase_101")]
    [InlineData(99, "avatar_1", "Other", 99, null)]
    [InlineData(99, "coin", "Other", 99, null)]
    [InlineData(99, "pack_1", "Other", 99, null)]
    [InlineData(99, "no_such_item", "Other", 99, null)]
    [InlineData(99, "bad.key", "Other", 99, null)]
    public Task ItemPurchase_charges_crystals_and_marks_the_item(int hard, string id, string answer, int after, string? owned) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Mine("hard_currency").SetValueAsync(hard);

        Assert.Equal(answer, (await Call(f, FunctionResults.ITEM_PURCHASE, id))!.GetValue<string>());
        // The rows imply the prices: avatar_101 costs 40, emoji_7 15 and phrase_101 10. A balance
        // equal to the price is enough, and one crystal less changes nothing. The Other rows have
        // plenty of crystals, so it is the item that is refused there.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/hard_currency"));
        // Compares the whole purchased node, so a refused purchase must leave no trace and a
        // successful one may mark nothing else.
        Assert.Equal(owned is null ? "null" : ExpectedPurchased(owned), await f.Get("users/{me}/purchased"));
    });

    /// <summary>
    /// Turns "Avatar/avatar_101" into {"Avatar":{"avatar_101":true}}, the stored form with the item
    /// type as the outer key.
    /// </summary>
    private static string ExpectedPurchased(string owned)
    {
        var (type, id) = (owned.Split('/')[0], owned.Split('/')[1]);
        return new JsonObject { [type] = new JsonObject { [id] = true } }.ToJsonString();
    }

    /// <summary>
    /// Becomes the value under "id", so this function receives a nested object where the others get
    /// a plain id.
    /// </summary>
    private static Dictionary<string, object?> Purchase(string purchase, string product) => new() { ["purchase"] = purchase, ["product"] = product };

    // Each call: purchase id and product; the answers and the crystals after all of them.
    [ContractTheory]
    [InlineData("t1:pack_1", "Ok", 15)]
    [InlineData("t1:pack_1,t1:pack_1,t1:pack_1", "Ok,Ok,Ok", 15)]
    [InlineData("t1:pack_1,t2:pack_1", "Ok,Ok", 25)]
    [InlineData("t1:pack_6,t2:pack_3", "Ok,Ok", 705)]
    [InlineData("t1:pack_9,t2:coin,t3:avatar_4", "Other,Other,Other", 5)]
    [InlineData("bad.id:pack_1,:pack_1", "Other,Other", 5)]
    public Task CreditPurchase_credits_each_purchase_id_once(string calls, string answers, int after) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // Starting from 5 and not from zero shows that credits are added to the balance and do not
        // replace it.
        await f.Mine("hard_currency").SetValueAsync(5);

        var got = new List<string>();
        // Sent one after another, so the answers line up with the calls and a repeat always finds
        // the earlier receipt.
        foreach (var call in calls.Split(','))
        {
            // ":pack_1" splits into an empty purchase id and a product, which is how the refusal
            // of an empty id is tested.
            var (purchase, product) = (call.Split(':')[0], call.Split(':')[1]);
            got.Add((await Call(f, FunctionResults.CREDIT_PURCHASE, Purchase(purchase, product)))!.GetValue<string>());
        }

        Assert.Equal(answers, string.Join(",", got));
        // pack_1 is worth 10: t1 sent three times gives 5 + 10 = 15, while t1 and t2 give 25. The
        // repeats still answer Ok, so a caller can safely send a purchase again when it missed the
        // first answer.
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/hard_currency"));
        // The receipts are the backend's own: no client reads them.
        await Assert.ThrowsAsync<BackendException>(() => f.Backend.Database.Reference("server/store_purchases").GetValueAsync());
    });

    [ContractFact]
    public Task ItemPurchase_of_an_owned_item_charges_nothing() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Mine("hard_currency").SetValueAsync(100);
        await Call(f, FunctionResults.ITEM_PURCHASE, "avatar_101");

        Assert.Equal("Ok", (await Call(f, FunctionResults.ITEM_PURCHASE, "avatar_101"))!.GetValue<string>());
        // Only the first purchase is charged, 100 - 40 = 60. The second answers Ok because the
        // item is already owned.
        Assert.Equal("60", await f.Get("users/{me}/hard_currency"));
    });

    [ContractTheory]
    [InlineData("avatar_105", "Avatar")]
    [InlineData("emoji_16", "Emoji")]
    [InlineData("phrase_2", "Phrase")]
    public Task GiveItem_marks_without_charging(string id, string type) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Mine("hard_currency").SetValueAsync(0);

        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, id))!.GetValue<string>());
        // Giving the same item again is not an error, and the balance of 0 shows that no price is
        // asked for.
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, id))!.GetValue<string>());
        Assert.Equal("0", await f.Get("users/{me}/hard_currency"));
        Assert.Equal("true", await f.Get($"users/{{me}}/purchased/{type}/{id}"));
    });

    [ContractTheory]
    [InlineData("nothing_like_it")]
    [InlineData("coin")]
    [InlineData("coin_4")]
    [InlineData("pack_6")]
    public Task GiveItem_of_an_unknown_or_unownable_item_is_other(string id) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // Coins and packs are real product names, but they cannot be owned, so they get the same
        // answer as an unknown id. pack_6 is accepted by CreditPurchase and still refused here.
        Assert.Equal("Other", (await Call(f, FunctionResults.GIVE_ITEM, id))!.GetValue<string>());
        Assert.Equal("null", await f.Get("users/{me}/purchased"));
    });

    [ContractFact]
    public Task GiveItem_gives_no_more_shop_items_a_day_than_the_chest_row_holds() => TestLoop.Run(async () =>
    {
        // One hour before midnight UTC, so that a single step of the clock reaches the next day.
        var time = new FakeTimeProvider(DateTimeOffset.Parse("2026-12-23T23:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        await using var f = await Open(time: time);
        // Exactly the daily allowance, spread over three item types to show that they share one
        // count.
        string[] paid = ["avatar_101", "avatar_102", "emoji_7", "emoji_8", "phrase_101", "phrase_102"];

        // Three chest days of two items each: six a day, then nothing until the next day.
        foreach (var id in paid)
            Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, id))!.GetValue<string>());
        Assert.Equal("Other", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_103"))!.GetValue<string>());
        // With the allowance spent, an item already owned still answers Ok, and so does emoji_1,
        // so neither is counted against the limit.
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_101"))!.GetValue<string>());
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, "emoji_1"))!.GetValue<string>());
        Assert.Equal("null", await f.Get("users/{me}/purchased/Avatar/avatar_103"));

        // Moves to 00:00 UTC on the next day, when the item refused a moment ago is given.
        time.Advance(TimeSpan.FromHours(1));
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_103"))!.GetValue<string>());
        Assert.Equal("true", await f.Get("users/{me}/purchased/Avatar/avatar_103"));
    });

    [ContractFact]
    public Task GiveItem_follows_the_chest_days_of_the_configuration() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // One of the two days has a chest, so the allowance falls to two items. It is worked out
        // from the configuration and is not a fixed six.
        await f.Set("config/daily_cheast", JsonNode.Parse("""[{"Coins":1,"Chest":false},{"Coins":2,"Chest":true}]"""));

        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_101"))!.GetValue<string>());
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_102"))!.GetValue<string>());
        Assert.Equal("Other", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_103"))!.GetValue<string>());
        Assert.Equal("""{"Avatar":{"avatar_101":true,"avatar_102":true}}""", await f.Get("users/{me}/purchased"));
    });

    [ContractFact]
    public Task Listeners_see_what_a_function_changed_once_each() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Mine("hard_currency").SetValueAsync(100);
        var hard = new Recorder();
        var purchased = new Recorder();
        hard.Attach(f.Mine("hard_currency"));
        purchased.Attach(f.Mine("purchased"));
        // Lets the first values arrive before the purchase. Otherwise a listener might start from
        // the changed state and miss the step.
        await f.Settle();

        await Call(f, FunctionResults.ITEM_PURCHASE, "emoji_8");
        await f.Settle();

        // One purchase changes two nodes, the balance (100 - 15 = 85) and the item mark, and each
        // listener hears of its own node once.
        Assert.Equal(["100", "85"], hard.Values);
        Assert.Equal(["null", """{"Emoji":{"emoji_8":true}}"""], purchased.Values);
    });

    [ContractTheory]
    [InlineData(FunctionResults.TRY_START_GAME, "us-central1", BackendErrorCode.Unavailable)]
    [InlineData("deleteEverything", FunctionResults.REGION, BackendErrorCode.Unavailable)]
    public Task Unknown_region_or_function_is_unreachable(string name, string region, BackendErrorCode code) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        var call = f.Backend.Functions.CallAsync(name, region, new Dictionary<string, object?> { ["id"] = 0 });
        // A wrong region and an unknown name give the same code, so a caller cannot tell the two
        // apart by it.
        Assert.Equal(code, (await Assert.ThrowsAsync<BackendException>(() => call)).Code);
    });

    [ContractFact]
    public Task Functions_need_a_signed_in_user() => TestLoop.Run(async () =>
    {
        // Without a sign-in there is no user whose balance or items the function could change, so
        // the call must fail and not give an ordinary answer.
        await using var f = await Open(signIn: false);
        var call = f.Backend.Functions.CallAsync(FunctionResults.GIVE_ITEM, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = "avatar_4" });
        Assert.Equal(BackendErrorCode.Unauthenticated, (await Assert.ThrowsAsync<BackendException>(() => call)).Code);
    });
}

public sealed class EmbeddedFunctionTests : FunctionTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class RemoteFunctionTests : FunctionTests, IRemoteContract
{
    protected override BackendKind Kind => BackendKind.Remote;
}
