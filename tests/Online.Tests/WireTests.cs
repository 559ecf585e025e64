/*
 * Checks the JSON that passes between table and client by writing and reading it back: card codes
 * alone, then table messages, then a client's move. The sample messages feed one theory, which
 * depends on writing and reading being exact inverses. A few literal strings pin the format
 * itself, which a round trip alone would not notice changing.
 */
using BaseDurak;

namespace Durak.Online.Tests;

public class WireTests
{
    [Fact]
    public void Every_card_has_one_short_code_that_reads_back_and_nothing_else_reads_as_a_card()
    {
        // Shared across both loops, so two cards with the same code fail at the second Add.
        var codes = new HashSet<string>();
        foreach (var suit in Enum.GetValues<CardSuit>())
        {
            foreach (var value in Enum.GetValues<CardValue>())
            {
                var card = new Card(suit, value);
                var code = CardJsonConverter.Write(card);
                Assert.True(codes.Add(code));
                Assert.True(CardJsonConverter.TryRead(code, out var read));
                Assert.Equal(card, read);
            }
        }

        // Near misses: empty text, a value that is no card, T for ten, a missing suit, a missing
        // value, an unknown suit, a doubled value.
        foreach (var bad in new[] { "", "1C", "TC", "10", "C", "10X", "AAC", "0C" })
            Assert.False(CardJsonConverter.TryRead(bad, out _), bad);
    }

    /// <summary>
    /// The theory sees only these rows, so a new message type needs one here. Null cards, an open
    /// pair and omitted trailing arguments cover the optional parts.
    /// </summary>
    public static TheoryData<TableMessage> Messages() => new()
    {
        new DeckInitialised(36, Cards.Of("7H")),
        new CardsDealt(false, [new DealtPack(0, 2, Cards.Many("10C QS")), new DealtPack(1, 1, null)]),
        new TrumpShown(1, Cards.Of("6H")),
        new CardAttacked(2, Cards.Of("AC")),
        new CardDefended(0, Cards.Of("KC"), Cards.Of("QC")),
        new CardTransferred(1, Cards.Of("QD")),
        new RolesChanged(1, 2),
        new SeatTook(2),
        new SeatSkipped(0),
        new RoundFinished(true),
        new SeatsFinished([2, 0], 1),
        new RoundStarted(),
        new TimerSet(1, 30000),
        new TimersStopped(),
        new GameEnded(),
        new MoveAnswered(7, false),
        new TableSnapshot(3, DeckType.Full52, true, false, [true, false, true], Cards.Of("2D"), 52, 30, Cards.Many("3C 4S"),
            [2, 6, 5], [new TablePair(Cards.Of("9S"), Cards.Of("JS")), new TablePair(Cards.Of("9C"), null)], 1, 0,
            [SeatStatus.None, SeatStatus.Skipped, SeatStatus.Won], [2], false, false, 0, 12345, 9000),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_reads_back_as_it_was_written(TableMessage message)
    {
        var json = OnlineJson.Write(message);
        var read = OnlineJson.ReadTableMessage(json);
        Assert.Equal(message.GetType(), read.GetType());
        // Texts are compared because records holding arrays compare them by reference, so equal
        // contents would still differ.
        Assert.Equal(json, OnlineJson.Write(read));
    }

    [Fact]
    public void A_move_is_plain_json_with_its_kind_by_name()
    {
        var json = OnlineJson.Write(new MoveRequest(3, MoveKind.Defend, Cards.Of("10H"), Cards.Of("8H")));
        Assert.Equal("""{"type":"move","id":3,"kind":"Defend","card":"10H","target":"8H"}""", json);
        Assert.Equal(new MoveRequest(3, MoveKind.Take), OnlineJson.ReadClientMessage("""{"type":"move","id":3,"kind":"Take"}"""));
        // A bad card code fails the whole message instead of yielding a move without a card.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => OnlineJson.ReadClientMessage("""{"type":"move","id":3,"kind":"Defend","card":"1H"}"""));
    }
}
