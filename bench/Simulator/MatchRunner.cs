using System.Diagnostics;
using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Simulator;

/// <summary>One head-to-head game's result, seen from the one seat of kind a.</summary>
internal readonly record struct MatchGame(int SeatA, int Durak, int Violations, double VirtualMs);

/// <summary>
/// Plays head-to-head games on one virtual loop: one seat of kind a, moved round the table from game
/// to game, among seats of kind b. Every seat's moves pass a referee; the strong seats' pictures are
/// checked against the room after every frame (right about everything it may know, and no more).
/// </summary>
internal sealed class MatchRunner : IDisposable
{
    private const double MAX_GAME_MS = 6 * 60 * 60 * 1000;
    private const double AFTER_GAME_OVER_MS = 60_000;

    private readonly VirtualLoop _loop = new();
    private readonly ViolationLog _log;
    private readonly MatchOptions _options;
    private readonly StrongSearch _search;
    private readonly ErrorCounter _errors = new();

    public MatchRunner(MatchOptions options, ViolationLog log)
    {
        _options = options;
        _log = log;
        _search = new StrongSearch(options.Playouts);
    }

    /// <summary>Milliseconds of every strong decision this runner timed.</summary>
    public List<double> DecisionMs { get; } = new();

    public MatchGame Play(int seed, int gameIndex)
    {
        var players = _options.Players;
        var seatA = gameIndex % players;
        var referees = new MatchReferee[players];
        var strong = new StrongOpponent?[players];
        var violations = 0;
        void Report(string message)
        {
            violations++;
            _log.Add(gameIndex, () => $"violation: seed={seed} game={gameIndex} t={_loop.Now:0}ms: {message}");
        }

        var context = new RoomContext(_loop.Tasks, _errors, new Random(Seeds.For(seed, gameIndex, 1)));
        IRoomReceiver Seat(int id)
        {
            var referee = referees[id] = new MatchReferee(id);
            var kind = id == seatA ? _options.A : _options.B;
            // Each seat draws its delays and deals from its own stream, so a seat's kind changes no other seat's luck.
            var own = context with { Random = new Random(Seeds.For(seed, gameIndex, 10 + id)) };
            IRoomReceiver receiver = kind == PlayerKind.Strong
                ? strong[id] = new StrongOpponent(id, players, referee, _options.Transfer, _options.ThrowIn, own, Timed)
                : new AIRoom(id, players, referee, _options.Transfer, own);
            return new GameOverTap(receiver, referee);
        }

        var seat0 = Seat(0);
        var room = new Room(players, _options.Deck, _options.Transfer, _options.ThrowIn, seat0, firstGame: false, cheatChance: 0,
            context with { SeatReceiverFactory = (id, _) => Seat(id) });
        foreach (var referee in referees)
            referee.Room = room;

        var errorsBefore = _errors.Count;
        var start = _loop.Now;
        room.Start();
        var over = false;
        while (!over)
        {
            if (!_loop.JumpToNextTimer())
            {
                Report("the game stalled: nothing is pending and the game is not over");
                break;
            }

            foreach (var seat in strong)
            {
                if (seat is not null && CheckPicture(room, seat) is { } problem)
                    Report($"seat {seat.Id}: {problem}");
            }

            over = referees[0].GameOver;
            if (_loop.Now - start > MAX_GAME_MS)
            {
                Report("the game did not end within six hours of game time");
                break;
            }
        }

        var played = _loop.Now - start;
        _loop.RunUntil(static () => false, AFTER_GAME_OVER_MS);
        room.Destroy();
        foreach (var referee in referees)
        {
            var kind = referee == referees[seatA] ? _options.A : _options.B;
            if (referee.AfterEnd > 0)
                Report($"{referee} ({kind}) moved {referee.AfterEnd} times after the game ended");
            // The written opponent's moves may come late, decided on a table that has moved on; the room's
            // refusal is its protection. The strong one decides on the picture of the moment it moves.
            if (kind == PlayerKind.Strong && referee.Refused > 0)
                Report($"{referee} (strong) made {referee.Refused} moves the room refused");
            else if (referee.Refused > 0)
                _log.Note("written opponent's late move refused");
        }

        if (_errors.Count > errorsBefore)
            Report($"{_errors.Count - errorsBefore} errors logged: {_errors.Last}");
        if (_loop.Tasks.NextDueMs is not null)
            Report("waits were still pending after the game was over and the room destroyed");

        // The one seat that never got out; none when the last seats ran out together.
        var left = room.Players.Where(p => !p.Win).ToList();
        var durak = left.Count == 1 ? left[0].Id : -1;

        return new MatchGame(seatA, durak, violations, played);
    }

    private StrongMove Timed(SeatView view, Random random)
    {
        var started = Stopwatch.GetTimestamp();
        var move = _search.Decide(view, random);
        DecisionMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return move;
    }

    /// <summary>The strong seat's picture against the room: its hand, every count, the stock and the table, and nothing it could not know.</summary>
    private static string? CheckPicture(Room room, StrongOpponent seat)
    {
        var view = seat.View;
        if (view.GameOver)
            return null;
        if (room.Deck.Count != view.StockCount)
            return $"counts {view.StockCount} cards in the stock, the room has {room.Deck.Count}";
        if (CardMask.Of(room.Players[seat.Id]) != view.Own)
            return $"holds {CardMask.Describe(view.Own)}, the room says {CardMask.Describe(CardMask.Of(room.Players[seat.Id]))}";
        if (room.HeldBackCount > 0)
            return null;
        for (var s = 0; s < room.Players.Count; s++)
        {
            var real = CardMask.Of(room.Players[s]);
            if (view.Count(s) != room.Players[s].CardsCount)
                return $"counts {view.Count(s)} cards for seat {s}, the room has {room.Players[s].CardsCount}";
            if ((view.Known(s) & ~real) != 0)
                return $"believes seat {s} holds {CardMask.Describe(view.Known(s) & ~real)}, which it does not";
        }

        if (CardMask.Of(room.Table) != view.TableCards)
            return $"sees the table {CardMask.Describe(view.TableCards)}, the room has {CardMask.Describe(CardMask.Of(room.Table))}";
        return null;
    }

    public void Dispose() => _loop.Dispose();

    /// <summary>Counts the errors the seats and the room log; warnings are the room's refusals, counted by the referees.</summary>
    private sealed class ErrorCounter : ILogger
    {
        public int Count { get; private set; }
        public string Last { get; private set; } = "";

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Error;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (logLevel < LogLevel.Error)
                return;
            Count++;
            Last = formatter(state, exception) + (exception is null ? "" : ": " + exception);
        }
    }
}
