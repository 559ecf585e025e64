/*
 * Supplies the SQLite commands that the tree logic in TreeTransaction runs on: a one-row delete, a
 * bulk insert and the factory behind the subtree reads and deletes. Commands come from Command,
 * which binds them to the connection and transaction given at construction, so changes last only
 * if Commit runs before Dispose.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Durak.Backend.Store;

/// <summary>The tree's rows in the SQLite "nodes" table, inside one SQLite transaction.</summary>
internal sealed class SqliteTreeTransaction : TreeTransaction
{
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

    protected override void InsertRows(IReadOnlyList<KeyValuePair<string, string>> rows)
    {
        // One command serves all rows, with just the two values changing. It has no conflict
        // clause: ReplaceRows has already deleted the rows at, below and above the path.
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

    protected override DbCommand NewCommand(string sql) => Command(sql);

    private SqliteCommand Command(string sql)
    {
        var command = _connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to execute a command that does not carry its connection's
        // open transaction.
        command.Transaction = _transaction;
        command.CommandText = sql;
        return command;
    }
}
