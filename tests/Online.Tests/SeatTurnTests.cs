/*
 * Checks the turning of seat numbers that lets every client see itself as seat 0. The first test
 * tries SeatTurn's arithmetic alone, the second passes moves and events through a live table for
 * the person at seat 2, and the third hands a client two messages directly, with no table. The
 * last two listen through RecordingReceiver, which keeps deals as packs and every other event as a
 * line of text, in order of arrival.
 */
using BaseDurak;
using BaseDurak.Shared;

namespace Durak.Online.Tests;

public class SeatTurnTests
{
    [Fact]
    public void Every_client_sits_at_its_own_seat_0_the_order_of_play_kept_and_both_directions_undo_each_other()
    {
        for (var players = 2; players <= 6; players++)
        {
            for (var seat = 0; seat < players; seat++)
            {
                var turn = new SeatTurn(seat, players);
                Assert.Equal(0, turn.ToView(seat));
                for (var s = 0; s < players; s++)
                {
                    Assert.Equal(s, turn.ToRoom(turn.ToView(s)));
                    Assert.Equal(s, turn.ToView(turn.ToRoom(s)));
                    // Neighbours stay neighbours across the wrap: for seat 2 of 3, room seats 0,
                    // 1, 2 become 1, 2, 0, so room seat 0, which follows room seat 2, is seen as
                    // 1.
                    Assert.Equal((turn.ToView(s) + 1) % players, turn.ToView((s + 1) % players));
                }
            }
        }
    }

    [Fact]
    public void A_receiver_written_for_seat_0_hears_its_own_seat_as_0_and_its_moves_reach_the_room_as_its_seat()
    {
        using var harness = RedactionTests.HeldBackFixture();
        var heard = new RecordingReceiver();
        var client = new TableClient(harness.Loop.Clock, heard);
        harness.Table.Connect(2, client);
        Assert.True(harness.Loop.RunUntil(() => client.Picture is { Attacker: 0, TimerSeat: 0 }));

        // The client calls itself seat 0, and the callback passes the move to the table under its
        // room seat, 2.
        new RemoteRoom(m => harness.Table.Move(2, (MoveRequest)m)).Attack(0, Cards.Of("7C"));
        // The defender is not shown the 7C at once: it is still hidden after 2900 ms, so the clock
        // moves 3100 ms before seat 0 takes.
        harness.Loop.Advance(3100);
        harness.Table.Move(0, new MoveRequest(1, MoveKind.Take));

        Assert.Equal(Cards.Many("7C"), harness.Room.Table.Cells.Select(c => c.AttackerCard!.Value));
        // Room seat 2 reads as 0 and room seat 0 as (0 - 2 + 3) % 3 = 1, so "OnPass 1" is seat 0's
        // Take. The whole list is compared, so an extra, missing or reordered event fails too.
        Assert.Equal(
            ["OnPlayerShowTrump 0 6H", "OnChangeRoles 0 1", "OnSetTimer 0", "OnAttack 0 7C", "OnSetTimer 1", "OnPass 1", "OnSetTimer 0"],
            heard.Lines);
        // Seat 0 hears the same opener as its seat 2, and itself as the one who took.
        Assert.Equal((2, SeatStatus.Took), (harness.Human(0).Picture.Attacker, harness.Human(0).Picture.Statuses[0]));
    }

    [Fact]
    public void A_deal_reaches_the_receiver_with_its_own_faces_and_face_down_cards_for_the_others()
    {
        var heard = new RecordingReceiver();
        var client = new TableClient(new Durak.Engine.Timing.VirtualClock(), heard);
        client.Send(new SeatPicture(3, DeckType.Medium36, true, true, [true, false, true]).Snapshot(0));
        // The other seat's pack has a count but no cards; the receiver must still get two cards
        // for it, both HiddenCard. Packs keep the order sent, 1, 0, 2, and an empty one is still
        // delivered.
        client.Send(new CardsDealt(true, [new DealtPack(1, 2, null), new DealtPack(0, 2, Cards.Many("7C 8D")), new DealtPack(2, 0, null)]));

        var packs = heard.Deals.Single();
        Assert.Equal([1, 0, 2], packs.Select(p => p.PlayerId));
        Assert.Equal([TableClient.HiddenCard, TableClient.HiddenCard], packs[0].Cards);
        Assert.Equal(Cards.Many("7C 8D"), packs[1].Cards);
        Assert.Empty(packs[2].Cards);
        Assert.Equal([2, 2, 0], client.Picture!.Counts);
    }

    private sealed class RecordingReceiver : IRoomReceiver
    {
        public List<string> Lines { get; } = new();
        public List<IReadOnlyList<DistributionPack>> Deals { get; } = new();

        private static string C(Card card) => CardJsonConverter.Write(card);

        public void OnPlayerShowTrump(int playerId, Card card) => Lines.Add($"OnPlayerShowTrump {playerId} {C(card)}");
        public void OnAttack(int playerId, Card card) => Lines.Add($"OnAttack {playerId} {C(card)}");
        public void OnDefend(int playerId, Card defendCard, Card targetCard) => Lines.Add($"OnDefend {playerId} {C(defendCard)} {C(targetCard)}");
        public void OnChangeRoles(int attackerId, int defenderId) => Lines.Add($"OnChangeRoles {attackerId} {defenderId}");
        public void OnFakeDistribution(int playerId, int count) => Lines.Add($"OnFakeDistribution {playerId} {count}");
        public void OnPass(int playerId) => Lines.Add($"OnPass {playerId}");
        public void OnSkip(int playerId) => Lines.Add($"OnSkip {playerId}");
        public void OnInitDeck(int count, Card card) => Lines.Add($"OnInitDeck {count} {C(card)}");
        public void OnTransfer(int id, Card card) => Lines.Add($"OnTransfer {id} {C(card)}");
        public void OnFinishRound(bool beaten) => Lines.Add($"OnFinishRound {beaten}");
        public void OnPlayerWin(int id, int count) => Lines.Add($"OnPlayerWin {id} {count}");
        public void OnPlayersWin(IReadOnlyList<int> ids, int count) => Lines.Add($"OnPlayersWin {string.Join(",", ids)} {count}");
        public void OnStartRound() => Lines.Add("OnStartRound");
        /// <summary>
        /// Deals leave no entry in Lines, so a test that compares only Lines does not notice them.
        /// </summary>
        public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib) => Deals.Add(distributionCards);
        public void OnSetTimer(int id) => Lines.Add($"OnSetTimer {id}");
        public void OnStopTimers() => Lines.Add("OnStopTimers");
        public void OnGameOver() => Lines.Add("OnGameOver");
    }
}
