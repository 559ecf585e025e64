using Durak.Backend.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Backend.Tests;

public class ConnectivityTests
{
    [Fact]
    public Task Offline_flag_reads_false_and_every_operation_fails_without_effect() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        await f.Mine("coins").SetValueAsync(100);
        await f.Mine("hard_currency").SetValueAsync(100);
        f.Backend.Offline = true;

        Assert.False((await f.Db.Reference(IBackendDatabase.CONNECTED_PATH).GetValueAsync()).Value!.GetValue<bool>());
        var failures = new[]
        {
            f.Mine("coins").SetValueAsync(5),
            f.Mine("coins").GetValueAsync(),
            f.Backend.Functions.CallAsync(FunctionResults.ITEM_PURCHASE, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = "avatar_4" }),
            f.Backend.Auth.SignInAnonymouslyAsync(),
        };
        foreach (var failure in failures)
            Assert.Equal(BackendErrorCode.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => failure)).Code);

        f.Backend.Offline = false;
        Assert.True((await f.Db.Reference(IBackendDatabase.CONNECTED_PATH).GetValueAsync()).Value!.GetValue<bool>());
        Assert.Equal("100", await f.Get("users/{me}/coins"));
        Assert.Equal("100", await f.Get("users/{me}/hard_currency"));
        Assert.Equal("null", await f.Get("users/{me}/purchased"));
    });

    [Fact]
    public Task Listeners_stay_attached_offline_and_catch_up_on_reconnect() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        var coins = new Recorder();
        var connected = new Recorder();
        coins.Attach(f.Mine("coins"));
        connected.Attach(f.Db.Reference(IBackendDatabase.CONNECTED_PATH));
        await f.Settle();

        f.Backend.Offline = true;
        await f.Set("users/{me}/coins", 40);
        await f.Set("users/{me}/coins", 50);
        await f.Settle();
        Assert.Equal(["null"], coins.Values);

        f.Backend.Offline = false;
        await f.Settle();
        await f.Mine("coins").SetValueAsync(60);

        Assert.Equal(["null", "50", "60"], coins.Values);
        Assert.Equal(["true", "false", "true"], connected.Values);
    });

    [Fact]
    public Task Listener_attached_offline_gets_its_first_value_when_back_online() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        await f.Set("users/{me}/coins", 7);
        f.Backend.Offline = true;
        var coins = new Recorder();
        coins.Attach(f.Mine("coins"));
        await f.Settle();
        Assert.Empty(coins.Values);

        f.Backend.Offline = false;
        await f.Settle();

        Assert.Equal(["7"], coins.Values);
    });

    [Fact]
    public Task Latency_holds_each_operation_until_the_clock_has_moved_on() => TestLoop.Run(async () =>
    {
        var time = new FakeTimeProvider();
        await using var f = await Fixture.Create(time: time);
        f.Backend.Latency = TimeSpan.FromMilliseconds(500);
        var coins = new Recorder();
        coins.Attach(f.Mine("coins"));
        var write = f.Mine("coins").SetValueAsync(10);
        var call = f.Backend.Functions.CallAsync(FunctionResults.GIVE_ITEM, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = "avatar_4" });

        time.Advance(TimeSpan.FromMilliseconds(499));
        Assert.False(write.IsCompleted);
        Assert.False(call.IsCompleted);
        Assert.Empty(coins.Values);

        time.Advance(TimeSpan.FromMilliseconds(1));
        await write;
        Assert.Equal("Ok", (await call)!.GetValue<string>());
        Assert.Equal(["null", "10"], coins.Values);
    });

    [Fact]
    public Task Operations_after_dispose_fail_instead_of_hanging() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        var reference = f.Mine("coins");
        await f.Backend.DisposeAsync();

        Assert.Equal(BackendErrorCode.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => reference.SetValueAsync(1))).Code);
    });
}
