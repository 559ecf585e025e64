/*
 * Checks how cards move across the table: how long a flight takes, where the card lands and with
 * what tilt, when its face turns, and what becomes of a flight that is cut short. A test starts a
 * move through the table, deck or hand of a ViewFixture, or directly on the card, then steps the
 * fixture's loop by a number of milliseconds. State is read on both sides of the expected moment,
 * so the timing is pinned and not just the result. Positions are compared with AssertNear,
 * borrowed from HandViewTests.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using static Durak.Game.Tests.TableUi.HandViewTests;

namespace Durak.Game.Tests.TableUi;

public class FlightTests
{
    /// <summary>
    /// Names the way a card is sent off in the theory below; the values exist just for these tests
    /// and pick a branch of its switch.
    /// </summary>
    public enum Flight { Attack, Defence, ToSlot, Trump, Discard }

    // flight → seconds, final local z, final tilt
    [Theory]
    [InlineData(Flight.Attack, 0.5, 0, 5)]
    [InlineData(Flight.Defence, 0.5, -10, -10)]
    [InlineData(Flight.ToSlot, 0.25, 0, 0)]
    [InlineData(Flight.Trump, 0.25, 0, 0)]
    [InlineData(Flight.Discard, 0.5, 0, 0)]
    public void Each_flight_lasts_its_time_and_lands_with_its_tilt_and_depth(Flight flight, double seconds, float z, float tilt)
    {
        using var f = new ViewFixture(trump: CardSuit.Heart);
        f.Deck.SetCount(10);
        f.Loop.RunFrame();
        var attack = f.NewCard(CardSuit.Club, CardValue.Six);
        attack.Object.Position = new Vector3(-5, -3, 0);
        UICard card;
        switch (flight)
        {
            case Flight.Attack:
                card = attack;
                f.Table.AddAttack(card);
                break;
            case Flight.Defence:
                f.Table.AddAttack(attack);
                // The attack has to land first, so that the defence is the one flight measured
                // afterwards. A nine of clubs beats the six by rank, and the attack's value tells
                // the table which place to cover.
                f.Settle();
                card = f.NewCard(CardSuit.Club, CardValue.Nine);
                card.Object.Position = new Vector3(5, -3, 0);
                f.Table.AddDefend(card, attack.Value);
                break;
            case Flight.ToSlot:
                card = f.Deck.Draw(new Card(CardSuit.Spade, CardValue.Ace));
                f.Human.Add(card);
                break;
            case Flight.Trump:
                f.Deck.SetTrump(new Card(CardSuit.Heart, CardValue.Seven));
                card = f.Deck.Trump!;
                break;
            default:
                card = attack;
                // Discard has no table call here: the flight goes straight to the pile, and its
                // end callback destroys the card, which is what the later checks observe.
                card.GoToTransform(f.Pile, 0, 1, 0, () => card.Object.Destroy());
                break;
        }

        // Start and sequence are taken before the loop moves. The same sequence object is asked
        // again after landing, whatever the card itself refers to by then.
        var start = card.Object.Position;
        var motion = card.Sequence!;
        Assert.Equal(seconds, motion.Duration, 3);
        // Seconds become milliseconds and are halved: a 0.5 s flight advances 250 ms, a 0.25 s
        // flight 125 ms, so the card must be under way but not done.
        f.Loop.Advance(seconds * 1000 * 0.5);
        Assert.True(motion.IsActive);
        Assert.NotEqual(start, card.Object.Position);

        if (flight == Flight.Discard)
        {
            // The card goes away when 80 % of its flight is done, not before.
            f.Loop.Advance(seconds * 1000 * 0.25);
            // Half plus a quarter is 75 % of the flight, 375 of 500 ms, and the card still exists.
            // The next tenth brings it to 85 %, 425 ms, past the 400 ms mark. The case returns
            // there, since a destroyed card has no landing to check.
            Assert.False(card.IsDestroyed);
            f.Loop.Advance(seconds * 1000 * 0.1);
            Assert.True(card.IsDestroyed);
            return;
        }

        // The second half plus 20 ms of slack ends at 520 ms for a 0.5 s flight, so rounding to
        // frames cannot leave it just short of its end.
        f.Loop.Advance(seconds * 1000 * 0.5 + 20);
        Assert.False(motion.IsActive);
        AssertNear(new Vector3(0, 0, z), card.Object.LocalPosition);
        Assert.Equal(tilt, card.Object.LocalEulerAngles.Z, 3);
        AssertNear(Vector3.One, card.Object.LocalScale);
    }

    [Fact]
    public void A_card_dealt_to_an_opponent_turns_its_back_just_before_it_lands()
    {
        using var f = new ViewFixture();
        var card = f.NewCard(CardSuit.Heart, CardValue.Queen);
        Assert.False(card.FaceDown);

        f.Opponent.Add(card);
        // The turn must fall between 180 and 220 ms after the card is added; until then the face
        // stays visible in flight.
        f.Loop.Advance(180);
        Assert.False(card.FaceDown);
        f.Loop.Advance(40);
        Assert.True(card.FaceDown);
        Assert.Same(f.Storage.GetCardBack(), card.Renderer!.Sprite);
    }

    [Fact]
    public void A_new_flight_replaces_the_running_one_and_a_destroyed_card_never_runs_its_end()
    {
        using var f = new ViewFixture();
        var card = f.NewCard(CardSuit.Heart, CardValue.Queen);
        // One counter serves both flights below, so its final zero covers the replaced flight as
        // well as the destroyed card.
        var ended = 0;
        card.GoToTransform(f.Pile, 0, 1, 0, () => ended++);
        var first = card.Sequence!;
        f.Loop.Advance(100);
        card.GoToTransform(f.Table.Cells[0].Object, 5);

        Assert.False(first.IsActive);
        f.Loop.Advance(1000);
        Assert.Same(f.Table.Cells[0].Object, card.Object.Parent);
        // The replaced flight's end is dropped with it.
        Assert.Equal(0, ended);

        var other = f.NewCard(CardSuit.Heart, CardValue.King);
        other.GoToTransform(f.Pile, 0, 1, 0, () => ended++);
        f.Loop.Advance(100);
        other.Object.Destroy();
        f.Loop.Advance(1000);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void An_opponent_playing_a_card_still_in_flight_shows_its_face_on_the_table()
    {
        using var f = new ViewFixture();
        f.Deck.SetCount(10);
        f.Loop.RunFrame();
        f.Opponent.Add(f.Deck.Draw(new Card(CardSuit.Club, CardValue.Two)));
        // At 50 ms the card still shows its face, since the turn to its back comes after 180 ms.
        // Playing it now must also cancel that pending turn, or the card would lie face down on
        // the table.
        f.Loop.Advance(50);

        // The hand holds a single card, drawn as the two of clubs, so the choice is forced and
        // that same card must become the nine of spades.
        var played = f.Opponent.DrawCard(new Card(CardSuit.Spade, CardValue.Nine))!;
        f.Table.AddAttack(played);
        f.Settle();

        Assert.False(played.FaceDown);
        Assert.Same(f.Storage.GetCardSprite(new Card(CardSuit.Spade, CardValue.Nine)), played.Renderer!.Sprite);
    }

    [Fact]
    public void A_card_slides_back_into_its_slot_in_a_quarter_second()
    {
        using var f = new ViewFixture();
        var card = f.NewCard(CardSuit.Heart, CardValue.Queen);
        f.Human.Add(card);
        f.Settle();
        // The position is set by hand to stand in for a card dragged 300 units above its slot; the
        // slide then has to bring it back to the slot's origin.
        card.Object.LocalPosition = new Vector3(0, 300, -1);

        card.GoToLocalPos(Vector3.Zero, Vector3.Zero);
        // At 200 ms the card is still more than half a unit away, and at 270 ms it has arrived,
        // which brackets the 250 ms slide.
        f.Loop.Advance(200);
        Assert.True(card.Object.LocalPosition.Y > 0.5f);
        f.Loop.Advance(70);
        AssertNear(Vector3.Zero, card.Object.LocalPosition);
    }
}
