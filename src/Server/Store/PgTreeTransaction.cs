using System.Data.Common;
using System.Text.Json.Nodes;
using Durak.Backend.Store;
using Npgsql;
using NpgsqlTypes;

namespace Durak.Server.Store;

/// <summary>
/// The tree's rows in the PostgreSQL "nodes" table, inside one transaction on one pooled connection. Statements
/// wait in a batch until something must be answered: BEGIN goes with the first read (the account's lock), the
/// writes go with the next read or with COMMIT, so a request costs about a round trip for its lock and reads and
/// one for its writes and the commit.
/// </summary>
internal sealed class PgTreeTransaction : TreeTransaction
{
    private readonly NpgsqlConnection _connection;
    private readonly CatalogueCache? _catalogue;
    private readonly List<NpgsqlBatchCommand> _pending = [];
    private readonly Dictionary<DbPath, List<KeyValuePair<string, string>>> _prefetched = [];
    private bool _begun;
    private bool _open;
    private bool _ended;

    /// <param name="transaction">False for a single statement that needs no transaction (a plain read).</param>
    public PgTreeTransaction(NpgsqlConnection connection, Action<IReadOnlyList<string>> skipped, CatalogueCache? catalogue = null, bool transaction = true)
        : base(skipped)
    {
        _connection = connection;
        _catalogue = catalogue;
        if (transaction)
        {
            _pending.Add(new NpgsqlBatchCommand("BEGIN TRANSACTION ISOLATION LEVEL READ COMMITTED;"));
            _begun = true;
        }
        else
            _ended = true;
    }

    /// <summary>
    /// Holds the account's row until the transaction ends, so every change of one account, from any socket
    /// or server instance, reads what the one before it committed. False when there is no such account. The
    /// subtrees at <paramref name="prefetch"/> are read in the same round trip and serve the reads below them
    /// until something is written there.
    /// </summary>
    public bool LockAccount(string uid, IReadOnlyList<DbPath>? prefetch = null)
    {
        var lockCommand = new NpgsqlBatchCommand("SELECT 1 FROM accounts WHERE uid = @uid FOR UPDATE;");
        lockCommand.Parameters.AddWithValue("uid", uid);
        var roots = prefetch ?? [];
        NpgsqlBatchCommand? read = null;
        if (roots.Count > 0)
        {
            var where = string.Join(" OR ", roots.Select((_, i) => $"(path = @p{i} OR (path >= @p{i} || '/' AND path < @p{i} || '0'))"));
            read = new NpgsqlBatchCommand($"SELECT path, value FROM nodes WHERE {where};");
            for (var i = 0; i < roots.Count; i++)
                read.Parameters.AddWithValue("p" + i, roots[i].Text);
        }

        using var batch = TakeBatch();
        batch.BatchCommands.Add(lockCommand);
        if (read is not null)
            batch.BatchCommands.Add(read);
        using var reader = batch.ExecuteReader();
        var found = reader.Read();
        if (!found)
            return false;
        if (read is not null)
        {
            reader.NextResult();
            foreach (var root in roots)
                _prefetched[root] = [];
            while (reader.Read())
            {
                var path = reader.GetString(0);
                foreach (var root in roots)
                {
                    if (path == root.Text || path.StartsWith(root.Text + "/", StringComparison.Ordinal))
                        _prefetched[root].Add(new(path, reader.GetString(1)));
                }
            }
        }

        return true;
    }

    /// <summary>Holds a lock of the whole database by name until the transaction ends (schema changes, seeding).</summary>
    public void LockNamed(long key)
    {
        var command = new NpgsqlBatchCommand("SELECT pg_advisory_xact_lock(@key);");
        command.Parameters.AddWithValue("key", key);
        _pending.Add(command);
        Flush();
    }

    /// <summary>A statement of the caller's own inside this transaction (the tables' rows), sent after what waits.</summary>
    public NpgsqlCommand Command(string sql) => (NpgsqlCommand)NewCommand(sql);

    protected override DbCommand NewCommand(string sql)
    {
        Flush();
        return new NpgsqlCommand(sql, _connection);
    }

    // The configuration and the catalogue come from the instance's cache, built once rather than on every read
    // (a store credit reads the whole paid catalogue): no account's lock guards them anyway.
    protected override JsonNode? ReadValue(DbPath path, List<string> damaged)
    {
        if (_catalogue is null || !CatalogueCache.Holds(path))
            return base.ReadValue(path, damaged);
        if (!_catalogue.TryGet(path, out var entry, out var generation))
        {
            var skipped = new List<string>();
            entry = new CatalogueCache.Entry(JsonTree.Build(path, Query(path), skipped), skipped);
            _catalogue.Keep(path, entry, generation);
        }

        damaged.AddRange(entry!.Damaged);
        return entry.Value?.DeepClone();
    }

