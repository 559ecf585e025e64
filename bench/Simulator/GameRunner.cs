using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Simulator;

/// <summary>What one game cost and found.</summary>
internal readonly record struct GameOutcome(long Deliveries, int Violations, double VirtualMs, int Moves, int IllegalMoves, ulong Digest);

/// <summary>
/// Plays whole games headless on one virtual loop: seat 0 scripted, the other seats computer
/// opponents, every delivery and every frame checked. One runner per thread.
/// </summary>
internal sealed class GameRunner(ViolationLog log) : IDisposable
{
    // No real game comes near this; one that does has stopped making progress.
    private const double MAX_GAME_MS = 6 * 60 * 60 * 1000;
    private const double AFTER_GAME_OVER_MS = 60_000;

    private readonly VirtualLoop _loop = new();
    private readonly InvariantChecker.Delivery[] _recent = new InvariantChecker.Delivery[InvariantChecker.RECENT];

    public string? ReplayHint { get; init; }

    /// <summary>Off: the games run without invariant checks (throughput of the game alone).</summary>
    public bool Checked { get; init; } = true;

    public GameOutcome Play(GameSetup setup, int seed, int gameIndex)
    {
        var checker = new InvariantChecker(setup, seed, gameIndex, _loop, log, _recent) { ReplayHint = ReplayHint, Enabled = Checked };
        var scripted = new ScriptedPlayer(setup.Players, setup.Transfer, new Random(Seeds.For(seed, gameIndex, 2)), _loop.Loop, checker);
        var opponents = new AIRoom[setup.Players];
        RoomContext? context = null;
        context = new RoomContext(_loop.Tasks, NullLogger.Instance, new Random(Seeds.For(seed, gameIndex, 1)))
        {
            SeatReceiverFactory = (id, room) =>
            {
                var opponent = new AIRoom(id, setup.Players, room, room.TransferOn, room.Players[0], setup.CheatChance, context!);
                opponents[id] = opponent;
                return new SeatProbe(id, opponent, checker);
            },
        };

        var room = new Room(setup.Players, setup.Deck, setup.Transfer, setup.ThrowIn,
            new SeatProbe(0, scripted, checker), setup.FirstGame, setup.CheatChance, context);
        scripted.Room = room;
        checker.Attach(room, scripted, opponents);

        var start = _loop.Now;
        room.Start();
        while (!checker.GameOverSeen)
        {
            if (!_loop.JumpToNextTimer())
            {
                checker.Report(0, "the game stalled: nothing is pending and the game is not over");
                break;
            }

            checker.AfterFrame();
            if (_loop.Now - start > MAX_GAME_MS)
            {
                checker.Report(0, $"the game did not end within {MAX_GAME_MS / 3_600_000} hours of game time");
                break;
            }
        }

        var played = _loop.Now - start;
        // Whatever is still pending after the end must not reach any seat (the checker reports it if it does).
        _loop.RunUntil(static () => false, AFTER_GAME_OVER_MS);
        try
        {
            room.Destroy();
        }
        catch (Exception e)
        {
            checker.Report(0, $"Destroy threw {e.GetType().Name}: {e.Message}");
        }

        foreach (var opponent in opponents)
            opponent?.OnDestroy();
        checker.Finish(timersLeft: _loop.Tasks.NextDueMs is not null);
        return new GameOutcome(checker.Deliveries, checker.GameViolations, played, scripted.MovesTried, scripted.IllegalMovesTried, checker.Digest);
    }

    public void Dispose() => _loop.Dispose();
}

/// <summary>Independent, reproducible seeds for each game and each stream within it.</summary>
internal static class Seeds
{
    public static int For(int seed, int gameIndex, int stream)
    {
        var z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(uint)gameIndex * 0xBF58476D1CE4E5B9UL + (ulong)stream * 0x94D049BB133111EBUL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)(z ^ (z >> 31));
    }

    /// <summary>
    /// Folds one game's digest into a run's: a sum of mixed terms, so games may finish in any order
    /// (as they do on several threads) and the run's digest stays the same.
    /// </summary>
    public static ulong Fold(ulong runDigest, int gameIndex, ulong gameDigest)
    {
        var z = gameDigest ^ (ulong)(uint)gameIndex * 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked(runDigest + (z ^ (z >> 31)));
    }
}
