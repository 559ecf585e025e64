/*
 * Plays whole seeded games on the virtual clock and checks the replay that the recorder builds
 * from them. The room sends its events to the recorder, which wraps the mirror, and the mirror's
 * game-over count ends the loop. Each step makes seat 0's move through Act, lets the loop run
 * once, notes which cards are visible or hidden, and compares the newest moment with the room. The
 * finished record is then checked as a whole against the cards collected on the way.
 */
using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;

namespace Durak.Game.Tests.Rules;

/// <summary>The replay is seat 0's view: at every moment its own hand and the face-up table, never a card it did not see.</summary>
public class GameRecorderTests
{
    [Theory]
    [InlineData(2, DeckType.Short24, 1)]
    [InlineData(2, DeckType.Medium36, 2)]
    [InlineData(3, DeckType.Medium36, 3)]
    [InlineData(4, DeckType.Full52, 4)]
    [InlineData(6, DeckType.Full52, 5)]
    public void No_moment_shows_a_card_seat_0_never_saw_face_up(int seats, DeckType deck, int seed)
    {
        using var loop = new VirtualLoop();
        var mirror = new MirrorReceiver(0, seats);
        var recorder = new GameRecorder(mirror, seats);
        var context = new RoomContext(loop.Tasks, new ListLogger(), new Random(seed));
        var room = new Room(seats, deck, transfer: true, throwIn: true, recorder, firstGame: false, 0, context);
        room.Start();
        // Cards are collected after every step. One that starts in another seat's hand and is
        // later played ends up in both sets, so the hidden ones must be reduced by the visible
        // ones at the end.
        var faceUp = new HashSet<Card>();
        var hidden = new HashSet<Card>();
        var checkedMoments = 0;
        var compared = 0;
        for (var step = 0; mirror.GameOvers == 0; step++)
        {
            Assert.True(step < 50_000, "the game does not end");
            Act(room);
            // With no timer to jump to, a plain frame still runs the work already queued.
            if (!loop.JumpToNextTimer())
                loop.RunFrame();
            var me = room.Players[0];
            faceUp.UnionWith(me.Cards);
            faceUp.UnionWith(room.Table.GetAll());
            foreach (var seat in room.Players.Skip(1))
                hidden.UnionWith(seat.Cards);
            // The newest moment is the room's truth as seat 0 holds and sees it.
            if (recorder.Record.Moments.Count > checkedMoments && !room.IsFinishing)
            {
                var last = recorder.Record.Moments[^1];
                // Hands are sorted because their order is free; the table is compared in its own
                // order, each attack card followed by its defence.
                Assert.Equal(me.Cards.OrderBy(Order), last.Hand.OrderBy(Order));
                Assert.Equal(room.Table.GetAll(), last.Table.SelectMany(Shown));
                Assert.Equal(room.Players.Select(p => p.CardsCount), last.SeatCards);
                compared++;
            }

            // Updated even when the comparison was skipped, so a moment recorded during a round
            // end is not compared later with a room that has moved on.
            checkedMoments = recorder.Record.Moments.Count;
        }

        // The trump lies face up from the start, though it may not have reached seat 0's hand or
        // the table.
        faceUp.Add(recorder.Record.Trump!.Value);
        // Guards against a run in which the comparison above hardly took place.
        Assert.True(compared > 10, $"only {compared} moments compared with the room");
        Assert.Contains(recorder.Record.Moments, m => m.Event == ReplayEvent.Defend && m.Seat == 0);
        Assert.Contains(recorder.Record.Moments, m => m.Event == ReplayEvent.Attack && m.Seat != 0);
        foreach (var moment in recorder.Record.Moments)
        {
            var visible = moment.Hand.Concat(moment.Table.SelectMany(Shown)).Concat(moment.Card is { } c ? [c] : []);
            Assert.All(visible, card => Assert.Contains(card, faceUp));
        }

        // Opponents' cards that were never played face up exist, and none of them shows.
        var neverShown = hidden.Except(faceUp).ToList();
        Assert.All(recorder.Record.Moments, m => Assert.DoesNotContain(m.Hand.Concat(m.Table.SelectMany(Shown)), neverShown.Contains));
    }

    /// <summary>
    /// Values run from 0 to 12, below 16, so no two cards share a key: AD is 3 × 16 + 12 = 60.
    /// </summary>
    private static int Order(Card card) => (int)card.Suit * 16 + (int)card.Value;

    private static IEnumerable<Card> Shown(ReplayCell cell) => cell.Defence is { } d ? [cell.Attack, d] : [cell.Attack];

    // Seat 0 plays as the computer opponent would, through the same choices as the hint.
    private static void Act(Room room)
    {
        if (room.IsFinishing || room.Attacker is not { } attacker || room.Defender is not { } defender)
            return;
        var me = room.Players[0];
        if (me.Win)
            return;
        var trump = room.Deck.Trump.Suit;
        if (defender == me && !me.Pass)
        {
            // The next seat wraps round to 0. One that has already won counts as holding 0 cards,
            // so no transfer is suggested towards it.
            var next = room.Players[(me.Id + 1) % room.Players.Count];
            switch (OpponentChoice.ForDefender(room.Table, me.Cards.ToList(), trump, room.TransferOn, next.Win ? 0 : next.CardsCount))
            {
                case { Kind: SuggestionKind.Transfer, Card: { } card }:
                    room.Transfer(0, card);
                    break;
                case { Kind: SuggestionKind.Defend, Card: { } card, Target: { } target }:
                    room.Defend(0, card, target);
                    break;
                case { Kind: SuggestionKind.Take }:
                    room.Take(0);
                    break;
            }
        }
        else if (attacker == me && !me.Pass)
        {
            // The defender's Pass tells the choice that it is taking, so more cards may be thrown
            // in while some are unanswered. Without a suggestion no case matches and seat 0 waits.
            switch (OpponentChoice.ForAttacker(room.Table, me.Cards.ToList(), trump, defender.CardsCount, defender.Pass))
            {
                case { Kind: SuggestionKind.Attack, Card: { } card }:
                    room.Attack(0, card);
                    break;
                case { Kind: SuggestionKind.Skip }:
                    room.Skip(0);
                    break;
            }
        }
    }
}
