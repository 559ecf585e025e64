using BaseDurak.Shared;
using Durak.Engine.Timing;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

// The deals, a shown card and taking cards into a hand: routines that run over several frames,
// bound to the game's cancellation. The room keeps its own schedule and does not wait for them.
public sealed partial class UIRoom
{
    /// <summary>The first deal lasts about as long as twelve cards at the room's pace.</summary>
    public const int FIRST_DEAL_CARDS = 12;

    /// <summary>A refill lasts about this many milliseconds, however many cards it deals.</summary>
    public const int REFILL_DURATION = 800;

    /// <summary>Milliseconds a shown card stays up before it goes back into its hand.</summary>
    public const int SHOW_CARD_DURATION = 1200;

    /// <summary>Milliseconds between two cards taken into a hand.</summary>
    public const int TAKE_STEP = 100;

    public const float SHOW_ROTATE_SHIFT = 5f;

    // Cards that have left the stock, a hand or the table and are not yet in another place: the
    // shown card, cards waiting to be taken, cards flying to the discard pile. Clear destroys them.
    private readonly HashSet<UICard> _looseCards = new();
    private int _runningRoutines;

    // Cards held up at the show point, with how many times each was shown.
    private readonly Dictionary<UICard, int> _shownCards = new();

    public void OnInitDeck(int count, Card card)
    {
        _trumpCard = card;
        _deck.SetCount(count);
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        var deal = firstDistib ? FirstDistribution(distributionCards) : Distribution(distributionCards);
        deal.Forget(Scene?.Logger);
    }

    public void OnPlayerShowTrump(int playerId, Card card)
    {
        var seat = Seat(playerId);
        // In the tutorial the human may show a card again while it is still up: it stays up longer.
        var shown = _shownCards.Keys.FirstOrDefault(c => c.Value == card && !c.IsDestroyed) ?? TakeFromHand(seat, card);
        var showing = _shownCards[shown] = _shownCards.GetValueOrDefault(shown) + 1;
        shown.SetToFront();
        _looseCards.Add(shown);
        if (_playerShowTrumpPoint is not null)
            shown.GoToTransform(_playerShowTrumpPoint, SHOW_ROTATE_SHIFT, 1, 0);
        ReturnShownCard(shown, seat, showing).Forget(Scene?.Logger);
    }

    /// <summary>round(50 / (total / 12)) ms a card: 50 for two players, 33 for three, 25 for four, 17 for six.</summary>
    public static int FirstDealStep(int total) =>
        total <= 0 ? 0 : (int)Math.Round(Constants.OneCardDistributionDelay / (total / (double)FIRST_DEAL_CARDS), MidpointRounding.AwayFromZero);

    /// <summary>round(800 / total) ms a card, none for an empty refill.</summary>
    public static int RefillStep(int total) =>
        total <= 0 ? 0 : (int)Math.Round(REFILL_DURATION / (double)total, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Round the table one card at a time, as a dealer deals, then the trump turns. A pack with fewer
    /// cards (a stock too small for every seat) is passed over from its last card on; the others
    /// are still dealt in full.
    /// </summary>
    public async Task FirstDistribution(IReadOnlyList<DistributionPack> distributionCards)
    {
        var token = _gameToken;
        _runningRoutines++;
        try
        {
            _soundsPlayer.PlayFirstDealOfCards();
            var total = distributionCards.Sum(p => p.Cards.Count);
            var step = FirstDealStep(total);
            var stages = Math.Max(Constants.MaxCardsInHand, distributionCards.Select(p => p.Cards.Count).DefaultIfEmpty(0).Max());
            var start = Scene!.Time;
            var dealt = 0;
            for (var stage = 0; stage < stages; stage++)
            {
                foreach (var pack in distributionCards)
                {
                    if (stage >= pack.Cards.Count)
                        continue;
                    if (!await WaitUntilTime(start + dealt * step, token))
                        return;
                    DealCard(pack.PlayerId, pack.Cards[stage]);
                    dealt++;
                }
            }

            if (!await WaitUntilTime(start + dealt * step + TRUMP_SET_DELAY, token))
                return;
            _deck.SetTrump(_trumpCard);
            if (_controlledPlayer is not null && _controlledPlayer.Hand.Cards.Any(c => c.Suit == Trump))
                Report(QuestType.TrumpOnStart);
            RaisePlayerStart();
        }
        finally
        {
            _runningRoutines--;
        }
    }

    /// <summary>The refill after a round: each seat filled in turn, about 800 ms in all.</summary>
    public async Task Distribution(IReadOnlyList<DistributionPack> distributionCards)
    {
        var token = _gameToken;
        _runningRoutines++;
        try
        {
            var step = RefillStep(distributionCards.Sum(p => p.Cards.Count));
            var start = Scene!.Time;
            var dealt = 0;
            DistributionPack? lastWithCards = null;
            foreach (var pack in distributionCards)
            {
                foreach (var card in pack.Cards)
                {
                    if (!await WaitUntilTime(start + dealt * step, token))
                        return;
                    DealCard(pack.PlayerId, card);
                    _soundsPlayer.PlayRandomDealOfCard();
                    dealt++;
                    lastWithCards = pack;
                }
            }

            if (!await WaitUntilTime(start + dealt * step, token))
                return;
            if (_deck.Count == 0 && lastWithCards is not null && IsHuman(Seat(lastWithCards.PlayerId)))
                Report(QuestType.LastCard);
            RaisePlayerDraw();
        }
        finally
        {
            _runningRoutines--;
        }
    }

    /// <summary>The cards go into the defender's hand one by one, 100 ms apart; the human's hand sorts itself each time.</summary>
    public async Task TakeAll(IReadOnlyList<UICard> cards, UIPlayer defender)
    {
        var token = _gameToken;
        foreach (var card in cards)
            _looseCards.Add(card);
        _runningRoutines++;
        try
        {
            var start = Scene!.Time;
            for (var i = 0; i < cards.Count; i++)
            {
                if (!await WaitUntilTime(start + i * TAKE_STEP, token))
                    return;
                var card = cards[i];
                _looseCards.Remove(card);
                if (!card.IsDestroyed)
                    defender.Hand.Add(card);
            }
        }
        finally
        {
            _runningRoutines--;
        }
    }

    private async Task ReturnShownCard(UICard card, UIPlayer seat, int showing)
    {
        var token = _gameToken;
        _runningRoutines++;
        try
        {
            if (!await Tasks.Wait(SHOW_CARD_DURATION, token))
                return;
            // Shown again meanwhile: the later showing brings it back.
            if (_shownCards.GetValueOrDefault(card) != showing)
                return;
            _shownCards.Remove(card);
            await TakeAll([card], seat);
        }
        finally
        {
            _runningRoutines--;
        }
    }

    private void DealCard(int playerId, Card card)
    {
        var deck = _deck ?? throw new InvalidOperationException("UIRoom.Construct was not called.");
        Seat(playerId).Hand.Add(deck.Draw(card));
    }

    /// <summary>
    /// Steps of a routine fall due at fixed times from its start, so a frame that comes late catches
    /// up at once instead of stretching the deal. False when the game was cleared meanwhile.
    /// </summary>
    private async ValueTask<bool> WaitUntilTime(double due, CancellationToken token)
    {
        var wait = due - Scene!.Time;
        if (wait > 0)
            return await Tasks.Wait(wait, token);
        return !token.IsCancellationRequested;
    }

    private void DestroyLooseCards()
    {
        foreach (var card in _looseCards)
        {
            if (!card.IsDestroyed)
                card.Object.Destroy();
        }

        _looseCards.Clear();
        _shownCards.Clear();
    }
}
