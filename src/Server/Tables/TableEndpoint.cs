/*
 * Turns an HTTP request into a WebSocket served by a TableSocket for as long as it runs, and
 * derives the ws or wss address clients are given unless a public one is configured.
 */
using Durak.Online;

namespace Durak.Server.Tables;

/// <summary>The table socket of an instance, at <see cref="TableLobby.PATH"/>.</summary>
internal static class TableEndpoint
{
    /// <summary>The address clients are sent to for a table this instance hosts.</summary>
    public static string AddressOf(TableServerOptions options, Uri listening) =>
        (options.PublicAddress ?? new UriBuilder(listening) { Scheme = listening.Scheme == "https" ? "wss" : "ws", Path = TableLobby.PATH }.Uri).ToString();

    public static async Task HandleAsync(HttpContext context, TableHost? host, ILogger logger, CancellationToken stopping)
    {
        // Checked before the upgrade, while a plain 400 can still be sent; a null host is refused
        // the same way.
        if (!context.WebSockets.IsWebSocketRequest || host is null)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("This address takes a WebSocket", stopping).ConfigureAwait(false);
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        // Cancels the run when either the request aborts or the server stops.
        using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        // Awaited here, since returning would dispose the socket and the linked token source.
        await new TableSocket(socket, host, context.Connection.RemoteIpAddress?.ToString() ?? "unknown", logger).RunAsync(both.Token).ConfigureAwait(false);
    }
}
