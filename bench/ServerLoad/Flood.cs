using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Durak.Backend.Remote;

namespace Durak.ServerLoad;

/// <summary>
/// Idle sockets from one address of their own (127.0.0.2, beside the players' 127.0.0.1): the instance keeps
/// as many as its cap allows and closes the rest at once, saying why. The kept ones stay open until disposed.
/// </summary>
internal sealed class Flood : IAsyncDisposable
{
    private readonly List<ClientWebSocket> _open = [];

    public int Kept { get; private set; }

    public int Refused { get; private set; }

    public int Failed { get; private set; }

    public string? Reason { get; private set; }

    public async Task RunAsync(Uri server, int sockets)
    {
        var address = new UriBuilder(server) { Scheme = "ws", Path = Protocol.SOCKET_PATH }.Uri;
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var invoker = new HttpMessageInvoker(handler);
        for (var batch = 0; batch < sockets; batch += 100)
            await Task.WhenAll(Enumerable.Range(batch, Math.Min(100, sockets - batch)).Select(_ => OpenOne(address, invoker)));
    }

    private async Task OpenOne(Uri address, HttpMessageInvoker invoker)
    {
        var socket = new ClientWebSocket();
        try
        {
            await socket.ConnectAsync(address, invoker, CancellationToken.None);
            // A refused socket hears its close at once; one let in hears nothing and stays idle.
            var receive = socket.ReceiveAsync(new byte[256], CancellationToken.None);
            if (await Task.WhenAny(receive, Task.Delay(TimeSpan.FromSeconds(1))) == receive)
            {
                _ = receive.Exception;
                lock (_open)
                {
                    Refused++;
                    Reason ??= socket.CloseStatusDescription;
                }

                socket.Dispose();
                return;
            }

            lock (_open)
            {
                Kept++;
                _open.Add(socket);
            }
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or SocketException)
        {
            lock (_open)
                Failed++;
            socket.Dispose();
        }
    }

    public ValueTask DisposeAsync()
    {
        foreach (var socket in _open)
            socket.Dispose();
        _open.Clear();
        return ValueTask.CompletedTask;
    }
}
