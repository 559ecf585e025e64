/*
 * The same cases run against the embedded and the remote backend, chosen by Kind in the two sealed
 * classes at the end. SetOffline cuts the client off and restores it, while the fixture's Set goes
 * on changing the database behind it. A case can therefore change data the client cannot see and
 * then check what reaches it after the reconnect.
 */
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

/// <summary>A backend that cannot be reached: every call fails at once, and listeners catch up when it is back.</summary>
public abstract class OfflineTests : ContractSuite
{
    [ContractFact]
    public Task Offline_flag_reads_false_and_every_operation_fails_without_effect() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/coins", 100);
        await f.Set("users/{me}/hard_currency", 100);
        await f.SetOffline(true);

        // The connection flag stays readable while offline, unlike the read of coins below, which
        // must fail.
        Assert.False((await f.Db.Reference(IBackendDatabase.CONNECTED_PATH).GetValueAsync()).Value!.GetValue<bool>());
        // All four calls start before any is awaited. Each has to report its failure through its
        // task: an exception thrown directly would end the test here.
        var failures = new[]
        {
            f.Mine("coins").SetValueAsync(5),
            f.Mine("coins").GetValueAsync(),
            f.Backend.Functions.CallAsync(FunctionResults.ITEM_PURCHASE, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = "avatar_4" }),
            f.Backend.Auth.SignInAnonymouslyAsync(),
        };
        foreach (var failure in failures)
            Assert.Equal(BackendErrorCode.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => failure)).Code);

        await f.SetOffline(false);
        Assert.True((await f.Db.Reference(IBackendDatabase.CONNECTED_PATH).GetValueAsync()).Value!.GetValue<bool>());
        // Coins are still 100 and not 5, and nothing was bought: a call that failed offline is not
        // queued and replayed on reconnect.
        Assert.Equal("100", await f.Get("users/{me}/coins"));
        Assert.Equal("100", await f.Get("users/{me}/hard_currency"));
        Assert.Equal("null", await f.Get("users/{me}/purchased"));
    });

    [ContractFact]
    public Task Listeners_stay_attached_offline_and_catch_up_on_reconnect() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        var coins = new Recorder();
        var connected = new Recorder();
        coins.Attach(f.Mine("coins"));
        connected.Attach(f.Db.Reference(IBackendDatabase.CONNECTED_PATH));
        await f.Settle();

        await f.SetOffline(true);
        // Of the two writes made offline only the latest state, 50, is delivered on return; 40 is
        // never seen.
        await f.Set("users/{me}/coins", 40);
        await f.Set("users/{me}/coins", 50);
        await f.Settle();
        Assert.Equal(["null"], coins.Values);

        await f.SetOffline(false);
        await f.Settle();
        // A further write shows that the listener is live again and did not merely get one
        // catch-up value.
        await f.Set("users/{me}/coins", 60);
        await f.Settle();

        Assert.Equal(["null", "50", "60"], coins.Values);
        Assert.Equal(["true", "false", "true"], connected.Values);
    });

    [ContractFact]
    public Task Listener_attached_offline_gets_its_first_value_when_back_online() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        await f.Set("users/{me}/coins", 7);
        await f.SetOffline(true);
        var coins = new Recorder();
        coins.Attach(f.Mine("coins"));
        await f.Settle();
        // Not even "null" is delivered offline, since that would claim the node is absent when its
        // value is 7.
        Assert.Empty(coins.Values);

        await f.SetOffline(false);
        await f.Settle();

        Assert.Equal(["7"], coins.Values);
    });

    [ContractFact]
    public Task Operations_after_dispose_fail_instead_of_hanging() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // Taken before the backend is disposed, so that the failure checked below comes from the
        // write itself.
        var reference = f.Mine("coins");
        await ((IAsyncDisposable)f.Backend).DisposeAsync();

        Assert.Equal(BackendErrorCode.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => reference.SetValueAsync(1))).Code);
    });
}

public sealed class EmbeddedOfflineTests : OfflineTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class RemoteOfflineTests : OfflineTests, IRemoteContract
{
    protected override BackendKind Kind => BackendKind.Remote;
}
