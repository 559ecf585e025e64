/*
 * Compares the room's real state with each event and with the picture each seat has built from its
 * events. A failed check calls Report and the code goes on, so one delivery can yield several
 * findings. Two results are shared between checks: CheckCardPlaces fills _hands for the picture
 * checks, and seat 0's pass through CheckRoundCardsArrived fills _roundCards for the other seats,
 * so those must run first. Card sets are compared as bit masks, which ignore order and repeats;
 * counts are compared as well where a repeat would matter.
 */
using BaseDurak;
using BaseDurak.AI;
using BaseDurak.Shared;

namespace Durak.Simulator;

internal sealed partial class InvariantChecker
{
    private void CheckInitDeck(int seat, int count, Card trump)
    {
        if (_initDeck[seat])
            Report(seat, "OnInitDeck delivered twice");
        _initDeck[seat] = true;
        if (count != _deckSize)
            Report(seat, $"OnInitDeck reported {count} cards for a deck of {_deckSize}");
        // The empty test has to come before Cards[^1], which would throw on an empty stock.
        if (trump != _room.Deck.Trump || _room.Deck.Count == 0 || _room.Deck.Cards[^1] != trump)
            Report(seat, $"OnInitDeck trump {trump} is not the stock's last card");
        if (trump.Value == CardValue.Ace)
            Report(seat, $"the face-up trump {trump} is an ace");
        // The options belong to the room, not to a seat, so they are compared only on seat 0's
        // delivery.
        if (seat == 0 && (_room.TransferOn != _setup.Transfer || _room.ThrowInOn != _setup.ThrowIn))
            Report(seat, $"room options transfer={_room.TransferOn} throwIn={_room.ThrowInOn} differ from the setup");
    }

    /// <summary>
    /// At most one seat may be left without a win: one is the loser, and none means the last seats
    /// ran out together. Two or more is reported.
    /// </summary>
    private void CheckGameOver()
    {
        var playing = 0;
        for (var s = 0; s < _room.Players.Count; s++)
        {
            if (!_room.Players[s].Win)
                playing++;
        }

        if (playing > 1)
            Report(0, $"OnGameOver with {playing} seats still playing");
    }

    /// <summary>Every card of the round reached this seat before the round ended, and went where the event says.</summary>
    private void CheckRoundCardsArrived(int seat, bool beaten)
    {
        if (seat == 0)
        {
            // Seat 0's table is kept as the reference for this round; the other seats are measured
            // against it further down, so seat 0 has to be handled first.
            _roundCards = CardMask.Of(_scripted.Table);
            if (!_room.Table.IsEmpty)
                Report(seat, "OnFinishRound while the room's table still holds cards");
            var hands = 0UL;
            foreach (var player in _room.Players)
                hands |= CardMask.Of(player);
            // Without a defender the mask is empty, so in a taken round every card is reported as
            // missing.
            var defender = _room.Defender is { } d ? CardMask.Of(d) : 0UL;
            if (beaten && (hands & _roundCards) != 0)
                Report(seat, $"a beaten round's cards {CardMask.Describe(hands & _roundCards)} are still in a hand");
            // The defender may hold more than the round's cards but must hold them all. If the
            // round had cards A, B and C and the defender holds A and B, the report names C.
            if (!beaten && (defender & _roundCards) != _roundCards)
                Report(seat, $"a taken round's cards {CardMask.Describe(_roundCards & ~defender)} are not in the defender's hand");
            return;
        }

        var opponent = _opponents[seat];
        if (opponent is null)
            return;
        // Only the set of cards is compared here, not their order or which card beat which.
        var seen = CardMask.Of(opponent.Table);
        if (seen != _roundCards)
            Report(seat, $"before OnFinishRound this seat's table was {CardMask.Describe(seen)}, the round had {CardMask.Describe(_roundCards)}");
    }

    /// <summary>Every role change is announced before the turn timer that follows it.</summary>
    private void CheckTimerRoles(int seat, int id)
    {
        // -1 stands for an absent role, both here and in the seat's own view, so a role missing on
        // both sides counts as a match.
        var attacker = _room.Attacker?.Id ?? -1;
        var defender = _room.Defender?.Id ?? -1;
        if (id != attacker && id != defender)
            Report(seat, $"OnSetTimer({id}) for a seat that is neither attacker {attacker} nor defender {defender}");
        // The roles this seat knows come from what was announced to it, so a difference from the
        // room means that a role change was not delivered or came too late.
        int seenAttacker, seenDefender;
        if (seat == 0)
        {
            seenAttacker = _scripted.Attacker;
            seenDefender = _scripted.Defender;
        }
        else if (_opponents[seat] is { } opponent)
        {
            seenAttacker = opponent.Attacker?.Id ?? -1;
            seenDefender = opponent.Defender?.Id ?? -1;
        }
        else
        {
            return;
        }

        if (seenAttacker != attacker || seenDefender != defender)
            Report(seat, $"OnSetTimer with roles {attacker}/{defender} in the room but {seenAttacker}/{seenDefender} announced to this seat");
    }

