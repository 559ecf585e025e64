using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;

namespace Durak.Simulator;

/// <summary>
/// Watches one game: every delivery to every seat, and the state after every frame. It checks that
/// each card is in exactly one place, that each seat's picture agrees with the room, and the
/// promises of the protocol, and reports each breach with enough context to replay it.
/// </summary>
internal sealed partial class InvariantChecker
{
    public const int RECENT = 60;

    private readonly GameSetup _setup;
    private readonly int _seed;
    private readonly int _gameIndex;
    private readonly VirtualLoop _loop;
    private readonly ViolationLog _log;
    private readonly ulong _fullDeck;
    private readonly int _deckSize;
    private readonly bool[] _initDeck;
    private readonly int[] _gameOvers;
    private readonly EventKind[] _last;
    private readonly ulong[] _hands;
    private readonly Delivery[] _recent;
    private int _recentNext;
    private Room _room = null!;
    private ScriptedPlayer _scripted = null!;
    private AIRoom[] _opponents = [];
    private Player[] _players = [];
    private ulong _roundCards;
    private bool _dealtOnce;
    private bool _roundEnding;
    private long _checkedAt = -1;
    private int _gameViolations;
    private readonly double _startedAt;
    private ulong _digest = 14695981039346656037UL;

    /// <summary>One delivery as the reports show it; the runner keeps the ring of them from game to game.</summary>
    internal readonly record struct Delivery(int Seat, EventKind Kind, int Id, Card Card, Card Card2, int Number, double Time);

    public InvariantChecker(GameSetup setup, int seed, int gameIndex, VirtualLoop loop, ViolationLog log, Delivery[]? recent = null)
    {
        // Only entries of this game are ever read: the count of deliveries starts again at zero.
        _recent = recent ?? new Delivery[RECENT];
        _setup = setup;
        _seed = seed;
        _gameIndex = gameIndex;
        _loop = loop;
        _log = log;
        _deckSize = DeckSetups.CardsIn(setup.Deck);
        var lowest = (int)DeckBuilder.ConvertDeckTypeToCardValue(setup.Deck);
        for (var suit = 0; suit < 4; suit++)
        for (var value = lowest; value <= (int)CardValue.Ace; value++)
            _fullDeck |= CardMask.Of(new Card((CardSuit)suit, (CardValue)value));
        _initDeck = new bool[setup.Players];
        _gameOvers = new int[setup.Players];
        _last = new EventKind[setup.Players];
        _hands = new ulong[setup.Players];
        _startedAt = loop.Now;
    }

    /// <summary>Every event delivered to any seat so far in this game.</summary>
    public long Deliveries { get; private set; }

    /// <summary>
    /// A hash of every delivery so far, what it said and when (game time): two runs of a game that
    /// agree on it played the same moves, whatever else changed.
    /// </summary>
    public ulong Digest => _digest;

    public bool GameOverSeen => _gameOvers[0] > 0;
    public int GameViolations => _gameViolations;

    public void Attach(Room room, ScriptedPlayer scripted, AIRoom[] opponents)
    {
        _room = room;
        // The seats stay the same all game: read them without going through the interfaces each time.
        _players = new Player[room.Players.Count];
        for (var s = 0; s < _players.Length; s++)
            _players[s] = (Player)room.Players[s];
        _scripted = scripted;
        _opponents = opponents;
    }

    public void Report(int seat, string message)
    {
        _gameViolations++;
        _log.Add(_gameIndex, () => Describe(seat, message));
    }

    private string Describe(int seat, string message)
    {
        var lines = new List<string>
        {
            $"violation: seed={_seed} game={_gameIndex} ({_setup}) t={_loop.Now:0}ms after {Deliveries} deliveries, seat {seat}: {message}",
            $"  replay: --games {_gameIndex + 1} --seed {_seed} --game {_gameIndex}" + ReplayFilter(),
            "  recent deliveries (oldest first):",
        };
        for (var i = 0; i < RECENT; i++)
        {
            var n = Deliveries - RECENT + i;
            if (n < 0)
                continue;
            var d = _recent[n % RECENT];
            lines.Add($"    t={d.Time:0} seat {d.Seat} {d.Kind}(id={d.Id} card={d.Card} card2={d.Card2} n={d.Number})");
        }

        return string.Join(Environment.NewLine, lines);
    }

    private string ReplayFilter() => ReplayHint is { } hint ? " " + hint : "";

