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

    public TreeTransaction(SqliteConnection connection, SqliteTransaction transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    public JsonNode? Read(DbPath path)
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

        return JsonTree.Build(path, rows);
    }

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