    // Rows read with the lock serve what lies below them.
    protected override IReadOnlyList<KeyValuePair<string, string>> ReadRows(DbPath path)
    {
        foreach (var (root, rows) in _prefetched)
        {
            if (root.Contains(path))
                return path == root ? rows : rows.Where(r => r.Key == path.Text || r.Key.StartsWith(path.Text + "/", StringComparison.Ordinal)).ToList();
        }

        return Query(path);
    }

    public override void DeleteRow(string storedPath)
    {
        ForgetWritten();
        _prefetched.Clear();
        var delete = new NpgsqlBatchCommand("DELETE FROM nodes WHERE path = @path;");
        delete.Parameters.AddWithValue("path", storedPath);
        _pending.Add(delete);
        Flush();
    }

    public override void Commit()
    {
        if (_ended)
            return;
        _pending.Add(new NpgsqlBatchCommand("COMMIT;"));
        Flush();
        _ended = true;
    }

    public override void Dispose()
    {
        // BEGIN went out but no COMMIT: the connection goes back to the pool with nothing open.
        if (_open && !_ended)
        {
            try
            {
                using var rollback = new NpgsqlCommand("ROLLBACK;", _connection);
                rollback.ExecuteNonQuery();
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException)
            {
                // A broken connection leaves the pool; the server ends its transaction itself.
            }
        }

        _connection.Dispose();
    }

    // A write waits for the next statement that must be answered: removing the subtree and the leaves above it,
    // and adding the new leaves.
    protected override void ReplaceRows(DbPath path, IReadOnlyList<string> above, IReadOnlyList<KeyValuePair<string, string>> leaves)
    {
        foreach (var root in _prefetched.Keys.Where(r => r.Overlaps(path)).ToList())
            _prefetched.Remove(root);
        var delete = new NpgsqlBatchCommand(path.IsRoot ? "DELETE FROM nodes;" : $"DELETE FROM nodes WHERE {SUBTREE} OR path = ANY(@above);");
        delete.Parameters.AddWithValue("path", path.Text);
        delete.Parameters.Add(new NpgsqlParameter("above", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = above.ToArray() });
        _pending.Add(delete);
        if (leaves.Count > 0)
            _pending.Add(Insert(leaves));
    }

    protected override void InsertRows(IReadOnlyList<KeyValuePair<string, string>> rows)
    {
        _prefetched.Clear();
        _pending.Add(Insert(rows));
        Flush();
    }

    private static NpgsqlBatchCommand Insert(IReadOnlyList<KeyValuePair<string, string>> rows)
    {
        var insert = new NpgsqlBatchCommand("INSERT INTO nodes (path, value) SELECT * FROM unnest(@paths, @values);");
        insert.Parameters.Add(new NpgsqlParameter("paths", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = rows.Select(r => r.Key).ToArray() });
        insert.Parameters.Add(new NpgsqlParameter("values", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = rows.Select(r => r.Value).ToArray() });
        return insert;
    }

    /// <summary>A batch holding what waits, to which the statement to be answered is added.</summary>
    private NpgsqlBatch TakeBatch()
    {
        var batch = new NpgsqlBatch(_connection);
        _open |= _begun;
        foreach (var command in _pending)
            batch.BatchCommands.Add(command);
        _pending.Clear();
        return batch;
    }

    // The rows at and below the path, with whatever waits sent ahead in the same round trip.
    private List<KeyValuePair<string, string>> Query(DbPath path)
    {
        var select = new NpgsqlBatchCommand(path.IsRoot ? "SELECT path, value FROM nodes;" : $"SELECT path, value FROM nodes WHERE {SUBTREE};");
        if (!path.IsRoot)
            select.Parameters.AddWithValue("path", path.Text);
        using var batch = TakeBatch();
        batch.BatchCommands.Add(select);
        using var reader = batch.ExecuteReader();
        var rows = new List<KeyValuePair<string, string>>();
        while (reader.Read())
            rows.Add(new(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    private void Flush()
    {
        if (_pending.Count == 0)
            return;
        using var batch = TakeBatch();
        batch.ExecuteNonQuery();
    }
}
