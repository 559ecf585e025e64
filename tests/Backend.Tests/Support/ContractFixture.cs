/*
 * Gives contract tests one surface over two backends, so the same test body can run against an
 * embedded store and against a hosted server. Create picks the fixture, signs a user in when asked
 * and hands it to the caller, who must dispose it. Set and Get work on the store as the operator,
 * Settle waits for deliveries, and SetOffline breaks or restores the connection. The remote
 * fixture stacks a fresh database, a server on it, a proxy in front of that server and a client
 * that is given only the proxy's port, and it takes them down in reverse.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Embedded;
using Durak.Backend.Remote;
using Durak.Backend.Store;
using Durak.Server;
using Npgsql;

namespace Durak.Backend.Tests.Support;

public enum BackendKind
{
    Embedded,
    Remote,
}

/// <summary>
/// A backend of either kind with a signed-in user, and the operator's hand on its store: the embedded one in
/// a temp folder, or a server on a fresh PostgreSQL database reached through a proxy that can cut the line.
/// </summary>
public abstract class ContractFixture : IAsyncDisposable
{
    /// <summary>
    /// Fills "{other}" in path templates, for paths that belong to somebody other than the
    /// signed-in user. Nothing here creates an account for it.
    /// </summary>
    public const string OTHER_UID = "someoneElse0000000000000000";

    public abstract IBackend Backend { get; }

    /// <summary>
    /// Throws while nobody is signed in, so after Create with signIn false it can be read only once
    /// the test has signed in itself.
    /// </summary>
    public string Uid => Backend.Auth.CurrentUser!.UserId;

    public IBackendDatabase Db => Backend.Database;

    public static async Task<ContractFixture> Create(BackendKind kind, bool signIn = true, TimeProvider? time = null)
    {
        ContractFixture fixture = kind == BackendKind.Embedded ? new EmbeddedFixture(time) : await RemoteFixture.Start(time);
        try
        {
            if (signIn)
                await fixture.Backend.Auth.SignInAnonymouslyAsync();
            return fixture;
        }
        catch
        {
            // When sign-in fails the caller gets no fixture to dispose, so the folder, or the
            // client, proxy, server and database, must be released here before the error goes on.
            await fixture.DisposeAsync();
            throw;
        }
    }

    public IDatabaseReference Mine(string leaf) => Db.Reference($"users/{Uid}/{leaf}");

    /// <summary>Resolves "{me}" and "{other}" in a path template.</summary>
    public string PathOf(string template)
    {
        var path = template.Replace("{other}", OTHER_UID, StringComparison.Ordinal);
        // Uid is read only when "{me}" occurs, because it throws with nobody signed in. A path
        // such as "config/start_coins" therefore works signed out too.
        return path.Contains("{me}", StringComparison.Ordinal) ? path.Replace("{me}", Uid, StringComparison.Ordinal) : path;
    }

    /// <summary>Sets a value as the backend's operator, past the access rules.</summary>
    public abstract Task Set(string path, JsonNode? value);

    /// <summary>
    /// Reads past the access rules and returns JSON text. An absent node gives the text "null", not
    /// a null reference, so tests can compare strings directly.
    /// </summary>
    public abstract Task<string> Get(string path);

    /// <summary>Completes after everything the backend sent this client before it, listener deliveries included.</summary>
    public abstract Task Settle();

    /// <summary>Cuts the backend off (or brings it back) and completes once the client has noticed.</summary>
    public abstract Task SetOffline(bool offline);

    public abstract ValueTask DisposeAsync();

    private sealed class EmbeddedFixture : ContractFixture
    {
        private readonly TempFolder _folder = new();
        private readonly EmbeddedBackend _backend;

        public EmbeddedFixture(TimeProvider? time) => _backend = new EmbeddedBackend(_folder.Path, new ListLogger(), time);

        public override IBackend Backend => _backend;

        public override Task Set(string path, JsonNode? value) => _backend.SetAsServerAsync(PathOf(path), value);

        public override async Task<string> Get(string path) => (await _backend.GetAsServerAsync(PathOf(path)))?.ToJsonString() ?? "null";

        /// <summary>
        /// The value read does not matter: the read takes its turn behind earlier work, and its
        /// completion is the signal.
        /// </summary>
        public override Task Settle() => _backend.GetAsServerAsync("config/start_coins");

        public override Task SetOffline(bool offline)
        {
            // There is no line to cut in this process, so setting the flag is the whole change and
            // the returned task is already complete.
            _backend.Offline = offline;
            return Task.CompletedTask;
        }

        public override async ValueTask DisposeAsync()
        {
            // The backend works in the folder, so it has to close before the folder goes.
            await _backend.DisposeAsync();
            _folder.Dispose();
        }
    }
}

/// <summary>A server on its own database of the PostgreSQL named by DURAK_TEST_PG, and a client through a cuttable proxy.</summary>
public sealed class RemoteFixture : ContractFixture
{
    private readonly TestDatabase _database;
    private readonly TcpProxy _proxy;
    private readonly RemoteBackend _backend;

    private RemoteFixture(TestDatabase database, ServerApp server, TcpProxy proxy, RemoteBackend backend)
    {
        _database = database;
        Server = server;
        _proxy = proxy;
        _backend = backend;
    }

    public override IBackend Backend => _backend;

    public RemoteBackend Remote => _backend;

    public ServerApp Server { get; }

    public TestDatabase Database => _database;

    public TcpProxy Proxy => _proxy;

    /// <summary>
    /// Each layer needs the one before it: the server takes the database's connection string, the
    /// proxy the server's port, and the client the proxy's port. The server's port is chosen by the
    /// system, so it is known only after the start.
    /// </summary>
    public static async Task<RemoteFixture> Start(TimeProvider? time = null)
    {
        var database = await TestDatabase.Create();
        ServerApp? server = null;
        try
        {
            server = await database.StartServer(time);
            var proxy = new TcpProxy(server.Address.Port);
            var backend = new RemoteBackend(Options(new Uri($"ws://127.0.0.1:{proxy.Port}{Protocol.SOCKET_PATH}")));
            return new RemoteFixture(database, server, proxy, backend);
        }
        catch
        {
            // The server goes before the database it is connected to. It is null when the failure
            // came from starting it, and then only the database is left to drop.
            if (server is not null)
                await server.DisposeAsync();
            await database.DisposeAsync();
            throw;
        }
    }

    /// <summary>Client options that retry quickly, as tests cut and restore the line.</summary>
    public static RemoteBackendOptions Options(Uri server, BackendUser? user = null, string? token = null, Action<BackendUser, string>? remember = null) => new()
    {
        Server = server,
        User = user,
        Token = token,
        Remember = remember,
        FirstRetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryDelay = TimeSpan.FromMilliseconds(100),
    };

    /// <summary>
    /// Calls the server's service directly in this process, not through the proxy, so the operator
    /// can change the store while the client is cut off.
    /// </summary>
    public override Task Set(string path, JsonNode? value) => Server.Service.SetAsServerAsync(DbPath.Parse(PathOf(path)), value);

    public override async Task<string> Get(string path) => (await Server.Service.GetAsServerAsync(DbPath.Parse(PathOf(path))))?.ToJsonString() ?? "null";

    public override async Task Settle()
    {
        if (_backend.IsConnected)
        {
            try
            {
                // A round trip on the client's own connection: the reply follows what the server
                // sent on it earlier. If the line breaks meanwhile, the Unavailable error leads to
                // the offline path below, while other errors reach the test.
                await Db.Reference("config/start_coins").GetValueAsync();
                return;
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.Unavailable)
            {
            }
        }

        // Nothing can arrive without a connection; what arrived before is already posted.
        var posted = new TaskCompletionSource();
        (SynchronizationContext.Current ?? new SynchronizationContext()).Post(_ => posted.SetResult(), null);
        // The post queues behind callbacks already given to the current context, so on a loop that
        // runs posts in order, its turn shows that the earlier ones have run.
        await posted.Task;
    }

    public override async Task SetOffline(bool offline)
    {
        _proxy.Offline = offline;
        // The client finds out about the cut or the return by itself, so wait until its state
        // agrees: offline true waits for IsConnected to become false, offline false for it to
        // become true.
        await WaitUntil(() => _backend.IsConnected != offline);
    }

    /// <summary>Polls <paramref name="condition"/> until it holds; fails after ten seconds.</summary>
    public static async Task WaitUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The condition is tested before the deadline, so one that already holds returns without
        // any delay.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The condition did not come true within ten seconds");
            await Task.Delay(5);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // The client closes first so that it does not keep reconnecting while the rest is taken
        // down, and the server closes before its database is dropped.
        await _backend.DisposeAsync();
        _proxy.Dispose();
        await Server.DisposeAsync();
        await _database.DisposeAsync();
    }
}

/// <summary>A database of its own on the PostgreSQL named by DURAK_TEST_PG, dropped on dispose.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string VARIABLE = "DURAK_TEST_PG";

    /// <summary>
    /// The connection string from the variable, kept for the drop: PostgreSQL refuses to drop the
    /// database that the session itself is connected to.
    /// </summary>
    private readonly string _admin;

    private TestDatabase(string admin, string name)
    {
        _admin = admin;
        Name = name;
        // Keeps the host, credentials and other settings of the admin string and changes only the
        // database.
        ConnectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public string Name { get; }

    public string ConnectionString { get; }

    /// <summary>Why the hosted backend's tests cannot run here, or null when they can.</summary>
    public static string? Missing => string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(VARIABLE))
        ? $"{VARIABLE} is not set: there is no PostgreSQL to run the hosted backend against (.ci/run starts one and sets it)"
        : null;

    public static async Task<TestDatabase> Create()
    {
        var admin = Environment.GetEnvironmentVariable(VARIABLE) ?? throw new InvalidOperationException(Missing);
        // The GUID's 32 hex digits keep concurrent tests apart. The name has 43 characters, within
        // PostgreSQL's limit of 63 bytes, and needs no quoting in the SQL below, where an
        // identifier cannot be a parameter.
        var database = new TestDatabase(admin, "durak_test_" + Guid.NewGuid().ToString("N"));
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {database.Name};", connection);
        await create.ExecuteNonQueryAsync();
        return database;
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side. The rate limits
    /// are set high so that a test's quick bursts of requests and sign-ups stay below them.
    /// </summary>
    public Task<ServerApp> StartServer(TimeProvider? time = null) => ServerApp.StartAsync(new ServerOptions
    {
        ConnectionString = ConnectionString,
        Urls = "http://127.0.0.1:0",
        Time = time,
        RequestsPerSecond = 10_000,
        RequestBurst = 10_000,
        SignUpsPerMinute = 10_000,
        SignUpBurst = 10_000,
    }, logging => { });

    /// <summary>
    /// Queries the test database directly, past the server. The result is the first column of the
    /// first row: null when there is no row, DBNull for an SQL NULL.
    /// </summary>
    public async Task<object?> Scalar(string sql)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Pooled connections stay open after use and would still count as sessions on the
        // database. This clears the pools of the whole process, not just this database's.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(_admin);
        await connection.OpenAsync();
        // FORCE ends sessions that are still connected, which would otherwise make the drop fail.
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {Name} WITH (FORCE);", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
