/*
 * Mirrors the logic room's events onto the fixture's hands, table and UIRoom, so input tests have
 * views that match the rules. Cards leave a seat's hand and go onto the table, while attacks,
 * defences, transfers and round ends are also noted as text in Events. The transfer offer is
 * opened by TestTransfer, on the first attack or when the human becomes defender, and withdrawn
 * through SetTransfer when the human defends or transfers or the round ends. PresenterState does
 * the writes to the room's logic room and transfer flag.
 */
using BaseDurak;
using BaseDurak.Shared;
using BaseDurak.UI;
using Durak.Game.Tests.Rules;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>
/// Seat 0's receiver for the input tests: it moves the views as the presenter does for the events
/// the input depends on (deal, roles, attacks, defences, transfers, statuses, round ends), and
/// offers a transfer by the presenter's rule.
/// </summary>
internal sealed class MiniPresenter(InputFixture fixture) : IRoomReceiver
{
    public List<Card> Shown { get; } = new();

    /// <summary>
    /// Entries are kept in arrival order as a verb, the seat and the card names, for example
    /// "attack 1 7H".
    /// </summary>
    public List<string> Events { get; } = new();

    private UIRoom Room => fixture.Room;

    public void OnPlayerShowTrump(int playerId, Card card) => Shown.Add(card);

    public void OnAttack(int playerId, Card card)
    {
        Events.Add($"attack {playerId} {Cards.Name(card)}");
        // Must be read before Lay, which puts the card on the table.
        var wasEmpty = fixture.Table.IsEmpty;
        Lay(playerId, card);
        if (wasEmpty && Room.Defender == fixture.Human)
            TestTransfer();
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        Events.Add($"defend {playerId} {Cards.Name(defendCard)} {Cards.Name(targetCard)}");
        // Beating one card ends the human's chance to pass the attack on, so the offer goes before
        // the card is laid.
        if (Room.Defender == fixture.Human)
            SetTransfer(false, false);
        // The seat's hand must hold the card; the result is used without a null check.
        var card = fixture.Seats[playerId].Hand.DrawCard(defendCard)!;
        fixture.Table.AddDefend(card, targetCard);
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        foreach (var seat in fixture.Seats)
        {
            if (seat.Id != attackerId && seat.Id != defenderId)
                seat.SetRole(Role.None);
        }

        Room.Attacker = fixture.Seats[attackerId];
        Room.Attacker.SetRole(Role.Attacker);
        Room.Attacker.SetTextStatus(TextStatus.None);
        // Compared before the defender is overwritten. Naming the same defender again leaves the
        // offer as it stands.
        var changed = Room.Defender != fixture.Seats[defenderId];
        Room.Defender = fixture.Seats[defenderId];
        Room.Defender.SetRole(Role.Defender);
        // The human can become defender with cards already lying, a case that the empty-table
        // check in OnAttack does not cover.
        if (changed && Room.Defender == fixture.Human)
            TestTransfer();
    }

    public void OnFakeDistribution(int playerId, int count)
    {
    }

    public void OnPass(int playerId) => fixture.Seats[playerId].SetTextStatus(TextStatus.Take);

    public void OnSkip(int playerId) => fixture.Seats[playerId].SetTextStatus(TextStatus.Beaten);

    public void OnInitDeck(int count, Card card) => Room.SetTrumpCard(card);

    public void OnTransfer(int id, Card card)
    {
        Events.Add($"transfer {id} {Cards.Name(card)}");
        if (fixture.Seats[id] == fixture.Human)
            SetTransfer(false, false);
        Lay(id, card);
    }

    public void OnFinishRound(bool beaten)
    {
        Events.Add($"finish {beaten}");
        Room.RoundIsEnd = true;
        SetTransfer(false, false);
        // Discard hands back the cards, and their scene objects are destroyed here.
        foreach (var card in fixture.Table.Discard())
            card.Object.Destroy();
        foreach (var seat in fixture.Seats)
        {
            seat.SetRole(Role.None);
            seat.SetTextStatus(TextStatus.None);
        }

        // With no defender set, the next OnChangeRoles sees a change even if the same seat defends
        // again.
        Room.Attacker = null;
        Room.Defender = null;
    }

    public void OnPlayerWin(int id, int count)
    {
    }

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
    }

    public void OnStartRound()
    {
        Room.RoundIsEnd = false;
        Room.RaiseStartRound();
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        // The first deal and later refills take the same path; firstDistib is not used.
        foreach (var pack in distributionCards)
        {
            var hand = fixture.Seats[pack.PlayerId].Hand;
            foreach (var card in pack.Cards)
                hand.Add(fixture.Storage.CreateNewCard(card, true, hand.HandCenter));
        }
    }

    public void OnSetTimer(int id)
    {
    }

    public void OnStopTimers()
    {
    }

    public void OnGameOver()
    {
    }

    private void Lay(int playerId, Card card)
    {
        var uiCard = fixture.Seats[playerId].Hand.DrawCard(card)!;
        fixture.Table.AddAttack(uiCard);
    }

    // The presenter's rule: the next seat can hold every unanswered card and the hand has a card to pass.
    private void TestTransfer()
    {
        if (!fixture.TransferVariant)
            return;
        // The remainder wraps the last seat round to seat 0: with three seats, 2 is followed by 0.
        var next = fixture.Seats[(fixture.Human.Id + 1) % fixture.Seats.Count];
        var table = fixture.Table.Table;
        // The count must be strictly greater because the passed card joins the attack. With one
        // unanswered card the next seat needs at least two cards. When the check fails, the
        // current offer is left unchanged.
        if (next != fixture.Human && next.CardsCount > table.GetNotDefendedOnly().Count()
                                  && table.GetValidTransfers(fixture.Human.Hand.Cards).Any())
            SetTransfer(true, true);
    }

    /// <summary>
    /// The table's transfer zone and the room's flag change together here, so neither shows an
    /// offer the other lacks.
    /// </summary>
    public void SetTransfer(bool value, bool correctPos)
    {
        fixture.Table.SetTransferZoneRequired(value, correctPos);
        PresenterState.SetTransferAvaliable(Room, value);
    }
}

/// <summary>The presenter's state that only its own handlers write; the tests set it the same way.</summary>
internal static class PresenterState
{
    public static void SetLogicRoom(UIRoom room, Room? logicRoom) => room.LogicRoom = logicRoom;

    public static void SetTransferAvaliable(UIRoom room, bool value) => room.TransferAvaliable = value;
}