    /// <summary>The --players/--deck part of the command line that produced this run, if any.</summary>
    public string? ReplayHint { get; init; }

    /// <summary>Off: only count deliveries and game ends, to measure the game itself.</summary>
    public bool Enabled { get; init; } = true;

    public void Before(int seat, EventKind kind, int id = -1, Card card = default, Card card2 = default, int number = 0)
    {
        AddToDigest(seat, kind, id, card, card2, number);
        if (!Enabled)
        {
            Deliveries++;
            return;
        }

        // The ring's next slot is Deliveries % RECENT, kept apart: a 64-bit division per delivery shows.
        _recent[_recentNext] = new Delivery(seat, kind, id, card, card2, number, _loop.Now);
        _recentNext = _recentNext + 1 == RECENT ? 0 : _recentNext + 1;
        Deliveries++;

        if (_gameOvers[seat] > 0)
            Report(seat, $"{kind} delivered after OnGameOver");
        if (!_loop.Loop.IsLoopThread)
            Report(seat, $"{kind} delivered on thread {Environment.CurrentManagedThreadId}, not the loop's");
        if (kind == EventKind.InitDeck)
        {
            CheckInitDeck(seat, number, card);
            return;
        }

        if (!_initDeck[seat])
            Report(seat, $"{kind} delivered before OnInitDeck");
        switch (kind)
        {
            case EventKind.GameOver:
                if (_last[seat] != EventKind.StopTimers)
                    Report(seat, $"OnGameOver followed {_last[seat]}, not OnStopTimers");
                if (seat == 0)
                    CheckGameOver();
                break;
            case EventKind.FinishRound:
                CheckRoundCardsArrived(seat, number == 1);
                break;
            case EventKind.SetTimer:
                CheckTimerRoles(seat, id);
                if (seat == 0 && _roundEnding)
                    _log.Note("turn timer started during a round end");
                break;
            case EventKind.Skip when seat == 0 && _roundEnding:
                _log.Note("skip accepted during a round end");
                break;
            case EventKind.StopTimers when seat == 0:
                _roundEnding = true;
                break;
            case EventKind.Pass when seat == 0 && _roundEnding:
                _log.Note("take accepted during a round end");
                break;
            case EventKind.StartRound when seat == 0:
                _roundEnding = false;
                if (_room.SkipCount != 0)
                    _log.Note("skips of a round end counted in the next round");
                break;
        }
    }

    private void AddToDigest(int seat, EventKind kind, int id, Card card, Card card2, int number)
    {
        const ulong PRIME = 1099511628211UL;
        var what = (ulong)(uint)seat | (ulong)kind << 8 | (ulong)(uint)(id + 1) << 16
            | (ulong)(uint)card.GetHashCode() << 24 | (ulong)(uint)card2.GetHashCode() << 32 | (ulong)(uint)number << 40;
        _digest = (_digest ^ what) * PRIME;
        _digest = (_digest ^ (ulong)(_loop.Now - _startedAt)) * PRIME;
    }

    public void After(int seat, EventKind kind)
    {
        if (kind == EventKind.GameOver)
            _gameOvers[seat]++;
        if (!Enabled)
            return;
        _last[seat] = kind;
        // Cards move only with these events; after any other one the frame check below catches a
        // card that moved without being announced.
        if (seat == 0 && kind is EventKind.Attack or EventKind.Defend or EventKind.Transfer
                or EventKind.FinishRound or EventKind.Distribution)
        {
            CheckCardPlaces();
            CheckSeatZeroPicture();
        }
    }

    /// <summary>After every frame, when no broadcast is half delivered: the opponents' pictures.</summary>
    public void AfterFrame()
    {
        if (!Enabled)
            return;
        // The room changes only by accepted moves, and each of those is announced.
        if (Deliveries == _checkedAt)
            return;
        _checkedAt = Deliveries;
        CheckCardPlaces();
        CheckSeatZeroPicture();
        foreach (var opponent in _opponents)
        {
            if (opponent is not null)
                CheckOpponentPicture(opponent);
        }
    }

    /// <summary>At the end of a game: one OnGameOver for every seat.</summary>
    public void Finish(bool timersLeft)
    {
        for (var seat = 0; seat < _gameOvers.Length; seat++)
        {
            if (_gameOvers[seat] != 1)
                Report(seat, $"the game ended with {_gameOvers[seat]} OnGameOver deliveries to this seat");
        }

        if (timersLeft)
            Report(0, "waits were still pending after the game was over and the room destroyed");
    }
}
