using Durak.Server.Hub;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Backend.Tests;

/// <summary>When the instance gives the memory of closed sockets back: after a wave closed, once it settled, never often.</summary>
public sealed class MemoryTrimTests
{
    [Fact]
    public async Task A_wave_of_closed_sockets_is_collected_once_it_settles_and_never_more_often_than_the_spacing()
    {
        var time = new FakeTimeProvider();
        var collections = 0;
        var trim = new MemoryTrim(time, () => Interlocked.Increment(ref collections));
        async Task<int> After(TimeSpan step)
        {
            time.Advance(step);
            await Task.Delay(50);
            return Volatile.Read(ref collections);
        }

        void Open(int count) { for (var i = 0; i < count; i++) trim.Opened(); }
        void Close(int count) { for (var i = 0; i < count; i++) trim.Closed(); }

        // Sockets coming and going, or fewer than half the peak closing, are the collector's own business.
        Open(2000);
        Close(999);
        Open(999);
        Close(999);
        Assert.Equal(0, await After(TimeSpan.FromMinutes(1)));

        // Half the peak gone: collected once the closes have stopped for a moment.
        Close(1);
        Assert.Equal(0, await After(TimeSpan.FromSeconds(1)));
        Close(1);
        Assert.Equal(0, await After(TimeSpan.FromSeconds(1.5)));
        Assert.Equal(1, await After(TimeSpan.FromSeconds(1)));

        // The next wave waits for the spacing.
        Open(3000);
        Close(2500);
        Assert.Equal(1, await After(MemoryTrim.SETTLE + TimeSpan.FromSeconds(1)));
        Assert.Equal(2, await After(MemoryTrim.SPACING));
        Assert.Equal(2, await After(TimeSpan.FromMinutes(5)));
    }
}
