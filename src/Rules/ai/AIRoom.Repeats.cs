namespace BaseDurak.AI;

public sealed partial class AIRoom
{
    private const int CARDS_PER_SUIT = 13;
    private const int SEAT_SLOTS = 6;

    // Openings this opponent made once the stock was gone.
    private readonly HashSet<Opening> _openings = new();

    /// <summary>
    /// Everything an opening depends on once the stock is gone: every hand (the room's deals told
    /// their true faces) and the defender. Seats beyond six share slots; a collision only costs a
    /// varied choice.
    /// </summary>
    private readonly record struct Opening(ulong Seat0, ulong Seat1, ulong Seat2, ulong Seat3, ulong Seat4, ulong Seat5, int Defender);

    /// <summary>
    /// True when this opponent opens a round exactly as it did before, stock gone. Its choices
    /// are fixed by the position, so the rounds since then would come round again and again: with
    /// a suit nobody can beat passed on by takes, a game among computer seats never ended.
    /// </summary>
    private bool RepeatsAnOpening()
    {
        if (!_table.IsEmpty || _deckCardsCount > 0)
            return false;
        Span<ulong> hands = stackalloc ulong[SEAT_SLOTS];
        for (var seat = 0; seat < _players.Length; seat++)
            hands[seat % SEAT_SLOTS] ^= HandMask(_players[seat].Pack.Cards) << (seat / SEAT_SLOTS);
        var opening = new Opening(hands[0], hands[1], hands[2], hands[3], hands[4], hands[5], _defender!.Id);
        return !_openings.Add(opening);
    }

    private static ulong HandMask(IReadOnlyList<Card> cards)
    {
        var mask = 0UL;
        for (var i = 0; i < cards.Count; i++)
            mask |= 1UL << ((int)cards[i].Suit * CARDS_PER_SUIT + (int)cards[i].Value);
        return mask;
    }
}
