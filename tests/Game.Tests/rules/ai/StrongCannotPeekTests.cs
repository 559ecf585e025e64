using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;
using Durak.Simulator;

namespace Durak.Game.Tests.Rules.AI;

/// <summary>
/// The strong opponent decides from what its seat may know, nothing more: the faces of the cards
/// dealt to the other seats, which every deal event carries, must make no difference to it.
/// </summary>
public class StrongCannotPeekTests
{
    private const int SEAT = 1;
    private const int PLAYOUTS = 150;

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(6, 4)]
    public void A_room_that_hands_it_the_wrong_hidden_cards_changes_none_of_its_inputs_or_moves(int players, int seed)
    {
        using var loop = new VirtualLoop();
        // The shadow hears the lies on a loop that never runs: it only listens, and is asked at every decision.
        using var still = new VirtualLoop();
        var shadow = Strong(players, new MoveLog(() => 0), still, seed);
        var decisions = 0;
        string? differed = null;
        var told = new StrongSearch(PLAYOUTS);
        var lied = new StrongSearch(PLAYOUTS);
        StrongMove Decide(SeatView view, Random random)
        {
            var draw = random.Next();
            var move = told.Decide(view, new Random(draw));
            var shadowMove = lied.Decide(shadow.View, new Random(draw));
            decisions++;
            if (differed is null && move != shadowMove)
                differed = $"decision {decisions}: {move} when told the truth, {shadowMove} when told lies";
            return move;
        }

        var moves = new MoveLog(() => loop.Now);
        var real = new StrongOpponent(SEAT, players, moves, transferOn: true, throwInOn: true,
            new RoomContext(loop.Tasks, new ListLogger(), new Random(seed)), Decide);
        // Every other seat's card is told as the same value of the next suit: wrong, yet a card of the deck.
        var tee = new SeatTee(SEAT, real, shadow, c => new Card((CardSuit)(((int)c.Suit + 1) % 4), c.Value));
        tee.AfterEach = () =>
        {
            if (differed is null && real.View.Describe() != shadow.View.Describe())
                differed = $"after {tee.Events[^1].Kind} #{tee.Events.Count}:\n  told the truth: {real.View.Describe()}\n  told lies:      {shadow.View.Describe()}";
        };

        var ended = PlayGame(loop, players, seed, tee, moves);

        Assert.Null(differed);
        Assert.True(ended, "the game did not end");
        Assert.True(decisions > 5, $"only {decisions} decisions");
    }

    [Theory]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(4, 13)]
    public void Dealing_the_hidden_cards_differently_never_changes_what_it_may_know(int players, int seed)
    {
        using var loop = new VirtualLoop();
        var moves = new MoveLog(() => loop.Now);
        var tee = new SeatTee(SEAT, Strong(players, moves, loop, seed));
        Assert.True(PlayGame(loop, players, seed, tee, moves), "the game did not end");
        var events = tee.Events;

        var redealt = 0;
        for (var cut = 5; cut < events.Count - 1; cut += 7)
        {
            var truth = Replay(events, cut, players, null);
            var hidden = Unseen(events, cut);
            if (hidden.Count < 2)
                continue;
            // Another deal of the cards nobody has shown yet, among the other seats and the stock.
            var order = new Random(cut);
            var shuffled = hidden.OrderBy(_ => order.Next()).ToList();
            var other = hidden.Zip(shuffled).ToDictionary(p => p.First, p => p.Second);
            Card Redeal(Card c) => other.TryGetValue(c, out var r) ? r : c;
            var redeal = Replay(events, cut, players, Redeal);

            Assert.Equal(truth.View.Describe(), redeal.View.Describe());
            Assert.Equal(new StrongSearch(PLAYOUTS).Decide(truth.View, new Random(cut)), new StrongSearch(PLAYOUTS).Decide(redeal.View, new Random(cut)));
            if (hidden.Any(c => Redeal(c) != c))
                redealt++;
        }

        Assert.True(redealt > 5, $"only {redealt} positions were dealt differently");
    }

    private static StrongOpponent Replay(List<SeatEvent> events, int count, int players, Func<Card, Card>? redeal)
    {
        // A loop that never runs: the opponent hears the events but never gets to move.
        var loop = new VirtualLoop();
        var opponent = Strong(players, new MoveLog(() => 0), loop, 0);
        for (var i = 0; i < count; i++)
            events[i].Deliver(opponent, SEAT, redeal);
        return opponent;
    }

    /// <summary>
    /// Cards the seat has not seen by the first <paramref name="count"/> events, judged from the events alone: the
    /// deck but its own cards and every card shown face up (those dealt to others, and those still in the stock).
    /// </summary>
    private static List<Card> Unseen(List<SeatEvent> events, int count)
    {
        var deck = DeckBuilder.CreateDeck(events[0].A switch { 24 => DeckType.Short24, 36 => DeckType.Medium36, _ => DeckType.Full52 }).Cards;
        var shown = new HashSet<Card>();
        foreach (var e in events.Take(count))
        {
            if (e.Packs is { } packs)
                shown.UnionWith(packs.Where(p => p.PlayerId == SEAT).SelectMany(p => p.Cards));
            else if (e.Kind is nameof(IRoomReceiver.OnAttack) or nameof(IRoomReceiver.OnTransfer) or nameof(IRoomReceiver.OnDefend)
                     or nameof(IRoomReceiver.OnPlayerShowTrump) or nameof(IRoomReceiver.OnInitDeck))
                shown.Add(e.C1);
        }

        return deck.Where(c => !shown.Contains(c)).ToList();
    }

    private static StrongOpponent Strong(int players, IRoom room, VirtualLoop loop, int seed) =>
        new(SEAT, players, room, transferOn: true, throwInOn: true, new RoomContext(loop.Tasks, new ListLogger(), new Random(seed)),
            new StrongSearch(PLAYOUTS).Decide);

    /// <summary>A whole game: the strong seat behind <paramref name="seat"/>, written opponents everywhere else.</summary>
    private static bool PlayGame(VirtualLoop loop, int players, int seed, IRoomReceiver seat, MoveLog moves)
    {
        var context = new RoomContext(loop.Tasks, new ListLogger(), new Random(seed));
        var relay = new MatchReferee(0);
        var seat0 = new AIRoom(0, players, relay, true, context);
        var deck = players > 4 ? DeckType.Full52 : DeckType.Medium36;
        var room = new Room(players, deck, transfer: true, throwIn: true, new GameOverTap(seat0, relay), firstGame: false, cheatChance: 0,
            context with { SeatReceiverFactory = (id, r) => id == SEAT ? seat : new AIRoom(id, players, r, true, context) });
        relay.Room = room;
        moves.Room = room;
        room.Start();
        for (var step = 0; step < 100_000 && !relay.GameOver; step++)
        {
            if (!loop.JumpToNextTimer())
                break;
        }

        loop.RunUntil(() => false, 60_000);
        return relay.GameOver;
    }
}
