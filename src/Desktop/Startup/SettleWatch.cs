namespace Durak.Desktop.Startup;

/// <summary>Tells when a screen has settled: nothing busy and no visible change for a while.</summary>
public sealed class SettleWatch(double stillMs)
{
    private long _version = long.MinValue;
    private double _changedAt = double.NaN;

    /// <summary>Feeds one frame's state; true once the screen has been still and idle for the whole span.</summary>
    public bool Observe(long version, bool busy, double nowMs)
    {
        if (version != _version || busy || double.IsNaN(_changedAt))
        {
            _version = version;
            _changedAt = nowMs;
            return false;
        }

        return nowMs - _changedAt >= stillMs;
    }
}
