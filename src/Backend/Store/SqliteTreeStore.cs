using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Store;

/// <summary>
/// The JSON tree in one SQLite file, one row per leaf. Each write is one committed transaction; an
/// unreadable file is set aside and a fresh one started.
/// </summary>
internal sealed class SqliteTreeStore : IDisposable
{
    public const string FILE_NAME = "backend.db";
    private const string CORRUPT_SUFFIX = ".corrupt";

    private readonly SqliteConnection _connection;

    private SqliteTreeStore(SqliteConnection connection, string filePath)
    {
        _connection = connection;
        FilePath = filePath;
    }

    public string FilePath { get; }

    public static SqliteTreeStore Open(string dataFolder, ILogger logger)
    {
        Directory.CreateDirectory(dataFolder);
        var filePath = System.IO.Path.Combine(dataFolder, FILE_NAME);
        try
        {
            return new SqliteTreeStore(Connect(filePath), filePath);
        }
        catch (SqliteException e)
        {
            var setAside = SetAside(filePath);
            logger.LogWarning("Backend store {File} could not be opened ({Error}); moved to {SetAside}, starting a fresh one",
                filePath, e.Message, setAside);
        }

        try
        {
            return new SqliteTreeStore(Connect(filePath), filePath);
        }
        catch (SqliteException e)
        {
            throw new BackendException(BackendErrorCode.Internal, $"Backend store {filePath} cannot be created: {e.Message}", e);
        }
    }

    /// <summary>A store that lives only as long as this object, for tests of code built on the backend.</summary>
    public static SqliteTreeStore OpenInMemory() => new(Connect(":memory:"), ":memory:");

    private static SqliteConnection Connect(string filePath)
    {
        // No pooling: the file must be released on dispose so it can be moved aside or reopened.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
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

    /// <summary>Moves the file and its journal aside under the first free ".corrupt" name; earlier ones are kept.</summary>
    private static string SetAside(string filePath)
    {
        var target = filePath + CORRUPT_SUFFIX;
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = filePath + CORRUPT_SUFFIX + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Move(filePath, target);
        foreach (var journal in new[] { "-wal", "-shm" })
        {
            if (File.Exists(filePath + journal))
                File.Move(filePath + journal, target + journal);
        }

        return target;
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

    public TreeTransaction Begin() => new(_connection, _connection.BeginTransaction());

    public string? GetMeta(string key)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT value FROM meta WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        return command.ExecuteScalar() as string;
    }

    public void SetMeta(string key, string value)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "INSERT INTO meta (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value;";
        command.Parameters.AddWithValue("$key", key);
        command.Parameters.AddWithValue("$value", value);
        command.ExecuteNonQuery();
    }

    public void Dispose() => _connection.Dispose();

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
