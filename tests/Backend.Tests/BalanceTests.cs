/*
 * Pins how increments on a user's balances behave when they overlap, when they would leave the
 * allowed range, and when they aim at a node that takes none. The first tests use one backend
 * through Fixture. The last two open a second EmbeddedBackend on the same folder, and the final
 * one adds worker processes, so the changes meet in the shared store. Each test compares the
 * stored text with a sum worked out separately from the store.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Embedded;
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

/// <summary>Balance changes as increments: none lost when they overlap, none below zero, none past 32 bits.</summary>
public class BalanceTests
{
    /// <summary>
    /// Takes the backend as a parameter so that one test can send the same call through two
    /// backends sharing a folder. The league id picks the bet that is charged.
    /// </summary>
    private static Task<JsonNode?> StartGame(IBackend backend, int league) =>
        backend.Functions.CallAsync(FunctionResults.TRY_START_GAME, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = league });

    [Fact]
    public Task Overlapping_increments_from_many_tasks_are_all_kept() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        var seen = new Recorder();
        seen.Attach(f.Mine("coins"));

        // Four tasks add 7 and four add 3, fifty times each: 4 * 50 * 7 + 4 * 50 * 3 = 1400 + 600
        // = 2000. A lost update would leave less.
        var changes = Enumerable.Range(0, 8).Select(async task =>
        {
            for (var i = 0; i < 50; i++)
                await f.Mine("coins").IncrementAsync(task % 2 == 0 ? 7 : 3);
        });
        await Task.WhenAll(changes);
        await f.Settle();

        Assert.Equal("2000", await f.Get("users/{me}/coins"));
        Assert.Equal("2000", seen.Values[^1]);
        // One delivery for the value at attach plus one for each of the 8 * 50 = 400 increments,
        // so deliveries may not be merged either.
        Assert.Equal(401, seen.Values.Count);
    });

    // balance before ("null" for none), change, balance after or the refusal
    [Theory]
    [InlineData("null", 250, "250", null)]
    [InlineData("1000", -1000, "0", null)]
    [InlineData("1000", -1001, "1000", BackendErrorCode.FailedPrecondition)]
    [InlineData("null", -1, "null", BackendErrorCode.FailedPrecondition)]
    [InlineData("2147483600", 47, "2147483647", null)]
    [InlineData("2147483600", 48, "2147483600", BackendErrorCode.InvalidArgument)]
    [InlineData("\"garbage\"", 5, "5", null)]
    public Task An_increment_never_takes_a_balance_below_zero_or_past_32_bits(string before, long delta, string after, BackendErrorCode? refusal) => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        // "null" stands for a node that was never written, which an increment counts from zero.
        if (before != "null")
            await f.Set("users/{me}/coins", JsonNode.Parse(before));

        // Left unawaited so that either branch below can take the outcome from the same task: the
        // new balance, or the exception with its code. 2147483600 + 47 is exactly int.MaxValue and
        // passes, while + 48 is refused.
        var increment = f.Mine("coins").IncrementAsync(delta);

        if (refusal is null)
            Assert.Equal(long.Parse(after, System.Globalization.CultureInfo.InvariantCulture), await increment);
        else
            Assert.Equal(refusal, (await Assert.ThrowsAsync<BackendException>(() => increment)).Code);
        // Read again after a refusal too, since a refused change must leave the old value in
        // place.
        Assert.Equal(after, await f.Get("users/{me}/coins"));
    });

    [Theory]
    [InlineData("users/{me}/name")]
    [InlineData("users/{me}/purchased")]
    [InlineData("users/{other}/coins")]
    [InlineData("config/start_coins")]
    public Task Only_the_own_balances_take_increments(string template) => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        // The four paths are two own nodes that are not balances, another user's balance, and the
        // configuration.
        var error = await Assert.ThrowsAsync<BackendException>(() => f.Db.Reference(f.PathOf(template)).IncrementAsync(1));
        Assert.Equal(BackendErrorCode.PermissionDenied, error.Code);
    });

    [Fact]
    public async Task Two_game_starts_at_once_from_two_backends_on_one_folder_take_the_stake_once()
    {
        await using var f = await Fixture.Create();
        // The balance covers exactly one stake, so a second successful start would have to
        // overdraw it.
        await f.Mine("coins").SetValueAsync(BalanceMix.STAKE);
        await using var second = new EmbeddedBackend(f.Folder.Path);

        var answers = await Task.WhenAll(StartGame(f.Backend, 0), StartGame(second, 0), StartGame(f.Backend, 0));

        Assert.Equal("0", await f.Get("users/{me}/coins"));
        // Which of the three calls wins is open, so the answers are sorted before they are
        // compared.
        Assert.Equal([FunctionResults.NOT_ENOUGH_COINS, FunctionResults.NOT_ENOUGH_COINS, FunctionResults.OK], answers.Select(a => a!.GetValue<string>()).Order());
    }

    [Fact]
    public async Task Two_processes_and_many_tasks_on_one_folder_lose_no_change()
    {
        await using var f = await Fixture.Create();
        await f.Mine("coins").SetValueAsync(10000);
        await f.Mine("hard_currency").SetValueAsync(0);
        await using var second = new EmbeddedBackend(f.Folder.Path);

        var workers = new[] { WorkerProgram.RunWorker(f.Folder.Path, 30), WorkerProgram.RunWorker(f.Folder.Path, 30) };
        // ToList starts the local mixes at once. Without it the lazy query would not run until the
        // workers had finished, and nothing would overlap.
        var local = Enumerable.Range(0, 6).Select(i => BalanceMix.Run(i % 2 == 0 ? f.Backend : second, 30)).ToList();
        var remote = await Task.WhenAll(workers);
        var mixes = await Task.WhenAll(local);

        // Each mix reports its own net change, so the expected balance is the starting amount plus
        // the reports of both workers and all six local runs.
        var coins = 10000 + remote.Sum(r => r.Coins) + mixes.Sum(m => m.Coins);
        var hard = remote.Sum(r => r.Hard) + mixes.Sum(m => m.Hard);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/coins"));
        Assert.Equal(hard.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/hard_currency"));
        Assert.True(hard > 0 && coins > 10000, "the mix gained more than it spent");
    }
}
