using BaseDurak;
using Durak.Engine.Timing;

namespace Durak.Game.Tests.Rules;

/// <summary>
/// Whole games of random moves, legal and not, from every seat at random times. After every step
/// each seat's picture, built from the events alone, must match the room, and no card may appear
/// or vanish. A failing seed replays exactly.
/// </summary>
public class RoomPlayoutTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 100)]
    public void Random_games_keep_every_seat_in_step_with_the_room(int firstSeed, int games)
    {
        for (var seed = firstSeed; seed < firstSeed + games; seed++)
            PlayOne(seed);
    }

    internal static void PlayOne(int seed)
    {
        var random = new Random(seed);
        var seats = random.Next(2, 7);
        var deckType = seats > 4 ? DeckType.Full52 : (DeckType)random.Next(0, 3);
        using var loop = new VirtualLoop();
        var mirrors = Enumerable.Range(0, seats).Select(i => new MirrorReceiver(i, seats)).ToArray();
        var context = new RoomContext(loop.Tasks, new ListLogger(), new Random(seed)) { SeatReceiverFactory = (id, _) => mirrors[id] };
        var room = new Room(seats, deckType, random.Next(2) == 0, random.Next(2) == 0, mirrors[0], random.Next(4) == 0, 0, context);
        var deckSize = DeckBuilder.CreateDeck(deckType).Count;
        room.Start();

        var steps = 0;
        while (mirrors[0].GameOvers == 0)
        {
            Assert.True(++steps < 20_000, $"seed {seed}: the game does not end");
            if (room.IsFinishing || random.Next(8) == 0)
                Assert.True(loop.JumpToNextTimer(), $"seed {seed}: the room waits for nothing");
            else
                RandomMove(room, random);
            Verify(room, mirrors, deckSize, seed, steps);
        }

        loop.RunUntil(() => false, 100_000);
        Verify(room, mirrors, deckSize, seed, steps);
        Assert.All(mirrors, m => Assert.Equal(1, m.GameOvers));
        Assert.Equal(room.WinPlayers.Count, room.WinPlayers.Distinct().Count());
        Assert.InRange(room.WinPlayers.Count, seats - 1, seats);
    }

    private static void RandomMove(Room room, Random random)
    {
        if (room.Attacker is not { } attacker || room.Defender is not { } defender)
            return;
        // Until the roles are announced no seat knows it may move.
        if (((MirrorReceiver)room.Receivers[0]).Attacker < 0)
            return;
        var table = room.Table;
        var trump = room.Deck.Trump.Suit;
        var seat = random.Next(6) == 0 ? room.Players[random.Next(room.Players.Count)] : null;
        // Mostly the move the situation asks for, sometimes any move from anyone.
        var defenderToMove = !table.IsEmpty && !table.Defended && !defender.Pass;
        var kind = random.Next(5) == 0 ? random.Next(6) : defenderToMove ? random.Next(2, 4) : random.Next(3) == 0 ? 5 : 0;
        switch (kind)
        {
            case 0 or 1:
                var attacks = table.GetValidAttack((seat ?? attacker).Cards).ToList();
                var pick = attacks.Count > 0 && random.Next(5) > 0 ? attacks[random.Next(attacks.Count)] : AnyCard(random);
                room.Attack((seat ?? attacker).Id, pick, random.Next(40) == 0);
                break;
            case 2:
                // A real defender cannot answer cards seat 0 still holds back: it has not seen them.
                var hidden = table.Cells.Skip(table.Cells.Count - room.HeldBackCount).Select(c => c.AttackerCard!.Value).ToList();
                var pairs = table.GetValidDefendPairs(defender.Cards, trump).Where(p => !hidden.Contains(p.Attack)).ToList();
                if (pairs.Count > 0 && random.Next(6) > 0)
                {
                    var (card, target) = pairs[random.Next(pairs.Count)];
                    room.Defend((seat ?? defender).Id, card, target);
                }
                else
                {
                    room.Defend((seat ?? defender).Id, AnyCard(random), AnyCard(random));
                }

                break;
            case 3:
                // A transfer needs a visible opening card; held-back ones come later.
                var seesTable = table.Cells.Count > room.HeldBackCount;
                if (room.TransferOn && seesTable && random.Next(2) == 0 && table.GetValidTransfers(defender.Cards).FirstOrDefault() is var transfer && transfer != default)
                    room.Transfer((seat ?? defender).Id, transfer);
                else
                    room.Take((seat ?? defender).Id);
                break;
            default:
                room.Skip((seat ?? attacker).Id);
                break;
        }
    }

    private static void Verify(Room room, MirrorReceiver[] mirrors, int deckSize, int seed, int step)
    {
        var where = $"seed {seed}, step {step}";
        foreach (var mirror in mirrors)
            Assert.True(mirror.Faults.Count == 0, $"{where}: {string.Join("; ", mirror.Faults)}");

        var inHands = room.Players.Sum(p => p.CardsCount);
        Assert.Equal(deckSize, inHands + room.Table.GetAll().Count() + room.Deck.Count + mirrors[0].Discarded);

        var cells = Cells(room.Table).ToList();
        var hands = room.Players.Select(p => Sorted(p.Cards).ToList()).ToList();
        foreach (var mirror in mirrors)
        {
            // While seat 0 holds cards back, the other seats rightly see the table without them.
            if (mirror != mirrors[0] && room.HeldBackCount > 0)
                continue;
            // A transfer during the window lands before the held-back cards on the seats' tables: same cells, other order.
            Assert.True(cells.SequenceEqual(Cells(mirror.Table)), $"{where}: a seat's table differs from the room's");
            if (!room.Table.IsEmpty)
                Assert.Equal(room.Table.Cells[0].AttackerCard, mirror.Table.Cells[0].AttackerCard);
            for (var id = 0; id < hands.Count; id++)
                Assert.True(hands[id].SequenceEqual(Sorted(mirror.Hands[id])), $"{where}: seat {mirror.Seat}'s picture of seat {id}'s hand differs");
            Assert.Equal(room.Deck.Count, mirror.Stock);
            // Before the opening announcement (the trump show) the seats rightly know no roles yet.
            if (room.Attacker is { } attacker && !room.IsFinishing && mirror.Attacker >= 0)
                Assert.True(mirror.Attacker == attacker.Id && mirror.Defender == room.Defender!.Id, $"{where}: roles differ");
        }
    }

    private static IEnumerable<string> Cells(Table table) =>
        table.Cells.Select(c => $"{c.AttackerCard}>{c.DefenderCard}").Order(StringComparer.Ordinal);

    // Taken cards reach the hand in table order, which a transfer during the window may change.
    private static IEnumerable<int> Sorted(IEnumerable<Card> cards) => cards.Select(c => c.GetHashCode()).Order();

    private static Card AnyCard(Random random) => new((CardSuit)random.Next(4), (CardValue)random.Next(13));
}
