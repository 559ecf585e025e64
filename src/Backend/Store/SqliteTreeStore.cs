using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Backend.Store;

/// <summary>
/// The JSON tree in one SQLite file, one row per leaf. Each write is one committed transaction; an
/// unreadable file is set aside and a fresh one started. Several processes may share the file: every
/// transaction takes the write lock at its start, so a read and the write computed from it are one step.
/// </summary>
internal sealed class SqliteTreeStore : IDisposable
{
    public const string FILE_NAME = "backend.db";

    /// <summary>The store's count of committed writes, kept in "meta" with each commit.</summary>
    public const string COMMITS_KEY = "commits";

    /// <summary>Beside the store, the count of the last commit acknowledged, outside the journal that could lose it.</summary>
    public const string COMMITS_SUFFIX = "-commits";
    private const string CORRUPT_SUFFIX = ".corrupt";
    private const int BUSY_TIMEOUT_MS = 30_000;

    private readonly SqliteConnection _connection;
    private readonly ILogger _logger;
    private readonly HashSet<string> _reportedDamage = new(StringComparer.Ordinal);

    private SqliteTreeStore(SqliteConnection connection, string filePath, ILogger logger)
    {
        _connection = connection;
        FilePath = filePath;
        _logger = logger;
    }

    public string FilePath { get; }

    public static SqliteTreeStore Open(string dataFolder, ILogger logger)
    {
        Directory.CreateDirectory(dataFolder);
        var filePath = System.IO.Path.Combine(dataFolder, FILE_NAME);
        var journal = WalCheck.Inspect(filePath, logger, out var cutJournal);
        string error;
        try
        {
            var opened = new SqliteTreeStore(Connect(filePath), filePath, logger);
            opened.CheckCommits(journal, cutJournal);
            return opened;
        }
        catch (SqliteException e)
        {
            error = e.Message;
        }

        var salvaged = Salvage(filePath);
        var setAside = SetAside(filePath);
        try
        {
            var store = new SqliteTreeStore(Connect(filePath), filePath, logger);
            store.Restore(salvaged);
            logger.LogWarning("Backend store {File} could not be opened ({Error}); moved to {SetAside}, starting a fresh one with the {Rows} row(s) and {Meta} account record(s) still readable in it",
                filePath, error, setAside, salvaged.Nodes.Count, salvaged.Meta.Count);
            return store;
        }
        catch (SqliteException e)
        {
            throw new BackendException(BackendErrorCode.Internal, $"Backend store {filePath} cannot be created: {e.Message}", e);
        }
    }

    private sealed record Salvaged(Dictionary<string, string> Nodes, Dictionary<string, string> Meta);

    /// <summary>
    /// The rows still readable in a damaged file: each table read from both ends, so one bad page costs only
    /// the rows on it. Nothing when the file is no store at all.
    /// </summary>
    private static Salvaged Salvage(string filePath)
    {
        var salvaged = new Salvaged(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        if (!File.Exists(filePath))
            return salvaged;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = filePath,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            foreach (var order in new[] { "ASC", "DESC" })
            {
                ReadRows(connection, $"SELECT path, value FROM nodes ORDER BY path {order};", salvaged.Nodes);
                ReadRows(connection, $"SELECT key, value FROM meta ORDER BY key {order};", salvaged.Meta);
            }
        }
        catch (SqliteException)
        {
            // Not a database at all: nothing to keep.
        }

        return salvaged;
    }

