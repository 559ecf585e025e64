/*
 * Puts overlapping function calls on one account and checks that the stored balance equals what
 * the answers say was paid or taken. Contention grows from test to test: many calls on one
 * backend, then two backends on one folder, then two backends plus worker processes on that
 * folder. A separate theory checks that direct increments by a client are refused.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Embedded;
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

/// <summary>Balance changes through the functions: none lost when they overlap, none past their bound; no client increments.</summary>
public class BalanceTests
{
    /// <summary>
    /// A started game answers with an object holding "result", a refusal with a plain string;
    /// callers must handle both shapes.
    /// </summary>
    private static Task<JsonNode?> StartGame(IBackend backend, int league) =>
        backend.Functions.CallAsync(FunctionResults.TRY_START_GAME, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = league, ["seats"] = 2 });

    [Fact]
    public Task Overlapping_video_rewards_from_many_tasks_pay_the_days_bound_and_lose_none() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        var seen = new Recorder();
        // Attached before the first call, so the count below includes the starting state.
        seen.Attach(f.Mine("coins"));

        // Thirty calls against a bound of 20, so ten must be turned down whichever order they run
        // in.
        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ =>
            f.Backend.Functions.CallAsync(FunctionResults.VIDEO_REWARD, FunctionResults.REGION, new Dictionary<string, object?>())));
        await f.Settle();

        Assert.Equal(20, answers.Count(a => a!.GetValue<string>() == FunctionResults.OK));
        // 20 paid calls at 1000 each; a lost update would leave less.
        Assert.Equal("20000", await f.Get("users/{me}/coins"));
        Assert.Equal("20000", seen.Values[^1]);
        // One event for the starting state and one for each of the 20 payments, so no step may be
        // skipped or merged.
        Assert.Equal(21, seen.Values.Count);
    });

    [Theory]
    [InlineData("users/{me}/coins")]
    [InlineData("users/{me}/hard_currency")]
    [InlineData("users/{me}/name")]
    [InlineData("users/{me}/purchased")]
    [InlineData("users/{other}/coins")]
    [InlineData("config/start_coins")]
    public Task No_client_increments_anything(string template) => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        await f.Set("users/{me}/coins", 1000);
        // Small and extreme values of both signs: the refusal must not depend on the size of the
        // change.
        foreach (var delta in new[] { 1L, -1, long.MaxValue, long.MinValue })
        {
            var error = await Assert.ThrowsAsync<BackendException>(() => f.Db.Reference(f.PathOf(template)).IncrementAsync(delta));
            Assert.Equal(BackendErrorCode.PermissionDenied, error.Code);
        }

        Assert.Equal("1000", await f.Get("users/{me}/coins"));
    });

    [Fact]
    public async Task Two_game_starts_at_once_from_two_backends_on_one_folder_take_the_stake_once()
    {
        await using var f = await Fixture.Create();
        // Exactly one stake, so only one of the three starts below can be paid for.
        await f.Set("users/{me}/coins", BalanceMix.STAKE);
        // Declared after the fixture and therefore disposed before it, while the folder is still
        // in use by the fixture.
        await using var second = new EmbeddedBackend(f.Folder.Path);

        var answers = await Task.WhenAll(StartGame(f.Backend, 0), StartGame(second, 0), StartGame(f.Backend, 0));

        Assert.Equal("0", await f.Get("users/{me}/coins"));
        // Any of the three calls may win, so the results are sorted before comparing.
        Assert.Equal([FunctionResults.NOT_ENOUGH_COINS, FunctionResults.NOT_ENOUGH_COINS, FunctionResults.OK], answers.Select(a => a is JsonObject o ? o["result"]!.GetValue<string>() : a!.GetValue<string>()).Order());
    }

    [Fact]
    public async Task Two_processes_and_many_tasks_on_one_folder_lose_no_change()
    {
        await using var f = await Fixture.Create();
        await f.Set("users/{me}/coins", 10000);
        await f.Set("users/{me}/hard_currency", 0);
        await using var second = new EmbeddedBackend(f.Folder.Path);

        // Not awaited yet, so the workers run alongside the local tasks.
        var workers = new[] { WorkerProgram.RunWorker(f.Folder.Path, 30), WorkerProgram.RunWorker(f.Folder.Path, 30) };
        // ToList starts all six runs now, three on each backend. A lazy sequence would start them
        // only at the second WhenAll, after the workers had finished, and nothing would overlap.
        var local = Enumerable.Range(0, 6).Select(i => BalanceMix.Run(i % 2 == 0 ? f.Backend : second, 30)).ToList();
        var remote = await Task.WhenAll(workers);
        var mixes = await Task.WhenAll(local);

        // Start value plus the net change each run reports; a single overwritten update makes the
        // stored number differ.
        var coins = 10000 + remote.Sum(r => r.Coins) + mixes.Sum(m => m.Coins);
        var hard = remote.Sum(r => r.Hard) + mixes.Sum(m => m.Hard);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/coins"));
        Assert.Equal(hard.ToString(System.Globalization.CultureInfo.InvariantCulture), await f.Get("users/{me}/hard_currency"));
        // Guards against an idle run: if nothing had been paid, 10000 would equal 10000 and the
        // checks above would prove nothing.
        Assert.True(hard >= 0 && coins > 10000, "the mix was paid more than it spent");
    }
}
