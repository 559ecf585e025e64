using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;

namespace Durak.Online;

/// <summary>
/// One table of people and computer opponents, run by the game's own <see cref="Room"/> on a loop:
/// every move a client sends is judged by that room alone, and each person's client hears the game
/// as its seat may know it. Everything runs on the loop's thread; a socket posts its messages there.
/// </summary>
public sealed class OnlineTable : IDisposable
{
    private readonly MainLoop _loop;
    private readonly HumanSeat?[] _humans;
    private readonly IRoomReceiver?[] _computers;
    private readonly RoomContext _context;
    private readonly Room _room;
    private bool _started;
    private bool _disposed;

    public OnlineTable(TableOptions options, MainLoop loop, Random random)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Players, 2);
        Options = options;
        _loop = loop;
        var players = options.Players;
        _humans = new HumanSeat?[players];
        _computers = new IRoomReceiver?[players];
        var humans = options.Seats.Select(kind => kind == SeatKind.Human).ToArray();
        long? bank = options.Stake > 0 ? (long)options.Stake * players : null;
        for (var seat = 0; seat < players; seat++)
        {
            if (humans[seat])
            {
                var picture = new SeatPicture(players, options.Deck, options.Transfer, options.ThrowIn, Turned(humans, seat), bank, Turned(DressOf(options, humans), seat));
                _humans[seat] = new HumanSeat(seat, picture, loop.Clock, loop.Logger);
            }
        }

        var seat0 = new SeatRelay { Target = _humans[0] };
        var context = new RoomContext(loop.Tasks, loop.Logger, random)
        {
            Opponents = options.Opponents,
            PreparedDeck = options.PreparedDeck,
            HumanSeats = Enumerable.Range(0, players).Where(s => humans[s]).ToHashSet(),
            SeatReceiverFactory = (seat, room) => _humans[seat] ?? (_computers[seat] = Opponent(seat, room)),
        };
        _context = context;
        // Online nobody plays a first game, and no computer seat is handed a hand to look at.
        _room = new Room(players, options.Deck, options.Transfer, options.ThrowIn, seat0, firstGame: false, cheatChance: 0, context);
        if (!humans[0])
            seat0.Target = _computers[0] = Opponent(0, _room);
        foreach (var human in _humans)
        {
            if (human is not null)
                human.StandIn = new StandIn(human.Seat, options, _room, context) { Changed = active => TellAll(s => new SeatStandIn(s.ToView(human.Seat), active)) };
        }

        // Every seat hears the same finishes; one person's seat is enough to keep them.
        if (_humans.FirstOrDefault(h => h is not null) is { } first)
        {
            first.Finished = _finishes.Add;
            first.Ended = () => GameOver?.Invoke();
        }
    }

    private readonly List<IReadOnlyList<int>> _finishes = [];

    /// <summary>The seats (room numbering) that went out together, first group first; the durak is in none.</summary>
    public IReadOnlyList<IReadOnlyList<int>> Finishes => _finishes;

    /// <summary>Raised on the loop when the room ends the game, while it is still telling the seats so.</summary>
    public event Action? GameOver;

    public TableOptions Options { get; }

    public int Players => Options.Players;

    public bool IsHuman(int seat) => _humans[seat] is not null;

    /// <summary>At most one seat still holds cards: the room takes no more moves.</summary>
    public bool IsGameOver => _room.WinPlayers.Count >= Players - 1;

    /// <summary>The room itself, for tests that compare what a seat was told with the truth.</summary>
    internal Room Room => _room;

    internal IRoomReceiver? Computer(int seat) => _computers[seat];

    /// <summary>A computer opponent plays the person's seat <paramref name="seat"/> while the person is away.</summary>
    public bool IsStoodIn(int seat) => Human(seat).StandIn!.Active;

    /// <summary>What the person's seat <paramref name="seat"/> knows, seats as that seat sees them.</summary>
    public SeatPicture PictureOf(int seat) => Human(seat).Picture;

    /// <summary>Deals; the game then runs on the loop.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _loop.AssertLoopThread();
        if (_started)
            throw new InvalidOperationException("The table has started already.");
        _started = true;
        _room.Start();
    }

    /// <summary>
    /// A client takes (or takes back) a person's seat: it is first sent the table as it stands, then
    /// every message after. A client already on the seat is replaced and hears no more.
    /// </summary>
    public void Connect(int seat, ITableClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        _loop.AssertLoopThread();
        var human = Human(seat);
        // The person is back: the stand-in, if it played, stops at once, and the others hear it before the client hears anything.
        human.StandIn!.Active = false;
        human.Client = client;
        client.Send(human.Picture.Snapshot(_loop.Clock.NowMs));
    }

    /// <summary>
    /// The client left or its line dropped: the seat stays and the room's turn timer runs on; after
    /// the first turn it runs out, a computer opponent plays the seat until a client connects again.
    /// A client whose <see cref="ITableClient.Send"/> throws is dropped the same way.
    /// </summary>
    public void Disconnect(int seat, ITableClient client)
    {
        _loop.AssertLoopThread();
        var human = Human(seat);
        if (human.Client == client)
            human.Client = null;
    }

    /// <summary>
    /// The move of the person at <paramref name="seat"/>, judged by the room. The events it caused
    /// reach every client first; then the seat's client gets the verdict, which is returned too.
    /// </summary>
    public bool Move(int seat, MoveRequest move)
    {
        ArgumentNullException.ThrowIfNull(move);
        _loop.AssertLoopThread();
        var human = Human(seat);
        human.InMove = true;
        bool accepted;
        try
        {
            accepted = !_disposed && _started && Judge(human, move);
        }
        finally
        {
            human.InMove = false;
        }

        human.Client?.Send(new MoveAnswered(move.Id, accepted));
        return accepted;
    }

    /// <summary>
    /// The person at <paramref name="seat"/> says a phrase or shows an emotion: a key of the game's own
    /// catalogue that the person owns, within the seat's allowance, reaches every other person's seat (seat
    /// turned for each).
    /// The sender shows it itself; false when it reached nobody.
    /// </summary>
    public bool Say(int seat, SayRequest say)
    {
        ArgumentNullException.ThrowIfNull(say);
        _loop.AssertLoopThread();
        var human = Human(seat);
        if (_disposed || !Reactions.IsKnown(say.Key) || Options.Sayable?.ElementAtOrDefault(seat) is { } own && !own.Contains(say.Key)
            || !human.Reactions.TryTake(_loop.Clock.NowMs))
            return false;
        foreach (var other in _humans)
        {
            if (other is not null && other != human)
                other.Send(new SeatSaid(other.Turn.ToView(seat), say.Key));
        }

        return true;
    }

    private void TellAll(Func<SeatTurn, TableMessage> message)
    {
        foreach (var human in _humans)
            human?.Send(message(human.Turn));
    }

    private bool Judge(HumanSeat human, MoveRequest move)
    {
        var seat = human.Seat;
        switch (move.Kind)
        {
            case MoveKind.Attack:
                return move.Card is { } attack && _room.Attack(seat, attack);
            case MoveKind.Defend:
                return move.Card is { } defence && move.Target is { } target && _room.Defend(seat, defence, target);
            case MoveKind.Transfer:
                return move.Card is { } transfer && MayTransfer(seat, transfer) && _room.Transfer(seat, transfer);
            case MoveKind.Take:
                // The game's own seats take only under an attack they can see: a take on an empty table would be
                // a round given up unseen, and one accepted against cards still held back would tell they exist.
                if (_room.Table.NotDefendedCount - _room.HeldBackCount == 0)
                    return false;
                human.Took = false;
                _room.Take(seat);
                return human.Took;
            case MoveKind.Skip:
                human.Skipped = false;
                _room.Skip(seat);
                return human.Skipped;
            default:
                return false;
        }
    }

    /// <summary>
    /// What the room leaves to its seats, because the game's own seats never break it: the variant
    /// must be on, and the next seat must hold a card for every attack it will face.
    /// </summary>
    private bool MayTransfer(int seat, Card card)
    {
        if (!Options.Transfer || _room.Defender?.Id != seat)
            return false;
        var next = NextInPlay(seat);
        return next != seat && MoveRefusals.Transfer(_room.Table, card, _room.Players[next].CardsCount) is null;
    }

    /// <summary>The seat the defence would pass to, walked as the room walks it.</summary>
    private int NextInPlay(int seat)
    {
        var players = _room.Players;
        for (var next = (seat + 1) % Players; next != seat; next = (next + 1) % Players)
        {
            if (!players[next].Win && players[next].CardsCount > 0)
                return next;
        }

        return seat;
    }

    private HumanSeat Human(int seat) =>
        (uint)seat < (uint)_humans.Length && _humans[seat] is { } human
            ? human
            : throw new ArgumentOutOfRangeException(nameof(seat), seat, "Not a person's seat.");

    private IRoomReceiver Opponent(int seat, Room room) => Options.Opponents == OpponentKind.Strong
        ? new StrongOpponent(seat, Players, room, Options.Transfer, Options.ThrowIn, _context)
        // The written opponent is built without the human's hand: it has no hand to look at.
        : new AIRoom(seat, Players, room, Options.Transfer, _context);

    /// <summary>Per seat in room order, what the client at <paramref name="seat"/> sees at its seat of the view.</summary>
    private static T[] Turned<T>(T[] bySeat, int seat)
    {
        var turn = new SeatTurn(seat, bySeat.Length);
        var turned = new T[bySeat.Length];
        for (var s = 0; s < bySeat.Length; s++)
            turned[turn.ToView(s)] = bySeat[s];
        return turned;
    }

    // Only a person's seat is dressed by the table: a computer seat is dressed by each client as its own opponents are.
    private static SeatDress?[] DressOf(TableOptions options, bool[] humans) =>
        Enumerable.Range(0, humans.Length).Select(s => humans[s] ? options.Dress?.ElementAtOrDefault(s) ?? new SeatDress("", "") : null).ToArray();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _room.Destroy();
        foreach (var human in _humans)
            human?.StandIn?.Destroy();
        foreach (var computer in _computers)
        {
            if (computer is AIRoom written)
                written.OnDestroy();
            else if (computer is StrongOpponent strong)
                strong.OnDestroy();
        }
    }
}
