/*
 * Runs the opening of a room, from Start through the deal to the first roles and the first turn
 * timer, and compares the events the seats receive with expected lines of the form "time in ms,
 * audience, event". Most tests lay fixed hands through RoomHarness, call Start and then move a
 * virtual clock with RunTo, so the delays cost no real time and the milliseconds can be checked
 * exactly. Tests that need a shuffled deck or a failing start build the Room themselves on a
 * VirtualLoop and collect events in a shared list.
 */
using BaseDurak;

namespace Durak.Game.Tests.Rules;

public class RoomStartTests
{
    /// <summary>
    /// The last card is the trump, so hearts are trumps wherever this stock is used. Its five cards
    /// also count in OnInitDeck: two hands of six give 17, three give 23.
    /// </summary>
    private const string Stock = "6C 6D TC JC 9H";

    /// <summary>
    /// Seat 0 holds the trump 6H, yet no OnPlayerShowTrump is expected, because a first game gives
    /// the attack to seat 0 without looking for the lowest trump. The roles come at 100 + 12 × 50 +
    /// 500 = 1200 ms and the turn runs out 30,000 ms later. Both hands are still full then, so the
    /// second distribution deals 0:0 1:0 and the stock keeps its five cards.
    /// </summary>
    [Fact]
    public void The_first_game_deals_then_seat_0_attacks_without_a_shown_trump()
    {
        using var h = new RoomHarness(new[] { "7C 7S 8D JS QC 6H", "9C 6S TD KS 8S AD" }, Stock, firstGame: true);
        h.Room.Start();
        h.RunTo(40_000 - 1);

        h.AssertLines(
            "0 all OnInitDeck(17, 9H)",
            "100 all OnDistribution(True; 0:6 1:6)",
            "1200 all OnChangeRoles(0, 1)",
            "1200 all OnSetTimer(0)",
            "31200 all OnStopTimers()", // nobody attacked: the round ends on an empty table
            "32200 all OnFinishRound(True)",
            "33200 all OnDistribution(False; 0:0 1:0)",
            "33300 all OnChangeRoles(1, 0)",
            "34300 all OnStartRound()",
            "34300 all OnSetTimer(1)");
        Assert.Equal("7C 7S 8D JS QC 6H", h.Hand(0));
        Assert.Equal("9C 6S TD KS 8S AD", h.Hand(1));
        Assert.Equal(5, h.Room.Deck.Count);
    }

    /// <summary>
    /// The rows cover a trump in both hands with the lower one on either side, and a pair without
    /// the six, where KH beats AH to the attack because it is lower. The show starts at 1200 ms and
    /// the roles follow at 2900 ms.
    /// </summary>
    [Theory]
    [InlineData("7C 7S 8D JS QC 6H", "9C 6S TD KH 8S AD", 0, "6H")]
    [InlineData("7C 7S 8D JS QC KH", "9C 6S TD 6H 8S AD", 1, "6H")]
    [InlineData("7C 7S 8D JS QC KH", "9C 6S TD AH 8S AD", 0, "KH")]
    public void The_lowest_trump_is_shown_to_all_and_attacks_1700_ms_later(string hand0, string hand1, int attacker, string shown)
    {
        using var h = new RoomHarness(new[] { hand0, hand1 }, Stock, firstGame: false);
        h.Room.Start();
        h.RunTo(3000);

        h.AssertLines(
            "0 all OnInitDeck(17, 9H)",
            "100 all OnDistribution(True; 0:6 1:6)",
            $"1200 all OnPlayerShowTrump({attacker}, {shown})",
            $"2900 all OnChangeRoles({attacker}, {1 - attacker})",
            $"2900 all OnSetTimer({attacker})");
        Assert.Same(h.Room.Players[attacker], h.Room.StartAttacker);
    }

    /// <summary>
    /// No hand holds a heart, so there is nothing to show and the roles follow the deal directly.
    /// The expected attacker is drawn from a second generator with the same seed, which matches
    /// only while this choice is the first number the room takes from its own. An extra draw before
    /// it would break the test.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Without_any_trump_dealt_a_random_seat_attacks_at_once(int seed)
    {
        using var h = new RoomHarness(new[] { "7C 7S 8D JS QC 6D", "9C 6S TD KS 8S AD", "9D 9S TS JD QS KD" }, Stock, firstGame: false, seed: seed);
        h.Room.Start();
        h.RunTo(1600);

        var attacker = new Random(seed).Next(0, 3);
        var defender = (attacker + 1) % 3;
        h.AssertLines(
            "0 all OnInitDeck(23, 9H)",
            "100 all OnDistribution(True; 0:6 1:6 2:6)",
            $"1500 all OnChangeRoles({attacker}, {defender})", // 100 + 18 × 50 + 500
            $"1500 all OnSetTimer({attacker})");
    }

