using System.Numerics;

namespace BaseDurak.AI;

internal sealed partial class Playout
{
    // Values below this are thrown in freely while the stock lasts; higher ones are kept for defence.
    private const int CHEAP_THROW_IN = 9;

    /// <summary>
    /// Plays on to the end by rules of thumb for every seat; returns how bad the end is for
    /// <paramref name="seat"/>: 1 when it is the durak, 0 when it got out, a share when the game circled.
    /// </summary>
    public double PlayOut(int seat)
    {
        var step = 0;
        for (; step < MAX_STEPS && !_over; step++)
        {
            if (_open > 0 && !_taken)
                DefenderMove();
            else
                AttackerMove();
        }

        Steps += step;

        if (_over)
            return _durak == seat ? 1 : 0;
        if (HasWon(seat))
            return 0;
        return 1.0 / (_players - BitOperations.PopCount((uint)_won));
    }

    private void AttackerMove()
    {
        var valid = ValidAttacks();
        if (_cells == 0)
        {
            if (valid == 0)
            {
                // Nobody can open (only reachable from a position the rules would not produce).
                _over = true;
                return;
            }

            Attack(Opening(valid));
            return;
        }

        var plain = valid & ~CardBits.Suit(_trump);
        var stockLeft = _stockTop < _stockEnd;
        if (stockLeft)
            plain &= CardBits.OfValues((1UL << CHEAP_THROW_IN) - 1) | (_taken ? ulong.MaxValue : 0);
        if (plain != 0)
        {
            Attack(CardBits.Weakest(plain, _trump));
            return;
        }

        if (!stockLeft && valid != 0)
        {
            Attack(CardBits.Weakest(valid, _trump));
            return;
        }

        Skip();
    }

    /// <summary>The lowest card, preferring a value held twice (both can go in one round).</summary>
    private int Opening(ulong hand)
    {
        var plain = hand & ~CardBits.Suit(_trump);
        if (plain == 0)
            return BitOperations.TrailingZeroCount(hand);
        var values = CardBits.ValuesOf(plain);
        var lowest = BitOperations.TrailingZeroCount(values);
        return BitOperations.TrailingZeroCount(plain & CardBits.Rank(lowest));
    }

    private void DefenderMove()
    {
        var hand = _hands[_defender];
        var transfers = ValidTransfers() & ~CardBits.Suit(_trump);
        if (transfers != 0)
        {
            var next = NextInPlay(_defender);
            if (next != _defender && BitOperations.PopCount(_hands[next]) > _open)
            {
                Transfer(CardBits.Weakest(transfers, _trump));
                return;
            }
        }

        // Beats every unanswered card with its weakest fitting card, or takes when one cannot be beaten.
        var spent = 0UL;
        int firstCard = -1, firstTarget = -1;
        for (var i = 0; i < _cells; i++)
        {
            if (_defence[i] >= 0)
                continue;
            var beaters = hand & ~spent & CardBits.Beaters(_attack[i], _trump);
            if (beaters == 0)
            {
                Take();
                return;
            }

            var card = CardBits.Weakest(beaters, _trump);
            spent |= 1UL << card;
            if (firstCard < 0)
            {
                firstCard = card;
                firstTarget = _attack[i];
            }
        }

        Defend(firstCard, firstTarget);
    }
}
