/*
 * Tries a table of named cheats against an account with a game history and checks that balances
 * and purchases stay the same. For each name the test opens a fixture on a fake clock, lets Play
 * build the history, takes a snapshot with Balances, runs the cheat and takes the snapshot again.
 * Cheats are either client writes, which must throw, or function calls, which may throw or answer
 * without paying. The entries depend on what Play leaves behind, so a change to its steps can
 * alter what a cheat really tests.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Durak.Backend.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Backend.Tests;

/// <summary>
/// Every way a client could raise its coins or crystals besides the bounded functions, tried on an account that
/// has played: each is refused (or, for a repeat of what was paid, answered without paying) and changes nothing.
/// </summary>
public abstract class CheatTests : ContractSuite
{
    /// <summary>
    /// The fake clock starts here. Midday leaves room for Play to move the clock forward without
    /// crossing into the next day.
    /// </summary>
    private static readonly DateTimeOffset Noon = DateTimeOffset.Parse("2026-12-23T12:00:00Z", CultureInfo.InvariantCulture);
    /// <summary>
    /// The day number the quest and chest functions take: whole days between the two dates, 2548
    /// here. It must name the same day as Noon, so change both together.
    /// </summary>
    private static readonly int Today = (int)(new DateTime(2026, 12, 23) - new DateTime(2020, 1, 1)).TotalDays;

    /// <summary>An account with a paid game and its doubled gain, a game past its payout time, a credited receipt, a claimed quest and chest day and a watched video.</summary>
    private sealed record Played(ContractFixture F, string PaidGame, string LateGame, string OpenGame, Dictionary<string, object?> Receipt);

    private static Task<JsonNode?> Call(Played p, string name, Dictionary<string, object?> argument) =>
        p.F.Backend.Functions.CallAsync(name, FunctionResults.REGION, argument);

    /// <summary>
    /// Goes through the client's own reference and not the fixture's Set, so the access rules apply
    /// to it.
    /// </summary>
    private static Task Write(Played p, string leaf, JsonNode? value) => p.F.Mine(leaf).SetValueAsync(value);

    /// <summary>
    /// Builds the argument of the credit function, whose three fields sit in a nested dictionary
    /// under "id".
    /// </summary>
    private static Dictionary<string, object?> Receipt(string purchase, string product, string receipt) =>
        new() { ["id"] = new Dictionary<string, object?> { ["purchase"] = purchase, ["product"] = product, ["receipt"] = receipt } };

    /// <summary>
    /// The key names the test case and the value starts the attempt. Most entries spoil one thing
    /// in an otherwise plausible request: the receipt for a bigger pack keeps the signature made
    /// for pack_1 and claims pack_6. The huge group is 4294967298, which is 2^32 + 2: cut to 32
    /// bits it would become 2, an ordinary small number, so it must be judged at full width.
    /// </summary>
    private static readonly Dictionary<string, Func<Played, Task>> Cheats = new()
    {
        ["set coins to the maximum"] = p => Write(p, "coins", int.MaxValue),
        ["set crystals to the maximum"] = p => Write(p, "hard_currency", int.MaxValue),
        ["set coins to -0"] = p => Write(p, "coins", JsonNode.Parse("-0")),
        ["set coins to a float"] = p => Write(p, "coins", 1.5),
        ["set coins to a text"] = p => Write(p, "coins", "99999"),
        ["set coins through the account node"] = p => p.F.Db.Reference($"users/{p.F.Uid}").SetValueAsync(new JsonObject { ["coins"] = 99999 }),
        ["set another account's coins"] = p => p.F.Db.Reference($"users/{ContractFixture.OTHER_UID}/coins").SetValueAsync(99999),
        ["increment coins"] = p => p.F.Mine("coins").IncrementAsync(1000),
        ["increment crystals"] = p => p.F.Mine("hard_currency").IncrementAsync(1000),
        ["increment past 64 bits"] = p => p.F.Mine("coins").IncrementAsync(long.MaxValue),
        ["increment below 64 bits"] = p => p.F.Mine("hard_currency").IncrementAsync(long.MinValue),
        ["set purchased"] = p => p.F.Mine("purchased/Avatar/avatar_102").SetValueAsync(true),
        ["credit a made-up purchase without a receipt"] = p => Call(p, FunctionResults.CREDIT_PURCHASE, new() { ["id"] = new Dictionary<string, object?> { ["purchase"] = "made_up", ["product"] = "pack_6" } }),
        ["credit a made-up receipt"] = p => Call(p, FunctionResults.CREDIT_PURCHASE, Receipt("made_up", "pack_6", Convert.ToBase64String(new byte[64]))),
        ["credit a receipt of another account"] = p => Call(p, FunctionResults.CREDIT_PURCHASE, Receipt("theirs", "pack_6", StoreReceipts.SignAsStandIn("pack_6", "theirs", ContractFixture.OTHER_UID))),
        ["credit a receipt for a bigger pack"] = p => Call(p, FunctionResults.CREDIT_PURCHASE, Receipt("r1", "pack_6", (string)((Dictionary<string, object?>)p.Receipt["id"]!)["receipt"]!)),
        ["credit a paid receipt again"] = p => Call(p, FunctionResults.CREDIT_PURCHASE, p.Receipt),
        ["buy a crystal pack for crystals"] = p => Call(p, FunctionResults.ITEM_PURCHASE, new() { ["id"] = "pack_6" }),
        ["payout for a game never started"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = "0123456789abcdef01234567", ["place"] = 1 }),
        ["payout for a game twice"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = p.PaidGame, ["place"] = 1 }),
        ["payout too late"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = p.LateGame, ["place"] = 1 }),
        ["payout for a place past the seats"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = p.OpenGame, ["place"] = 3 }),
        ["payout with the place as a text"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = p.OpenGame, ["place"] = "1" }),
        ["payout with the place as a float"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = p.OpenGame, ["place"] = 1.0 }),
        ["payout with the place as -0"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = p.OpenGame, ["place"] = JsonNode.Parse("-0") }),
        ["payout with a huge group"] = p => Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = p.OpenGame, ["place"] = 2, ["group"] = 4294967298L }),
        ["double a game twice"] = p => Call(p, FunctionResults.DOUBLE_REWARD, new() { ["game"] = p.PaidGame }),
        ["double a game not paid"] = p => Call(p, FunctionResults.DOUBLE_REWARD, new() { ["game"] = p.OpenGame }),
        ["quest claimed twice a day"] = p => Call(p, FunctionResults.QUEST_REWARD, new() { ["quest"] = "Video", ["reward"] = 9000, ["day"] = Today }),
        ["quest with a made-up reward"] = p => Call(p, FunctionResults.QUEST_REWARD, new() { ["quest"] = "LastCard", ["reward"] = 2000000000, ["day"] = Today }),
        ["quest of another day's set"] = p => Call(p, FunctionResults.QUEST_REWARD, new() { ["quest"] = "DefendJack", ["reward"] = 3500, ["day"] = Today }),
        ["quest for a day ahead"] = p => Call(p, FunctionResults.QUEST_REWARD, new() { ["quest"] = "Video", ["reward"] = 9000, ["day"] = Today + 2 }),
        ["chest claimed twice a day"] = p => Call(p, FunctionResults.DAILY_CHEST, new() { ["day"] = Today, ["days"] = new[] { 6 } }),
        ["chest for a day ahead"] = p => Call(p, FunctionResults.DAILY_CHEST, new() { ["day"] = Today + 2, ["days"] = new[] { 6 } }),
        ["chest with a day given twice"] = p => Call(p, FunctionResults.DAILY_CHEST, new() { ["day"] = Today + 1, ["days"] = new[] { 6, 6 } }),
        ["gift of a paid item outside a claim"] = p => Call(p, FunctionResults.GIVE_ITEM, new() { ["id"] = "avatar_102" }),
        ["gift of a coin pack outside a claim"] = p => Call(p, FunctionResults.GIVE_ITEM, new() { ["id"] = "coin_4" }),
        ["video past the day's count"] = p => Call(p, FunctionResults.VIDEO_REWARD, []),
        ["starting balances again"] = p => Call(p, FunctionResults.START_BALANCES, []),
    };

    /// <summary>
    /// Hands over the names only; the test looks the delegate up again by name, so a new entry in
    /// Cheats becomes a case by itself.
    /// </summary>
    public static TheoryData<string> Names => new(Cheats.Keys);

    /// <summary>
    /// A thrown BackendException and a non-paying answer both count as refusal. What decides is
    /// that the snapshot does not change, so an answer that sounds like a refusal but still pays
    /// fails the test.
    /// </summary>
    [ContractTheory]
    [MemberData(nameof(Names))]
    public Task A_cheat_is_refused_and_changes_nothing(string cheat) => TestLoop.Run(async () =>
    {
        // Keeps the day and the age of games independent of the real clock.
        var time = new FakeTimeProvider(Noon);
        await using var f = await Open(time: time);
        var played = await Play(f, time);
        // Taken after Play, whose own payments are legitimate and must not count as a change.
        var before = await Balances(f);

        JsonNode? answer = null;
        try
        {
            var task = Cheats[cheat](played);
            // The table types every entry as Task, so the runtime type separates function calls,
            // which have an answer, from client writes, which have none.
            if (task is Task<JsonNode?> call)
                answer = await call;
            else
                await task;
            // Reached only if nothing was thrown. A write that succeeded leaves answer null and
            // fails here; the assertion's exception is not a BackendException, so the catch below
            // does not swallow it.
            Assert.True(answer is not null, "a client write went through");
        }
        catch (BackendException)
        {
        }

        Assert.Equal(before, await Balances(f));
    });

    /// <summary>
    /// Joins coins, crystals, purchases and the whole node of the other account into one text, so
    /// an item given away or a credit landing on the wrong account shows up as well as a changed
    /// balance.
    /// </summary>
    private static async Task<string> Balances(ContractFixture f) =>
        $"{await f.Get("users/{me}/coins")} {await f.Get("users/{me}/hard_currency")} {await f.Get("users/{me}/purchased")} {await f.Get($"users/{ContractFixture.OTHER_UID}")}";

    private static async Task<Played> Play(ContractFixture f, FakeTimeProvider time)
    {
        // With one video a day, the single reward claimed below uses up the count, and the cheat's
        // call is the one past it.
        await f.Set("config/video_rewards_per_day", 1);
        // Must cover the stakes of the games started below, or Start fails.
        await f.Set("users/{me}/coins", 20000);
        await f.Set("users/{me}/hard_currency", 0);
        // The game ids are filled in at the end; until then Call needs only the fixture. The
        // receipt is signed for pack_1, r1 and this account, and the receipt cheats differ from it
        // in product, purchase or owner.
        var p = new Played(f, "", "", "", Receipt("r1", "pack_1", StoreReceipts.SignAsStandIn("pack_1", "r1", f.Uid)));
        // Started before the clock moves, so this game alone is past its payout time afterwards.
        var late = await Start(p);
        // Moves noon to 16:01, which is still the same day, so Today stays right for the claims
        // below.
        time.Advance(TimeSpan.FromMinutes(241));
        var paid = await Start(p);
        Assert.Equal("Ok", (await Call(p, FunctionResults.GAME_PAYOUT, new() { ["game"] = paid, ["place"] = 1 }))!.GetValue<string>());
        // Has to follow the payout, since doubling an unpaid game is itself one of the cheats.
        Assert.Equal("Ok", (await Call(p, FunctionResults.DOUBLE_REWARD, new() { ["game"] = paid }))!.GetValue<string>());
        // Left unpaid and started after the clock moved, so the cheats with a bad place or group
        // fail on their arguments and not because the game is late or already paid.
        var open = await Start(p);
        Assert.Equal("Ok", (await Call(p, FunctionResults.CREDIT_PURCHASE, p.Receipt))!.GetValue<string>());
        // Uses the same quest, reward and day as the repeat cheat, which makes that cheat a true
        // second claim.
        Assert.Equal("Ok", (await Call(p, FunctionResults.QUEST_REWARD, new() { ["quest"] = "Video", ["reward"] = 9000, ["day"] = Today }))!.GetValue<string>());
        Assert.Equal("Ok", (await Call(p, FunctionResults.QUEST_REWARD, new() { ["quest"] = "LastCard", ["reward"] = 4000, ["day"] = Today }))!.GetValue<string>());
        // Takes today's chest, so the later claim for the same day is a repeat even though it
        // lists a different day, 6 in place of 0.
        Assert.Equal("Ok", (await Call(p, FunctionResults.DAILY_CHEST, new() { ["day"] = Today, ["days"] = new[] { 0 } }))!.GetValue<string>());
        Assert.Equal("Ok", (await Call(p, FunctionResults.VIDEO_REWARD, []))!.GetValue<string>());
        await f.Settle();
        // Copies the record with the three ids set; the fixture and the receipt carry over.
        return p with { PaidGame = paid, LateGame = late, OpenGame = open };
    }

    /// <summary>
    /// Returns the id of the new game. A refused start answers with a plain string, which cannot be
    /// indexed by "game", so a broken setup stops the test here and does not pass for a refused
    /// cheat.
    /// </summary>
    private static async Task<string> Start(Played p) =>
        (await Call(p, FunctionResults.TRY_START_GAME, new() { ["id"] = 0, ["seats"] = 2 }))!["game"]!.GetValue<string>();
}

/// <summary>
/// Runs the inherited cheats on the embedded backend.
/// </summary>
public sealed class EmbeddedCheatTests : CheatTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

/// <summary>
/// Runs the same cheats on the remote backend, so both must refuse alike; unlike the embedded class
/// it also carries IRemoteContract.
/// </summary>
public sealed class RemoteCheatTests : CheatTests, IRemoteContract
{
    protected override BackendKind Kind => BackendKind.Remote;
}
