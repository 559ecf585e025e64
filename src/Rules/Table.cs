using System.Runtime.InteropServices;

namespace BaseDurak;

/// <summary>
/// The cards of the current round, and every question about which moves they allow. The room's
/// table decides; the mirrors kept by the seats must answer alike, so nothing here knows the variants.
/// </summary>
public sealed class Table : ITable
{
    private readonly List<TableCell> _tableCells = new();

    // Cells of past rounds, laid again: a table sees hundreds of attacks a game. A cell read from
    // Cells is therefore good until the next Discard, not after.
    private readonly Stack<TableCell> _spareCells = new();

    /// <summary>The cells in the order the attack cards were laid.</summary>
    public IReadOnlyList<TableCell> Cells => _tableCells;

    /// <summary>The cells, for tools that scan the table after every step; valid until the table changes.</summary>
    internal ReadOnlySpan<TableCell> CellSpan => CollectionsMarshal.AsSpan(_tableCells);

    public bool IsEmpty => _tableCells.Count == 0;

    public bool Defended => _tableCells.Count > 0 && NotDefendedCount == 0;

    public bool TransferAvailable
    {
        get
        {
            foreach (var cell in _tableCells)
            {
                if (!cell.NotDefend)
                    return false;
            }

            return true;
        }
    }

    /// <summary>Number of attack cards still unanswered.</summary>
    public int NotDefendedCount
    {
        get
        {
            var count = 0;
            foreach (var cell in _tableCells)
            {
                if (cell.NotDefend)
                    count++;
            }

            return count;
        }
    }

    public void AddAttack(Card card)
    {
        if (_spareCells.TryPop(out var cell))
        {
            cell.AttackerCard = card;
            cell.DefenderCard = null;
        }
        else
        {
            cell = new TableCell(card);
        }

        _tableCells.Add(cell);
    }

    public void AddDefend(Card defenceCard, Card targetCard)
    {
        foreach (var cell in _tableCells)
        {
            if (cell.AttackerCard == targetCard)
            {
                cell.DefenderCard = defenceCard;
                return;
            }
        }

        throw new InvalidOperationException($"No attack card {targetCard} on the table to beat with {defenceCard}");
    }

    public List<Card> Discard()
    {
        var cards = new List<Card>(_tableCells.Count * 2);
        Discard(cards);
        return cards;
    }

    /// <summary>Clears the table, adding its cards to <paramref name="into"/>: each attack, then the card that beat it.</summary>
    public void Discard(List<Card> into)
    {
        foreach (var cell in _tableCells)
        {
            into.Add(cell.AttackerCard!.Value);
            if (cell.DefenderCard is { } defence)
                into.Add(defence);
            _spareCells.Push(cell);
        }

        _tableCells.Clear();
    }

    public IEnumerable<Card> GetAll()
    {
        for (var i = 0; i < _tableCells.Count; i++)
        {
            var cell = _tableCells[i];
            yield return cell.AttackerCard!.Value;
            if (cell.DefenderCard is { } defence)
                yield return defence;
        }
    }

    public IEnumerable<TableCell> GetNotDefendedOnly()
    {
        for (var i = 0; i < _tableCells.Count; i++)
        {
            if (_tableCells[i].NotDefend)
                yield return _tableCells[i];
        }
    }

