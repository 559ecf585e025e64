using BaseDurak;
using Durak.Engine.Timing;

namespace Durak.Online.Tests;

/// <summary>
/// A person at an online table, played by a script that knows only its own messages: every message
/// and move goes through the JSON wire form, the picture is built from the messages alone, and the
/// move is chosen from that picture (lowest card that fits, else take or skip).
/// </summary>
internal sealed class ScriptedPlayer : ITableClient
{
    private static readonly string[] s_keys = [.. Reactions.Phrases.Order(StringComparer.Ordinal), .. Reactions.Emotions.Order(StringComparer.Ordinal)];

    private readonly OnlineTable _table;
    private readonly VirtualLoop _loop;
    private readonly Random _random;
    private LoopWait.Awaiter _thinking;
    private bool _isThinking;
    private int _nextId;

    public ScriptedPlayer(OnlineTable table, int seat, VirtualLoop loop, Random random)
    {
        _table = table;
        Seat = seat;
        _loop = loop;
        _random = random;
        Client = new TableClient(loop.Clock);
    }

    public int Seat { get; }
    public TableClient Client { get; }
    public SeatPicture Picture => Client.Picture!;
    public List<string> Wire { get; } = new();
    public int Moves { get; private set; }
    public int Refused => Client.Refusals.Count;

    /// <summary>While false the player hears but does not move, as one who walked away from the table.</summary>
    public bool Plays { get; set; } = true;

    /// <summary>Says a phrase or shows an emotion after every few moves, through the wire form, the catalogue's keys in turn.</summary>
    public bool Chatty { get; set; }

    /// <summary>Called with every message as it arrived on the wire, once the player has taken it in.</summary>
    public Action<ScriptedPlayer, TableMessage, string>? Inspect { get; set; }

    public void Send(TableMessage message)
    {
        var json = OnlineJson.Write(message);
        Wire.Add(json);
        var read = OnlineJson.ReadTableMessage(json);
        Client.Send(read);
        Inspect?.Invoke(this, read, json);
        if (read is not MoveAnswered { Accepted: true })
            Consider();
    }

    /// <summary>Thinks again after every message: the newest picture decides.</summary>
    private void Consider()
    {
        if (_isThinking)
            _thinking.Cancel();
        _isThinking = true;
        _thinking = _loop.Tasks.Wait(_random.Next(100, 1200)).GetAwaiter();
        _thinking.UnsafeOnCompleted(Act);
    }

    private void Act()
    {
        if (!_thinking.GetResult())
            return;
        _isThinking = false;
        if (Plays && Choose() is { } move)
        {
            Moves++;
            var wire = OnlineJson.Write(move);
            _table.Move(Seat, (MoveRequest)OnlineJson.ReadClientMessage(wire));
            if (Chatty && Moves % 3 == 1)
            {
                var key = s_keys[(Moves / 3 + Seat) % s_keys.Length];
                _table.Say(Seat, (SayRequest)OnlineJson.ReadClientMessage(OnlineJson.Write(new SayRequest(key))));
            }
        }
    }

    private MoveRequest? Choose()
    {
        var p = Picture;
        if (p.GameOver || p.RoundEnding || p.Trump is not { } trumpCard || p.Attacker < 0)
            return null;
        var trump = trumpCard.Suit;
        var hand = p.Hand;
        var table = p.Table;
        if (p.Defender == 0 && p.Statuses[0] != SeatStatus.Took && table.NotDefendedCount > 0)
        {
            var next = NextInPlay(p);
            var transfer = table.GetValidTransfers(hand).Cast<Card?>().FirstOrDefault();
            if (p.Transfer && transfer is { } t && next != 0 && p.Counts[next] > table.NotDefendedCount && _random.Next(2) == 0)
                return new MoveRequest(++_nextId, MoveKind.Transfer, t);
            var pairs = table.GetValidDefendPairs(hand, trump);
            if (pairs.Count == 0)
                return new MoveRequest(++_nextId, MoveKind.Take);
            var (defence, attack) = pairs.MinBy(pair => pair.Defence.GetPower(trump));
            return new MoveRequest(++_nextId, MoveKind.Defend, defence, attack);
        }

        if (p.Attacker != 0 || hand.Count == 0)
            return null;
        var defenderTook = p.Statuses[p.Defender] == SeatStatus.Took;
        if (!table.IsEmpty && !table.Defended && !defenderTook)
            return null;
        var valid = table.IsFull(p.Counts[p.Defender]) ? [] : table.GetValidAttack(hand).ToList();
        if (valid.Count > 0)
            return new MoveRequest(++_nextId, MoveKind.Attack, valid.MinBy(c => c.GetPower(trump)));
        return table.IsEmpty ? null : new MoveRequest(++_nextId, MoveKind.Skip);
    }

    private static int NextInPlay(SeatPicture p)
    {
        for (var seat = 1; seat < p.Players; seat++)
        {
            if (p.Statuses[seat] != SeatStatus.Won && p.Counts[seat] > 0)
                return seat;
        }

        return 0;
    }
}
