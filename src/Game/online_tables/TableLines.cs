using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Durak.Online;
using Microsoft.Extensions.Logging;

namespace Durak.Game.OnlineTables;

/// <summary>One open table socket: text out; what comes in, and its close, reach the callbacks given at its opening.</summary>
public interface ITableLine : IDisposable
{
    void Send(string text);
}

/// <summary>The way to the hosted server's tables: where its lobby is, the account's token, and the sockets.</summary>
public interface IOnlineAccess
{
    /// <summary>The table socket of the server the game plays against; null on the embedded backend.</summary>
    Uri? Lobby { get; }

    /// <summary>The account's token; null until the account has signed in.</summary>
    string? Token { get; }

    /// <summary>Opens a socket; <paramref name="received"/> and then, once, <paramref name="closed"/> are posted to <paramref name="home"/>.</summary>
    ITableLine Open(Uri address, Action<string> received, Action closed, SynchronizationContext home);
}

/// <summary>The embedded backend has no tables of people.</summary>
public sealed class NoOnlineAccess : IOnlineAccess
{
    public Uri? Lobby => null;

    public string? Token => null;

    public ITableLine Open(Uri address, Action<string> received, Action closed, SynchronizationContext home) =>
        throw new InvalidOperationException("Online tables need the hosted server.");
}

/// <summary>Table sockets over WebSockets to a hosted server (its "/v1/table" beside its "/v1/socket").</summary>
public sealed class WebSocketOnlineAccess(Uri server, Func<string?> token, ILogger logger) : IOnlineAccess
{
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    public Uri? Lobby { get; } = new UriBuilder(server)
    {
        Scheme = server.Scheme switch { "https" or "wss" => "wss", _ => "ws" },
        Path = TableLobby.PATH,
    }.Uri;

    public string? Token => token();

    public ITableLine Open(Uri address, Action<string> received, Action closed, SynchronizationContext home) =>
        new WebSocketLine(address, received, closed, home, logger);

    private sealed class WebSocketLine : ITableLine
    {
        private readonly ClientWebSocket _socket = new();
        private readonly Channel<string> _out = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource _closing = new();
        private readonly Action<string> _received;
        private readonly Action _closed;
        private readonly SynchronizationContext _home;
        private readonly ILogger _logger;
        private volatile bool _disposed;

        public WebSocketLine(Uri address, Action<string> received, Action closed, SynchronizationContext home, ILogger logger)
        {
            _received = received;
            _closed = closed;
            _home = home;
            _logger = logger;
            _ = Task.Run(() => RunAsync(address));
        }

        public void Send(string text) => _out.Writer.TryWrite(text);

        public void Dispose()
        {
            // Told nothing more: whoever closes a line knows it is closed.
            _disposed = true;
            _out.Writer.TryComplete();
            _closing.Cancel();
        }

        private async Task RunAsync(Uri address)
        {
            try
            {
                using (var connect = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token))
                {
                    connect.CancelAfter(ConnectTimeout);
                    await _socket.ConnectAsync(address, connect.Token).ConfigureAwait(false);
                }

                var sending = SendAllAsync();
                await ReceiveAllAsync().ConfigureAwait(false);
                _out.Writer.TryComplete();
                await sending.ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or HttpRequestException)
            {
                _logger.LogInformation("The table socket to {Address} closed: {Reason}", address, e.Message);
            }
            finally
            {
                _socket.Dispose();
                // After every message posted before it, as the loop runs posts in order.
                if (!_disposed)
                    _home.Post(_ => Close(), null);
            }
        }

        private async Task SendAllAsync()
        {
            try
            {
                await foreach (var text in _out.Reader.ReadAllAsync(_closing.Token).ConfigureAwait(false))
                    await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, _closing.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                _socket.Abort();
            }
        }

        private async Task ReceiveAllAsync()
        {
            var buffer = new byte[8192];
            using var message = new MemoryStream();
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer.AsMemory(), _closing.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                message.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                var text = Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
                message.SetLength(0);
                if (!_disposed)
                    _home.Post(_ => Deliver(text), null);
            }
        }

        private void Deliver(string text)
        {
            if (!_disposed)
                _received(text);
        }

        private void Close()
        {
            if (!_disposed)
                _closed();
        }
    }
}
