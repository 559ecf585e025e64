using System.Text.Json.Nodes;
using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Server.Store;

/// <summary>
/// The values of `config` and `shop_data` as this instance last read and built them: every request reads some,
/// a store credit the whole paid catalogue, and they change rarely. It serves only while the change feed is up,
/// and a change there, this instance's or another's, empties it; a read that raced such a change is not kept.
/// </summary>
internal sealed class CatalogueCache
{
    // Paths are the client's to choose (a read of shop_data/anything): past this many the cache keeps no more.
    private const int MAX_ENTRIES = 4096;

    private readonly Lock _lock = new();
    private Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private long _generation;
    private bool _serving;

    /// <summary>A value as built from its rows, and the stored paths of the rows left out as damaged.</summary>
    /// <remarks>Shared by every reader: only ever handed out as a copy.</remarks>
    public sealed record Entry(JsonNode? Value, IReadOnlyList<string> Damaged);

    public static bool Holds(DbPath path) =>
        path.Segments.Count > 0 && (path.Segments[0] == AccessRules.CONFIG || path.Segments[0] == AccessRules.SHOP_DATA);

    /// <summary>The cached value at <paramref name="path"/>, else the generation a read from the store is kept under.</summary>
    public bool TryGet(DbPath path, out Entry? entry, out long generation)
    {
        lock (_lock)
        {
            generation = _generation;
            entry = null;
            return _serving && _entries.TryGetValue(path.Text, out entry);
        }
    }

    public void Keep(DbPath path, Entry entry, long generation)
    {
        lock (_lock)
        {
            if (_serving && generation == _generation && _entries.Count < MAX_ENTRIES)
                _entries[path.Text] = entry;
        }
    }

    /// <summary>Empties the cache when <paramref name="changed"/> (null: anything) reaches the configuration or the catalogue.</summary>
    public void Changed(IReadOnlyCollection<DbPath>? changed)
    {
        if (changed is null || changed.Any(p => p.IsRoot || Holds(p)))
            Reset(null);
    }

    /// <summary>Empties the cache; true or false starts or stops its serving (the change feed came or went).</summary>
    public void Reset(bool? serving)
    {
        lock (_lock)
        {
            _generation++;
            _entries = new(StringComparer.Ordinal);
            if (serving is { } value)
                _serving = value;
        }
    }
}
