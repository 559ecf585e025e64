/*
 * Takes a person out of a running game, lets the table go on without them, then connects a new
 * client to the same seat. The one snapshot it receives is checked against the harness's truth for
 * the seat, the table's own picture of it, and the view of a person who stayed. Play then runs to
 * the end, which shows that a picture built from that snapshot is enough to choose moves the table
 * accepts.
 */
namespace Durak.Online.Tests;

public class ReconnectTests
{
    [Theory]
    [InlineData("HHC", 1)]
    [InlineData("CHHC", 2)]
    [InlineData("HCH", 3)]
    public void A_client_that_comes_back_mid_round_gets_the_table_as_it_stands_and_plays_on_to_the_end(string layout, int seed)
    {
        using var harness = new TableHarness(layout, seed);
        harness.Start();
        var leaver = harness.Humans[1];
        var stayer = harness.Humans[0];
        Assert.True(harness.Loop.RunUntil(() => harness.MidRound && !harness.Room.Table.IsEmpty && harness.Room.Deck.Count < 20));

        harness.Table.Disconnect(leaver.Seat, leaver);
        leaver.Plays = false;
        // Counted after the disconnect, so the equality below shows that nothing more was sent to
        // the absent client.
        var heard = leaver.Wire.Count;
        // Long enough for the room's turn timer to move for the absent seat at least once.
        harness.Loop.Advance(45_000);
        // The 45 seconds may end between rounds, so wait again for cards on the table before
        // coming back.
        Assert.True(harness.Loop.RunUntil(() => harness.MidRound && !harness.Room.Table.IsEmpty));
        Assert.Equal(heard, leaver.Wire.Count);

        var back = new ScriptedPlayer(harness.Table, leaver.Seat, harness.Loop, new Random(seed));
        harness.Table.Connect(back.Seat, back);
        harness.Humans[1] = back;

        var snapshot = Assert.IsType<TableSnapshot>(OnlineJson.ReadTableMessage(Assert.Single(back.Wire)));
        Assert.Equal(harness.Truth(back.Seat), TableHarness.Normal(snapshot));
        Assert.Equal(harness.Truth(back.Seat), TableHarness.Normal(back.Picture.Snapshot(harness.Loop.Now)));
        // The same picture as the host's, which heard every message of the seat while it was away.
        Assert.Equal(OnlineJson.Write(harness.Table.PictureOf(back.Seat).Snapshot(harness.Loop.Now)), back.Wire[0]);
        // What is open to all matches the picture of a seat that never left, seats turned.
        var turn = new SeatTurn(back.Seat, harness.Table.Players);
        var other = stayer.Picture;
        var toStayer = new SeatTurn(stayer.Seat, harness.Table.Players);
        // Goes from the stayer's view to the room's seat and on to the returner's view: in HHC the
        // stayer's seat 2 is room seat 2, which the returner at seat 1 sees as 1.
        int Seen(int stayerView) => turn.ToView(toStayer.ToRoom(stayerView));
        Assert.Equal(Seen(other.Attacker), back.Picture.Attacker);
        Assert.Equal(Seen(other.TimerSeat), back.Picture.TimerSeat);
        Assert.Equal(other.TimerMsLeft(harness.Loop.Now), back.Picture.TimerMsLeft(harness.Loop.Now));
        Assert.Equal(other.Stock, back.Picture.Stock);
        Assert.Equal(other.Table.Cells.Select(c => (c.AttackerCard, c.DefenderCard)), back.Picture.Table.Cells.Select(c => (c.AttackerCard, c.DefenderCard)));

        Assert.True(harness.PlayToEnd(), "the game did not end after the reconnect");
        Assert.True(back.Moves > 0);
        Assert.Equal(0, back.Refused);
        Assert.Equal(harness.Room.WinPlayers.Select(p => turn.ToView(p.Id)), back.Picture.Finished);
    }
}
