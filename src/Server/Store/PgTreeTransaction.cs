using System.Data.Common;
using Durak.Backend.Store;
using Npgsql;
using NpgsqlTypes;

namespace Durak.Server.Store;

/// <summary>The tree's rows in the PostgreSQL "nodes" table, inside one transaction on one pooled connection.</summary>
internal sealed class PgTreeTransaction : TreeTransaction
{
    private readonly NpgsqlConnection _connection;
    private readonly NpgsqlTransaction _transaction;
    private readonly CatalogueCache? _catalogue;

    public PgTreeTransaction(NpgsqlConnection connection, Action<IReadOnlyList<string>> skipped, CatalogueCache? catalogue = null)
        : base(skipped)
    {
        _connection = connection;
        _catalogue = catalogue;
        _transaction = connection.BeginTransaction();
    }

    // The configuration and the catalogue come from the instance's cache: no account's lock guards them anyway.
    protected override IReadOnlyList<KeyValuePair<string, string>> ReadRows(DbPath path)
    {
        if (_catalogue is null || !CatalogueCache.Holds(path))
            return base.ReadRows(path);
        if (_catalogue.TryGet(path, out var cached, out var generation))
            return cached!;
        var rows = base.ReadRows(path);
        _catalogue.Keep(path, rows, generation);
        return rows;
    }

    /// <summary>
    /// Holds the account's row until the transaction ends, so every change of one account, from any socket
    /// or server instance, reads what the one before it committed. False when there is no such account.
    /// </summary>
    public bool LockAccount(string uid)
    {
        using var command = Command("SELECT 1 FROM accounts WHERE uid = @uid FOR UPDATE;");
        command.Parameters.AddWithValue("uid", uid);
        return command.ExecuteScalar() is not null;
    }

    /// <summary>Holds a lock of the whole database by name until the transaction ends (schema changes, seeding).</summary>
    public void LockNamed(long key)
    {
        using var command = Command("SELECT pg_advisory_xact_lock(@key);");
        command.Parameters.AddWithValue("key", key);
        command.ExecuteNonQuery();
    }

    public NpgsqlCommand Command(string sql) => new(sql, _connection, _transaction);

    protected override DbCommand NewCommand(string sql) => Command(sql);

    public override void DeleteRow(string storedPath)
    {
        ForgetWritten();
        using var delete = Command("DELETE FROM nodes WHERE path = @path;");
        delete.Parameters.AddWithValue("path", storedPath);
        delete.ExecuteNonQuery();
    }

    public override void Commit() => _transaction.Commit();

    public override void Dispose()
    {
        _transaction.Dispose();
        _connection.Dispose();
    }

    // One round trip for the whole write: removing the subtree and the leaves above it, and adding the new leaves.
    protected override void ReplaceRows(DbPath path, IReadOnlyList<string> above, IReadOnlyList<KeyValuePair<string, string>> leaves)
    {
        using var batch = new NpgsqlBatch(_connection, _transaction);
        var delete = new NpgsqlBatchCommand(path.IsRoot ? "DELETE FROM nodes;" : $"DELETE FROM nodes WHERE {SUBTREE} OR path = ANY(@above);");
        delete.Parameters.AddWithValue("path", path.Text);
        delete.Parameters.Add(new NpgsqlParameter("above", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = above.ToArray() });
        batch.BatchCommands.Add(delete);
        if (leaves.Count > 0)
            batch.BatchCommands.Add(Insert(leaves));
        batch.ExecuteNonQuery();
    }

    private static NpgsqlBatchCommand Insert(IReadOnlyList<KeyValuePair<string, string>> rows)
    {
        var insert = new NpgsqlBatchCommand("INSERT INTO nodes (path, value) SELECT * FROM unnest(@paths, @values);");
        insert.Parameters.Add(new NpgsqlParameter("paths", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = rows.Select(r => r.Key).ToArray() });
        insert.Parameters.Add(new NpgsqlParameter("values", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = rows.Select(r => r.Value).ToArray() });
        return insert;
    }

    protected override void InsertRows(IReadOnlyList<KeyValuePair<string, string>> rows)
    {
        using var insert = Command("INSERT INTO nodes (path, value) SELECT * FROM unnest(@paths, @values);");
        insert.Parameters.Add(new NpgsqlParameter("paths", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = rows.Select(r => r.Key).ToArray() });
        insert.Parameters.Add(new NpgsqlParameter("values", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = rows.Select(r => r.Value).ToArray() });
        insert.ExecuteNonQuery();
    }
}
