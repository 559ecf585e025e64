using BaseDurak;

namespace Durak.Online;

/// <summary>
/// The table as one client sees it now, in one message: what a client that comes back (or arrives)
/// builds its picture from, without replaying what happened before.
/// </summary>
/// <param name="Humans">Per seat: played by a person.</param>
/// <param name="Trump">The face-up trump; null before the stock is built.</param>
/// <param name="Hand">The client's own cards, in the order they came.</param>
/// <param name="Counts">Cards in every seat's hand.</param>
/// <param name="Cells">The table, in the order the attacks were laid.</param>
/// <param name="Attacker">-1 between rounds.</param>
/// <param name="Finished">Seats that have finished, first place first.</param>
/// <param name="RoundEnding">From the timers' stop at a round end until the next round starts.</param>
/// <param name="TimerSeat">The seat whose turn timer runs, or -1.</param>
/// <param name="TimerMs">Milliseconds left on that timer.</param>
/// <param name="Bank">Coins on the table, when the table is played for a stake.</param>
/// <param name="Dress">Per seat: a person's name and portrait from its profile; null for a computer seat, which each client dresses from the game's own opponents on a seed of the table's id and the seat's room number (<see cref="TableClient.Seating"/>), so every client shows it alike.</param>
/// <param name="StandIns">Per seat: a person's seat played by the stand-in now.</param>
public sealed record TableSnapshot(
    int Players,
    DeckType Deck,
    bool Transfer,
    bool ThrowIn,
    IReadOnlyList<bool> Humans,
    Card? Trump,
    int DeckSize,
    int Stock,
    IReadOnlyList<Card> Hand,
    IReadOnlyList<int> Counts,
    IReadOnlyList<TablePair> Cells,
    int Attacker,
    int Defender,
    IReadOnlyList<SeatStatus> Statuses,
    IReadOnlyList<int> Finished,
    bool RoundEnding,
    bool GameOver,
    int TimerSeat,
    int TimerMs,
    long? Bank,
    IReadOnlyList<SeatDress?>? Dress = null,
    IReadOnlyList<bool>? StandIns = null) : TableMessage;

/// <summary>How a person's seat looks to the others: the name and the portrait key its profile stores ("" for none).</summary>
public sealed record SeatDress(string Name, string Portrait);

/// <summary>One cell of the table: an attack and, once beaten, its defence.</summary>
public sealed record TablePair(Card Attack, Card? Defence);

/// <summary>What a seat's label says, as the table's seat views show it.</summary>
public enum SeatStatus
{
    None = 0,
    Took = 1,
    Skipped = 2,
    Won = 3,
}
