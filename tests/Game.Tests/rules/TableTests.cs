/*
 * Checks the rules a Table applies to the cards lying on it: what may be thrown in, transferred or
 * used to beat, when the table is full, and how cells are answered and discarded. Cards are
 * written as short names, and Lay turns text such as "7C>9C 7S" into cells, where the card after
 * ">" is the defence and a lone card is still unanswered. The fixed cases pin down single rules,
 * and a seeded random test then compares the different ways of asking the same question.
 */
using BaseDurak;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.Rules;

public class TableTests
{
    private const CardSuit Trump = CardSuit.Heart;

    /// <summary>
    /// TransferAvailable is true here although no card can be transferred: the flag only turns
    /// false once a card is beaten, while the list also needs a value on the table to match.
    /// Defended stays false with no cells, so it does not mean "nothing left to beat".
    /// </summary>
    [Fact]
    public void An_empty_table_takes_any_card_and_allows_no_transfer()
    {
        var table = new Table();
        var hand = Many("6C AH 9D");

        Assert.True(table.IsEmpty);
        Assert.False(table.Defended);
        Assert.True(table.TransferAvailable);
        Assert.Empty(table.GetValidTransfers(hand));
        Assert.Equal(hand, table.GetValidAttack(hand));
        Assert.Empty(table.GetValidDefendPairs(hand, Trump));
    }

    /// <summary>
    /// 8C beats 7C as a higher card of its suit, and 2H and AH beat it as trumps. 6C is too low and
    /// AS is of another suit. Only 7S shares the value, so it alone serves for a transfer or a
    /// further attack. Results keep the order of the hand.
    /// </summary>
    [Fact]
    public void An_unanswered_seven_of_clubs()
    {
        var table = Lay("7C");
        var hand = Many("8C 2H AH 7S 6C AS");

        Assert.Equal("8C 2H AH", Names(table.GetValidDefences(hand, Trump)));
        Assert.Equal("7S", Names(table.GetValidTransfers(hand)));
        Assert.Equal("7S", Names(table.GetValidAttack(hand)));
        Assert.False(table.Defended);
        Assert.True(table.TransferAvailable);
    }

    [Fact]
    public void Once_a_card_is_beaten_both_values_may_be_thrown_in_and_nothing_transferred()
    {
        var table = Lay("7C>9C");
        var hand = Many("7S 9D 8C 7H");

        Assert.Equal("7S 9D 7H", Names(table.GetValidAttack(hand)));
        Assert.Empty(table.GetValidTransfers(hand));
        Assert.False(table.TransferAvailable);
        Assert.True(table.Defended);
        Assert.Equal("7C 9C", Names(table.GetAll()));
    }

    /// <summary>
    /// The rows show three separate ways to be full: the unanswered cards equal the defender's hand
    /// exactly, four cards of each value present lie on the table, or there are six cells. One
    /// incomplete value is enough to fail the second: with 7D&gt;TD there are four sevens but three
    /// nines and one ten. The last row is full by its cells alone, since only two aces are down.
    /// </summary>
    [Theory]
    [InlineData("7C 7S", 2, true)] // as many unanswered cards as the defender holds
    [InlineData("7C 7S", 3, false)]
    [InlineData("7C 7S", 1, false)] // fewer cards than attacks (after a transfer): equality only
    [InlineData("7C>9C", 0, true)] // a defender without cards can take no more
    [InlineData("7C>9C 7S", 5, false)]
    [InlineData("7C>9C 7S>9S 7H>9H 7D>9D", 6, true)] // all cards of both values are on the table
    [InlineData("7C>9C 7S>9S 7H>9H 7D>9D", 1, true)]
    [InlineData("7C>9C 7S>9S 7H>9H 7D>TD", 6, false)]
    [InlineData("7C>9C 7S>9S 7H>9H 7D", 6, false)]
    [InlineData("7C>9C 7S>9S 9H>JH 9D>JD", 6, false)]
    [InlineData("6C>9C 6S>9S 6H>9H 6D>9D 9C>TC", 6, false)]
    [InlineData("6C>7C 6S>7S 6H>7H 6D>7D 7H>AH 7D>AD", 6, true)] // six cells
    public void IsFull(string cells, int defenderCards, bool full) =>
        Assert.Equal(full, Lay(cells).IsFull(defenderCards));

    /// <summary>
    /// The cells form the outer loop and the hand the inner one. 7C yields 8C and then AH, after
    /// which 7H yields only AH, as a club cannot beat a trump. Each pair holds the defence first
    /// and the attack second.
    /// </summary>
    [Fact]
    public void Defend_pairs_go_by_cell_then_by_hand_order()
    {
        var table = Lay("7C 7H");
        var pairs = table.GetValidDefendPairs(Many("8C AH"), Trump);

        Assert.Equal(new[] { (C("8C"), C("7C")), (C("AH"), C("7C")), (C("AH"), C("7H")) }, pairs);
    }

