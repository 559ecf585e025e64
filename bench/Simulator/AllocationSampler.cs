/*
 * Listens to the .NET runtime's own event source and adds up the sampled bytes per type name.
 * Start must be called before anything is collected, and Print writes the largest shares seen so
 * far. Events can arrive on several threads, so the totals are only touched under a lock on
 * _bytes.
 */
using System.Diagnostics.Tracing;

namespace Durak.Simulator;

/// <summary>
/// Samples the runtime's allocation ticks (one per ~100 KB allocated) by type, to show where the
/// bytes of a game go without an external profiler.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int GC_KEYWORD = 0x1;
    private const int ALLOCATION_TICK = 10;

    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private bool _enabled;

    public void Start()
    {
        // The flag must be set before the loop, because OnEventSourceCreated ignores sources while
        // it is false. The loop offers the sources that already exist; later ones arrive through
        // the callback.
        _enabled = true;
        foreach (var source in EventSource.GetSources())
            OnEventSourceCreated(source);
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (_enabled && eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)GC_KEYWORD);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventId != ALLOCATION_TICK || eventData.Payload is not { } payload)
            return;
        // Fields are found by name, so their position in the payload does not matter.
        var type = payload[eventData.PayloadNames!.IndexOf("TypeName")] as string ?? "?";
        var amount = Convert.ToInt64(payload[eventData.PayloadNames.IndexOf("AllocationAmount64")], System.Globalization.CultureInfo.InvariantCulture);
        lock (_bytes)
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public void Print(int top)
    {
        lock (_bytes)
        {
            // The floor of 1 avoids dividing by zero when nothing was sampled. 300 of 1,200 bytes
            // prints as 25.0%.
            var total = Math.Max(1, _bytes.Values.Sum());
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"alloc: {100.0 * bytes / total,5:0.0}%  {type}");
        }
    }
}