    public void BeforePlayersWin(int seat, IReadOnlyList<int> ids, int count)
    {
        // The first id stands for the whole list, with -1 when the list is empty.
        Before(seat, EventKind.PlayersWin, ids.Count > 0 ? ids[0] : -1, default, default, count);
        if (seat != 0 || !Enabled)
            return;
        // The count covers seats that finished before this event, so the seats named now are not
        // yet in WinPlayers.
        if (count != _room.WinPlayers.Count)
            Report(seat, $"OnPlayersWin count {count}, but {_room.WinPlayers.Count} seats finished before");
        if (_room.Deck.Count != 0)
            Report(seat, "OnPlayersWin while the stock still holds cards");
        var named = 0UL;
        // Starting at -1 lets seat 0 come first. The strict comparison catches repeats as well as
        // wrong order: 1,1 is reported just like 2,1.
        var previous = -1;
        foreach (var id in ids)
        {
            if (id <= previous)
                Report(seat, $"OnPlayersWin ids are not in seat order: {string.Join(",", ids)}");
            previous = id;
            // One bit per seat: ids 0 and 2 give binary 101, which the loop below uses to find
            // seats left out.
            named |= 1UL << id;
            var player = _room.Players[id];
            // A named seat must have an empty hand but not be marked as a winner yet, since the
            // room sets Win only after this event.
            if (player.CardsCount != 0 || player.Win)
                Report(seat, $"OnPlayersWin names seat {id}, which holds {player.CardsCount} cards, win={player.Win}");
        }

        // The opposite direction: the loop above checks that named seats are out of cards, this
        // one that seats out of cards are named.
        for (var s = 0; s < _room.Players.Count; s++)
        {
            var player = _room.Players[s];
            if (!player.Win && player.CardsCount == 0 && (named & (1UL << player.Id)) == 0)
                Report(seat, $"seat {player.Id} ran out of cards but OnPlayersWin does not name it");
        }
    }

    public void BeforeDistribution(int seat, IReadOnlyList<DistributionPack> packs, bool first)
    {
        // The number of packs goes where other events pass a seat id, and the last argument is 1
        // for the opening deal.
        Before(seat, EventKind.Distribution, packs.Count, default, default, first ? 1 : 0);
        if (seat != 0 || !Enabled)
            return;
        // Equal values are the error: the opening deal needs first to be true while _dealtOnce is
        // still false, and each refill needs the reverse.
        if (first == _dealtOnce)
            Report(seat, $"OnDistribution firstDistib={first} for {(_dealtOnce ? "a refill" : "the opening deal")}");
        _dealtOnce = true;
        var served = 0UL;
        var dealt = 0;
        var cards = 0UL;
        for (var p = 0; p < packs.Count; p++)
        {
            var pack = packs[p];
            if ((served & (1UL << pack.PlayerId)) != 0)
                Report(seat, $"OnDistribution serves seat {pack.PlayerId} twice");
            served |= 1UL << pack.PlayerId;
            dealt += pack.Cards.Count;
            // Adding stops at the first repeat, so the rest of that pack does not enter the mask.
            if (!CardMask.TryAddDistinct(ref cards, pack.Cards))
                Report(seat, "OnDistribution deals one card twice");
            // The room has already put the cards into the hand when it announces them, so the hand
            // must contain the whole pack; it may hold other cards too.
            var hand = CardMask.Of(_room.Players[pack.PlayerId]);
            var mask = CardMask.Of(pack.Cards);
            if ((hand & mask) != mask)
                Report(seat, $"OnDistribution gives seat {pack.PlayerId} {CardMask.Describe(mask & ~hand)}, which it does not hold");
        }

        // Seat 0 has not handled this event yet, so its stock is the count before the deal. With
        // 24 in the stock and 3 dealt, the room must have 21 left.
        if (_scripted.Stock - dealt != _room.Deck.Count)
            Report(seat, $"OnDistribution deals {dealt} cards from a stock of {_scripted.Stock}, the room has {_room.Deck.Count} left");
    }

