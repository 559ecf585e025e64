namespace BaseDurak.AI;

public sealed partial class AIRoom
{
    private const int TAKE_ANYWAY_ONE_IN = 100;

    /// <summary>Transfers, beats the attacks one at a time with its weakest fitting card, or takes.</summary>
    internal async Task TryDefendMove()
    {
        while (CanDefend())
        {
            CancelActions();
            var token = _cancellationTS!.Token;
            var own = Player.Pack.Cards;

            if (_transferOn)
            {
                _candidates.Clear();
                _candidates.AddRange(_table.GetValidTransfers(own));
                var next = GetNextPlayer(_defender!);
                if (_candidates.Count > 0 && next != _defender && next.CardsCount > CountNotDefended())
                {
                    var card = Weakest(_candidates);
                    if (await Think(token))
                        _room.Transfer(_id, card);
                    return;
                }
            }

            var pairs = new List<(Card Defence, Card Attack)>(_table.GetValidDefendPairs(own, _trump.Suit));
            if (pairs.Count == 0 || _context.Random.Next(TAKE_ANYWAY_ONE_IN) == 0)
            {
                await TakeLater();
                return;
            }

            var (defence, attack) = WeakestPair(pairs);
            if (!await Think(token))
                return;
            _room.Defend(_id, defence, attack);
        }
    }

    private bool CanDefend() =>
        _cancellationTS is not null && _defender is not null && _defender == Player && !Player.Pass
        && !_table.IsEmpty && !_table.Defended;

    /// <summary>A decided take is not withdrawn by later decisions, only by the end of the game.</summary>
    private async Task TakeLater()
    {
        if (_lifetimeTS is null)
            return;
        if (await Think(_lifetimeTS.Token))
            _room.Take(_id);
    }

    /// <summary>The pair whose defending card is weakest; the earliest pair among equals.</summary>
    private (Card Defence, Card Attack) WeakestPair(List<(Card Defence, Card Attack)> pairs)
    {
        var trump = _trump.Suit;
        var best = pairs[0];
        foreach (var pair in pairs)
        {
            if (pair.Defence.GetPower(trump) < best.Defence.GetPower(trump))
                best = pair;
        }

        return best;
    }
}
