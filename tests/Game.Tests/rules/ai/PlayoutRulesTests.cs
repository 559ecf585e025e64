using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;

namespace Durak.Game.Tests.Rules.AI;

/// <summary>
/// The search's bit-mask game must follow the room's rules, or it would judge moves by a game that is
/// not the one played: random legal moves go to a real room and to a playout of the same deal, and
/// after each (once the room's round end has run) hands, stock, table, roles and finishers agree.
/// </summary>
public class PlayoutRulesTests
{
    public static TheoryData<int, DeckType, bool, bool> Variants()
    {
        var data = new TheoryData<int, DeckType, bool, bool>();
        foreach (var (players, deck) in new[] { (2, DeckType.Short24), (2, DeckType.Medium36), (3, DeckType.Medium36), (4, DeckType.Short24), (4, DeckType.Full52), (6, DeckType.Full52) })
        foreach (var transfer in new[] { false, true })
        foreach (var throwIn in new[] { false, true })
            data.Add(players, deck, transfer, throwIn);
        return data;
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_playout_follows_the_room_move_for_move(int players, DeckType deck, bool transfer, bool throwIn)
    {
        for (var seed = 0; seed < 8; seed++)
            PlayOne(players, deck, transfer, throwIn, seed);
    }

    private static void PlayOne(int players, DeckType deck, bool transfer, bool throwIn, int seed)
    {
        using var loop = new VirtualLoop();
        var random = new Random(seed);
        var context = new RoomContext(loop.Tasks, new ListLogger(), new Random(seed)) { SeatReceiverFactory = (id, _) => new SilentReceiver() };
        var room = new Room(players, deck, transfer, throwIn, new SilentReceiver(), firstGame: false, cheatChance: 0, context);
        room.Start();
        Settle(loop, room);

        var playout = new Playout();
        var trump = (int)room.Deck.Trump.Suit;
        playout.Reset(players, trump, transfer, throwIn);
        for (var s = 0; s < players; s++)
            playout.SetHand(s, CardBits.Of(room.Players[s].Cards));
        foreach (var card in room.Deck.Cards)
            playout.AddToStock(CardBits.Index(card));
        playout.SetRound(room.Attacker!.Id, room.Defender!.Id, room.Attacker.Id, taken: false, skips: 0);

        for (var step = 0; step < 3000 && !playout.Over; step++)
        {
            var what = Move(room, playout, random, transfer);
            // The human's seat may hold a card back for a while (a second one of its value may follow);
            // the round goes on when that window closes.
            if (room.HeldBackCount > 0)
                loop.Advance(3_100);
            if (room.IsFinishing)
                Settle(loop, room);
            Compare(room, playout, $"seed {seed}, step {step}, after {what}");
        }

        Assert.True(playout.Over, $"seed {seed}: no end after 3000 moves");
    }

    /// <summary>One random legal move, made in the room and in the playout alike.</summary>
    private static string Move(Room room, Playout playout, Random random, bool transfer)
    {
        var table = room.Table;
        var attacker = room.Attacker!;
        var defender = room.Defender!;
        var trump = room.Deck.Trump.Suit;
        if (!table.IsEmpty && !table.Defended && !defender.Pass)
        {
            // With no other seat holding cards the defence would come back to the defender: the room refuses that transfer.
            var transfers = transfer && playout.NextInPlay(defender.Id) != defender.Id ? table.GetValidTransfers(defender.Cards).ToList() : [];
            var pairs = table.GetValidDefendPairs(defender.Cards, trump);
            var roll = random.Next(10);
            if (transfers.Count > 0 && roll < 3)
            {
                var card = transfers[random.Next(transfers.Count)];
                Assert.True(room.Transfer(defender.Id, card));
                playout.Transfer(CardBits.Index(card));
                return $"transfer {card}";
            }

            if (pairs.Count > 0 && roll < 8)
            {
                var (card, target) = pairs[random.Next(pairs.Count)];
                Assert.True(room.Defend(defender.Id, card, target));
                playout.Defend(CardBits.Index(card), CardBits.Index(target));
                return $"defend {card} on {target}";
            }

            room.Take(defender.Id);
            playout.Take();
            return "take";
        }

        var attacks = table.IsFull(defender.CardsCount) ? [] : table.GetValidAttack(attacker.Cards).ToList();
        if (attacks.Count > 0 && (table.IsEmpty || random.Next(3) > 0))
        {
            var card = attacks[random.Next(attacks.Count)];
            Assert.True(room.Attack(attacker.Id, card));
            playout.Attack(CardBits.Index(card));
            return $"attack {card}";
        }

        room.Skip(attacker.Id);
        playout.Skip();
        return "skip";
    }

    private static void Compare(Room room, Playout playout, string when)
    {
        var gameOver = room.Players.Count(p => !p.Win) <= 1 && room.IsFinishing;
        Assert.True(gameOver == playout.Over, $"{when}: the room's game is {(gameOver ? "" : "not ")}over");
        for (var s = 0; s < room.Players.Count; s++)
        {
            Assert.True(CardBits.Of(room.Players[s].Cards) == playout.Hand(s), $"{when}: seat {s} holds {string.Join(", ", room.Players[s].Cards)} in the room, {playout.Hand(s):x} in the playout");
            Assert.True(room.Players[s].Win == playout.HasFinished(s), $"{when}: seat {s} finished in one and not the other");
        }

        Assert.True(room.Deck.Count == playout.StockCount, $"{when}: stock {room.Deck.Count} in the room, {playout.StockCount} in the playout");
        if (gameOver)
            return;
        Assert.True(CardBits.Of(room.Table.GetAll().ToList()) == playout.TableCards, $"{when}: the tables differ");
        Assert.True((room.Attacker!.Id, room.Defender!.Id) == (playout.Attacker, playout.Defender),
            $"{when}: roles {room.Attacker.Id}/{room.Defender.Id} in the room, {playout.Attacker}/{playout.Defender} in the playout");
        Assert.True(room.Defender.Pass == playout.Taken, $"{when}: the take differs");
    }

    /// <summary>Runs the room's waits until a round is open for moves again (or the game is over).</summary>
    private static void Settle(VirtualLoop loop, Room room)
    {
        for (var i = 0; i < 100 && (room.IsFinishing || room.Attacker is null) && room.Players.Count(p => !p.Win) > 1; i++)
            loop.Advance(500);
        // The turn timer would act for a seat: the next move comes before it runs out.
    }

    private sealed class SilentReceiver : IRoomReceiver
    {
        public void OnPlayerShowTrump(int playerId, Card card) { }
        public void OnAttack(int playerId, Card card) { }
        public void OnDefend(int playerId, Card defendCard, Card targetCard) { }
        public void OnChangeRoles(int attackerId, int defenderId) { }
        public void OnFakeDistribution(int playerId, int count) { }
        public void OnPass(int playerId) { }
        public void OnSkip(int playerId) { }
        public void OnInitDeck(int count, Card card) { }
        public void OnTransfer(int id, Card card) { }
        public void OnFinishRound(bool beaten) { }
        public void OnPlayerWin(int id, int count) { }
        public void OnPlayersWin(IReadOnlyList<int> ids, int count) { }
        public void OnStartRound() { }
        public void OnDistribution(IReadOnlyList<BaseDurak.Shared.DistributionPack> distributionCards, bool firstDistib) { }
        public void OnSetTimer(int id) { }
        public void OnStopTimers() { }
        public void OnGameOver() { }
    }
}
