/*
 * Decides what this computer seat does as defender: pass the attack on, beat one card, or take.
 * TryDefendMove checks the seat's own picture of the game, withdraws the previous decision and
 * schedules a new one behind a thinking delay. Transfer and defence go through ThinkThen, while a
 * take runs in TakeLater with a longer-lived token and checks of its own.
 */
namespace BaseDurak.AI;

public sealed partial class AIRoom
{
    /// <summary>
    /// Next(100) returns 0 to 99 and only 0 triggers the take, so about one beatable attack in a
    /// hundred is taken anyway.
    /// </summary>
    private const int TAKE_ANYWAY_ONE_IN = 100;

    /// <summary>Transfers, beats the attacks one at a time with its weakest fitting card, or takes.</summary>
    internal void TryDefendMove()
    {
        try
        {
            while (CanDefend())
            {
                CancelActions();
                var own = Player.Pack.Cards;

                if (_transferOn)
                {
                    _transferCards.Clear();
                    _table.AddValidTransfers(own, _transferCards);
                    var next = GetNextPlayer(_defender!);
                    // The transferred card joins the unanswered ones, so the next seat needs at
                    // least one card more than now lie open: with two open it must hold three.
                    if (_transferCards.Count > 0 && next != _defender && next.CardsCount > _table.NotDefendedCount)
                    {
                        ThinkThen(Decision.Transfer, Weakest(_transferCards));
                        return;
                    }
                }

                if (!TryWeakestDefence(own, out var defence, out var attack) || _context.Random.Next(TAKE_ANYWAY_ONE_IN) == 0)
                {
                    // Not awaited, so TakeLater has to log its own failures; the catch below sees
                    // none from after its first suspension.
                    _ = TakeLater();
                    return;
                }

                ThinkThen(Decision.Defend, defence, attack);
                return;
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogFailure(e);
        }
    }

    private bool CanDefend() =>
        _cancellationTS is not null && !_roundEnding && _defender is not null && _defender == Player && !Player.Pass
        && !_table.IsEmpty && !_table.Defended;

    /// <summary>
    /// A decided take is not withdrawn by later decisions, only by the end of its round (the round
    /// was decided without it) or of the game.
    /// </summary>
    private async Task TakeLater()
    {
        try
        {
            if (_lifetimeTS is null)
                return;
            var token = _lifetimeTS.Token;
            // The count tells rounds apart after the delay. If it was 4 at the decision and
            // OnStopTimers made it 5, the take is dropped, even when a new round has already
            // cleared _roundEnding.
            var round = _roundEnds;
            if (await Think(token) && StillWanted() && round == _roundEnds && !_roundEnding)
                _room.Take(_id);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            LogFailure(e);
        }
    }

    private bool TryWeakestDefence(IReadOnlyList<Card> own, out Card defence, out Card attack) =>
        OpponentChoice.TryWeakestDefence(_table, own, _trump.Suit, out defence, out attack);
}
