using Durak.Engine.Timing;

namespace BaseDurak.AI;

/// <summary>
/// A computer opponent: keeps its own picture of the game from the room's events and answers with
/// moves after a delay that looks like a person thinking.
/// </summary>
public sealed partial class AIRoom : IRoomReceiver, IDisposable
{
    private const int MIN_MOVE_DELAY = 500;
    private const int MAX_MOVE_DELAY = 3500;
    private const int PERCENT = 100;

    private readonly IRoom _room;
    private readonly int _id;
    private readonly Table _table = new();
    private readonly FakePlayer[] _players;
    private readonly CardPack _discardPile = new();
    private readonly bool _transferOn;
    private readonly RoomContext _context;
    private readonly List<Card> _attackCards = new();
    private readonly List<Card> _transferCards = new();
    private readonly List<Card> _roundCards = new();
    private int _pendingMoves;

    // From OnStopTimers to OnStartRound the round is decided: a move then could only be refused, or
    // worse, a late take would turn a beaten round into a taken one.
    private bool _roundEnding;
    private int _roundEnds;
    private FakePlayer? _attacker;
    private FakePlayer? _defender;
    private IPlayer? _controlledPlayer;
    private int _cheatChance;
    private Card _trump;
    private int _deckCardsCount;
    private CancellationTokenSource? _cancellationTS = new();

    // A decided take outlives later decisions; only the end of the game drops it.
    private CancellationTokenSource? _lifetimeTS = new();

    public AIRoom(int id, int playersCount, IRoom room, bool transferOn, RoomContext context)
    {
        _id = id;
        _room = room;
        _transferOn = transferOn;
        _context = context;
        _players = new FakePlayer[playersCount];
        for (var i = 0; i < playersCount; i++)
            _players[i] = new FakePlayer(i);
    }

    public AIRoom(int id, int playersCount, IRoom room, bool transferOn, IPlayer controlledPlayer, int cheatChance, RoomContext context)
        : this(id, playersCount, room, transferOn, context)
    {
        _controlledPlayer = controlledPlayer;
        CheatChance = cheatChance;
    }

    /// <summary>The human's real hand, read only when cheating.</summary>
    public IPlayer? ControlledPlayer
    {
        get => _controlledPlayer;
        set => _controlledPlayer = value;
    }

    /// <summary>Percentage of attacks chosen by looking at the human's hand.</summary>
    public int CheatChance
    {
        get => _cheatChance;
        set => _cheatChance = Math.Clamp(value, 0, PERCENT);
    }

    public FakePlayer Player => _players[_id];

    // The picture, for tests and the simulator's checks.
    internal IReadOnlyList<FakePlayer> Players => _players;
    internal Table Table => _table;
    internal CardPack DiscardPile => _discardPile;
    internal FakePlayer? Attacker => _attacker;
    internal FakePlayer? Defender => _defender;
    internal Card Trump => _trump;
    internal int DeckCardsCount => _deckCardsCount;
    internal bool IsStopped => _cancellationTS is null;

    public void Dispose() => OnDestroy();

    /// <summary>Stops the opponent for good: no pending or later move reaches the room.</summary>
    public void OnDestroy()
    {
        Stop(ref _cancellationTS);
        _thinking.Cancel();
        Stop(ref _lifetimeTS);
    }

    /// <summary>Drops any pending attack, skip, transfer or defence.</summary>
    internal void CancelActions()
    {
        // Nothing is pending: there is nothing to drop.
        if (_cancellationTS is null || _pendingMoves == 0)
            return;
        _thinking.Cancel();
    }

    internal FakePlayer GetNextPlayer(FakePlayer player)
    {
        FakePlayer? first = null;
        var passed = false;
        foreach (var seat in _players)
        {
            if (seat.Win)
                continue;
            if (passed)
                return seat;
            first ??= seat;
            if (seat == player)
                passed = true;
        }

        return first ?? player;
    }

    private static void Stop(ref CancellationTokenSource? source)
    {
        var old = source;
        source = null;
        if (old is null)
            return;
        old.Cancel();
        old.Dispose();
    }

    /// <summary>
    /// The thinking time before a move, drawn anew each time; awaited as false when cancelled (which
    /// is frequent) or when the loop shuts down. A move whose wait gives false is dropped silently:
    /// made anyway it could be refused, and the retry's wait would end at once as well, for ever.
    /// </summary>
    private LoopWait Think(CancellationToken token = default) =>
        _context.Tasks.Wait(_context.Random.Next(MIN_MOVE_DELAY, MAX_MOVE_DELAY), token);

    /// <summary>After a wait that ran out: go on only while the opponent still plays.</summary>
    private bool StillWanted() => _cancellationTS is not null;

    private enum Decision { Attack, Skip, Transfer, Defend }

    // The one decision thought over now: each new decision, and the end, cancels the pending one
    // first, so there is never more than one. It runs as a cached continuation on a pooled loop
    // wait rather than as an async method per decision, and is cancelled directly rather than
    // through a token registration per wait.
    private LoopWait.Awaiter _thinking;
    private Decision _decision;
    private Card _decidedCard;
    private Card _decidedTarget;
    private Action? _onThought;

    private void ThinkThen(Decision decision, Card card = default, Card target = default)
    {
        _pendingMoves++;
        _decision = decision;
        _decidedCard = card;
        _decidedTarget = target;
        _thinking = Think().GetAwaiter();
        _thinking.UnsafeOnCompleted(_onThought ??= OnThought);
    }

    /// <summary>Makes the decided move once its thinking time ran out; a cancelled one is dropped.</summary>
    private void OnThought()
    {
        var ready = _thinking.GetResult();
        _pendingMoves--;
        if (!ready || !StillWanted())
            return;
        try
        {
            switch (_decision)
            {
                case Decision.Skip:
                    _room.Skip(_id);
                    break;
                case Decision.Transfer:
                    _room.Transfer(_id, _decidedCard);
                    break;
                case Decision.Attack:
                    _room.Attack(_id, ChooseAttack(_attackCards));
                    // Throws in the next card, if one fits.
                    TryAttackMove();
                    break;
                default:
                    _room.Defend(_id, _decidedCard, _decidedTarget);
                    // Beats the next attack, if one is left.
                    TryDefendMove();
                    break;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogFailure(e);
        }
    }
}
