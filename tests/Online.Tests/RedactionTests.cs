using BaseDurak;
using BaseDurak.AI;

namespace Durak.Online.Tests;

/// <summary>
/// No message to a seat names a card hidden from it. The check does not trust the redaction: it keeps,
/// per seat, the cards that seat has legitimately seen (its own hand, anything laid face up, the trump)
/// and reads every card token out of the JSON actually sent, at the moment it is sent.
/// </summary>
public class RedactionTests
{
    private static readonly string[] EVERY_MESSAGE =
    [
        "snapshot", "deck", "deal", "attack", "defend", "transfer", "roles", "took", "skipped", "roundFinished",
        "finished", "roundStarted", "timer", "timersStopped", "gameOver", "answer", "said",
    ];

    [Fact]
    public void No_message_to_any_seat_names_a_card_that_seat_has_not_seen_in_any_kind_of_event()
    {
        var violations = new List<string>();
        // Which kinds of message were checked for which seat of which layout: the table of events × seats.
        var covered = new SortedDictionary<string, SortedSet<string>>();
        var games = new (string Layout, DeckType Deck, OpponentKind Opponents)[]
        {
            ("HH", DeckType.Short24, OpponentKind.Written),
            ("HCH", DeckType.Medium36, OpponentKind.Written),
            ("CHCH", DeckType.Medium36, OpponentKind.Written),
            ("HCHCHC", DeckType.Full52, OpponentKind.Written),
            ("CHH", DeckType.Short24, OpponentKind.Strong),
        };
        foreach (var (layout, deck, opponents) in games)
        {
            for (var seed = 1; seed <= 4; seed++)
            {
                // The people are dressed and talk all game: what the dress and the relayed phrases carry is read for cards too.
                var dress = layout.Select((c, s) => c == 'H' ? new SeatDress("Игрок " + s, "avatar_10" + s) : null).ToArray();
                using var harness = new TableHarness(layout, seed, deck, opponents: opponents, dress: dress);
                var oracle = new SightOracle(harness);
                foreach (var human in harness.Humans)
                {
                    human.Chatty = true;
                    human.Inspect = (player, message, json) =>
                    {
                        foreach (var fault in oracle.Check(player.Seat, message, json))
                            violations.Add($"{layout} seed {seed} seat {player.Seat}: {fault}");
                        var kind = json[(json.IndexOf(':') + 2)..json.IndexOf('"', json.IndexOf(':') + 2)];
                        if (!covered.TryGetValue(kind, out var seats))
                            covered[kind] = seats = new SortedSet<string>();
                        seats.Add($"{layout}@{player.Seat}");
                    };
                }

                harness.Start();
                Assert.True(harness.PlayToEnd(), $"{layout} seed {seed} did not end");
            }
        }

        Assert.Empty(violations.Take(20));
        var allSeats = games.SelectMany(g => g.Layout.Select((c, i) => (c, i)).Where(x => x.c == 'H').Select(x => $"{g.Layout}@{x.i}")).ToHashSet();
        foreach (var kind in EVERY_MESSAGE)
        {
            Assert.True(covered.ContainsKey(kind), $"no {kind} message was sent");
            // Transfers and shown trumps depend on the cards; the rest reach every seat of every layout.
            if (kind is not ("transfer" or "trumpShown"))
                Assert.True(covered[kind].SetEquals(allSeats), $"{kind} reached only {string.Join(", ", covered[kind])}");
        }
    }

    [Fact]
    public void A_held_back_second_card_is_hidden_from_every_other_seat_whichever_seat_the_person_sits_at()
    {
        // Seat 2 holds the lowest trump and two sevens, so it opens; seat 0 (a person) defends.
        using var harness = HeldBackFixture();
        var opener = harness.Human(2);
        var defender = harness.Human(0);
        Assert.True(harness.Loop.RunUntil(() => opener.Picture is { Attacker: 0, TimerSeat: 0 }));

        var room = new RemoteRoom(m => harness.Table.Move(2, (MoveRequest)m));
        Assert.False(room.Attack(1, Cards.Of("7C")), "a client moves only for its own seat");
        Assert.True(room.Attack(0, Cards.Of("7C")));
        var sentAt = defender.Wire.Count;
        Assert.Contains(opener.Picture.Table.Cells, c => c.AttackerCard == Cards.Of("7C"));
        Assert.Equal(1, harness.Room.HeldBackCount);

        harness.Loop.Advance(2900);
        Assert.DoesNotContain(defender.Wire.Skip(sentAt), json => json.Contains("\"7C\"", StringComparison.Ordinal));
        Assert.True(defender.Picture.Table.IsEmpty);
        Assert.Empty(((AIRoom)harness.Table.Computer(1)!).Table.Cells);

        harness.Loop.Advance(200);
        // Seat 2 is seat 2 of seat 0's view as well; seat 1 (the computer) sees it as its seat 1.
        Assert.Contains(defender.Wire.Skip(sentAt), json => json == """{"type":"attack","seat":2,"card":"7C"}""");
        Assert.Single(((AIRoom)harness.Table.Computer(1)!).Table.Cells);
    }

    internal static TableHarness HeldBackFixture()
    {
        var deck = Cards.Many("8C 9C 10C JC QC KC  8S 9S 10S JS QS KS  6H 7C 7S AC AS 6D  8H 9H 7H");
        var harness = new TableHarness("HCH", seed: 1, deck: DeckType.Medium36, preparedDeck: deck);
        foreach (var human in harness.Humans)
            human.Plays = false;
        return harness.Start();
    }

    /// <summary>Per seat, what it has seen; a card named to it must be among those or be face up now.</summary>
    private sealed class SightOracle
    {
        private readonly TableHarness _harness;
        private readonly Dictionary<int, HashSet<Card>> _seen = new();

        public SightOracle(TableHarness harness) => _harness = harness;

        public IEnumerable<string> Check(int seat, TableMessage message, string json)
        {
            var room = _harness.Room;
            var seen = _seen.TryGetValue(seat, out var set) ? set : _seen[seat] = new HashSet<Card>();
            var faults = new List<string>();
            var faceUp = room.Table.Cells.SelectMany(c => new[] { c.AttackerCard, c.DefenderCard }).OfType<Card>().ToHashSet();
            var hand = room.Players[seat].Cards;
            foreach (var card in Cards.NamedIn(json))
            {
                var shown = message is TrumpShown t && t.Card == card
                    && room.Players[new SeatTurn(seat, _harness.Table.Players).ToRoom(t.Seat)].GetMinTrump(room.Deck.Trump.Suit) == card;
                if (!(seen.Contains(card) || hand.Contains(card) || faceUp.Contains(card) || card == room.Deck.Trump || shown))
                    faults.Add($"{json} names {CardJsonConverter.Write(card)}, hidden from it");
                seen.Add(card);
            }

            if (message is CardsDealt deal)
            {
                foreach (var pack in deal.Packs)
                {
                    if ((pack.Seat == 0) != (pack.Cards is not null) || (pack.Cards is { } cards && cards.Count != pack.Count))
                        faults.Add($"{json}: pack of view seat {pack.Seat} is not as a seat may see it");
                }
            }

            return faults;
        }
    }
}
