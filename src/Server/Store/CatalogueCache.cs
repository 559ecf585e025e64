using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Server.Store;

/// <summary>
/// The stored rows of `config` and `shop_data` as this instance last read them: every request reads some and
/// they change rarely. It serves only while the change feed is up, and a change there, this instance's or
/// another's, empties it; a read that raced such a change is not kept.
/// </summary>
internal sealed class CatalogueCache
{
    private readonly Lock _lock = new();
    private Dictionary<string, IReadOnlyList<KeyValuePair<string, string>>> _rows = new(StringComparer.Ordinal);
    private long _generation;
    private bool _serving;

    public static bool Holds(DbPath path) =>
        path.Segments.Count > 0 && (path.Segments[0] == AccessRules.CONFIG || path.Segments[0] == AccessRules.SHOP_DATA);

    /// <summary>The cached rows at <paramref name="path"/>, else the generation a read from the store is kept under.</summary>
    public bool TryGet(DbPath path, out IReadOnlyList<KeyValuePair<string, string>>? rows, out long generation)
    {
        lock (_lock)
        {
            generation = _generation;
            rows = null;
            return _serving && _rows.TryGetValue(path.Text, out rows);
        }
    }

    public void Keep(DbPath path, IReadOnlyList<KeyValuePair<string, string>> rows, long generation)
    {
        lock (_lock)
        {
            if (_serving && generation == _generation)
                _rows[path.Text] = rows;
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
            _rows = new(StringComparer.Ordinal);
            if (serving is { } value)
                _serving = value;
        }
    }
}
