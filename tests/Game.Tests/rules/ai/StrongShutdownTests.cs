/*
 * Checks that strong opponents fall silent once their game is torn down or over. One test plays a
 * real room on a virtual loop for a while, destroys it and looks for leftover timers or
 * deliveries; the other drives a single opponent by hand through its callbacks and ends the game
 * while it owes an answer. Time moves only when the loop is advanced, so "no move" is proved by
 * letting plenty of it pass.
 */
using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;

namespace Durak.Game.Tests.Rules.AI;

public class StrongShutdownTests
{
    [Theory]
    [InlineData(1_000)]
    [InlineData(4_000)]
    [InlineData(20_000)]
    public void A_destroyed_room_stops_its_strong_opponents_at_once(double playFor)
    {
        using var loop = new VirtualLoop();
        var events = new List<RoomEvent>();
        var human = new RecordingReceiver(0, events, loop);
        var context = new RoomContext(loop.Tasks, new ListLogger(), new Random(5)) { Opponents = OpponentKind.Strong };
        var room = new Room(3, DeckType.Medium36, transfer: true, throwIn: true, human, firstGame: false, cheatChance: 0, context);
        room.Start();
        loop.Advance(playFor);
        // Seat 0 is the human's recorder; the cast throws if another seat is not a strong
        // opponent.
        var opponents = room.Receivers.Skip(1).Cast<StrongOpponent>().ToList();
        // Counted before Destroy, so an event sent by Destroy itself would fail the test too.
        var deliveries = events.Count;

        room.Destroy();

        Assert.All(opponents, o => Assert.True(o.IsStopped));
        Assert.Null(loop.Tasks.NextDueMs);
        loop.Advance(60_000);
        Assert.Equal(deliveries, events.Count);
    }

    [Fact]
    public void A_strong_opponent_makes_no_move_after_the_game_is_over()
    {
        using var loop = new VirtualLoop();
        var moves = new List<string>();
        var room = new CountingRoom(moves);
        var context = new RoomContext(loop.Tasks, new ListLogger(), new Random(2));
        var opponent = new StrongOpponent(1, 2, room, transferOn: true, throwInOn: true, context);
        opponent.OnInitDeck(36, Cards.Parse("6H"));
        opponent.OnDistribution([new(0, Hand("7C 8C 9C 10C JC QC")), new(1, Hand("7S 8S 9S 10S JS QS"))], true);
        opponent.OnChangeRoles(0, 1);
        // Seat 1 now has an attack to answer, but the loop has not run since.
        opponent.OnAttack(0, Cards.Parse("7C"));

        opponent.OnStopTimers();
        opponent.OnGameOver();
        loop.Advance(10_000);

        Assert.Empty(moves);
        Assert.True(opponent.IsStopped);
    }

    private static List<Card> Hand(string cards) => cards.Split(' ').Select(Cards.Parse).ToList();

    /// <summary>
    /// Accepts every move and logs Destroy as well, so an empty list means the opponent called
    /// nothing.
    /// </summary>
    private sealed class CountingRoom(List<string> moves) : IRoom
    {
        public bool Attack(int playerId, Card card) => Add("attack");
        public bool Defend(int playerId, Card card, Card targetCard) => Add("defend");
        public void Take(int id) => Add("take");
        public bool Transfer(int id, Card card) => Add("transfer");
        public void Skip(int playerId) => Add("skip");
        public void Destroy() => Add("destroy");

        private bool Add(string move)
        {
            moves.Add(move);
            return true;
        }
    }
}
