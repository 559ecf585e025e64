using System.Collections.Concurrent;

namespace Durak.Server.Hub;

/// <summary>Token buckets by key: an account's requests on every socket share one, as do an address's new accounts.</summary>
internal sealed class RateLimits
{
    private readonly ConcurrentDictionary<string, Bucket> _buckets = new(StringComparer.Ordinal);
    private readonly double _perSecond;
    private readonly double _burst;
    private readonly TimeProvider _time;
    private long _calls;

    public RateLimits(double perSecond, double burst, TimeProvider time)
    {
        _perSecond = perSecond;
        _burst = burst;
        _time = time;
    }

    /// <summary>True and one token taken when <paramref name="key"/> has one left.</summary>
    public bool TryTake(string key)
    {
        if (Interlocked.Increment(ref _calls) % 4096 == 0)
            Prune();
        var bucket = _buckets.GetOrAdd(key, _ => new Bucket(_burst, _time.GetTimestamp()));
        lock (bucket)
        {
            var now = _time.GetTimestamp();
            bucket.Tokens = Math.Min(_burst, bucket.Tokens + (_time.GetElapsedTime(bucket.Stamp, now).TotalSeconds * _perSecond));
            bucket.Stamp = now;
            if (bucket.Tokens < 1)
                return false;
            bucket.Tokens -= 1;
            return true;
        }
    }

    // A bucket idle long enough to have filled up is the same as none: dropping it keeps the table to the active keys.
    private void Prune()
    {
        var now = _time.GetTimestamp();
        var refill = TimeSpan.FromSeconds(_burst / _perSecond);
        foreach (var (key, bucket) in _buckets)
        {
            lock (bucket)
            {
                if (_time.GetElapsedTime(bucket.Stamp, now) > refill)
                    _buckets.TryRemove(new KeyValuePair<string, Bucket>(key, bucket));
            }
        }
    }

    private sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
    }
}
