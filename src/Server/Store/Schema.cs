using Npgsql;

namespace Durak.Server.Store;

/// <summary>The database's tables, each version a step applied once, in order, under a database-wide lock.</summary>
internal static class Schema
{
    private const long MIGRATION_LOCK = 0x44_75_72_61_6B_01;

    private static readonly string[] _steps =
    [
        // 1: the tree, one row per leaf, paths in byte order so a subtree is one index range; the accounts.
        """
        CREATE TABLE nodes (path text COLLATE "C" PRIMARY KEY, value text NOT NULL);
        CREATE TABLE accounts (
            uid text COLLATE "C" PRIMARY KEY,
            token_hash bytea NOT NULL UNIQUE,
            created_at timestamptz NOT NULL DEFAULT now());
        """,
        // 2: online tables, each with the lease of the instance hosting it; the quick-match queue, a row per ticket.
        """
        CREATE TABLE online_tables (
            id text COLLATE "C" PRIMARY KEY,
            code text COLLATE "C" UNIQUE,
            host_uid text COLLATE "C",
            instance text NOT NULL,
            address text NOT NULL,
            options text NOT NULL,
            state text NOT NULL,
            seats text NOT NULL,
            bet bigint NOT NULL DEFAULT 0,
            lease_until timestamptz NOT NULL,
            result text,
            created_at timestamptz NOT NULL DEFAULT now());
        CREATE INDEX online_tables_leases ON online_tables (lease_until) WHERE state IN ('open', 'playing');
        CREATE TABLE match_tickets (
            id bigserial PRIMARY KEY,
            uid text COLLATE "C" NOT NULL,
            queue text COLLATE "C" NOT NULL,
            created_at timestamptz NOT NULL DEFAULT now(),
            table_id text COLLATE "C",
            outcome text);
        CREATE UNIQUE INDEX match_tickets_waiting ON match_tickets (uid) WHERE outcome IS NULL;
        CREATE INDEX match_tickets_queue ON match_tickets (queue, id) WHERE outcome IS NULL;
        """,
        // 3: a waiting ticket is kept alive by its socket's instance; one left by a dead instance is not seated.
        """
        ALTER TABLE match_tickets ADD COLUMN seen_at timestamptz NOT NULL DEFAULT now();
        """,
    ];

    public static int Version => _steps.Length;

    public static void Migrate(NpgsqlConnection connection, ILogger logger)
    {
        using var transaction = connection.BeginTransaction();
        // Taken before the version is read, so a second instance waits here until the first
        // commits, then sees its version and skips the steps.
        Execute(connection, transaction, $"SELECT pg_advisory_xact_lock({MIGRATION_LOCK});");
        Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);");
        // An empty table yields 0, so a new database runs step 0 and records version 1.
        using var read = new NpgsqlCommand("SELECT coalesce(max(version), 0) FROM schema_version;", connection, transaction);
        var current = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        if (current > Version)
            throw new InvalidOperationException($"The database has schema version {current}; this server knows only up to {Version}");
        for (var step = current; step < Version; step++)
        {
            Execute(connection, transaction, _steps[step]);
            using var record = new NpgsqlCommand("INSERT INTO schema_version (version) VALUES (@version);", connection, transaction);
            record.Parameters.AddWithValue("version", step + 1);
            record.ExecuteNonQuery();
            logger.LogInformation("Database schema brought to version {Version}", step + 1);
        }

        transaction.Commit();
    }

    private static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }
}