    [Fact]
    public void Answered_cells_take_no_defence_and_defences_are_placed_on_their_target()
    {
        var table = Lay("7C>8C 7H");
        Assert.Equal(new[] { (C("AH"), C("7H")) }, table.GetValidDefendPairs(Many("9C AH"), Trump));
        Assert.Equal(new[] { C("7H") }, table.GetNotDefendedOnly().Select(c => c.AttackerCard!.Value));

        // With both cells answered, FullDefended still depends on the seat: true when it has no
        // cards left, false when it has three. A target that is not on the table, here QS, makes
        // AddDefend throw.
        table.AddDefend(C("AH"), C("7H"));
        Assert.True(table.Defended);
        Assert.True(table.FullDefended(new FakeSeat(0)));
        Assert.False(table.FullDefended(new FakeSeat(3)));
        Assert.Throws<InvalidOperationException>(() => table.AddDefend(C("KS"), C("QS")));
        Assert.Equal("7C 8C 7H AH", Names(table.Discard()));
        Assert.True(table.IsEmpty);
    }

    /// <summary>
    /// Both sequences are made on an empty table but read after 7C is laid, and they must reflect
    /// the later state. Evaluated at the call, the attacks would be "7S 9D" and the transfers
    /// empty. A caller that changes the table while using such a result needs to copy it to a list
    /// first.
    /// </summary>
    [Fact]
    public void Sequences_follow_the_table_when_read()
    {
        var table = new Table();
        var attack = table.GetValidAttack(Many("7S 9D"));
        var transfers = table.GetValidTransfers(Many("7S 9D"));
        table.AddAttack(C("7C"));

        Assert.Equal("7S", Names(attack));
        Assert.Equal("7S", Names(transfers));
    }

    /// <summary>
    /// The room judges moves with the list-free checks and the opponents collect into their own
    /// lists; both must agree with the sequences the seats read, also on a table whose cells are
    /// laid again after a discard.
    /// </summary>
    [Fact]
    public void The_move_checks_agree_with_the_sequences_on_random_tables()
    {
        var random = new Random(7);
        var all = DeckBuilder.CreateDeck(DeckType.Medium36).Cards;
        var reused = new Table();
        var discarded = new List<Card>();
        for (var round = 0; round < 2000; round++)
        {
            var deck = all.OrderBy(_ => random.Next()).ToList();
            var table = new Table();
            var cells = random.Next(0, 6);
            var next = 0;
            discarded.Clear();
            reused.Discard(discarded);
            // At most five cells of two cards and a hand of seven take 17 of the 36 cards, so the
            // deck cannot run out. Defences are laid without checking that they beat the attack,
            // so the tables include positions no real game reaches.
            for (var i = 0; i < cells; i++)
            {
                var attack = deck[next++];
                table.AddAttack(attack);
                reused.AddAttack(attack);
                if (random.Next(2) == 0)
                {
                    // The index moves only on the second call, so both tables get the same
                    // defence.
                    table.AddDefend(deck[next], attack);
                    reused.AddDefend(deck[next++], attack);
                }
            }

            var hand = deck.Skip(next).Take(random.Next(0, 8)).ToList();
            var trump = (CardSuit)random.Next(4);
            var attacks = table.GetValidAttack(hand).ToList();
            var transfers = table.GetValidTransfers(hand).ToList();
            var pairs = table.GetValidDefendPairs(hand, trump);
            // Tries the whole deck, not just the hand, so the checks must also refuse cards the
            // player does not hold. The targets likewise include defences and attacks already
            // answered.
            foreach (var card in all)
            {
                Assert.Equal(attacks.Contains(card), table.IsValidAttack(hand, card));
                Assert.Equal(transfers.Contains(card), table.IsValidTransfer(hand, card));
                foreach (var target in table.GetAll())
                    Assert.Equal(pairs.Contains((card, target)), table.IsValidDefendPair(hand, card, target, trump));
            }

            // A card that beats several cells appears in several pairs but only once among the
            // defences, in hand order.
            Assert.Equal(table.GetValidDefences(hand, trump).ToList(), hand.Where(c => pairs.Any(p => p.Defence == c)).ToList());
            Assert.Equal(table.GetNotDefendedOnly().Count(), table.NotDefendedCount);

            var collected = new List<Card>();
            reused.AddValidAttacks(hand, collected);
            Assert.Equal(attacks, collected);
            // Emptied so that the next comparison sees the transfers alone.
            collected.Clear();
            reused.AddValidTransfers(hand, collected);
            Assert.Equal(transfers, collected);
            var collectedPairs = new List<(Card, Card)>();
            reused.AddValidDefendPairs(hand, trump, collectedPairs);
            Assert.Equal(pairs, collectedPairs);
            Assert.Equal(table.GetAll(), reused.GetAll());
            Assert.Equal(table.NotDefendedCount, reused.NotDefendedCount);
        }
    }

    /// <summary>
    /// A seat that is nothing but a card count, for the FullDefended calls. Cards is empty even
    /// when CardsCount is 3, so it suits only code that reads the count.
    /// </summary>
    private sealed class FakeSeat : IPlayer
    {
        public FakeSeat(int cards) => CardsCount = cards;
        public int Id => 1;
        public int NeedCards => Constants.MaxCardsInHand - CardsCount;
        public bool Pass { get; set; }
        public bool Win { get; set; }
        public int CardsCount { get; }
        public IReadOnlyList<Card> Cards => Array.Empty<Card>();
        public void AddCards(IEnumerable<Card> drawedCards) { }
        public Card PlayCard(Card card) => card;
        public Card? GetMinTrump(CardSuit trump) => null;
        public string HandToSting() => "";
    }
}
