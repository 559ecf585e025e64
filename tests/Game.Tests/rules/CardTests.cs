/*
 * Pins down the pieces the rules rest on: building and shuffling a deck, comparing and ordering
 * cards, and drawing from a hand. The tests call them directly, without a room or a clock, and
 * share no state. Cards are written as short names that C and Many turn into cards and Names turns
 * back, so a string of names also fixes their order. Where a test passes a trump suit, it is
 * hearts.
 */
using BaseDurak;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.Rules;

public class CardTests
{
    [Theory]
    [InlineData(DeckType.Short24, 24, "9C")]
    [InlineData(DeckType.Medium36, 36, "6C")]
    [InlineData(DeckType.Full52, 52, "2C")]
    public void A_fresh_deck_holds_each_card_once_suit_by_suit_from_the_lowest_value(DeckType type, int count, string first)
    {
        // The last card is the trump. The ace of diamonds ends all three fresh decks, so a deck
        // that has not been shuffled does show an ace.
        var deck = DeckBuilder.CreateDeck(type);

        Assert.Equal(count, deck.Count);
        Assert.Equal(count, deck.Cards.Distinct().Count());
        Assert.Equal(C(first), deck.Cards[0]);
        Assert.Equal(C("AD"), deck.Cards[^1]);
        Assert.Equal(C("AD"), deck.Trump);
        // A quarter of the deck per suit: 6, 9 or 13 hearts.
        Assert.Equal(count / 4, deck.Cards.Count(c => c.Suit == CardSuit.Heart));
    }

    [Fact]
    public void A_deck_type_outside_the_enumeration_is_refused()
    {
        var error = Assert.Throws<NotImplementedException>(() => DeckBuilder.CreateDeck((DeckType)3));
        Assert.Equal("Несуществующий тип колоды", error.Message);
    }

    [Fact]
    public void Shuffling_keeps_the_cards_and_never_leaves_an_ace_face_up()
    {
        // With 4 aces in 24 cards an even shuffle ends on an ace about once in six, so some fifty
        // of the 300 seeds need the swap.
        for (var seed = 0; seed < 300; seed++)
        {
            var deck = DeckBuilder.CreateDeck(DeckType.Short24);
            deck.Shuffle(new Random(seed));

            Assert.Equal(deck.Cards[^1], deck.Trump);
            Assert.NotEqual(CardValue.Ace, deck.Trump.Value);
            // Sorting both decks by hash code compares them as sets. It relies on each card having
            // its own hash code, which Cards_are_equal_by_suit_and_value_only checks.
            Assert.Equal(DeckBuilder.CreateDeck(DeckType.Short24).Cards.OrderBy(c => c.GetHashCode()), deck.Cards.OrderBy(c => c.GetHashCode()));
        }
    }

    [Fact]
    public void One_seed_gives_one_order()
    {
        var a = DeckBuilder.CreateDeck(DeckType.Full52);
        var b = DeckBuilder.CreateDeck(DeckType.Full52);
        a.Shuffle(new Random(42));
        b.Shuffle(new Random(42));
        Assert.Equal(a.Cards, b.Cards);
        // Without this a shuffle that did nothing would pass too.
        Assert.NotEqual(DeckBuilder.CreateDeck(DeckType.Full52).Cards, a.Cards);
    }

    [Theory]
    [InlineData("9C 7S AH AC", "9C AC AH 7S", "7S")] // the first non-ace from the bottom comes down
    [InlineData("9C 7S AH", "9C AH 7S", "7S")]
    [InlineData("AC 7S 9H", "AC 7S 9H", "9H")]
    [InlineData("AC AS", "AC AS", "AS")] // only aces: nothing to swap
    public void The_face_up_trump_is_swapped_off_an_ace(string before, string after, string trump)
    {
        var deck = new Deck(Many(before));
        // In "9C 7S AH AC" the search goes up from AC past AH to 7S, and 7S and AC change places
        // while the cards between them stay.
        Assert.Equal(C(trump), deck.GetTrump());
        Assert.Equal(after, Names(deck.Cards));
    }

