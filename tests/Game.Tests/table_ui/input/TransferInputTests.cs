/*
 * Drives the hand input of a headless table with drags and taps, then checks the presenter's event
 * list, the room and the transfer zone. In the first class Offered deals fixed hands and lets seat
 * 1 attack, so those tests start with a transfer on offer. A drag made with release: false keeps
 * the card held, which lets a test look at the state in mid-drag before Release ends it. The label
 * class skips the game logic: it puts an attack card on the table view and switches the offer on
 * and off through the presenter.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Game.Tests.Rules;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>The human defends against a seven with the transfer variant on, so a transfer is offered.</summary>
public sealed class TransferInputTests
{
    /// <summary>
    /// The human is seat 0 and holds 7D, the same rank as the 7H that seat 1 attacks with; that
    /// match makes the transfer possible.
    /// </summary>
    private static InputFixture Offered()
    {
        var f = new InputFixture().Start(["7D 9H TH QS KC AC", "7H 7C 6S 8D 9C JD"], "6C 6D 8H 8C 9S TS",
            humanAttacks: false, transfer: true);
        Assert.True(f.Logic!.Attack(1, Cards.C("7H")));
        f.Settle();
        // Checked here so that a missing offer fails in the setup and not later as a puzzling drag
        // or tap.
        Assert.True(f.Room.TransferAvaliable);
        Assert.True(f.Table.TransferZoneObject!.ActiveSelf);
        return f;
    }

    [Fact]
    public void A_card_dropped_on_the_transfer_zone_is_transferred()
    {
        using var f = Offered();
        var zone = f.Table.TransferCard!;
        var card = f.Card("7D");
        // The pointer holds the card at its grip, not at its position. Taking this offset off the
        // target brings the card itself over the zone: with a grip 0.5 below the position, the
        // pointer stops 0.5 below the zone.
        var offset = card.Object.Position - InputFixture.GripOf(card);
        f.Drag(card, zone.Object.Position with { Z = 0 } - offset, release: false);
        Assert.Equal(zone, f.Input.HighlightedCard);
        f.Release();

        Assert.Contains("transfer 0 7D", f.Presenter.Events);
        Assert.Equal(f.Human, f.Room.Attacker);
    }

    [Fact]
    public void A_second_tap_on_a_card_that_only_transfers_transfers_it()
    {
        using var f = Offered();
        // 7D matches the rank of 7H but cannot beat it, so the second tap has only the transfer to
        // make.
        var card = f.Card("7D");
        f.Tap(card);
        f.Tap(card);
        Assert.Contains("transfer 0 7D", f.Presenter.Events);
    }

    [Fact]
    public void The_zone_hides_while_a_card_that_cannot_transfer_is_dragged_and_returns_with_it()
    {
        using var f = Offered();
        var zoneObject = f.Table.TransferZoneObject!;
        // KC differs in rank from the attacking seven, so it cannot transfer.
        var card = f.Card("KC");
        f.Drag(card, new Vector3(6, 0.6f, 0), release: false);
        Assert.Equal(ControlCardState.Drag, f.Input.ControlCardState);
        Assert.False(zoneObject.ActiveSelf);

        f.Release();
        Assert.True(zoneObject.ActiveSelf);
        Assert.Contains("KC", f.HandNames);
    }

    [Fact]
    public void A_drag_cut_short_by_the_input_going_away_puts_the_card_and_the_zone_back()
    {
        using var f = Offered();
        var zoneObject = f.Table.TransferZoneObject!;
        var card = f.Card("KC");
        f.Drag(card, new Vector3(6, 0.6f, 0), release: false);
        Assert.False(zoneObject.ActiveSelf);

        // The input is switched off with the card still held and no Release, so the clean-up has
        // to come from the deactivation.
        f.Input.Object.SetActive(false);
        f.Settle();
        Assert.True(zoneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, card.Object.LocalPosition);
        Assert.Null(f.Human.Hand.SelectedCard);
        Assert.Equal(ControlCardState.None, f.Input.ControlCardState);
    }

    [Fact]
    public void A_defender_second_tap_beats_through_the_room()
    {
        using var f = Offered();
        // QS is of another suit than 7H and beats it as a trump; as a queen it cannot transfer a
        // seven.
        var card = f.Card("QS");
        f.Tap(card);
        f.Tap(card);
        Assert.Contains("defend 0 QS 7H", f.Presenter.Events);
        Assert.DoesNotContain("QS", f.HandNames);
    }
}

public sealed class TransferZoneLabelTests
{
    [Fact]
    public void The_word_keeps_over_the_zone_and_shows_only_with_it()
    {
        using var f = new InputFixture();
        var zone = f.Table.TransferZoneObject!;
        var label = TransferZoneLabel.Create(f.Canvas, zone, input: f.Input);
        f.Frame();
        Assert.False(label.Label!.Enabled);

        f.Table.AddAttack(f.Storage.CreateNewCard(Cards.C("7H"), false, f.Table.Object));
        f.Presenter.SetTransfer(true, true);
        f.Settle();
        Assert.True(label.Label.Enabled);
        Assert.Equal(TransferZoneLabel.TEXT, label.Label.Content);
        // The label lives on the canvas and the zone in the table's space, so the zone's position
        // is projected to the screen before the two are compared.
        var centre = label.Object.Rect!.WorldBounds.Center;
        var expected = InputFixture.ScreenOf(zone.Position);
        Assert.Equal(expected.X, centre.X, 1);
        Assert.Equal(expected.Y, centre.Y, 1);
        Assert.Equal(TransferZoneLabel.ALPHA, label.Label.Color.A, 2);

        // A dragged card would be written over: the word steps aside while one is carried.
        f.Human.Hand.Add(f.Storage.CreateNewCard(Cards.C("9C"), false, f.Human.Hand.HandCenter));
        f.Settle();
        f.Drag(f.Card("9C"), new System.Numerics.Vector3(5, 0.6f, 0), release: false);
        Assert.False(label.Label.Enabled);
        f.Release();
        f.Frame();
        Assert.True(label.Label.Enabled);

        f.Presenter.SetTransfer(false, false);
        f.Frame();
        Assert.False(label.Label.Enabled);
    }
}
