using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Durak.Backend.Shared;
using Durak.Backend.Store;
using Npgsql;

namespace Durak.Server.Store;

/// <summary>
/// The JSON tree and the accounts in PostgreSQL, shared by every server instance on the database. The schema
/// is brought up to <see cref="Schema.Version"/> and the seed written on open, each under a database-wide lock,
/// so instances starting together do it once.
/// </summary>
internal sealed class PgTreeStore : IAsyncDisposable
{
    public const string CHANGES_CHANNEL = "durak_changes";
    private const string UID_ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int UID_LENGTH = 28;
    private const int TOKEN_BYTES = 32;
    private const string TOKEN_PREFIX = "dt1.";
    private const int MAX_TOKEN_LENGTH = 128;
    private const long SEED_LOCK = 0x44_75_72_61_6B_02;

    private readonly NpgsqlDataSource _source;
    private readonly ILogger _logger;

    private PgTreeStore(NpgsqlDataSource source, ILogger logger)
    {
        _source = source;
        _logger = logger;
    }

    public string ConnectionString => _source.ConnectionString;

    /// <summary>The configuration and the catalogue as last read; the change feed keeps it current.</summary>
    public CatalogueCache Catalogue { get; } = new();

    public static PgTreeStore Open(string connectionString, ILogger logger)
    {
        // The same few statements run all day: prepared once per connection, and kept when it goes back to the pool.
        var builder = new NpgsqlConnectionStringBuilder(connectionString) { NoResetOnClose = true, MaxAutoPrepare = 32, AutoPrepareMinUsages = 2 };
        var source = NpgsqlDataSource.Create(builder.ConnectionString);
        var store = new PgTreeStore(source, logger);
        try
        {
            using (var connection = source.OpenConnection())
                Schema.Migrate(connection, logger);
            Seeding.Apply(store.BeginSeed, logger, _ => false);
            return store;
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    /// <summary>A transaction on a connection of its own; dispose it to give the connection back.</summary>
    /// <param name="transaction">False for one read, which needs none.</param>
    public PgTreeTransaction Begin(bool transaction = true)
    {
        var connection = _source.OpenConnection();
        try
        {
            return new PgTreeTransaction(connection, ReportSkipped, Catalogue, transaction);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>The value at <paramref name="path"/> as last committed.</summary>
    public JsonNode? Read(DbPath path)
    {
        using var transaction = Begin(transaction: false);
        return transaction.Read(path);
    }

    /// <summary>
    /// The account of <paramref name="token"/>, or a new account with a new token when there is none or it is
    /// unknown. Only the token's hash is stored; the token itself exists only on the client.
    /// </summary>
    /// <param name="mayCreate">Asked before an account is created; false refuses the sign-in.</param>
    public (string Uid, string Token, bool Created) SignIn(string? token, Func<bool> mayCreate)
    {
        if (token is { Length: > 0 and <= MAX_TOKEN_LENGTH })
        {
            using var connection = _source.OpenConnection();
            using var find = new NpgsqlCommand("SELECT uid FROM accounts WHERE token_hash = @hash;", connection);
            find.Parameters.AddWithValue("hash", Hash(token));
            if (find.ExecuteScalar() is string uid)
                return (uid, token, false);
        }

        if (!mayCreate())
            throw new Durak.Backend.BackendException(Durak.Backend.BackendErrorCode.ResourceExhausted, "Too many new accounts from this address; try again later");
        var created = RandomNumberGenerator.GetString(UID_ALPHABET, UID_LENGTH);
        var newToken = TOKEN_PREFIX + Convert.ToBase64String(RandomNumberGenerator.GetBytes(TOKEN_BYTES)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        using (var connection = _source.OpenConnection())
        {
            using var insert = new NpgsqlCommand("INSERT INTO accounts (uid, token_hash) VALUES (@uid, @hash);", connection);
            insert.Parameters.AddWithValue("uid", created);
            insert.Parameters.AddWithValue("hash", Hash(newToken));
            insert.ExecuteNonQuery();
        }

        _logger.LogInformation("Created anonymous account {Uid}", created);
        return (created, newToken, true);
    }

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>A dedicated connection that is no pool's, for LISTEN.</summary>
    public NpgsqlConnection OpenListenConnection()
    {
        var builder = new NpgsqlConnectionStringBuilder(_source.ConnectionString) { Pooling = false, KeepAlive = 5 };
        var connection = new NpgsqlConnection(builder.ConnectionString);
        connection.Open();
        return connection;
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    private PgTreeTransaction BeginSeed()
    {
        var transaction = Begin();
        transaction.LockNamed(SEED_LOCK);
        return transaction;
    }

    private void ReportSkipped(IReadOnlyList<string> damaged)
    {
        foreach (var path in damaged)
            _logger.LogWarning("Backend store row {Path} is unreadable and was skipped", TreeTransaction.Printable(path));
    }
}