    [Fact]
    public void A_shuffled_36_card_game_deals_six_each_to_two_seats()
    {
        using var loop = new Durak.Engine.Timing.VirtualLoop();
        var log = new List<RoomEvent>();
        var context = new RoomContext(loop.Tasks, new ListLogger(), new Random(5))
        {
            SeatReceiverFactory = (id, _) => new RecordingReceiver(id, log, loop),
        };
        var room = new Room(2, DeckType.Medium36, false, false, new RecordingReceiver(0, log, loop), false, 0, context);
        room.Start();
        // Stops at the first turn timer, so the log holds just the opening and the hands are still
        // as dealt: 36 − 2 × 6 = 24 cards remain.
        loop.RunUntil(() => log.Any(e => e.Text.StartsWith("OnSetTimer", StringComparison.Ordinal)));

        Assert.Equal("OnInitDeck(36, " + Cards.Name(room.Deck.Trump) + ")", log[0].Text);
        Assert.Equal(24, room.Deck.Count);
        Assert.All(room.Players, p => Assert.Equal(6, p.CardsCount));
        var packs = (List<BaseDurak.Shared.DistributionPack>)log.First(e => e.Text.StartsWith("OnDistribution", StringComparison.Ordinal)).Payload!;
        Assert.Equal(new[] { 0, 1 }, packs.Select(p => p.PlayerId));
        Assert.Equal(room.Players[1].Cards, packs[1].Cards);
    }

    /// <summary>
    /// Four hands of six use up all 24 cards, so no stock is passed and the trump card itself must
    /// be dealt, ending in seat 3's hand.
    /// </summary>
    [Fact]
    public void Four_seats_on_the_short_deck_use_the_whole_stock_and_the_last_seat_draws_the_trump()
    {
        using var h = new RoomHarness(new[] { "9C TC JC QC KC AC", "9S TS JS QS KS AS", "9H TH JH QH KH AH", "9D TD JD QD KD AD" });
        h.Room.Start();
        h.RunTo(1900);

        Assert.Equal(0, h.Room.Deck.Count);
        Assert.Contains(h.Room.Deck.Trump, h.Room.Players[3].Cards);
        Assert.Equal("100 all OnDistribution(True; 0:6 1:6 2:6 3:6)", h.Lines()[1]);
        Assert.Equal("1800 all OnChangeRoles(0, 1)", h.Lines()[2]); // 100 + 24 × 50 + 500
    }

    [Fact]
    public void A_deck_type_outside_the_enumeration_fails_the_start_and_deals_nothing()
    {
        using var loop = new Durak.Engine.Timing.VirtualLoop();
        var log = new List<RoomEvent>();
        var room = new Room(2, (DeckType)7, false, false, new RecordingReceiver(0, log, loop), false, 0,
            new RoomContext(loop.Tasks, new ListLogger(), new Random(1)) { SeatReceiverFactory = (id, _) => new RecordingReceiver(id, log, loop) });

        // The constructor accepts the bad value. The exception comes out of Start itself, and
        // running the loop dry afterwards shows that no event was left scheduled.
        Assert.Equal("Несуществующий тип колоды", Assert.Throws<NotImplementedException>(room.Start).Message);
        loop.RunUntil(() => false);
        Assert.Empty(log);
    }

    [Fact]
    public void Without_a_context_a_room_cannot_be_built()
    {
        var error = Record.Exception(() => new Room(2, DeckType.Short24, false, false, new RecordingReceiver(0, new(), null!), false, 0, null!));
        Assert.IsType<ArgumentNullException>(error);
    }

    /// <summary>
    /// Covers two different waits. The first room is destroyed during the trump show, before the
    /// roles due at 2900 ms. The second is destroyed while seat 1's turn timer is running, and its
    /// log must end with the line that started that timer.
    /// </summary>
    [Fact]
    public void Destroy_ends_every_pending_wait_without_effect()
    {
        using var h = new RoomHarness(new[] { "7C 7S 8D JS QC 6H", "9C 6S TD KH 8S AD" }, Stock, firstGame: false);
        h.Room.Start();
        h.RunTo(1500); // during the trump show
        h.Room.Destroy();
        h.RunAll();
        Assert.DoesNotContain(h.Lines(), l => l.Contains("OnChangeRoles", StringComparison.Ordinal));

        using var playing = new RoomHarness(new[] { "7C 7S 8D JS QC 6H", "9C 6S TD KH 8S AD" }, Stock).Play();
        playing.Room.Attack(0, Cards.C("8D"));
        playing.Room.Destroy();
        playing.RunAll();
        Assert.Equal(new[] { "0 all OnAttack(0, 8D)", "0 all OnSetTimer(1)" }, playing.Lines());
        Assert.False(playing.Room.Attack(0, Cards.C("JS")));
    }
}
