namespace Durak.Simulator;

/// <summary>Counts violations over a run and keeps the first few in full, for replaying.</summary>
internal sealed class ViolationLog(int keep)
{
    private readonly List<(int Game, string Text)> _details = new();

    private readonly SortedDictionary<string, long> _notes = new(StringComparer.Ordinal);

    public long Count { get; private set; }

    /// <summary>Odd but permitted things seen, by kind; printed, never failing the run.</summary>
    public IReadOnlyDictionary<string, long> Notes => _notes;

    public void Note(string kind) => Note(kind, 1);

    private void Note(string kind, long times) => _notes[kind] = _notes.GetValueOrDefault(kind) + times;

    public IReadOnlyList<string> Details => _details.ConvertAll(d => d.Text);

    /// <summary>For logs of one thread only: kept in the order they come.</summary>
    public void Add(Func<string> describe) => Add(0, describe);

    public void Add(int gameIndex, Func<string> describe)
    {
        Count++;
        if (_details.Count < keep)
            _details.Add((gameIndex, describe()));
    }

    /// <summary>
    /// One log of several threads' logs: the first violations by game, as one thread playing the
    /// games in order would have kept them. Each thread played its games in rising order, so its
    /// first few hold every one of those.
    /// </summary>
    public static ViolationLog Merge(IReadOnlyList<ViolationLog> logs, int keep)
    {
        var merged = new ViolationLog(keep);
        foreach (var log in logs)
        {
            merged.Count += log.Count;
            merged._details.AddRange(log._details);
            foreach (var (kind, times) in log._notes)
                merged.Note(kind, times);
        }

        // A stable sort keeps the order of one game's violations, all found by one thread.
        var ordered = merged._details.OrderBy(d => d.Game).Take(keep).ToList();
        merged._details.Clear();
        merged._details.AddRange(ordered);
        return merged;
    }
}
