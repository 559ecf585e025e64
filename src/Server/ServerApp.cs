/*
 * Wires the database store, the change hub, the transaction service and the limits into one web
 * application, and owns their lifetime. StartAsync opens the store, maps the routes, starts
 * listening and only then creates the table host and the hub's two background loops. A socket
 * request is accepted, counted against its address and handed to a Session, which works through
 * the shared service and hub until either side ends it. DisposeAsync cancels the one stop token
 * that sessions, tables and loops share, then takes the parts down with the store near the end.
 */
using Durak.Backend.Remote;
using Durak.Server.Hub;
using Durak.Server.Store;
using Durak.Server.Tables;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Durak.Server;

/// <summary>One server instance: Kestrel serving the backend's socket over the shared PostgreSQL database.</summary>
public sealed class ServerApp : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly PgTreeStore _store;
    private readonly CancellationTokenSource _stopping = new();
    /// <summary>
    /// Starts as a completed task, so DisposeAsync can await it whether or not the loop was
    /// launched.
    /// </summary>
    private Task _feed = Task.CompletedTask;
    private Task _notifier = Task.CompletedTask;
    /// <summary>
    /// Null until Kestrel listens, because the host needs the real address.
    /// </summary>
    private TableHost? _tables;

    private ServerApp(WebApplication app, PgTreeStore store, TreeService service, ChangeHub hub)
    {
        _app = app;
        _store = store;
        Service = service;
        Hub = hub;
    }

    internal TreeService Service { get; }

    internal ChangeHub Hub { get; }

    /// <summary>The tables this instance hosts; set once it listens.</summary>
    internal TableHost Tables => _tables!;

    /// <summary>The address Kestrel listens on, once started.</summary>
    public Uri Address => new(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());

    /// <summary>The socket's address for clients, such as "ws://127.0.0.1:8080/v1/socket".</summary>
    public Uri SocketAddress => new UriBuilder(Address) { Scheme = Address.Scheme == "https" ? "wss" : "ws", Path = Protocol.SOCKET_PATH }.Uri;

    /// <summary>Opens the database (schema and seed first) and starts listening.</summary>
    public static async Task<ServerApp> StartAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = Protocol.MAX_MESSAGE_BYTES;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        if (logging is null)
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information);
        else
            logging(builder.Logging);
        // Added after either branch, so the framework's messages below Warning are dropped under a
        // caller's own logging too.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Durak.Server");
        // Only the service follows this clock; the rate limits and the memory trim below use the
        // system clock, so a substituted time does not change them.
        var time = options.Time ?? TimeProvider.System;

        // Open blocks while it migrates and seeds, so it runs on a pool thread; it finishes before
        // the routes exist, and no request meets an old schema.
        var store = await Task.Run(() => PgTreeStore.Open(options.ConnectionString, logger)).ConfigureAwait(false);
        var hub = new ChangeHub(logger);
        var service = new TreeService(store, hub, time, logger, options.ParallelTransactions, options.StorePublicKey);
        var sockets = new SocketCounts(options.MaxSocketsPerAddress, options.MaxSocketsPerAccount);
        var requests = new RateLimits(options.RequestsPerSecond, options.RequestBurst, TimeProvider.System);
        // The limiter takes a rate per second: the default 30 a minute becomes 0.5.
        var signUps = new RateLimits(options.SignUpsPerMinute / 60.0, options.SignUpBurst, TimeProvider.System);
        var trim = new MemoryTrim(TimeProvider.System);
        var server = new ServerApp(app, store, service, hub);

        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        app.MapGet(Protocol.HEALTH_PATH, () => Results.Text("ok"));
        app.Map(Protocol.SOCKET_PATH, async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = StatusCodes.Status400BadRequest;
                await context.Response.WriteAsync("This address takes a WebSocket").ConfigureAwait(false);
                return;
            }

            // Accepted before the cap is checked, so that the refusal and its reason can travel
            // over the socket itself.
            using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            // Connections without a remote address share one count under "unknown".
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            if (!sockets.TryOpenFromAddress(address))
            {
                // A refused socket was never counted, so this path must return without
                // CloseFromAddress; with a cap of 256, the 257th lands here.
                await Session.RefuseAsync(socket, $"Too many connections from one address: at most {sockets.PerAddress}").ConfigureAwait(false);
                return;
            }

            trim.Opened();
            try
            {
                var session = new Session(socket, service, hub, options, requests, signUps, sockets, address, logger);
                // Ends the session when the client's request is aborted or when this server stops,
                // whichever comes first.
                using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, server._stopping.Token);
                await session.RunAsync(both.Token).ConfigureAwait(false);
            }
            finally
            {
                sockets.CloseFromAddress(address);
                trim.Closed();
            }
        });

        // The lambda reads _tables on each request, not when the route is mapped, since the field
        // is set later.
        app.Map(Durak.Online.TableLobby.PATH, context => TableEndpoint.HandleAsync(context, server._tables, logger, server._stopping.Token));

        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            // The caller gets no ServerApp to dispose when starting fails, so the store and the
            // application are released here.
            await store.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        // Must follow StartAsync: with port 0 the actual port is known only once Kestrel listens.
        // The tables draw on the same request limits as the sockets.
        server._tables = new TableHost(options.ConnectionString, TableEndpoint.AddressOf(options.Tables, server.Address), options.Tables, requests, hub, logger);
        server._tables.Start();
        server._feed = Task.Run(() => hub.RunAsync(store, server._stopping.Token));
        server._notifier = Task.Run(() => hub.RunNotifierAsync(store, server._stopping.Token));
        logger.LogInformation("Server {Instance} listening on {Address}", hub.InstanceId, server.Address);
        return server;
    }

    /// <summary>Ends when the host is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Comes first: open sessions run until their token is cancelled, and StopAsync would
        // otherwise wait on them.
        await _stopping.CancelAsync().ConfigureAwait(false);
        await _app.StopAsync().ConfigureAwait(false);
        if (_tables is not null)
            await _tables.DisposeAsync().ConfigureAwait(false);
        // Both loops use the store, so they must have ended before it is disposed.
        await _feed.ConfigureAwait(false);
        await _notifier.ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        // Closes the queue of store work; anything submitted later fails instead of reaching the
        // database.
        Service.Dispose();
        await _store.DisposeAsync().ConfigureAwait(false);
        _stopping.Dispose();
    }
}
