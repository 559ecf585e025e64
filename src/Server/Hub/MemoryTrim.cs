namespace Durak.Server.Hub;

/// <summary>
/// Gives back the memory of sockets once a wave of them has closed. An idle socket's buffers and state live long
/// enough to reach the collector's oldest generation, which it seldom collects: measured, 10 000 closed idle
/// sockets stayed resident and a second wave as large added as much again. So once at least
/// <see cref="LEAST_CLOSED"/> sockets have closed since the peak and at most half the peak is still open, one full
/// compacting collection runs, a little after the closes stop, and at most once every <see cref="SPACING"/>.
/// </summary>
internal sealed class MemoryTrim
{
    public const int LEAST_CLOSED = 1000;
    public static readonly TimeSpan SETTLE = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan SPACING = TimeSpan.FromSeconds(30);

    private readonly TimeProvider _time;
    private readonly Action _collect;
    private readonly Lock _lock = new();
    private int _open;
    private int _peak;
    private bool _pending;
    private long _lastClose;
    private long _lastTrim = long.MinValue;

    /// <param name="collect">The collection itself; by default a full, blocking, compacting one that also returns free memory to the system.</param>
    public MemoryTrim(TimeProvider time, Action? collect = null)
    {
        _time = time;
        _collect = collect ?? (() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true));
    }

    public void Opened()
    {
        lock (_lock)
        {
            _open++;
            _peak = Math.Max(_peak, _open);
        }
    }

    public void Closed()
    {
        lock (_lock)
        {
            _open--;
            _lastClose = _time.GetTimestamp();
            if (_pending || _peak - _open < LEAST_CLOSED || _open > _peak / 2)
                return;
            _pending = true;
        }

        _ = TrimAsync();
    }

    private async Task TrimAsync()
    {
        while (true)
        {
            TimeSpan wait;
            lock (_lock)
            {
                var now = _time.GetTimestamp();
                var settled = SETTLE - _time.GetElapsedTime(_lastClose, now);
                var spaced = _lastTrim == long.MinValue ? TimeSpan.Zero : SPACING - _time.GetElapsedTime(_lastTrim, now);
                wait = settled > spaced ? settled : spaced;
            }

            if (wait <= TimeSpan.Zero)
                break;
            await Task.Delay(wait, _time).ConfigureAwait(false);
        }

        _collect();
        lock (_lock)
        {
            _lastTrim = _time.GetTimestamp();
            _peak = _open;
            _pending = false;
        }
    }
}
