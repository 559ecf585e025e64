/*
 * Checks that the embedded backend's Latency holds back a write, a function call and a listener's
 * values alike, on a fake clock that moves only when the test advances it.
 */
using Durak.Backend.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Backend.Tests;

/// <summary>What only the embedded backend offers: a latency measured on a test clock.</summary>
public class ConnectivityTests
{
    [Fact]
    public Task Latency_holds_each_operation_until_the_clock_has_moved_on() => TestLoop.Run(async () =>
    {
        var time = new FakeTimeProvider();
        await using var f = await Fixture.Create(time: time);
        f.Backend.Latency = TimeSpan.FromMilliseconds(500);
        var names = new Recorder();
        names.Attach(f.Mine("name"));
        var write = f.Mine("name").SetValueAsync("Ivan");
        var call = f.Backend.Functions.CallAsync(FunctionResults.GIVE_ITEM, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = "avatar_2" });

        // One millisecond short of the 500 set above, so nothing may have finished or been
        // delivered; the next step lands exactly on 500.
        time.Advance(TimeSpan.FromMilliseconds(499));
        Assert.False(write.IsCompleted);
        Assert.False(call.IsCompleted);
        Assert.Empty(names.Values);

        time.Advance(TimeSpan.FromMilliseconds(1));
        await write;
        Assert.Equal("Ok", (await call)!.GetValue<string>());
        Assert.Equal(["null", "\"Ivan\""], names.Values);
    });
}
