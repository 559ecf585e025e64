/*
 * Relays TCP between a test's client and a local server so that the test can cut or stall the
 * line. The constructor starts the accept loop, which hands each connection to a Relay that dials
 * the target and runs one pump per direction. A relay's two sockets are listed in _open, and
 * disposing them is how Offline and Dispose break transfers in progress. The volatile flags carry
 * the test's changes to the running loops.
 */
using System.Net;
using System.Net.Sockets;

namespace Durak.Backend.Tests.Support;

/// <summary>A loopback TCP relay to a server that can go dark: while offline it drops every line and refuses new ones.</summary>
public sealed class TcpProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _target;
    private readonly List<TcpClient> _open = [];
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _offline;
    private volatile bool _stalled;

    public TcpProxy(int targetPort)
    {
        _target = targetPort;
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public bool Offline
    {
        get => _offline;
        set
        {
            // The flag is set before the lines are dropped, so a client that reconnects at once is
            // turned away.
            _offline = value;
            if (value)
                DropAll();
        }
    }

    /// <summary>While true nothing the client sends reaches the server, and the line stays open.</summary>
    public bool Stalled
    {
        get => _stalled;
        set => _stalled = value;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        DropAll();
    }

    private void DropAll()
    {
        lock (_open)
        {
            foreach (var client in _open)
                client.Dispose();
            _open.Clear();
        }
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient incoming;
            try
            {
                incoming = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            if (_offline)
            {
                // The connection has already been accepted, so the client sees it open and then
                // close, not a failed connect.
                incoming.Dispose();
                continue;
            }

            _ = Relay(incoming);
        }
    }

    private async Task Pump(Stream from, Stream to, bool toServer)
    {
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await from.ReadAsync(buffer);
            // Zero bytes mean that the sender has closed its side.
            if (read == 0)
                return;
            // Held bytes of a line that is cut never arrive.
            while (toServer && _stalled)
            {
                if (_offline)
                    return;
                await Task.Delay(5);
            }

            await to.WriteAsync(buffer.AsMemory(0, read));
        }
    }

    private async Task Relay(TcpClient incoming)
    {
        var outgoing = new TcpClient();
        // Both sockets are listed before the dial, so DropAll can also cut a relay that is still
        // connecting.
        lock (_open)
        {
            _open.Add(incoming);
            _open.Add(outgoing);
        }

        try
        {
            await outgoing.ConnectAsync(IPAddress.Loopback, _target);
            var a = incoming.GetStream();
            var b = outgoing.GetStream();
            // The first pump to end, by a close or an error, ends the relay. Disposing both
            // sockets below then breaks the other pump's pending read or write.
            await Task.WhenAny(Pump(a, b, toServer: true), Pump(b, a, toServer: false));
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            incoming.Dispose();
            outgoing.Dispose();
        }
    }
}
