namespace BaseDurak.AI;

public sealed partial class AIRoom
{
    private const int NO_BEATER_SCORE = 100;
    private const int TRUMP_BEATER_BONUS = 50;
    private const int TWIN_PENALTY = 100;

    /// <summary>Attacks or throws in while it may, one card per delay; skips once nothing fits.</summary>
    internal void TryAttackMove()
    {
        try
        {
            while (CanAttack())
            {
                var valid = _attackCards;
                valid.Clear();
                _table.AddValidAttacks(Player.Pack.Cards, valid);
                CancelActions();
                if (valid.Count == 0)
                {
                    if (_table.Defended || _defender!.Pass)
                        ThinkThen(Decision.Skip);
                    return;
                }

                // The card is chosen once the thinking is over, from the cards valid now.
                ThinkThen(Decision.Attack);
                return;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogFailure(e);
        }
    }

    private bool CanAttack()
    {
        if (_cancellationTS is null || _roundEnding || _attacker is null || _attacker != Player || _defender is null)
            return false;
        if (_defender.CardsCount <= _table.NotDefendedCount)
            return false;
        return _defender.Pass || _table.Defended || _table.IsEmpty;
    }

    private Card ChooseAttack(List<Card> valid)
    {
        // Back in a position it opened before, it varies its card, or the same rounds would follow.
        if (RepeatsAnOpening())
            return valid[_context.Random.Next(valid.Count)];

        if (_controlledPlayer is not null && _context.Random.Next(PERCENT) < _cheatChance)
        {
            var own = Player.Pack.Cards;
            var trumpCount = 0;
            for (var i = 0; i < own.Count; i++)
            {
                if (own[i].Suit == _trump.Suit)
                    trumpCount++;
            }

            var best = valid[0];
            var bestScore = int.MinValue;
            foreach (var card in valid)
            {
                var score = GetTattackPower(card, trumpCount);
                if (score >= bestScore)
                {
                    best = card;
                    bestScore = score;
                }
            }

            return best;
        }

        return Weakest(valid);
    }

    /// <summary>
    /// How awkward <paramref name="card"/> is for the human to answer, judged from the human's real
    /// hand; higher is better for the attacker.
    /// </summary>
    internal int GetTattackPower(Card card, int trumpCount)
    {
        var trump = _trump.Suit;
        Card? weakestBeater = null;
        var beaters = 0;
        var twin = false;
        var hand = _controlledPlayer!.Cards;
        for (var i = 0; i < hand.Count; i++)
        {
            var held = hand[i];
            if (card.Less(held, trump))
            {
                beaters++;
                if (weakestBeater is null || held.GetPower(trump) < weakestBeater.Value.GetPower(trump))
                    weakestBeater = held;
            }

            if (held.Value == card.Value)
                twin = true;
        }

        var score = weakestBeater is { } beater
            ? (int)beater.Value + (beater.Suit == trump ? TRUMP_BEATER_BONUS : 0) - 2 * beaters
            : NO_BEATER_SCORE;
        if (twin)
            score -= TWIN_PENALTY;
        score -= (int)card.Value;
        if (card.Suit == trump && trumpCount <= 3)
            score -= trumpCount == 3 ? 50 : 70;
        return score;
    }

    private Card Weakest(List<Card> cards) => OpponentChoice.Weakest(cards, _trump.Suit);
}
