namespace Durak.Simulator;

/// <summary>Counts violations over a run and keeps the first few in full, for replaying.</summary>
internal sealed class ViolationLog(int keep)
{
    private readonly List<string> _details = new();

    private readonly SortedDictionary<string, long> _notes = new(StringComparer.Ordinal);

    public long Count { get; private set; }

    /// <summary>Odd but permitted things seen, by kind; printed, never failing the run.</summary>
    public IReadOnlyDictionary<string, long> Notes => _notes;

    public void Note(string kind) => _notes[kind] = _notes.GetValueOrDefault(kind) + 1;
    public IReadOnlyList<string> Details => _details;

    public void Add(Func<string> describe)
    {
        Count++;
        if (_details.Count < keep)
            _details.Add(describe());
    }
}
