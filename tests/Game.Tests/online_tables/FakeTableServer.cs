using System.Text.Json.Nodes;
using Durak.Engine.Timing;
using Durak.Game.OnlineTables;
using Durak.Online;

namespace Durak.Game.Tests.OnlineTables;

/// <summary>
/// The hosted server's table socket in the test's process: its lobby answers (quick match straight to one table,
/// a private table by code) over JSON text, as the real socket words them, and a real <see cref="OnlineTable"/> on
/// the test's loop behind it. Seat 0 is the client's; every message goes through the loop's posts, as a socket's would.
/// </summary>
internal sealed class FakeTableServer : IOnlineAccess, IDisposable
{
    public const string TABLE = "t1";
    public const string ADDRESS = "ws://instance-b/v1/table";

    private readonly MainLoop _loop;
    private readonly TableOptions _options;
    private readonly int _seed;
    private Line? _seated;

    public FakeTableServer(MainLoop loop, TableOptions options, int seed)
    {
        _loop = loop;
        _options = options;
        _seed = seed;
    }

    public Uri? Lobby { get; } = new("ws://instance-a/v1/table");

    public string? Token => "token";

    /// <summary>The table, once a client has sat down.</summary>
    public OnlineTable? Table { get; private set; }

    /// <summary>The instance is gone: every socket opened now closes at once.</summary>
    public bool Dead { get; set; }

    /// <summary>Lines opened so far, the lobby's included.</summary>
    public int Opened { get; private set; }

    /// <summary>What the client sent, in order.</summary>
    public List<string> Sent { get; } = new();

    public ITableLine Open(Uri address, Action<string> received, Action closed, SynchronizationContext home)
    {
        Opened++;
        var line = new Line(this, received, closed, home);
        if (Dead)
            line.Drop();
        return line;
    }

    /// <summary>The seat's socket drops, as a lost network would leave it; the table keeps the seat.</summary>
    public void DropSeat() => _seated?.Drop();

    /// <summary>The table's end as its host tells each seat: the stake and the payout.</summary>
    public void End(long bet, long payout) => _seated?.Reply(new JsonObject { [TableLobby.OP] = TableLobby.ENDED, [TableLobby.TABLE] = TABLE, [TableLobby.BET] = bet, [TableLobby.PAYOUT] = payout });

    public void Dispose() => Table?.Dispose();

    private void Handle(Line line, string text)
    {
        Sent.Add(text);
        var message = (JsonObject)JsonNode.Parse(text)!;
        if (message.ContainsKey("type"))
        {
            if (line == _seated && OnlineJson.ReadClientMessage(text) is MoveRequest move)
                Table?.Move(0, move);
            return;
        }

        switch (message[TableLobby.OP]!.GetValue<string>())
        {
            case TableLobby.SIGN_IN:
                line.Reply(new JsonObject { [TableLobby.OP] = TableLobby.SIGNED_IN, [TableLobby.UID] = "u0" });
                break;
            case TableLobby.QUICK_MATCH:
                line.Reply(new JsonObject { [TableLobby.OP] = TableLobby.QUEUED });
                line.Reply(new JsonObject { [TableLobby.OP] = TableLobby.MATCHED, [TableLobby.TABLE] = TABLE, [TableLobby.ADDRESS] = ADDRESS });
                break;
            case TableLobby.SIT when message[TableLobby.TABLE]?.GetValue<string>() == TABLE && !Dead:
                Sit(line);
                break;
            case TableLobby.SIT:
                line.Reply(new JsonObject { [TableLobby.OP] = TableLobby.REFUSED, [TableLobby.REASON] = TableLobby.NO_SUCH_TABLE });
                break;
        }
    }

    private void Sit(Line line)
    {
        var first = Table is null;
        Table ??= new OnlineTable(_options, _loop, new Random(_seed));
        if (_seated is { } old && old != line)
            Table.Disconnect(0, old);
        _seated = line;
        line.Reply(new JsonObject { [TableLobby.OP] = TableLobby.SEATED, [TableLobby.TABLE] = TABLE, [TableLobby.SEAT] = 0 });
        Table.Connect(0, line);
        if (first)
            Table.Start();
    }

    private sealed class Line(FakeTableServer server, Action<string> received, Action closed, SynchronizationContext home) : ITableLine, ITableClient
    {
        private bool _open = true;

        public void Send(string text)
        {
            if (_open)
                home.Post(_ => { if (_open) server.Handle(this, text); }, null);
        }

        // The table's messages, as the socket writes them.
        void ITableClient.Send(TableMessage message) => Reply(OnlineJson.Write(message));

        public void Reply(JsonObject message) => Reply(message.ToJsonString());

        private void Reply(string text)
        {
            if (_open)
                home.Post(_ => { if (_open) received(text); }, null);
        }

        public void Drop()
        {
            if (!_open)
                return;
            _open = false;
            if (server._seated == this)
            {
                server._seated = null;
                server.Table?.Disconnect(0, this);
            }

            home.Post(_ => closed(), null);
        }

        public void Dispose()
        {
            _open = false;
            if (server._seated == this)
            {
                server._seated = null;
                server.Table?.Disconnect(0, this);
            }
        }
    }
}
