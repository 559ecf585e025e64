using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace BaseDurak;

/// <summary>
/// What one room runs on: the loop's waits, the debug log and the random source. Rooms share no
/// global state, so many can run side by side, and a seeded <see cref="Random"/> replays a game.
/// </summary>
public sealed record RoomContext(TaskService Tasks, ILogger Logger, Random Random)
{
    /// <summary>When set, the stock is exactly these cards in this order (the last is the trump), unshuffled.</summary>
    internal IReadOnlyList<Card>? PreparedDeck { get; init; }

    /// <summary>The computer opponent of seats 1 and up.</summary>
    public AI.OpponentKind Opponents { get; init; }

    /// <summary>When set, builds the receivers of seats 1 and up in place of computer opponents.</summary>
    internal Func<int, Room, IRoomReceiver>? SeatReceiverFactory { get; init; }

    /// <summary>The seats played by people, whose attacks the second-card window holds back; seat 0 alone when unset.</summary>
    internal IReadOnlySet<int>? HumanSeats { get; init; }
}
