/*
 * Holds the backend functions to one contract, whichever backend runs them. A test opens a
 * fixture, sets balances or config with f.Set, calls a function by name and compares both its
 * answer and the JSON text of the nodes it should have changed or left alone. Tests that depend on
 * the day or on elapsed time pass in a FakeTimeProvider and advance it themselves. Repeated calls
 * matter as much as first ones: some must answer Ok again without paying twice, others must be
 * refused.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Backend.Tests;

/// <summary>
/// Names no backend itself: the subclasses at the end supply Kind, and a test added here is
/// inherited by both of them.
/// </summary>
public abstract class FunctionTests : ContractSuite
{
    /// <summary>
    /// Returns the raw answer to a call with id as its single argument. id may itself be a
    /// dictionary, as in the CREDIT_PURCHASE test, and is then nested under the id key.
    /// </summary>
    private static Task<JsonNode?> Call(ContractFixture f, string name, object id) =>
        f.Backend.Functions.CallAsync(name, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = id });

    /// <summary>
    /// Reduces both answer forms to the plain word: a bare string such as "Ok", or an object that
    /// holds it under result. An answer of neither form throws and so fails the test.
    /// </summary>
    private static async Task<string> Answer(ContractFixture f, string name, Dictionary<string, object?> argument)
    {
        var answer = await f.Backend.Functions.CallAsync(name, FunctionResults.REGION, argument);
        return answer is JsonObject obj ? obj["result"]!.GetValue<string>() : answer!.GetValue<string>();
    }

    /// <summary>
    /// Returns the id of the started game, which the payout and doubling calls need. Set a balance
    /// that covers the bet first, 3000 in league 0, because a refusal is not handled here.
    /// </summary>
    private static async Task<string> StartGame(ContractFixture f, int seats = 2, int league = 0) =>
        (await f.Backend.Functions.CallAsync(FunctionResults.TRY_START_GAME, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = league, ["seats"] = seats }))!["game"]!.GetValue<string>();

    /// <summary>
    /// Midday leaves room within the same UTC day: the 241 minutes that the payout test adds end at
    /// 16:01.
    /// </summary>
    private static readonly DateTimeOffset Noon = DateTimeOffset.Parse("2026-12-23T12:00:00Z", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The game's day number of <see cref="Noon"/>, counted from 1 January 2020.</summary>
    private static readonly int Today = (int)(new DateTime(2026, 12, 23) - new DateTime(2020, 1, 1)).TotalDays;

    /// <summary>
    /// day is the number of the calendar day the claim is made for; days are positions in the row
    /// of rewards, and one claim may take several.
    /// </summary>
    private static Task<string> Chest(ContractFixture f, int day, params int[] days) =>
        Answer(f, FunctionResults.DAILY_CHEST, new() { ["day"] = day, ["days"] = days });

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
        await f.Set("users/{me}/coins", coins);

        // The bets are 3000, 15000 and 75000 for leagues 0 to 2. A balance equal to the bet is
        // enough (15000 leaves 0), one coin less is refused and stays at 14999, and league 7
        // answers Other.
        Assert.Equal(answer, await Answer(f, FunctionResults.TRY_START_GAME, new() { ["id"] = league, ["seats"] = 3 }));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/coins"));
    });

    [ContractFact]
    public Task TryStartGame_with_no_balance_is_short() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // A missing balance counts as too few coins, and the refusal must not create the node: it
        // still reads null afterwards, not 0.
        Assert.Equal("NotEnoughCoins", await Answer(f, FunctionResults.TRY_START_GAME, new() { ["id"] = 0, ["seats"] = 2 }));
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
    [InlineData(99, "pack_1", "Other", 99, null)]
    [InlineData(99, "no_such_item", "Other", 99, null)]
    [InlineData(99, "bad.key", "Other", 99, null)]
    public Task ItemPurchase_charges_crystals_and_marks_the_item(int hard, string id, string answer, int after, string? owned) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/hard_currency", hard);

        // The price comes off only with an Ok: avatar_101 costs 40, so 50 leaves 10, 40 leaves 0
        // and 39 is refused untouched. Free items, crystal packs and unknown ids answer Other even
        // with 99 crystals.
        Assert.Equal(answer, (await Call(f, FunctionResults.ITEM_PURCHASE, id))!.GetValue<string>());
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/hard_currency"));
        // Compares the whole purchased node, so an extra mark on another item would fail as well.
        Assert.Equal(owned is null ? "null" : ExpectedPurchased(owned), await f.Get("users/{me}/purchased"));
    });

    /// <summary>
    /// Builds the expected node from a type/id pair: Avatar/avatar_101 becomes
    /// {"Avatar":{"avatar_101":true}}.
    /// </summary>
    private static string ExpectedPurchased(string owned)
    {
        var (type, id) = (owned.Split('/')[0], owned.Split('/')[1]);
        return new JsonObject { [type] = new JsonObject { [id] = true } }.ToJsonString();
    }

    /// <summary>
    /// The receipt is signed over product, purchase id and the fixture's user, so it has to be made
    /// anew for each call and fits no other account.
    /// </summary>
    private Dictionary<string, object?> Purchase(ContractFixture f, string purchase, string product) =>
        new() { ["purchase"] = purchase, ["product"] = product, ["receipt"] = StoreReceipts.SignAsStandIn(product, purchase, f.Uid) };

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
        // Starting from 5 shows the credit as a difference: pack_1 adds 10, so t1 sent three times
        // ends at 15, while t1 and t2 end at 25.
        await f.Set("users/{me}/hard_currency", 5);

        var got = new List<string>();
        foreach (var call in calls.Split(','))
        {
            // An entry that starts with a colon gives an empty purchase id, which must be refused
            // like the one with a dot.
            var (purchase, product) = (call.Split(':')[0], call.Split(':')[1]);
            got.Add((await Call(f, FunctionResults.CREDIT_PURCHASE, Purchase(f, purchase, product)))!.GetValue<string>());
        }

        Assert.Equal(answers, string.Join(",", got));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/hard_currency"));
        // The receipts are the backend's own: no client reads them.
        await Assert.ThrowsAsync<BackendException>(() => f.Backend.Database.Reference("server/store_purchases").GetValueAsync());
    });

    [ContractFact]
    public Task ItemPurchase_of_an_owned_item_charges_nothing() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/hard_currency", 100);
        // Pays the 40 crystals once, leaving 60; the second purchase below must answer Ok and
        // leave that balance as it is.
        await Call(f, FunctionResults.ITEM_PURCHASE, "avatar_101");

        Assert.Equal("Ok", (await Call(f, FunctionResults.ITEM_PURCHASE, "avatar_101"))!.GetValue<string>());
        Assert.Equal("60", await f.Get("users/{me}/hard_currency"));
    });

    [ContractTheory]
    [InlineData("avatar_1", "Avatar")]
    [InlineData("emoji_2", "Emoji")]
    public Task GiveItem_gives_a_free_item_at_any_time_without_charging(string id, string type) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // With no crystals at all, an Ok shows that the gift is not charged; the second call shows
        // that owning the item already is no error.
        await f.Set("users/{me}/hard_currency", 0);

        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, id))!.GetValue<string>());
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, id))!.GetValue<string>());
        Assert.Equal("0", await f.Get("users/{me}/hard_currency"));
        Assert.Equal("true", await f.Get($"users/{{me}}/purchased/{type}/{id}"));
    });

    [ContractTheory]
    [InlineData("nothing_like_it")]
    [InlineData("pack_6")]
    [InlineData("avatar_101")]
    [InlineData("coin_4")]
    public Task GiveItem_of_an_unknown_item_a_crystal_pack_or_a_paid_item_outside_a_claim_is_other(string id) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // No chest has been claimed in this account, so the paid avatar and the coin pack are
        // refused here, though a chest day's gifts allow such items.
        Assert.Equal("Other", (await Call(f, FunctionResults.GIVE_ITEM, id))!.GetValue<string>());
        Assert.Equal("null", await f.Get("users/{me}/purchased"));
        Assert.Equal("null", await f.Get("users/{me}/coins"));
    });

    [ContractFact]
    public Task A_chest_claim_pays_its_days_once_a_day_and_allows_two_gifts_a_chest_day() => TestLoop.Run(async () =>
    {
        var time = new FakeTimeProvider(Noon);
        await using var f = await Open(time: time);
        await f.Set("users/{me}/coins", 0);

        // The first claim of an account may take the whole row, as the game first shows it.
        Assert.Equal("Ok", await Chest(f, Today, 0, 1, 2));
        Assert.Equal("6000", await f.Get("users/{me}/coins"));
        // The same claim sent again answers Ok but pays nothing, so a caller may repeat it; a
        // different claim on the same day is refused.
        Assert.Equal("Ok", await Chest(f, Today, 0, 1, 2));
        Assert.Equal("Other", await Chest(f, Today, 3));
        Assert.Equal("6000", await f.Get("users/{me}/coins"));

        // Day 2 is a chest day: two gifts, a paid avatar and a coin pack's coins, then none.
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_101"))!.GetValue<string>());
        // A coin pack given as a gift pays out its coins, 6000 + 5000 = 11000, and leaves no mark
        // under purchased.
        Assert.Equal("Ok", (await Call(f, FunctionResults.GIVE_ITEM, "coin"))!.GetValue<string>());
        Assert.Equal("Other", (await Call(f, FunctionResults.GIVE_ITEM, "avatar_102"))!.GetValue<string>());
        Assert.Equal("11000", await f.Get("users/{me}/coins"));
        Assert.Equal("""{"Avatar":{"avatar_101":true}}""", await f.Get("users/{me}/purchased"));

        // The next day goes on with the row; a day claimed before in the row is refused.
        time.Advance(TimeSpan.FromDays(1));
        // The refused claim does not use up the day: day 3 is still paid right after it, 4000 on
        // top of 11000.
        Assert.Equal("Other", await Chest(f, Today + 1, 2));
        Assert.Equal("Ok", await Chest(f, Today + 1, 3));
        Assert.Equal("15000", await f.Get("users/{me}/coins"));

        // A day missed starts the row again; a day of the past or of no time zone's today is refused.
        time.Advance(TimeSpan.FromDays(2));
        // The clock now stands at Today + 3, so these two claims lie two days back and two days
        // ahead. Today + 2 went unclaimed, which is why day 0 is accepted again below and adds
        // 1000.
        Assert.Equal("Other", await Chest(f, Today + 1, 0));
        Assert.Equal("Other", await Chest(f, Today + 5, 0));
        Assert.Equal("Ok", await Chest(f, Today + 3, 0));
        Assert.Equal("16000", await f.Get("users/{me}/coins"));
    });

    [ContractFact]
    public Task A_quest_pays_its_reward_once_a_day_and_only_from_one_daily_set() => TestLoop.Run(async () =>
    {
        var time = new FakeTimeProvider(Noon);
        await using var f = await Open(time: time);
        Task<string> Quest(string quest, int reward, int day) => Answer(f, FunctionResults.QUEST_REWARD, new() { ["quest"] = quest, ["reward"] = reward, ["day"] = day });

        Assert.Equal("Ok", await Quest("Video", 9000, Today));
        // A repeat answers Ok without paying: the total below, 9000 + 4000 + 2500 = 15500, holds
        // one Video reward.
        Assert.Equal("Ok", await Quest("Video", 9000, Today));
        // A reward that is not the quest's own is refused and does not use the quest up, as the
        // call with 4000 still pays.
        Assert.Equal("Other", await Quest("LastCard", 9000, Today));
        Assert.Equal("Ok", await Quest("LastCard", 4000, Today));
        // Transfer with LastCard is in set 0; with DefendJack in no set alongside LastCard.
        Assert.Equal("Other", await Quest("DefendJack", 3500, Today));
        Assert.Equal("Ok", await Quest("Transfer", 2500, Today));
        Assert.Equal("15500", await f.Get("users/{me}/coins"));

        time.Advance(TimeSpan.FromDays(1));
        // Once the clock has moved on, a claim under the previous day number is refused, while
        // Video pays again under the new one: 15500 + 9000 = 24500.
        Assert.Equal("Other", await Quest("AddCard", 1000, Today));
        Assert.Equal("Ok", await Quest("Video", 9000, Today + 1));
        Assert.Equal("24500", await f.Get("users/{me}/coins"));
    });

    [ContractFact]
    public Task A_game_pays_its_place_once_and_its_doubled_gain_once() => TestLoop.Run(async () =>
    {
        var time = new FakeTimeProvider(Noon);
        await using var f = await Open(time: time);
        await f.Set("users/{me}/coins", 10000);
        var game = await StartGame(f, seats: 4);
        Assert.Equal("7000", await f.Get("users/{me}/coins"));
        Task<string> Payout(string id, int place, int group = 1) => Answer(f, FunctionResults.GAME_PAYOUT, new() { ["game"] = id, ["place"] = place, ["group"] = group });

        // Place 5 does not exist among four seats. Neither refused call settles the game, so the
        // valid payout after them still goes through.
        Assert.Equal("Other", await Payout(game, 5));
        Assert.Equal("Other", await Payout(game, 1, 2));
        // Second of four: 130 % of the bet.
        Assert.Equal("Ok", await Payout(game, 2));
        // The game is settled by its first paid place, and a better place claimed later changes
        // nothing: 7000 + 3900 = 10900.
        Assert.Equal("Other", await Payout(game, 1));
        Assert.Equal("10900", await f.Get("users/{me}/coins"));
        // Doubling adds the gain, not the payout: 3900 less the bet of 3000 is 900, so 10900
        // becomes 11800.
        Assert.Equal("Ok", await Answer(f, FunctionResults.DOUBLE_REWARD, new() { ["game"] = game }));
        Assert.Equal("Other", await Answer(f, FunctionResults.DOUBLE_REWARD, new() { ["game"] = game }));
        Assert.Equal("11800", await f.Get("users/{me}/coins"));

        // Two going out together as the last two share what left the bank with them; the durak's loss doubles nothing.
        var shared = await StartGame(f, seats: 4);
        // The second bet left 8800, and this payout of 1200 brings it to 10000. As 1200 is below
        // the bet of 3000 there is no gain, so doubling is refused.
        Assert.Equal("Ok", await Payout(shared, 4, 2));
        Assert.Equal("Other", await Answer(f, FunctionResults.DOUBLE_REWARD, new() { ["game"] = shared }));
        Assert.Equal("10000", await f.Get("users/{me}/coins"));

        var late = await StartGame(f);
        time.Advance(TimeSpan.FromMinutes(241));
        // After 241 minutes the game no longer pays, and the bet is not returned: the balance
        // stays at 10000 - 3000.
        Assert.Equal("Other", await Payout(late, 1));
        Assert.Equal("7000", await f.Get("users/{me}/coins"));
    });

    [ContractFact]
    public Task The_video_reward_pays_the_configured_coins_the_configured_times_a_day() => TestLoop.Run(async () =>
    {
        var time = new FakeTimeProvider(Noon);
        await using var f = await Open(time: time);
        // Values set apart from the seed show that the function follows the config: three paid
        // calls of 700 make the 2100 below.
        await f.Set("config/main_menu_video_reward", 700);
        await f.Set("config/video_rewards_per_day", 2);

        var answers = new List<string>();
        for (var i = 0; i < 3; i++)
            answers.Add(await Answer(f, FunctionResults.VIDEO_REWARD, []));
        // The third call went over the limit of two; a day later the count starts again and the
        // fourth is paid.
        time.Advance(TimeSpan.FromDays(1));
        answers.Add(await Answer(f, FunctionResults.VIDEO_REWARD, []));

        Assert.Equal(["Ok", "Ok", "Other", "Ok"], answers);
        Assert.Equal("2100", await f.Get("users/{me}/coins"));
    });

    [ContractFact]
    public Task The_starting_balances_are_granted_once() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        Assert.Equal("Ok", await Answer(f, FunctionResults.START_BALANCES, []));
        // Spending 3000 between the two grants is what makes the test tell: without it, a second
        // grant that reset the coins to 10000 would go unnoticed.
        await Answer(f, FunctionResults.TRY_START_GAME, new() { ["id"] = 0, ["seats"] = 2 });
        Assert.Equal("Ok", await Answer(f, FunctionResults.START_BALANCES, []));

        Assert.Equal(("7000", "30"), (await f.Get("users/{me}/coins"), await f.Get("users/{me}/hard_currency")));
    });

    [ContractFact]
    public Task Listeners_see_what_a_function_changed_once_each() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/hard_currency", 100);
        var hard = new Recorder();
        var purchased = new Recorder();
        hard.Attach(f.Mine("hard_currency"));
        purchased.Attach(f.Mine("purchased"));
        // Lets the first values, 100 and null, arrive before the purchase, so that its changes are
        // recorded as separate entries.
        await f.Settle();

        await Call(f, FunctionResults.ITEM_PURCHASE, "emoji_8");
        await f.Settle();

        // Full lists are compared, so a change delivered twice or a value from a step in between
        // would fail.
        Assert.Equal(["100", "85"], hard.Values);
        Assert.Equal(["null", """{"Emoji":{"emoji_8":true}}"""], purchased.Values);
    });

    [ContractTheory]
    [InlineData(FunctionResults.TRY_START_GAME, "us-central1", BackendErrorCode.Unavailable)]
    [InlineData("deleteEverything", FunctionResults.REGION, BackendErrorCode.Unavailable)]
    public Task Unknown_region_or_function_is_unreachable(string name, string region, BackendErrorCode code) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // Started outside the assertion and awaited inside it, so the error has to come through
        // the returned task; an exception thrown by CallAsync itself would fail the test.
        var call = f.Backend.Functions.CallAsync(name, region, new Dictionary<string, object?> { ["id"] = 0 });
        Assert.Equal(code, (await Assert.ThrowsAsync<BackendException>(() => call)).Code);
    });

    [ContractFact]
    public Task Functions_need_a_signed_in_user() => TestLoop.Run(async () =>
    {
        // Nobody is signed in here, so the call must end in Unauthenticated and not in an ordinary
        // answer such as Other.
        await using var f = await Open(signIn: false);
        var call = f.Backend.Functions.CallAsync(FunctionResults.GIVE_ITEM, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = "avatar_4" });
        Assert.Equal(BackendErrorCode.Unauthenticated, (await Assert.ThrowsAsync<BackendException>(() => call)).Code);
    });
}

/// <summary>
/// Runs the inherited tests on the embedded backend; Kind is the only thing it decides.
/// </summary>
public sealed class EmbeddedFunctionTests : FunctionTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

/// <summary>
/// Repeats the same expectations on the remote backend, so a rule changed in one backend alone
/// shows up as a failure in the other's run.
/// </summary>
public sealed class RemoteFunctionTests : FunctionTests, IRemoteContract
{
    protected override BackendKind Kind => BackendKind.Remote;
}
