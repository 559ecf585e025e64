namespace Durak.Engine.Timing;

// A pause: while held no timer runs out, and on release every pending timer has as long left as when the hold began.
public sealed partial class TaskService
{
    private double? _heldSince;

    public bool IsHeld => _heldSince is not null;

    /// <summary>Stops the timers' clock where it stands; frame waits go on. A second hold is the same hold.</summary>
    public void Hold()
    {
        _loop.AssertLoopThread();
        _heldSince ??= _loop.Time;
    }

    /// <summary>Starts the timers' clock again: every pending timer is due as much later as the hold lasted.</summary>
    public void Release()
    {
        _loop.AssertLoopThread();
        if (_heldSince is not { } since)
            return;
        _heldSince = null;
        var held = _loop.Time - since;
        if (held <= 0)
            return;
        var entries = new List<ITimerEntry>(_timers.Count);
        while (_timers.TryDequeue(out var entry, out _))
            entries.Add(entry);
        foreach (var entry in entries)
        {
            if (!entry.IsPending)
            {
                entry.Dequeued();
                continue;
            }

            entry.Postpone(held);
            _timers.Enqueue(entry, entry.Due);
        }
    }

    // Timers started during a hold count from where the clock stopped.
    private double Now => _heldSince ?? _loop.Time;
}
