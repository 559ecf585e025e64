using Microsoft.Data.Sqlite;

namespace Durak.Backend.Store;

/// <summary>The tree's rows in the SQLite "nodes" table, inside one SQLite transaction.</summary>
internal sealed class SqliteTreeTransaction : TreeTransaction
{
    // Rows below "p" are those from "p/" up to "p0": '0' is the character after '/'.
    private const string SUBTREE = "(path = $path OR (path >= $path || '/' AND path < $path || '0'))";

    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _transaction;

    public SqliteTreeTransaction(SqliteConnection connection, SqliteTransaction transaction, Action<IReadOnlyList<string>> skipped)
        : base(skipped)
    {
        _connection = connection;
        _transaction = transaction;
    }

    public override void DeleteRow(string storedPath)
    {
        using var delete = Command("DELETE FROM nodes WHERE path = $path;");
        delete.Parameters.AddWithValue("$path", storedPath);
        delete.ExecuteNonQuery();
    }

    public override void Commit() => _transaction.Commit();

    public override void Dispose() => _transaction.Dispose();

    protected override IReadOnlyList<KeyValuePair<string, string>> ReadRows(DbPath path)
    {
        using var command = Command(path.IsRoot
            ? "SELECT path, value FROM nodes;"
            : $"SELECT path, value FROM nodes WHERE {SUBTREE};");
        command.Parameters.AddWithValue("$path", path.Text);
        var rows = new List<KeyValuePair<string, string>>();
        using var reader = command.ExecuteReader();
        while (reader.Read())
            rows.Add(new(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    protected override void DeleteSubtree(DbPath path)
    {
        using var delete = Command(path.IsRoot ? "DELETE FROM nodes;" : $"DELETE FROM nodes WHERE {SUBTREE};");
        delete.Parameters.AddWithValue("$path", path.Text);
        delete.ExecuteNonQuery();
    }

    protected override void InsertRows(IReadOnlyList<KeyValuePair<string, string>> rows)
    {
        using var insert = Command("INSERT INTO nodes (path, value) VALUES ($path, $value);");
        var pathParameter = insert.Parameters.Add("$path", SqliteType.Text);
        var valueParameter = insert.Parameters.Add("$value", SqliteType.Text);
        foreach (var (leafPath, json) in rows)
        {
            pathParameter.Value = leafPath;
            valueParameter.Value = json;
            insert.ExecuteNonQuery();
        }
    }

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = sql;
        return command;
    }
}
