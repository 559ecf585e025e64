namespace Durak.Online.Tests;

public class StandInTests
{
    [Theory]
    [InlineData("HHC", 1)]
    [InlineData("HCH", 2)]
    [InlineData("CHH", 3)]
    public void An_absent_persons_seat_waits_out_one_turn_then_a_computer_plays_it_until_the_person_is_back(string layout, int seed)
    {
        using var harness = new TableHarness(layout, seed);
        harness.Start();
        var away = harness.Humans[1];
        var watcher = harness.Humans[0];
        var awaySeat = new SeatTurn(watcher.Seat, harness.Table.Players).ToView(away.Seat);
        Assert.True(harness.Loop.RunUntil(() => harness.MidRound));
        harness.Table.Disconnect(away.Seat, away);
        away.Plays = false;

        // Until a turn of the absent seat runs out, nobody plays it.
        var fromDisconnect = watcher.Wire.Count;
        Assert.True(harness.Loop.RunUntil(() => harness.Table.IsStoodIn(away.Seat) || watcher.Picture.GameOver));
        Assert.True(harness.Table.IsStoodIn(away.Seat), "no turn of the absent seat ran out");
        // The others are told, in their own numbering, and their pictures keep it.
        Assert.Single(watcher.Wire.Skip(fromDisconnect), json => json == $$"""{"type":"standIn","seat":{{awaySeat}},"active":true}""");
        Assert.True(watcher.Picture.StandIns[awaySeat]);
        var timedOutAt = watcher.Wire.Count;
        Assert.DoesNotContain(watcher.Wire[fromDisconnect..timedOutAt], json => PlayedBy(json, awaySeat));

        // Then the stand-in plays cards for it.
        Assert.True(harness.Loop.RunUntil(() => watcher.Wire.Skip(timedOutAt).Any(json => PlayedBy(json, awaySeat)) || watcher.Picture.GameOver));
        Assert.Contains(watcher.Wire.Skip(timedOutAt), json => PlayedBy(json, awaySeat));

        Assert.False(watcher.Picture.GameOver);
        // The person comes back but does not play: the stand-in stops, and only the room's timer moves for the seat.
        var back = new ScriptedPlayer(harness.Table, away.Seat, harness.Loop, new Random(seed)) { Plays = false };
        var beforeReturn = watcher.Wire.Count;
        harness.Table.Connect(back.Seat, back);
        harness.Humans[1] = back;
        Assert.False(harness.Table.IsStoodIn(back.Seat));
        Assert.Equal($$"""{"type":"standIn","seat":{{awaySeat}},"active":false}""", Assert.Single(watcher.Wire.Skip(beforeReturn)));
        Assert.False(watcher.Picture.StandIns[awaySeat]);
        // The one who came back is told the table as it stands: its seat is its own again.
        Assert.All(back.Picture.StandIns, Assert.False);
        var fromReturn = watcher.Wire.Count;
        harness.Loop.Advance(40_000);
        Assert.DoesNotContain(watcher.Wire.Skip(fromReturn), json => PlayedBy(json, awaySeat));
        back.Plays = true;
        Assert.True(harness.PlayToEnd());
    }

    // The JSON of a card laid by the seat: an attack, a defence or a transfer.
    private static bool PlayedBy(string json, int seat) =>
        json.StartsWith($$"""{"type":"attack","seat":{{seat}},""", StringComparison.Ordinal)
        || json.StartsWith($$"""{"type":"defend","seat":{{seat}},""", StringComparison.Ordinal)
        || json.StartsWith($$"""{"type":"transfer","seat":{{seat}},""", StringComparison.Ordinal);

    [Fact]
    public void A_client_that_fails_to_take_a_message_is_dropped_and_the_table_plays_on_to_the_end()
    {
        using var harness = new TableHarness("HHC", seed: 4);
        harness.Start();
        var failing = new FailingClient(after: 5);
        harness.Table.Connect(1, failing);
        harness.Humans.RemoveAt(1);

        Assert.True(harness.PlayToEnd());
        Assert.Equal(5, failing.Taken);
        Assert.True(harness.Table.IsStoodIn(1));
        Assert.Equal(0, harness.Humans[0].Refused);
    }

    private sealed class FailingClient(int after) : ITableClient
    {
        public int Taken { get; private set; }

        public void Send(TableMessage message)
        {
            if (Taken == after)
                throw new IOException("the socket is gone");
            Taken++;
        }
    }
}
