/*
 * Plays the human's gestures with a fake pointer against a real room: double taps, drags, refused
 * drops and defence. Start deals fixed hands and a fixed stock, so a test can name a card such as
 * "8C" and know what may be done with it. Tap and Drag turn into pointer moves, presses and
 * releases with frames run between them, and the results are read from the hand and table views,
 * the input's state or the presenter's events. Time passes only when the virtual loop is advanced,
 * so the time limits can be tested closely.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Game.Tests.Rules;

namespace Durak.Game.Tests.TableUi.Input;

public sealed class CardInputTests
{
    // The human attacks first; seat 1 holds no card of the human's values but the trump ace.
    private static readonly string[] Attacking = ["6H 7H 8C 9D JC KD", "7C 8H TS TD QC AS"];
    /// <summary>
    /// The last card, 6S, is the trump, which makes spades the trump suit.
    /// </summary>
    private const string STOCK = "6C 6D 7D 8D 9H 6S";

    /// <summary>
    /// At 550 ms the card has already sunk back, which happens after 500 ms, yet the first tap
    /// still counts; at 650 ms it is forgotten.
    /// </summary>
    [Theory]
    [InlineData(550, true)]
    [InlineData(650, false)]
    public void Second_tap_plays_only_within_600_ms(double afterMs, bool plays)
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        var card = f.Card("8C");
        f.Tap(card);
        Assert.Equal(card, f.Human.Hand.SelectedCard);
        // The press of the next tap runs a frame of its own, so the wait is one frame shorter and
        // the press lands afterMs after the first release.
        f.Loop.Advance(afterMs - f.Loop.FrameMs);
        f.Tap(card);

        if (plays)
        {
            Assert.Equal(["8C"], f.TableNames);
            Assert.DoesNotContain("8C", f.HandNames);
        }
        else
        {
            Assert.Empty(f.TableNames);
            // The late second tap is a first tap again: the card is lifted and the next tap plays it.
            Assert.Equal(card, f.Human.Hand.SelectedCard);
            f.Tap(card);
            Assert.Equal(["8C"], f.TableNames);
        }
    }

    [Fact]
    public void A_tapped_card_sinks_after_500_ms_and_a_tap_on_another_card_keeps_the_first_from_playing()
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        var first = f.Card("8C");
        f.Tap(first);
        f.Loop.Advance(450);
        Assert.Equal(first, f.Human.Hand.SelectedCard);
        // 450 + 100 = 550 ms, just past the 500 ms for which a tapped card stays lifted.
        f.Loop.Advance(100);
        Assert.Null(f.Human.Hand.SelectedCard);

        var other = f.Card("JC");
        // Brings the total to 650 ms, past the 600 ms limit, so the next tap on the first card
        // starts afresh. The two taps on it below are only a few frames apart, and just the tap on
        // the other card keeps it from being played.
        f.Loop.Advance(100);
        f.Tap(first);
        f.Tap(other);
        f.Tap(first);
        Assert.Empty(f.TableNames);
        Assert.Equal(first, f.Human.Hand.SelectedCard);
    }

    [Fact]
    public void A_tap_is_forgotten_once_another_card_is_picked_even_by_a_drag()
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        var first = f.Card("8C");
        f.Tap(first);
        // The drop point lies outside the attack zone, which is 15 by 4.4 units around (0, 0.6)
        // and so ends at x = 7.5 and y = -1.6.
        f.Drag(f.Card("JC"), new Vector3(8.5f, -3.5f, 0));
        f.Loop.Advance(1000);

        f.Tap(first);
        Assert.Empty(f.TableNames);
        Assert.Equal(first, f.Human.Hand.SelectedCard);
    }

    [Fact]
    public void A_short_lift_is_a_tap_not_a_drag()
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        var card = f.Card("9D");
        var grip = InputFixture.GripOf(card);
        f.Press(grip);
        // A lift of 0.4 units, 40 design pixels, is too short to begin a drag.
        f.MoveTo(grip + new Vector3(0, 0.4f, 0));
        f.Frame();
        f.Release();
        Assert.Equal(ControlCardState.None, f.Input.ControlCardState);
        Assert.Empty(f.TableNames);

        // The short lift counted as the first tap, so this single tap is the second and plays the
        // card.
        f.Tap(card);
        Assert.Equal(["9D"], f.TableNames);
    }

    [Fact]
    public void A_card_dropped_on_the_attack_zone_is_played_and_the_zone_lights_while_it_is_over_it()
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        var card = f.Card("KD");
        f.Drag(card, InputFixture.ZoneCentre, release: false);
        Assert.Equal(ControlCardState.Drag, f.Input.ControlCardState);
        Assert.Equal(InputFixture.ZoneHover, f.AttackZone.StandartZone!.Color);
        // The card follows the pointer, one unit nearer to the camera than the hand.
        Assert.True(card.Object.Position.Y > -1f, card.Object.Position.ToString());

        f.Release();
        Assert.Equal(["KD"], f.TableNames);
        Assert.Equal(InputFixture.ZoneNormal, f.AttackZone.StandartZone.Color);
        Assert.Equal(ControlCardState.None, f.Input.ControlCardState);
    }

    /// <summary>
    /// The last value tells whether 8C is played first, so that the table holds a value for the
    /// next card to be compared with.
    /// </summary>
    public static TheoryData<string, string, bool> RefusedMoves => new()
    {
        // Dropped outside the attack zone: the room is not even asked.
        { "8C", "outside", false },
        // A card whose value is not on the table: the room refuses.
        { "JC", "zone", true },
    };

    [Theory]
    [MemberData(nameof(RefusedMoves))]
    public void A_refused_drop_brings_the_card_back_to_its_slot(string name, string where, bool openFirst)
    {
        using var f = new InputFixture().Start(Attacking, STOCK, humanAttacks: true);
        if (openFirst)
        {
            // With only an eight on the table, the jack matches no value there and the room turns
            // it down.
            f.Drag(f.Card("8C"), InputFixture.ZoneCentre);
            f.Settle();
        }

        var table = f.TableNames.ToList();
        var card = f.Card(name);
        var hand = f.HandNames.ToList();
        f.Drag(card, where == "zone" ? InputFixture.ZoneCentre : new Vector3(8.5f, -3.5f, 0));
        f.Settle();

        Assert.Equal(table, f.TableNames);
        Assert.Equal(hand, f.HandNames);
        // The card's parent is its slot in the hand, so a local position of zero means it is fully
        // back.
        Assert.Equal(Vector3.Zero, card.Object.LocalPosition);
        Assert.Null(f.Human.Hand.SelectedCard);
    }

    [Fact]
    public void A_defender_drags_onto_the_nearest_card_it_beats()
    {
        // Seat 1 holds the lowest trump and attacks; the human defends.
        string[] hands = ["9H TH 8D QS KC AC", "7H 7D 6S 7C 9C JD"];
        using var f = new InputFixture().Start(hands, "6C 6D 8H 8C 9S TS", humanAttacks: false);
        Assert.Equal(f.Human, f.Room.Defender);
        Assert.True(f.Logic!.Attack(1, Cards.C("7H")));
        // The second attack is allowed because its value, seven, is already on the table.
        Assert.True(f.Logic.Attack(1, Cards.C("7D")));
        f.Settle();
        var seven = f.Table.GetCellByAttack(Cards.C("7H"))!.AttackerCard!;
        var second = f.Table.GetCellByAttack(Cards.C("7D"))!.AttackerCard!;

        // Carry the trump queen, which beats both, over the second place; the card's centre sits right of the pointer.
        var card = f.Card("QS");
        // The pointer holds the card by its left strip, 0.3 of its width from the centre.
        // Subtracting this offset from a target puts the card's centre, not the pointer, over it.
        var offset = card.Object.Position - InputFixture.GripOf(card);
        f.Drag(card, second.Object.Position - offset, release: false);
        Assert.Equal(second, f.Input.HighlightedCard);
        // The highlight follows the carried card from one attack to the other, and the release
        // defends against the one lit last.
        f.MoveTo(seven.Object.Position - offset);
        f.Frame();
        Assert.Equal(seven, f.Input.HighlightedCard);
        f.Release();

        Assert.Contains("defend 0 QS 7H", f.Presenter.Events);
    }

    [Fact]
    public void Once_the_human_has_taken_its_cards_offer_no_defence()
    {
        string[] hands = ["9H TH 8D QS KC AC", "7H 7D 6S 7C 9C JD"];
        using var f = new InputFixture().Start(hands, "6C 6D 8H 8C 9S TS", humanAttacks: false);
        Assert.True(f.Logic!.Attack(1, Cards.C("7H")));
        f.Settle();
        // Seat 0 is the human. 9H would beat 7H, so what is refused below is refused only because
        // the cards were taken.
        f.Logic.Take(0);
        f.Settle();
        Assert.True(f.Human.Take);
        var seven = f.Table.GetCellByAttack(Cards.C("7H"))!.AttackerCard!;

        // A double tap only lifts the card ...
        var card = f.Card("9H");
        f.Tap(card);
        // 100 ms is well within the 600 ms limit, so at any other time this second tap would lay
        // the card.
        f.Loop.Advance(100);
        f.Tap(card);
        Assert.Equal(card, f.Human.Hand.SelectedCard);

        // ... and a drag over the attack lights nothing and lays nothing.
        f.Loop.Advance(1000);
        var offset = card.Object.Position - InputFixture.GripOf(card);
        f.Drag(card, seven.Object.Position - offset, release: false);
        Assert.Null(f.Input.HighlightedCard);
        f.Release();
        f.Settle();
        Assert.DoesNotContain(f.Presenter.Events, e => e.StartsWith("defend", StringComparison.Ordinal));
        Assert.Contains("9H", f.HandNames);
    }
}
