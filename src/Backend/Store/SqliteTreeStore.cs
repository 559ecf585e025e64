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
        WalCheck.Inspect(filePath, logger);
        try
        {
            return new SqliteTreeStore(Connect(filePath), filePath, logger);
        }
        catch (SqliteException e)
        {
            var setAside = SetAside(filePath);
            logger.LogWarning("Backend store {File} could not be opened ({Error}); moved to {SetAside}, starting a fresh one",
                filePath, e.Message, setAside);
        }

        try
        {
            return new SqliteTreeStore(Connect(filePath), filePath, logger);
        }
        catch (SqliteException e)
        {
            throw new BackendException(BackendErrorCode.Internal, $"Backend store {filePath} cannot be created: {e.Message}", e);
        }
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
    public TreeTransaction Begin() => new(_connection, _connection.BeginTransaction(deferred: false), ReportSkipped);

    /// <summary>Copies the journal into the file, so a journal lost later costs only what was written since.</summary>
    public void Checkpoint()
    {
        if (FilePath != ":memory:")
            Scalar(_connection, "PRAGMA wal_checkpoint(PASSIVE);");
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