    /// <summary>Any card opens a round; afterwards only values already on the table may be thrown in.</summary>
    public IEnumerable<Card> GetValidAttack(IReadOnlyList<Card> cards)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (IsEmpty || HasValue(cards[i].Value))
                yield return cards[i];
        }
    }

    /// <summary>Adds what <see cref="GetValidAttack"/> lists to <paramref name="into"/>, in the same order, without a sequence.</summary>
    public void AddValidAttacks(IReadOnlyList<Card> cards, List<Card> into)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (IsEmpty || HasValue(cards[i].Value))
                into.Add(cards[i]);
        }
    }

    public IEnumerable<Card> GetValidDefences(IReadOnlyList<Card> cards, CardSuit trump)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (BeatsAnyUnanswered(cards[i], trump))
                yield return cards[i];
        }
    }

    /// <summary>Every (defence, attack) pair the cards allow, by unanswered cell and then by card order.</summary>
    public List<(Card Defence, Card Attack)> GetValidDefendPairs(IReadOnlyList<Card> cards, CardSuit trump)
    {
        var pairs = new List<(Card Defence, Card Attack)>();
        AddValidDefendPairs(cards, trump, pairs);
        return pairs;
    }

    /// <summary>Adds what <see cref="GetValidDefendPairs"/> lists to <paramref name="into"/>, in the same order.</summary>
    public void AddValidDefendPairs(IReadOnlyList<Card> cards, CardSuit trump, List<(Card Defence, Card Attack)> into)
    {
        foreach (var cell in _tableCells)
        {
            if (!cell.NotDefend)
                continue;
            var attack = cell.AttackerCard!.Value;
            for (var i = 0; i < cards.Count; i++)
            {
                if (attack.Less(cards[i], trump))
                    into.Add((cards[i], attack));
            }
        }
    }

    /// <summary>Only before any defence, and only with the value of the opening attack.</summary>
    public IEnumerable<Card> GetValidTransfers(IReadOnlyList<Card> cards)
    {
        if (IsEmpty || !TransferAvailable)
            yield break;
        for (var i = 0; i < cards.Count; i++)
        {
            // Read per card, so the answer follows the table while the sequence is enumerated.
            if (_tableCells.Count > 0 && cards[i].Value == _tableCells[0].AttackerCard!.Value.Value)
                yield return cards[i];
        }
    }

    /// <summary>Adds what <see cref="GetValidTransfers"/> lists to <paramref name="into"/>, in the same order, without a sequence.</summary>
    public void AddValidTransfers(IReadOnlyList<Card> cards, List<Card> into)
    {
        if (IsEmpty || !TransferAvailable)
            return;
        var value = _tableCells[0].AttackerCard!.Value.Value;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].Value == value)
                into.Add(cards[i]);
        }
    }

    /// <summary>
    /// No more attack cards fit: six cells, or as many unanswered cards as the defender holds, or
    /// four beaten cells of two values only (all eight cards of both values lie here).
    /// </summary>
    public bool IsFull(int cardsCount)
    {
        var count = _tableCells.Count;
        if (count >= Constants.MaxCellsOnTable)
            return true;
        if (cardsCount == NotDefendedCount)
            return true;
        return count == 4 && FourOfTwoValues();
    }

    public bool FullDefended(IPlayer defender) => Defended && IsFull(defender.CardsCount);

    /// <summary>Same as asking whether <paramref name="card"/> is in <see cref="GetValidAttack"/>, without a sequence.</summary>
    public bool IsValidAttack(IReadOnlyList<Card> cards, Card card) =>
        Contains(cards, card) && (IsEmpty || HasValue(card.Value));

    /// <summary>Same as asking whether the pair is in <see cref="GetValidDefendPairs"/>, without a list.</summary>
    public bool IsValidDefendPair(IReadOnlyList<Card> cards, Card card, Card targetCard, CardSuit trump)
    {
        if (!Contains(cards, card) || !targetCard.Less(card, trump))
            return false;
        foreach (var cell in _tableCells)
        {
            if (cell.NotDefend && cell.AttackerCard == targetCard)
                return true;
        }

        return false;
    }

    /// <summary>Same as asking whether <paramref name="card"/> is in <see cref="GetValidTransfers"/>, without a sequence.</summary>
    public bool IsValidTransfer(IReadOnlyList<Card> cards, Card card) =>
        !IsEmpty && TransferAvailable && card.Value == _tableCells[0].AttackerCard!.Value.Value && Contains(cards, card);

    /// <summary>True when a card of <paramref name="value"/> lies on the table, as attack or defence.</summary>
    public bool HasValue(CardValue value)
    {
        foreach (var cell in _tableCells)
        {
            if (cell.AttackerCard!.Value.Value == value || (cell.DefenderCard is { } defence && defence.Value == value))
                return true;
        }

        return false;
    }

    private bool BeatsAnyUnanswered(Card card, CardSuit trump)
    {
        foreach (var cell in _tableCells)
        {
            if (cell.NotDefend && cell.AttackerCard!.Value.Less(card, trump))
                return true;
        }

        return false;
    }

    private bool FourOfTwoValues()
    {
        var first = _tableCells[0];
        if (first.DefenderCard is not { } firstDefence)
            return false;
        var attackValue = first.AttackerCard!.Value.Value;
        for (var i = 1; i < _tableCells.Count; i++)
        {
            var cell = _tableCells[i];
            if (cell.DefenderCard is not { } defence
                || cell.AttackerCard!.Value.Value != attackValue
                || defence.Value != firstDefence.Value)
                return false;
        }

        return true;
    }

    private static bool Contains(IReadOnlyList<Card> cards, Card card)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i] == card)
                return true;
        }

        return false;
    }
}
