using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Durak.Backend.Store;

/// <summary>The tree's rows in the SQLite "nodes" table, inside one SQLite transaction.</summary>
internal sealed class SqliteTreeTransaction : TreeTransaction
{
    private readonly SqliteConnection _connection;
    private readonly SqliteTransaction _transaction;
    private readonly Action<long>? _committed;

    public SqliteTreeTransaction(SqliteConnection connection, SqliteTransaction transaction, Action<IReadOnlyList<string>> skipped, Action<long>? committed = null)
        : base(skipped)
    {
        _connection = connection;
        _transaction = transaction;
        _committed = committed;
    }

    public override void DeleteRow(string storedPath)
    {
        using var delete = Command("DELETE FROM nodes WHERE path = $path;");
        delete.Parameters.AddWithValue("$path", storedPath);
        if (delete.ExecuteNonQuery() > 0)
            return;

        // Not found by its key: bytes that are no UTF-8 read back as other text, and a key whose flipped bit put
        // it out of the table's order is not found by a seek. A scan of the stored bytes finds it either way.
        var stored = new List<byte[]>();
        using (var scan = Command("SELECT CAST(path AS BLOB) FROM nodes;"))
        using (var reader = scan.ExecuteReader())
        {
            while (reader.Read())
            {
                if (reader.GetValue(0) is byte[] bytes && System.Text.Encoding.UTF8.GetString(bytes) == storedPath)
                    stored.Add(bytes);
            }
        }

        using var byBytes = Command("DELETE FROM nodes WHERE CAST(path AS BLOB) = $bytes;");
        var parameter = byBytes.Parameters.Add("$bytes", SqliteType.Blob);
        foreach (var bytes in stored)
        {
            parameter.Value = bytes;
            byBytes.ExecuteNonQuery();
        }
    }

    /// <summary>Commits, counting the commit in the store itself, so a journal that loses commits can be told how many.</summary>
    public override void Commit()
    {
        long count;
        using (var bump = Command($"INSERT INTO meta (key, value) VALUES ('{SqliteTreeStore.COMMITS_KEY}', '1') ON CONFLICT(key) DO UPDATE SET value = CAST(CAST(value AS INTEGER) + 1 AS TEXT) RETURNING value;"))
            count = long.TryParse(bump.ExecuteScalar() as string, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        _transaction.Commit();
        _committed?.Invoke(count);
    }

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