    private static void ReadRows(SqliteConnection connection, string sql, Dictionary<string, string> rows)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is string key && reader.GetValue(1) is string value)
                    rows.TryAdd(key, value);
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
        {
            // The rest of this direction sits behind a damaged page.
        }
    }

    /// <summary>Writes rows saved from a damaged file; damaged ones among them are dealt with as any others.</summary>
    private void Restore(Salvaged salvaged)
    {
        if (salvaged.Nodes.Count == 0 && salvaged.Meta.Count == 0)
            return;
        using var transaction = _connection.BeginTransaction(deferred: false);
        using var node = _connection.CreateCommand();
        node.Transaction = transaction;
        node.CommandText = "INSERT OR IGNORE INTO nodes (path, value) VALUES ($key, $value);";
        using var meta = _connection.CreateCommand();
        meta.Transaction = transaction;
        meta.CommandText = "INSERT OR IGNORE INTO meta (key, value) VALUES ($key, $value);";
        foreach (var (command, rows) in new[] { (node, salvaged.Nodes), (meta, salvaged.Meta) })
        {
            var key = command.Parameters.Add("$key", SqliteType.Text);
            var value = command.Parameters.Add("$value", SqliteType.Text);
            foreach (var (k, v) in rows)
            {
                key.Value = k;
                value.Value = v;
                command.ExecuteNonQuery();
            }
        }

        transaction.Commit();
    }

    /// <summary>A store that lives only as long as this object, for tests of code built on the backend.</summary>
    public static SqliteTreeStore OpenInMemory() => new(Connect(":memory:"), ":memory:", NullLogger.Instance);

    private static SqliteConnection Connect(string filePath)
    {
        // No pooling: the file must be released on dispose so it can be moved aside or reopened.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BUSY_TIMEOUT_MS / 1000,
        }.ToString());
        try
        {
            connection.Open();
            Scalar(connection, $"PRAGMA busy_timeout={BUSY_TIMEOUT_MS};");
            var check = Scalar(connection, "PRAGMA quick_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new SqliteException($"integrity check failed: {check}", 11);
            // A readable file made by something else fails here, before anything in it is changed.
            if (Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('nodes', 'meta');") != "0")
                Execute(connection, "SELECT path, value FROM nodes LIMIT 0; SELECT key, value FROM meta LIMIT 0;");
            Scalar(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, """
                PRAGMA synchronous=FULL;
                CREATE TABLE IF NOT EXISTS nodes (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS meta (key TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                """);

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Moves the file and its journal aside under the first free ".corrupt" name; earlier ones are kept.
    /// A folder standing where the file should be is moved aside the same way.
    /// </summary>
    private static string SetAside(string filePath)
    {
        var target = filePath + CORRUPT_SUFFIX;
        for (var n = 2; Path.Exists(target) || Path.Exists(target + "-wal"); n++)
            target = filePath + CORRUPT_SUFFIX + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            Move(filePath, target);
            foreach (var journal in new[] { "-wal", "-shm" })
            {
                if (Path.Exists(filePath + journal))
                    Move(filePath + journal, target + journal);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BackendException(BackendErrorCode.Internal, $"Backend store {filePath} is unusable and cannot be moved aside to {target}: {e.Message}", e);
        }

        return target;
    }

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
            Directory.Move(from, to);
        else if (File.Exists(from))
            File.Move(from, to);
    }

    public JsonNode? Read(DbPath path)
    {
        using var transaction = Begin();
        return transaction.Read(path);
    }

    /// <summary>Replaces the subtree at <paramref name="path"/> in its own transaction.</summary>
    public void Write(DbPath path, JsonNode? value)
    {
        using var transaction = Begin();
        transaction.Write(path, value);
        transaction.Commit();
    }

    /// <summary>A transaction holding the write lock from its start ("BEGIN IMMEDIATE"), waiting for other processes' ones.</summary>
    public TreeTransaction Begin() => new SqliteTreeTransaction(_connection, _connection.BeginTransaction(deferred: false), ReportSkipped, Acknowledged);

    // Written after the commit returned, without a flush of its own: it may lag behind (a crash between the two),
    // never run ahead, so it only ever under-counts what a lost journal took.
    private void Acknowledged(long count)
    {
        if (FilePath == ":memory:")
            return;
        try
        {
            File.WriteAllText(FilePath + COMMITS_SUFFIX, count.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogDebug("The commit count beside {File} cannot be written: {Error}", FilePath, e.Message);
        }
    }

    /// <summary>
    /// Compares the commits acknowledged before the last close with those the store holds after replaying its
    /// journal: a journal cut short or lost drops acknowledged commits that SQLite itself never mentions.
    /// </summary>
    private void CheckCommits(WalCheck.Report? journal, byte[]? cutJournal)
    {
        long acknowledged;
        try
        {
            if (!File.Exists(FilePath + COMMITS_SUFFIX)
                || !long.TryParse(File.ReadAllText(FilePath + COMMITS_SUFFIX).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out acknowledged))
                return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var stored = long.TryParse(GetMeta(COMMITS_KEY), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        // Lost commits the damaged-journal warning has already counted are not told twice.
        if (acknowledged <= stored || journal is { LostCommits: > 0 } or { HeaderDamaged: true })
            return;
        var copy = cutJournal is null ? null : WalCheck.KeepCopy(FilePath, cutJournal, _logger);
        _logger.LogWarning("Backend journal {File} is damaged: it ends short, and {Lost} committed change(s) acknowledged before the last close are lost ({Stored} of {Acknowledged} are in the store){Copy}",
            FilePath + "-wal", acknowledged - stored, stored, acknowledged, copy is null ? "" : "; a copy is kept as " + copy);
        Acknowledged(stored);
    }

    /// <summary>Copies the journal into the file and empties it, so a journal lost later costs only what was written since.</summary>
    public void Checkpoint()
    {
        if (FilePath != ":memory:")
            Scalar(_connection, "PRAGMA wal_checkpoint(TRUNCATE);");
    }

    public string? GetMeta(string key)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT value FROM meta WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    /// <summary>The value of <paramref name="key"/>, set to <paramref name="value"/> first if it has none; one step for every process.</summary>
    public string GetOrAddMeta(string key, string value)
    {
        using var transaction = _connection.BeginTransaction(deferred: false);
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT(key) DO NOTHING; SELECT value FROM meta WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value);
        var stored = (string)command.ExecuteScalar()!;
        transaction.Commit();
        return stored;
    }

    public void Dispose() => _connection.Dispose();

    private void ReportSkipped(IReadOnlyList<string> damaged)
    {
        foreach (var path in damaged)
        {
            bool first;
            lock (_reportedDamage)
                first = _reportedDamage.Add(path);
            if (first)
                _logger.LogWarning("Backend store row {Path} is unreadable and was skipped", TreeTransaction.Printable(path));
        }
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar()?.ToString();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
