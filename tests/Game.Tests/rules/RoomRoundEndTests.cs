/*
 * Plays scripted hands to the end of a round and checks the refill, the places of finished seats
 * and the roles that follow. Each test stacks hands and stock, may trim hands with Keep, makes its
 * moves and then advances virtual time, because a round closes in timed steps and not inside the
 * last move. Logged times count from the last Mark, or from the end of Play without one, so
 * expected numbers depend on where Mark stands.
 */
using BaseDurak.Shared;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.Rules;

public class RoomRoundEndTests
{
    /// <summary>
    /// The refill goes to the attacker first, then seat 2, and to the defender last. Seat 0 is one
    /// short and takes 6D, seat 2 is two short but gets only 9H, and seat 1, also one short, gets
    /// an empty pack and still appears in the event.
    /// </summary>
    [Fact]
    public void A_refill_that_empties_the_stock_mid_queue_serves_the_rest_to_the_next_seat_and_nothing_after()
    {
        using var h = new RoomHarness(new[] { "8D JS QC KC AS 6S", "TD 9C 6C KS 8S AD", "7C 7S 7D JC QS KD" }, "6D 9H").Play();
        h.Keep(2, "7C 7S 7D JC"); // seat 2 needs two

        h.Room.Attack(0, C("8D"));
        h.Room.Defend(1, C("TD"), C("8D"));
        h.Room.Skip(0);
        h.RunTo(2500);

        var deal = h.Log.Last(e => e.Text.StartsWith("OnDistribution", StringComparison.Ordinal));
        Assert.Equal("OnDistribution(False; 0:1 2:1 1:0)", deal.Text);
        var packs = (List<DistributionPack>)deal.Payload!;
        Assert.Equal(new[] { "6D", "9H", "" }, packs.Select(p => Names(p.Cards)));
        Assert.Equal("JS QC KC AS 6S 6D", h.Hand(0));
        Assert.Equal("7C 7S 7D JC 9H", h.Hand(2)); // the face-up trump goes to whoever empties the stock
        Assert.Equal(0, h.Room.Deck.Count);
    }

    [Fact]
    public void A_skip_during_the_round_end_does_not_count_in_the_next_round()
    {
        using var h = new RoomHarness(new[] { "8D JS QC KC AS 6S", "8C 9C 6C KS 8S AD", "9D 9S TH JD QS KD" }, "6D TD JC 7H 7D 7S 9H", throwIn: true).Play();
        h.Room.Attack(0, C("8D"));
        h.Room.Take(1);
        h.Room.Skip(0);
        h.Room.Skip(2); // attacking is over: the round ends
        h.RunTo(500);
        h.Room.Skip(2); // late, during the round end
        h.RunTo(5000);
        // 1000 to finish the round, 1000 to the refill, 50 for the one card seat 0 draws and 100
        // more make 2150.
        Assert.Contains("2150 all OnChangeRoles(2, 0)", h.Lines()); // the taker is passed over

        h.Room.Attack(2, C("9S"));
        h.Room.Defend(0, C("JS"), C("9S"));
        h.Mark();
        h.Room.Skip(2);

        h.AssertLines(
            "0 all OnSkip(2)",
            "0 all OnChangeRoles(1, 0)", // seat 1 still gets its turn to throw in
            "0 all OnSetTimer(1)");
    }

    /// <summary>
    /// Seat 0 plays its last card and the room skips for it, so no Skip call is needed. Wins are
    /// settled after the refill, so both empty hands count together although seat 0 ran out 500 ms
    /// earlier.
    /// </summary>
    [Fact]
    public void The_last_two_seats_running_out_together_end_the_game_without_a_durak()
    {
        using var h = new RoomHarness(new[] { "7C 6S 6D JS QC KC", "9C 8S 8D TS 6C 9H" }).Play();
        h.Keep(0, "7C");
        h.Keep(1, "9C");

        h.Room.Attack(0, C("7C"));
        h.RunTo(500);
        h.Room.Defend(1, C("9C"), C("7C"));
        h.RunAll();

        h.AssertLines(
            "0 all OnAttack(0, 7C)",
            "0 all OnSkip(0)",
            "0 all OnSetTimer(1)",
            "500 all OnDefend(1, 9C, 7C)",
            "500 all OnSetTimer(0)",
            "500 all OnStopTimers()",
            "1500 all OnFinishRound(True)",
            "2500 all OnDistribution(False; 0:0 1:0)",
            "2600 all OnPlayersWin([0,1], 0)",
            "2600 all OnStopTimers()",
            "2600 all OnGameOver()");
        Assert.Equal(new[] { 0, 1 }, h.Room.WinPlayers.Select(p => p.Id));
        Assert.All(h.Room.Players, p => Assert.True(p.Win));
    }

    [Fact]
    public void Seats_finishing_at_one_round_end_share_a_place_count_and_the_game_goes_on()
    {
        using var h = new RoomHarness(new[] { "7C 6S 6D JS QC KC", "9C 8S 8H TS 6C AC", "8D TC JC QS KS AS", "9D 6H JH QH KH 9H" }).Play();
        h.Keep(0, "7C");
        h.Keep(1, "9C");
        h.Keep(2, "8D");
        h.Keep(3, "9D 6H");

        h.Room.Attack(0, C("7C"));
        h.Room.Defend(1, C("9C"), C("7C"));
        // Stops 1 ms before the win is announced at 2100, so after Mark it reads as 1 and the
        // round start as 1001.
        h.RunTo(2099);
        h.Mark();
        h.RunTo(1001);
        Assert.Equal(new[]
        {
            "1 all OnPlayersWin([0,1], 0)",
            "1 all OnChangeRoles(2, 3)", // the defender finished: the next seat still playing attacks
            "1001 all OnStartRound()",
            "1001 all OnSetTimer(2)",
        }, h.Lines());

        h.Mark();
        h.Room.Attack(2, C("8D"));
        h.Room.Defend(3, C("9D"), C("8D"));
        h.RunAll();

        // The second argument of OnPlayersWin counts seats that finished earlier: 0 for the first
        // pair, 2 here.
        Assert.Equal(new[]
        {
            "0 all OnAttack(2, 8D)",
            "0 all OnSkip(2)",
            "0 all OnSetTimer(3)",
            "0 all OnDefend(3, 9D, 8D)",
            "0 all OnSetTimer(2)",
            "0 all OnStopTimers()",
            "1000 all OnFinishRound(True)",
            "2000 all OnDistribution(False; 2:0 3:0)",
            "2100 all OnPlayersWin([2], 2)",
            "2100 all OnStopTimers()",
            "2100 all OnGameOver()",
        }, h.Lines());
        Assert.Equal(new[] { 0, 1, 2 }, h.Room.WinPlayers.Select(p => p.Id));
        Assert.False(h.Room.Players[3].Win); // the durak

        // Late moves after the end change nothing and start no timer.
        h.Mark();
        Assert.False(h.Room.Attack(2, C("6H")));
        h.Room.Take(3);
        h.Room.Skip(2);
        Assert.False(h.Room.Defend(3, C("6H"), C("6H")));
        h.RunAll();
        // Of the four late moves only the attack leaves a warning.
        Assert.Equal("Attack failure attacker 2, round finished", Assert.Single(h.Logger.Warnings));
        Assert.Empty(h.Log);
    }
}
