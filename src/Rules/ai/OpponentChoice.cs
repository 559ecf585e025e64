namespace BaseDurak.AI;

/// <summary>What the move suggests: play a card (on a target when defending), transfer, or press the pass button.</summary>
public enum SuggestionKind
{
    Attack,
    Defend,
    Transfer,
    Skip,
    Take,
}

public readonly record struct Suggestion(SuggestionKind Kind, Card? Card = null, Card? Target = null);

/// <summary>
/// The computer opponent's own choices, without its delays or its peeking: the computer seats move by them, and the
/// human's hint asks them what the opponent would do in the human's place.
/// </summary>
public static class OpponentChoice
{
    /// <summary>The card of lowest power, the first one among equals.</summary>
    public static Card Weakest(IReadOnlyList<Card> cards, CardSuit trump)
    {
        var best = cards[0];
        for (var i = 1; i < cards.Count; i++)
        {
            if (cards[i].GetPower(trump) < best.GetPower(trump))
                best = cards[i];
        }

        return best;
    }

    /// <summary>
    /// Of the pairs <see cref="Table.GetValidDefendPairs"/> would list (unanswered cells in table order, own cards in
    /// hand order), the one whose defending card is weakest, the earliest among equals; walked in place, since it runs
    /// on every attack.
    /// </summary>
    public static bool TryWeakestDefence(Table table, IReadOnlyList<Card> own, CardSuit trump, out Card defence, out Card attack)
    {
        var found = false;
        var bestPower = int.MaxValue;
        defence = attack = default;
        var cells = table.Cells;
        for (var c = 0; c < cells.Count; c++)
        {
            if (!cells[c].NotDefend)
                continue;
            var target = cells[c].AttackerCard!.Value;
            for (var i = 0; i < own.Count; i++)
            {
                var card = own[i];
                if (target.Less(card, trump) && card.GetPower(trump) < bestPower)
                {
                    found = true;
                    bestPower = card.GetPower(trump);
                    defence = card;
                    attack = target;
                }
            }
        }

        return found;
    }

    /// <summary>
    /// The attacker's move as the opponent makes it: its weakest valid card while the table takes one, else the pass
    /// once the defender has beaten everything or taken; null while it would wait for the defender.
    /// </summary>
    public static Suggestion? ForAttacker(Table table, IReadOnlyList<Card> own, CardSuit trump, int defenderCards, bool defenderTook)
    {
        var canAdd = defenderCards > table.NotDefendedCount && (defenderTook || table.Defended || table.IsEmpty);
        var valid = new List<Card>();
        if (canAdd)
            table.AddValidAttacks(own, valid);
        if (valid.Count > 0)
            return new Suggestion(SuggestionKind.Attack, Weakest(valid, trump));
        return !table.IsEmpty && (table.Defended || defenderTook) ? new Suggestion(SuggestionKind.Skip) : null;
    }

    /// <summary>
    /// The defender's move as the opponent makes it: a transfer with its weakest transferring card when transfers are
    /// on and the next seat can answer them, else its weakest defence, else the take.
    /// </summary>
    public static Suggestion? ForDefender(Table table, IReadOnlyList<Card> own, CardSuit trump, bool transferOn, int nextSeatCards)
    {
        if (table.IsEmpty || table.Defended)
            return null;
        if (transferOn)
        {
            var transfers = new List<Card>();
            table.AddValidTransfers(own, transfers);
            if (transfers.Count > 0 && nextSeatCards > table.NotDefendedCount)
                return new Suggestion(SuggestionKind.Transfer, Weakest(transfers, trump));
        }

        return TryWeakestDefence(table, own, trump, out var defence, out var attack)
            ? new Suggestion(SuggestionKind.Defend, defence, attack)
            : new Suggestion(SuggestionKind.Take);
    }
}
