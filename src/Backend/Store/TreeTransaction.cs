using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Durak.Backend.Store;

/// <summary>Reads and writes of the tree inside one SQLite transaction; disposed without commit, nothing is kept.</summary>
internal sealed class TreeTransaction : IDisposable
{
    // Rows below "p" are those from "p/" up to "p0": '0' is the character after '/'.
    private const string SUBTREE = "(path = $path OR (path >= $path || '/' AND path < $path || '0'))";

    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _transaction;
    private readonly Action<IReadOnlyList<string>> _skipped;

    public TreeTransaction(SqliteConnection connection, SqliteTransaction transaction, Action<IReadOnlyList<string>> skipped)
    {
        _connection = connection;
        _transaction = transaction;
        _skipped = skipped;
    }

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
        var lost = damaged.Where(p => !IsSkippable(p)).ToList();
        if (lost.Count > 0)
            throw new BackendException(BackendErrorCode.DataLoss, $"Stored data at '{path}' is damaged and cannot be read: {string.Join(", ", lost.Select(Printable))}");
        _skipped(damaged);
        return value;
    }

    /// <summary>The value at <paramref name="path"/> built from its readable rows; the paths of damaged ones go to <paramref name="damaged"/>.</summary>
    public JsonNode? Read(DbPath path, List<string> damaged)
    {
        using var command = Command(path.IsRoot
            ? "SELECT path, value FROM nodes;"
            : $"SELECT path, value FROM nodes WHERE {SUBTREE};");
        command.Parameters.AddWithValue("$path", path.Text);
        var rows = new List<KeyValuePair<string, string>>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                rows.Add(new(reader.GetString(0), reader.GetString(1)));
        }

        return JsonTree.Build(path, rows, damaged);
    }

    /// <summary>Removes one stored row by its path exactly as stored, readable or not.</summary>
    public void DeleteRow(string storedPath)
    {
        using var delete = Command("DELETE FROM nodes WHERE path = $path;");
        delete.Parameters.AddWithValue("$path", storedPath);
        delete.ExecuteNonQuery();
    }

    /// <summary>Rows of the configuration and the catalogue can be restored from the seed; nothing else can.</summary>
    public static bool IsSkippable(string storedPath) =>
        storedPath.StartsWith("config/", StringComparison.Ordinal) || storedPath.StartsWith("shop_data/", StringComparison.Ordinal);

    /// <summary>A stored path fit for a log line: control characters shown as escapes.</summary>
    public static string Printable(string storedPath) =>
        string.Concat(storedPath.Select(c => char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>Replaces the whole subtree at <paramref name="path"/>; a leaf above it gives way to the new node.</summary>
    public void Write(DbPath path, JsonNode? value)
    {
        var leaves = JsonTree.Flatten(path, value);

        using (var delete = Command(path.IsRoot ? "DELETE FROM nodes;" : $"DELETE FROM nodes WHERE {SUBTREE};"))
        {
            delete.Parameters.AddWithValue("$path", path.Text);
            delete.ExecuteNonQuery();
        }

        for (var above = path.Parent; above is { IsRoot: false }; above = above.Parent)
        {
            using var delete = Command("DELETE FROM nodes WHERE path = $path;");
            delete.Parameters.AddWithValue("$path", above.Text);
            delete.ExecuteNonQuery();
        }

        if (leaves.Count == 0)
            return;
        using var insert = Command("INSERT INTO nodes (path, value) VALUES ($path, $value);");
        var pathParameter = insert.Parameters.Add("$path", SqliteType.Text);
        var valueParameter = insert.Parameters.Add("$value", SqliteType.Text);
        foreach (var (leafPath, json) in leaves)
        {
            pathParameter.Value = leafPath;
            valueParameter.Value = json;
            insert.ExecuteNonQuery();
        }
    }

    public void Commit() => _transaction.Commit();

    public void Dispose() => _transaction.Dispose();

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = sql;
        return command;
    }
}
