using System.Data.Common;
using System.Text.Json.Nodes;

namespace Durak.Backend.Store;

/// <summary>
/// Reads and writes of the tree inside one store transaction; disposed without commit, nothing is kept.
/// The tree logic lives here; each store says only how its rows are read, removed and added.
/// </summary>
internal abstract class TreeTransaction : IDisposable
{
    private readonly Action<IReadOnlyList<string>> _skipped;
    private readonly Dictionary<string, string?> _written = new(StringComparer.Ordinal);

    protected TreeTransaction(Action<IReadOnlyList<string>> skipped) => _skipped = skipped;

    /// <summary>
    /// The value at <paramref name="path"/>. Damaged rows of the configuration and the catalogue are left out
    /// (and reported as skipped); a damaged row anywhere else fails the read with <see cref="BackendErrorCode.DataLoss"/>,
    /// so a balance is never read as less than it is.
    /// </summary>
    public JsonNode? Read(DbPath path)
    {
        var damaged = new List<string>();
        var value = Read(path, damaged);
        if (damaged.Count == 0)
            return value;
        // A row met while reading the configuration or the catalogue belongs there, however damaged its stored path.
        var lost = IsSkippable(path.Text + "/") ? [] : damaged.Where(p => !IsSkippable(p)).ToList();
        if (lost.Count > 0)
            throw new BackendException(BackendErrorCode.DataLoss, $"Stored data at '{path}' is damaged and cannot be read: {string.Join(", ", lost.Select(Printable))}");
        _skipped(damaged);
        return value;
    }

    /// <summary>The value at <paramref name="path"/> built from its readable rows; the paths of damaged ones go to <paramref name="damaged"/>.</summary>
    public JsonNode? Read(DbPath path, List<string> damaged) => ReadValue(path, damaged);

    /// <summary>The value at <paramref name="path"/> built from its rows; a store that keeps what it built may answer a copy.</summary>
    protected virtual JsonNode? ReadValue(DbPath path, List<string> damaged) => JsonTree.Build(path, ReadRows(path), damaged);

    /// <summary>Removes one stored row by its path exactly as stored, readable or not.</summary>
    public abstract void DeleteRow(string storedPath);

    /// <summary>Rows of the configuration and the catalogue can be restored from the seed; nothing else can.</summary>
    public static bool IsSkippable(string storedPath) =>
        storedPath.StartsWith("config/", StringComparison.Ordinal) || storedPath.StartsWith("shop_data/", StringComparison.Ordinal);

    /// <summary>A stored path fit for a log line: control characters shown as escapes.</summary>
    public static string Printable(string storedPath) =>
        string.Concat(storedPath.Select(c => char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>Replaces the whole subtree at <paramref name="path"/>; a leaf above it gives way to the new node.</summary>
    public void Write(DbPath path, JsonNode? value)
    {
        RememberWritten(path, value);
        var leaves = JsonTree.Flatten(path, value);
        var above = new List<string>();
        for (var parent = path.Parent; parent is { IsRoot: false }; parent = parent.Parent)
            above.Add(parent.Text);
        ReplaceRows(path, above, leaves);
    }

    /// <summary>
    /// Removes the rows at and below <paramref name="path"/> and the leaves <paramref name="above"/> it, then adds
    /// <paramref name="leaves"/>. A store whose statements cost a round trip each may do it all in one.
    /// </summary>
    protected virtual void ReplaceRows(DbPath path, IReadOnlyList<string> above, IReadOnlyList<KeyValuePair<string, string>> leaves)
    {
        DeleteSubtree(path);
        foreach (var row in above)
            DeleteRow(row);
        if (leaves.Count > 0)
            InsertRows(leaves);
    }

    /// <summary>
    /// The JSON of a single value or null this transaction wrote at exactly <paramref name="path"/> and did not
    /// touch again, which is what the path holds once it commits: a listener there needs no read back.
    /// </summary>
    public bool TryGetWritten(DbPath path, out string? json) => _written.TryGetValue(path.Text, out json);

    public abstract void Commit();

    /// <summary>Forgets what <see cref="TryGetWritten"/> would answer, after rows were changed some other way.</summary>
    protected void ForgetWritten() => _written.Clear();

    public abstract void Dispose();

    // Rows below "p" are those from "p/" up to "p0": '0' is the character after '/' in the stores' byte order.
    protected const string SUBTREE = "(path = @path OR (path >= @path || '/' AND path < @path || '0'))";

    /// <summary>A command on this transaction's connection, inside the transaction.</summary>
    protected abstract DbCommand NewCommand(string sql);

    /// <summary>The stored rows at and below <paramref name="path"/> (every row for the root).</summary>
    protected virtual IReadOnlyList<KeyValuePair<string, string>> ReadRows(DbPath path)
    {
        using var command = SubtreeCommand(path, "SELECT path, value FROM nodes");
        var rows = new List<KeyValuePair<string, string>>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            rows.Add(new(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    /// <summary>Removes the rows at and below <paramref name="path"/>.</summary>
    protected void DeleteSubtree(DbPath path)
    {
        using var delete = SubtreeCommand(path, "DELETE FROM nodes");
        delete.ExecuteNonQuery();
    }

    protected abstract void InsertRows(IReadOnlyList<KeyValuePair<string, string>> rows);

    private void RememberWritten(DbPath path, JsonNode? value)
    {
        if (path.IsRoot)
            _written.Clear();
        else
        {
            foreach (var key in _written.Keys.Where(k => k == path.Text || k.StartsWith(path.Text + "/", StringComparison.Ordinal) || path.Text.StartsWith(k + "/", StringComparison.Ordinal)).ToList())
                _written.Remove(key);
        }

        if (value is null or JsonValue)
            _written[path.Text] = value?.ToJsonString();
    }

    private DbCommand SubtreeCommand(DbPath path, string statement)
    {
        var command = NewCommand(path.IsRoot ? statement + ";" : $"{statement} WHERE {SUBTREE};");
        var parameter = command.CreateParameter();
        parameter.ParameterName = "@path";
        parameter.Value = path.Text;
        command.Parameters.Add(parameter);
        return command;
    }
}
