/*
 * Keeps a computer seat's own picture of the game in step with the room's announcements and lets
 * the seat decide again when one may give it a move. Handlers update hands, table, stock count and
 * flags first, because the decisions started through StartAttack and StartDefence read them.
 * OnStopTimers closes the seat to new moves and OnStartRound opens it again.
 */
using BaseDurak.Shared;
using Microsoft.Extensions.Logging;

namespace BaseDurak.AI;

public sealed partial class AIRoom
{
    // Placeholder face for cards whose faces the room did not tell.
    private static readonly Card HIDDEN_CARD = new(CardSuit.Club, CardValue.Two);

    public void OnPlayerShowTrump(int playerId, Card card)
    {
    }

    public void OnAttack(int playerId, Card card)
    {
        _players[playerId].RemoveCard(card);
        _table.AddAttack(card);
        StartDefence();
    }

    /// <summary>
    /// AddDefend throws when the target is not on this table, so the attack must have been recorded
    /// here first.
    /// </summary>
    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        _players[playerId].RemoveCard(defendCard);
        _table.AddDefend(defendCard, targetCard);
        StartAttack();
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        _attacker = _players[attackerId];
        _defender = _players[defenderId];
        // Both are tried, but CanAttack and CanDefend each require this seat to hold the role, so
        // with two different seats at most one leads to a move.
        StartAttack();
        StartDefence();
    }

    public void OnFakeDistribution(int playerId, int count)
    {
        _deckCardsCount -= count;
        var pack = _players[playerId].Pack;
        for (var i = 0; i < count; i++)
            pack.Add(HIDDEN_CARD);
        if (_deckCardsCount == 0)
            pack.Add(_trump);
    }

    /// <summary>
    /// Once the defender has passed, CanAttack no longer asks for a beaten table, so the attacker
    /// may add cards to unanswered ones.
    /// </summary>
    public void OnPass(int playerId)
    {
        _players[playerId].Pass = true;
        StartAttack();
    }

    public void OnSkip(int playerId) => _players[playerId].Pass = true;

    /// <summary>
    /// The count is the stock before the deal; OnDistribution lowers it, so 36 less two packs of
    /// six leaves 24.
    /// </summary>
    public void OnInitDeck(int count, Card card)
    {
        _deckCardsCount = count;
        _trump = card;
    }

    /// <summary>
    /// On the table a transfer is just one more attack card. The roles are not moved here;
    /// OnChangeRoles does that.
    /// </summary>
    public void OnTransfer(int id, Card card) => OnAttack(id, card);

    public void OnFinishRound(bool beaten)
    {
        var cards = _roundCards;
        // Discard appends to the list, so cards left from the previous round would be counted
        // again.
        cards.Clear();
        _table.Discard(cards);
        // Taken cards go to whoever is defender in this picture, so this must run before the next
        // round's roles arrive. A seven beaten by a nine plus an open nine adds three cards to
        // that hand.
        if (beaten)
            _discardPile.Add(cards);
        else
            _defender?.Pack.Add(cards);
        ClearPasses();
    }

    public void OnPlayerWin(int id, int count) => _players[id].Win = true;

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
        for (var i = 0; i < ids.Count; i++)
            OnPlayerWin(ids[i], count);
    }

    // The room clears every flag when the round starts; a skip that slipped in during the round end
    // must not leave this picture thinking a seat has already passed (or taken) in the new round.
    public void OnStartRound()
    {
        // Must come before the two calls below, as CanAttack and CanDefend refuse while it is set.
        _roundEnding = false;
        ClearPasses();
        // The roles came just before, while moves were still refused; decide now.
        StartAttack();
        StartDefence();
    }

    private void ClearPasses()
    {
        foreach (var player in _players)
            player.Pass = false;
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        for (var i = 0; i < distributionCards.Count; i++)
        {
            var pack = distributionCards[i];
            _deckCardsCount -= pack.Cards.Count;
            _players[pack.PlayerId].Pack.Add(pack.Cards);
        }
    }

    public void OnSetTimer(int id)
    {
    }

    public void OnStopTimers()
    {
        _roundEnding = true;
        // Makes a take still being thought over out of date, since CancelActions alone does not
        // withdraw it.
        _roundEnds++;
        CancelActions();
    }

    public void OnGameOver() => OnDestroy();

    /// <summary>
    /// While _cancellationTS is null, events still update the picture but start no move.
    /// </summary>
    private void StartAttack()
    {
        if (_cancellationTS is not null)
            TryAttackMove();
    }

    private void StartDefence()
    {
        if (_cancellationTS is not null)
            TryDefendMove();
    }

    /// <summary>
    /// Failures in choosing a move end here, so they do not travel back into the room that raised
    /// the event.
    /// </summary>
    private void LogFailure(Exception e) => _context.Logger.LogError(e, "Computer opponent {Seat} failed to move", _id);
}
