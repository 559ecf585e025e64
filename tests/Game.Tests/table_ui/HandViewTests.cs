/*
 * Exercises the human's and the opponent's hand as they appear in the scene: adding, sorting,
 * lifting, playing, clearing and highlighting cards. Cards are made by the fixture's storage and
 * added to a hand, which gives them slots placed by HandLayout; Settle then lets the movement
 * finish before positions are read. The hand's logical cards and its scene objects are checked
 * side by side, because both must change together. AssertNear at the end also serves the flight
 * and table tests.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi;

public class HandViewTests
{
    /// <summary>
    /// The order is deliberately unsorted and the suits are mixed, so a hand that kept the order of
    /// dealing would fail. Tests take the first n cards.
    /// </summary>
    private static readonly Card[] Eight =
    [
        new(CardSuit.Heart, CardValue.Six), new(CardSuit.Club, CardValue.King), new(CardSuit.Diamond, CardValue.Ace),
        new(CardSuit.Club, CardValue.Seven), new(CardSuit.Spade, CardValue.Ten), new(CardSuit.Heart, CardValue.Two),
        new(CardSuit.Diamond, CardValue.Nine), new(CardSuit.Spade, CardValue.Jack),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    public void Dealt_cards_land_face_up_in_a_sorted_fan(int n)
    {
        using var f = new ViewFixture(trump: CardSuit.Heart);
        foreach (var card in Eight.Take(n))
            f.Human.Add(f.Storage.CreateNewCard(card, true, f.Deck.Object));
        f.Settle();

        // The expected order uses the game's own sort key with hearts as trump, the same suit the
        // fixture is given.
        var expectedOrder = Eight.Take(n).OrderBy(c => c.GetOrderBySuit(CardSuit.Heart)).ToList();
        Assert.Equal(expectedOrder, f.Human.Cards);
        for (var i = 0; i < n; i++)
        {
            var cell = f.Human.Cells[i];
            var (position, rotation) = HandLayout.Default.Place(i, n, -1);
            AssertNear(position, cell.Slot.LocalPosition);
            Assert.Equal(rotation.Z, cell.Slot.LocalEulerAngles.Z, 3);
            // The card sits at its slot's origin, full size, showing its face, with a collider for the pointer.
            Assert.Same(cell.Slot, cell.Card.Object.Parent);
            AssertNear(Vector3.Zero, cell.Card.Object.LocalPosition);
            AssertNear(Vector3.One, cell.Card.Object.LocalScale);
            Assert.False(cell.Card.FaceDown);
            Assert.Same(f.Storage.GetCardSprite(cell.Card.Value), cell.Card.Renderer!.Sprite);
            Assert.NotNull(cell.Card.GetComponent<Durak.Engine.Physics.BoxCollider2D>());
        }

        // The loop compares slots with HandLayout itself; these written numbers tie the six-card
        // hand to fixed positions as well.
        if (n == 6)
            Assert.Equal(new[] { -291.7f, -175f, -58.3f, 58.3f, 175f, 291.7f },
                f.Human.Cells.Select(c => MathF.Round(c.Slot.LocalPosition.X, 1)));
    }

    [Fact]
    public void Lifting_the_third_of_six_raises_it_and_moves_its_neighbours_aside()
    {
        using var f = new ViewFixture();
        foreach (var card in Eight.Take(6))
            f.Human.Add(f.Storage.CreateNewCard(card, true, f.Deck.Object));
        f.Settle();

        f.Human.SelectedCard = f.Human.UICards[2];
        // Selecting marks the card, and CorrectPos moves the slots to match. With 0.3 passed in,
        // the movement is unfinished after 100 ms and complete by 200 ms.
        f.Human.CorrectPos(0.3f);
        f.Loop.Advance(100);
        Assert.True(f.Human.Cells[2].Slot.LocalPosition.Y < 200f, "the lift is animated, 0.15 s long");
        f.Loop.Advance(100);

        Assert.Equal(new[] { 0f, 0f, 200f, 50f, 0f, 0f }, f.Human.Cells.Select(c => MathF.Round(c.Slot.LocalPosition.Y, 1)));
        Assert.Equal(new[] { -291.7f, -175f, -58.3f, 158.3f, 275f, 391.7f },
            f.Human.Cells.Select(c => MathF.Round(c.Slot.LocalPosition.X, 1)));
    }

    [Fact]
    public void An_opponent_plays_a_random_back_turned_into_the_played_card()
    {
        using var f = new ViewFixture();
        f.Opponent.FakeAdd(4);
        f.Opponent.Random = new Random(7);
        // A second generator with the same seed foretells the pick. This holds as long as
        // DrawCard's first draw is Next(0, count), so another random call before it would break
        // the test.
        var expectedIndex = new Random(7).Next(0, 4);
        // The card is remembered before the draw, because drawing takes it out of the hand and
        // shifts the indexes.
        var chosen = f.Opponent.UICards[expectedIndex];
        Assert.All(f.Opponent.UICards, c => Assert.True(c.FaceDown));
        var played = new Card(CardSuit.Spade, CardValue.Queen);

        var card = f.Opponent.DrawCard(played);

        Assert.Same(chosen, card);
        Assert.Equal(played, card!.Value);
        Assert.False(card.FaceDown);
        Assert.Same(f.Storage.GetCardSprite(played), card.Renderer!.Sprite);
        Assert.Equal(3, f.Opponent.UICards.Count);
        // Freed from its slot, the card hangs from the hand's centre where it was seen.
        Assert.Same(f.Opponent.HandCenter, card.Object.Parent);
        // The slot must go along with the card; an empty one left behind would still hang under
        // the hand's centre.
        Assert.DoesNotContain(f.Opponent.HandCenter.Children, c => c.Name == "cardCell" && c.ChildCount == 0);
    }

    [Fact]
    public void The_human_plays_the_named_card_and_a_missing_card_changes_nothing()
    {
        using var f = new ViewFixture();
        foreach (var card in Eight.Take(3))
            f.Human.Add(f.Storage.CreateNewCard(card, true, f.Deck.Object));
        f.Settle();

        // A card that is not in the hand yields null, and the count stays at three.
        Assert.Null(f.Human.DrawCard(new Card(CardSuit.Club, CardValue.Two)));
        Assert.Equal(3, f.Human.Cards.Count);

        var played = f.Human.DrawCard(Eight[1]);
        Assert.Equal(Eight[1], played!.Value);
        // A played card loses its collider, so the pointer no longer meets it as a card of the
        // hand.
        Assert.Null(played.GetComponent<Durak.Engine.Physics.BoxCollider2D>());
        Assert.DoesNotContain(Eight[1], f.Human.Cards);
        f.Settle();
        // The two cards left are laid out afresh for n = 2, which puts the first slot at x = -175.
        AssertNear(HandLayout.Default.Place(0, 2, -1).Position, f.Human.Cells[0].Slot.LocalPosition);
    }

    [Fact]
    public void Clearing_a_hand_destroys_its_cards_and_slots()
    {
        using var f = new ViewFixture();
        f.Opponent.FakeAdd(3);
        var cards = f.Opponent.UICards;

        f.Opponent.Clear();

        Assert.Empty(f.Opponent.Cards);
        Assert.All(cards, c => Assert.True(c.IsDestroyed));
        // Destroying the cards is not enough: the slots are children of the hand's centre and must
        // be gone too.
        Assert.Empty(f.Opponent.HandCenter.Children);
    }

    [Fact]
    public void Hints_light_the_cards_playable_in_the_role()
    {
        using var f = new ViewFixture(trump: CardSuit.Spade);
        Card[] hand = [new(CardSuit.Heart, CardValue.Eight), new(CardSuit.Heart, CardValue.Six), new(CardSuit.Spade, CardValue.Two), new(CardSuit.Club, CardValue.Seven)];
        foreach (var card in hand)
            f.Human.Add(f.Storage.CreateNewCard(card, true, f.Deck.Object));
        f.Table.AddAttack(f.NewCard(CardSuit.Heart, CardValue.Seven));

        f.Human.SetHightlight(Role.Defender);
        // A card counts as lit when its outline object is active. Sets are compared because the
        // hand sorts its cards, so their order differs from that of the array.
        var lit = f.Human.UICards.Where(c => c.Outline!.Object.ActiveSelf).Select(c => c.Value).ToHashSet();
        // Against the seven of hearts, the eight beats it by rank and the two of spades as trump.
        // The six of hearts is too low and the seven of clubs has the wrong suit.
        Assert.Equal(new HashSet<Card> { hand[0], hand[2] }, lit);

        f.Human.SetHightlight(Role.Attacker);
        lit = f.Human.UICards.Where(c => c.Outline!.Object.ActiveSelf).Select(c => c.Value).ToHashSet();
        // An attacker may add a card whose rank already lies on the table, here the seven of
        // clubs. The lights of the defender's role must go out in the same call.
        Assert.Equal(new HashSet<Card> { hand[3] }, lit);

        f.Human.SetHightlight(Role.None);
        Assert.All(f.Human.UICards, c => Assert.False(c.Outline!.Object.ActiveSelf));
    }

    /// <summary>
    /// Compares by straight-line distance, so errors on the three axes add up instead of being
    /// judged one at a time; a distance equal to the tolerance passes.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