    /// <summary>
    /// Stock, hands, table and the cards out of play together hold the deck, each card once. Keeps
    /// each hand's mask for the picture checks that follow.
    /// </summary>
    private void CheckCardPlaces()
    {
        var seen = 0UL;
        // The compound assignment evaluates its right side even when duplicate is already true, so
        // the later places are still added and each hand mask is still filled.
        var duplicate = !CardMask.TryAddDistinct(ref seen, _room.Deck);
        var players = _players;
        for (var s = 0; s < players.Length; s++)
        {
            // The hand is whatever bits this seat added. If seen goes from 0011 to 1111, the hand
            // is 1100. This is only right while no card repeats, hence the second pass at the end.
            var before = seen;
            duplicate |= !CardMask.TryAddDistinct(ref seen, players[s].Hand);
            _hands[s] = seen & ~before;
        }

        var table = _room.Table.CellSpan;
        for (var i = 0; i < table.Length; i++)
        {
            duplicate |= !TryAddCard(ref seen, table[i].AttackerCard!.Value);
            if (table[i].DefenderCard is { } defence)
                duplicate |= !TryAddCard(ref seen, defence);
        }

        // The cards out of play come from seat 0's record, so a card that it failed to note there
        // shows up as lost.
        var outOfPlay = _scripted.OutOfPlay;
        duplicate |= (seen & outOfPlay) != 0;
        seen |= outOfPlay;
        // Comparing with the full deck works both ways: it finds cards that have vanished and
        // cards that do not belong to this deck.
        if (duplicate || seen != _fullDeck)
        {
            Report(0, duplicate
                ? "a card is in two places at once"
                : $"cards lost: {CardMask.Describe(_fullDeck & ~seen)}, foreign: {CardMask.Describe(seen & ~_fullDeck)}");
            // The masks above are not trustworthy now; take each hand on its own.
            for (var s = 0; s < players.Length; s++)
                _hands[s] = CardMask.Of(players[s].Hand);
        }
    }

    /// <summary>
    /// Leaves the mask unchanged and returns false when the card is already in it.
    /// </summary>
    private static bool TryAddCard(ref ulong mask, Card card)
    {
        var bit = CardMask.Of(card);
        if ((mask & bit) != 0)
            return false;
        mask |= bit;
        return true;
    }

    /// <summary>
    /// Seat 0 sees every card at once, so its picture matches the room exactly, table order
    /// included. Reads the hand masks of the card check just before.
    /// </summary>
    private void CheckSeatZeroPicture()
    {
        var players = _players;
        var hands = _scripted.HandPacks;
        for (var s = 0; s < players.Length; s++)
        {
            var seen = hands[s];
            // The count is compared as well because a mask hides repeats: a hand picturing the
            // same card twice has the same mask as one holding it once.
            if (seen.Count != players[s].CardsCount || CardMask.Of(seen) != _hands[s])
                Report(0, $"seat 0 pictures seat {s} with {CardMask.Describe(CardMask.Of(seen))}, the room has {CardMask.Describe(CardMask.Of(players[s]))}");
        }

        var mine = _scripted.Table.CellSpan;
        var real = _room.Table.CellSpan;
        // Lengths are compared first so that the loop cannot index past the shorter table. Cells
        // must match position by position, which is stricter than the check for opponents.
        var same = mine.Length == real.Length;
        for (var i = 0; same && i < mine.Length; i++)
            same = mine[i].AttackerCard == real[i].AttackerCard && mine[i].DefenderCard == real[i].DefenderCard;
        if (!same)
            Report(0, $"seat 0's table {CardMask.Describe(CardMask.Of(_scripted.Table))} differs from the room's {CardMask.Describe(CardMask.Of(_room.Table))}");
        if (_scripted.Stock != _room.Deck.Count)
            Report(0, $"seat 0 counts {_scripted.Stock} cards in the stock, the room has {_room.Deck.Count}");
    }

