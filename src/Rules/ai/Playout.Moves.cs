/*
 * Applies one move at a time to the bit-mask game and, as soon as a move settles the round, sets
 * up the next one or ends the game. Each public move clears _roundEnded, changes hands and table,
 * then calls TryFinishRound, which runs FinishRound once nothing more can be laid and the table is
 * taken or fully beaten. Moves are not checked here, so callers must pass cards the seat holds and
 * may play.
 */
using System.Numerics;

namespace BaseDurak.AI;

internal sealed partial class Playout
{
    /// <summary>The attacker lays <paramref name="card"/>; one that lays its last card skips at once.</summary>
    public void Attack(int card)
    {
        _roundEnded = false;
        var seat = _attacker;
        _hands[seat] &= ~(1UL << card);
        AddCell(card, -1);
        if (_hands[seat] == 0)
            SkipCore();
        // SkipCore may already have finished the round; _roundEnded then keeps this call from
        // judging the fresh one.
        TryFinishRound();
    }

    /// <summary>The defender beats the unanswered attack <paramref name="target"/> with <paramref name="card"/>.</summary>
    public void Defend(int card, int target)
    {
        _roundEnded = false;
        for (var i = 0; i < _cells; i++)
        {
            if (_attack[i] != target || _defence[i] >= 0)
                continue;
            _hands[_defender] &= ~(1UL << card);
            _defence[i] = card;
            _open--;
            _tableCards |= 1UL << card;
            _tableValues |= 1UL << CardBits.ValueOf(card);
            break;
        }

        TryFinishRound();
    }

    /// <summary>The defender passes the attack on: it attacks now, and the next seat defends.</summary>
    public void Transfer(int card)
    {
        _roundEnded = false;
        var old = _defender;
        _hands[old] &= ~(1UL << card);
        AddCell(card, -1);
        _attacker = old;
        _passed &= ~(1 << old);
        _defender = NextInPlay(old);
        // A seat that skipped as an attacker and now defends has not taken.
        _passed &= ~(1 << _defender);
        TryFinishRound();
    }

    /// <summary>
    /// Only marks the round as taken: the cards stay on the table, and attackers may still add to
    /// them until the round finishes.
    /// </summary>
    public void Take()
    {
        _roundEnded = false;
        _taken = true;
        TryFinishRound();
    }

    public void Skip()
    {
        _roundEnded = false;
        SkipCore();
        TryFinishRound();
    }

    private void SkipCore()
    {
        _skips++;
        _passed |= 1 << _attacker;
        if (SkipsAreOver())
        {
            // With the skips used up but a card still unanswered, the attacker stays and the round
            // waits for the defender.
            if (_taken || (_cells > 0 && _open == 0))
                FinishRound();
            return;
        }

        _attacker = NextInPlay(_attacker);
        if (_attacker == _defender)
            _attacker = NextInPlay(_attacker);
    }

    private void TryFinishRound()
    {
        if (_roundEnded || _over)
            return;
        // Without throw-in SkipsAreOver is true from the start, so the attacker's own pass bit
        // keeps the round open until it skips.
        var noMore = IsFull() || (SkipsAreOver() && (_passed & (1 << _attacker)) != 0);
        if (noMore && (_taken || (_cells > 0 && _open == 0)))
            FinishRound();
    }

    /// <summary>The table goes, the hands are refilled, the seats out of cards finish, and the next round's roles follow.</summary>
    private void FinishRound()
    {
        _roundEnded = true;
        var defender = _defender;
        if (_taken)
            _hands[defender] |= _tableCards;
        _cells = _open = 0;
        _tableCards = _tableValues = 0;

        Refill(_startAttacker);
        var seat = defender;
        for (var step = 0; step < _players; step++)
        {
            seat = NextInPlay(seat);
            if (seat == _startAttacker || seat == defender)
                break;
            Refill(seat);
        }

        // The defender draws last. With two seats a transfer makes the starting attacker the
        // defender, and it has already drawn.
        if (defender != _startAttacker)
            Refill(defender);

        if (_stockTop == _stockEnd)
        {
            for (var s = 0; s < _players; s++)
            {
                if (_hands[s] == 0)
                    _won |= 1 << s;
            }
        }

        var playing = _players - BitOperations.PopCount((uint)_won);
        if (playing <= 1)
        {
            _over = true;
            _durak = -1;
            for (var s = 0; s < _players; s++)
            {
                if (!HasWon(s))
                    _durak = s;
            }

            return;
        }

        // A defender that beat everything and still plays attacks next; after a take the attack
        // passes over it.
        var attacker = !_taken && !HasWon(defender) ? defender : NextInPlay(defender);
        _attacker = _startAttacker = attacker;
        _defender = NextInPlay(attacker);
        _passed = 0;
        _skips = 0;
        _taken = false;
    }

    private void Refill(int seat)
    {
        // After a take a hand can exceed six: nine cards give a need of -3, and nothing is drawn.
        var need = HAND - BitOperations.PopCount(_hands[seat]);
        while (need-- > 0 && _stockTop < _stockEnd)
            _hands[seat] |= 1UL << _stock[_stockTop++];
    }
}