    [Theory]
    [InlineData("TH", 108, 1008)]
    [InlineData("TC", 8, 8)]
    [InlineData("TD", 8, 308)]
    [InlineData("2H", 100, 1000)]
    [InlineData("AS", 12, 112)]
    public void Power_and_hand_order_with_trump_hearts(string card, int power, int order)
    {
        // A trump gains 100 in power, so 2H (100) is above AS (12). Hand order adds 100 per suit
        // and 1000 for trump: TD is 3 × 100 + 8 = 308.
        Assert.Equal(power, C(card).GetPower(CardSuit.Heart));
        Assert.Equal(order, C(card).GetOrderBySuit(CardSuit.Heart));
    }

    [Theory]
    [InlineData("6S", "7S", true)]
    [InlineData("6S", "2H", true)] // any trump beats a plain card
    [InlineData("6S", "AC", false)] // another plain suit never beats
    [InlineData("2H", "AS", false)] // a plain card never beats a trump
    [InlineData("7S", "6S", false)]
    [InlineData("7H", "8H", true)]
    [InlineData("7S", "7S", false)]
    public void Less_means_the_other_card_beats_this_one(string card, string other, bool less) =>
        Assert.Equal(less, C(card).Less(C(other), CardSuit.Heart));

    [Fact]
    public void Cards_are_equal_by_suit_and_value_only()
    {
        Assert.Equal(C("QH"), new Card(CardSuit.Heart, CardValue.Queen));
        Assert.True(C("QH") == new Card(CardSuit.Heart, CardValue.Queen));
        Assert.True(C("QH") != C("QS"));
        Assert.False(C("QH").Equals("QH"));
        Assert.False(C("QH").Equals(null));
        Assert.Equal(52, DeckBuilder.CreateDeck(DeckType.Full52).Cards.Select(c => c.GetHashCode()).Distinct().Count());
        Assert.Equal("Queen Heart", C("QH").ToString());
        Assert.Equal("Ten Club", C("TC").ToString());
    }

    [Fact]
    public void Packs_draw_from_the_front_and_tolerate_short_or_absent_draws()
    {
        var pack = new Hand();
        pack.Add(Many("6C 7C 8C 9C TC JC QC KC"));

        // Eight cards against a full hand of six give 6 - 8 = -2, and a draw of that many must
        // return nothing.
        Assert.Equal(-2, pack.NeedCards);
        Assert.Empty(pack.Draw(pack.NeedCards));
        Assert.Empty(pack.Draw(0));
        Assert.Equal("6C 7C", Names(pack.Draw(2)));
        // Drawing a card the hand lacks still returns that card; only the unchanged count of 6
        // shows that nothing was removed.
        Assert.Equal(C("AH"), pack.Draw(C("AH")));
        Assert.Equal(6, pack.Count);
        Assert.Equal(C("9C"), pack.Draw(C("9C")));
        Assert.Equal("8C TC JC QC KC", Names(pack.Cards));
        Assert.Equal("8C TC JC QC KC", Names(pack.Draw(10)));
        Assert.Equal(0, pack.Count);
    }

    [Theory]
    [InlineData("6C 9S KD", null)]
    [InlineData("KH 6C 7H", "7H")]
    [InlineData("AH", "AH")]
    public void The_lowest_trump_of_a_hand(string cards, string? expected)
    {
        var hand = new Hand();
        hand.Add(Many(cards));
        Assert.Equal(expected is null ? null : C(expected), hand.GetMinTrump(CardSuit.Heart));
    }

    [Fact]
    public void Swap_exchanges_two_entries()
    {
        var list = new List<int> { 1, 2, 3 };
        list.Swap(0, 2);
        Assert.Equal(new[] { 3, 2, 1 }, list);
    }
}