    /// <summary>
    /// An opponent's picture matches the room, except for seat 0's cards still held back in the
    /// second-card window: those are in seat 0's hand for the opponent and not yet on its table.
    /// </summary>
    private void CheckOpponentPicture(AIRoom opponent)
    {
        var seat = opponent.Player.Id;
        var heldBack = _room.HeldBackCards;
        var held = CardMask.Of(heldBack);
        var players = _players;
        var seats = opponent.Players;
        for (var s = 0; s < players.Length; s++)
        {
            var expected = _hands[s];
            var expectedCount = players[s].CardsCount;
            // The room has already moved the held-back cards out of seat 0's hand, so they are
            // added back here. If the room shows 4 cards in that hand and holds 1 back, the
            // opponent must still picture 5.
            if (s == 0)
            {
                expected |= held;
                expectedCount += heldBack.Count;
            }

            var seen = seats[s];
            if (seen.CardsCount != expectedCount || CardMask.Of(seen.Pack) != expected)
                Report(seat, $"pictures seat {s} with {CardMask.Describe(CardMask.Of(seen.Pack))}, the room has {CardMask.Describe(expected)}");
            if (seen.Win != players[s].Win)
                Report(seat, $"pictures seat {s} win={seen.Win}, the room has {players[s].Win}");
        }

        var real = _room.Table.CellSpan;
        var cells = opponent.Table.CellSpan;
        var visible = 0;
        var same = true;
        for (var i = 0; i < real.Length; i++)
        {
            var attack = real[i].AttackerCard!.Value;
            // A held-back attack must not be visible to this seat yet, so it is neither looked up
            // nor counted.
            if ((held & CardMask.Of(attack)) != 0)
                continue;
            visible++;
            // Cells are found by their attack card, so the opponent's table may be in another
            // order, but each defence must belong to the same attack.
            same &= FindDefence(cells, attack, out var defence) && defence == real[i].DefenderCard;
        }

        // The count catches cells the opponent has in excess, which the lookup alone would miss.
        // With 3 attacks in the room and 1 held back, it must have exactly 2.
        if (!same || visible != cells.Length)
            Report(seat, $"table {CardMask.Describe(CardMask.Of(opponent.Table))}, the room's {CardMask.Describe(CardMask.Of(_room.Table))} less held back {CardMask.Describe(held)}");
        if (opponent.DeckCardsCount != _room.Deck.Count)
            Report(seat, $"counts {opponent.DeckCardsCount} cards in the stock, the room has {_room.Deck.Count}");
        if (opponent.Trump != _room.Deck.Trump)
            Report(seat, $"trump {opponent.Trump}, the room's {_room.Deck.Trump}");
        // The count reveals a card that was discarded twice, since the mask alone would look
        // correct.
        if (CardMask.Of(opponent.DiscardPile) != _scripted.OutOfPlay || opponent.DiscardPile.Count != CardMask.Count(_scripted.OutOfPlay))
            Report(seat, $"discard pile {CardMask.Describe(CardMask.Of(opponent.DiscardPile))}, out of play {CardMask.Describe(_scripted.OutOfPlay)}");
    }

    /// <summary>
    /// A true result with a null defence means that the attack lies there unbeaten; false means
    /// that it is not on this table at all.
    /// </summary>
    private static bool FindDefence(ReadOnlySpan<TableCell> cells, Card attack, out Card? defence)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i].AttackerCard == attack)
            {
                defence = cells[i].DefenderCard;
                return true;
            }
        }

        defence = null;
        return false;
    }

    /// <summary>A digest of everything a move could change, to prove that a refused move changed nothing.</summary>
    public long RoomFingerprint()
    {
        // HashCode uses a random seed per process, so fingerprints can be compared only within one
        // run and must not be stored or added to a reproducible digest.
        var hash = new HashCode();
        var players = _room.Players;
        for (var s = 0; s < players.Count; s++)
        {
            var player = players[s];
            // Hands enter as masks, so reordering a hand does not change the fingerprint, while
            // table cells are hashed in order and do change it when they move.
            hash.Add(CardMask.Of(player));
            hash.Add(player.CardsCount);
            hash.Add(player.Pass);
            hash.Add(player.Win);
        }

        var cells = _room.Table.Cells;
        for (var i = 0; i < cells.Count; i++)
        {
            hash.Add(cells[i].AttackerCard);
            hash.Add(cells[i].DefenderCard);
        }

        hash.Add(_room.Attacker?.Id);
        hash.Add(_room.Defender?.Id);
        hash.Add(_room.StartAttacker?.Id);
        hash.Add(_room.SkipCount);
        hash.Add(_room.HeldBackCards.Count);
        hash.Add(_room.IsFinishing);
        // The stock is represented by its size alone.
        hash.Add(_room.Deck.Count);
        return hash.ToHashCode();
    }
}
