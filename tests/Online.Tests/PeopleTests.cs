namespace Durak.Online.Tests;

/// <summary>The people's seats at a table: their dress from the profiles, and their phrases and emotions relayed.</summary>
public class PeopleTests
{
    [Theory]
    // Every other person hears it, the sender's seat turned to each receiver's view.
    [InlineData("HH", 0, "phrase_1", true)]
    [InlineData("HH", 1, "emoji_16", true)]
    [InlineData("HCHH", 3, "phrase_110", true)]
    [InlineData("CHCH", 1, "emoji_1", true)]
    [InlineData("HHHCCH", 2, "phrase_2", true)]
    // Only the game's own keys: nothing else reaches anybody.
    [InlineData("HH", 0, "phrase_3", false)]
    [InlineData("HH", 0, "emoji_17", false)]
    [InlineData("HH", 0, "Phrase_1", false)]
    [InlineData("HH", 0, "phrase_1 ", false)]
    [InlineData("HCH", 2, "Привет", false)]
    [InlineData("HCH", 0, "7S", false)]
    [InlineData("HH", 1, "", false)]
    public void A_phrase_or_emotion_reaches_every_other_persons_seat_turned_and_only_as_a_key_of_the_catalogue(string layout, int sender, string key, bool reaches)
    {
        using var harness = Quiet(layout);
        var heard = harness.Humans.ToDictionary(h => h.Seat, h => new List<(int Seat, string Key)>());
        foreach (var human in harness.Humans)
            human.Client.Said += (seat, said) => heard[human.Seat].Add((seat, said));

        Assert.Equal(reaches, harness.Table.Say(sender, new SayRequest(key)));

        foreach (var human in harness.Humans)
        {
            var expected = reaches && human.Seat != sender ? [(new SeatTurn(human.Seat, harness.Table.Players).ToView(sender), key)] : Array.Empty<(int, string)>();
            Assert.Equal(expected, heard[human.Seat]);
        }
    }

    [Fact]
    public void A_person_says_only_what_it_owns_when_the_table_knows_what_that_is()
    {
        var seats = new[] { SeatKind.Human, SeatKind.Human, SeatKind.Computer };
        using var loop = new Durak.Engine.Timing.VirtualLoop();
        using var table = new OnlineTable(new TableOptions(seats, BaseDurak.DeckType.Short24, true, true)
        {
            Sayable = [new HashSet<string> { "phrase_1", "emoji_6" }, null, null],
        }, loop.Loop, new Random(1));

        Assert.True(table.Say(0, new SayRequest("phrase_1")));
        Assert.True(table.Say(0, new SayRequest("emoji_6")));
        Assert.False(table.Say(0, new SayRequest("emoji_7")));
        // A seat the table knows nothing of may say the whole catalogue, and nothing else.
        Assert.True(table.Say(1, new SayRequest("emoji_7")));
        Assert.False(table.Say(1, new SayRequest("emoji_70")));
    }

    [Fact]
    public void A_client_sends_only_the_catalogues_keys()
    {
        using var harness = Quiet("HCH");
        var heard = new List<(int, string)>();
        harness.Human(2).Client.Said += (seat, key) => heard.Add((seat, key));
        var room = new RemoteRoom(message => harness.Table.Say(0, (SayRequest)OnlineJson.ReadClientMessage(OnlineJson.Write(message))));

        Assert.False(room.Say("Всем привет"));
        Assert.True(room.Say("emoji_2"));
        // Seat 0 sits one seat after seat 2, as seat 2 sees the table.
        Assert.Equal([(1, "emoji_2")], heard);
    }

    [Fact]
    public void A_seat_says_three_in_a_row_then_one_every_two_seconds_of_the_tables_clock_and_refused_ones_reach_nobody()
    {
        using var harness = Quiet("HH");
        var listener = harness.Human(1);
        var heard = 0;
        listener.Client.Said += (_, _) => heard++;
        // Milliseconds passed before the seat speaks, and whether the table relays it.
        var steps = new (int AfterMs, bool Relayed)[]
        {
            (0, true), (0, true), (0, true), (0, false),
            (1000, false), (1000, true), (0, false),
            (6000, true), (0, true), (0, true), (0, false),
        };
        var relayed = 0;
        for (var i = 0; i < steps.Length; i++)
        {
            harness.Loop.Advance(steps[i].AfterMs);
            Assert.True(steps[i].Relayed == harness.Table.Say(0, new SayRequest("emoji_3")), $"step {i}");
            relayed += steps[i].Relayed ? 1 : 0;
            Assert.Equal(relayed, heard);
        }

        // The allowance is the seat's own: the other person still has all of it.
        Assert.True(harness.Table.Say(1, new SayRequest("phrase_103")));
    }

    [Fact]
    public void Every_person_sees_the_others_dressed_as_their_profiles_seats_turned_and_so_does_a_client_that_comes_back()
    {
        var dress = new SeatDress?[] { new("Аня", "avatar_101"), null, new("Борис", "avatar_2"), new("", "") };
        using var harness = new TableHarness("HCHH", seed: 5, dress: dress);
        harness.Start();
        Assert.True(harness.Loop.RunUntil(() => harness.MidRound && !harness.Room.Table.IsEmpty && harness.Room.Deck.Count < 20));

        foreach (var human in harness.Humans)
        {
            var turn = new SeatTurn(human.Seat, 4);
            Assert.Equal(Enumerable.Range(0, 4).Select(s => dress[turn.ToRoom(s)]), human.Picture.Dress);
        }

        var leaver = harness.Human(2);
        harness.Table.Disconnect(2, leaver);
        var back = new ScriptedPlayer(harness.Table, 2, harness.Loop, new Random(5));
        harness.Table.Connect(2, back);
        var snapshot = Assert.IsType<TableSnapshot>(OnlineJson.ReadTableMessage(Assert.Single(back.Wire)));
        // Seen from seat 2: itself, then Аня's fourth seat's, then Аня, then the computer.
        Assert.Equal(new SeatDress?[] { new("Борис", "avatar_2"), new("", ""), new("Аня", "avatar_101"), null }, snapshot.Dress);
        Assert.Equal(harness.Truth(2), TableHarness.Normal(snapshot));
    }

    // Connected and dealt, nobody moving: only what the test says happens.
    private static TableHarness Quiet(string layout)
    {
        var harness = new TableHarness(layout, seed: 1);
        foreach (var human in harness.Humans)
            human.Plays = false;
        return harness.Start();
    }
}
