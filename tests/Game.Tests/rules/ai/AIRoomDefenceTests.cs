using BaseDurak;

namespace Durak.Game.Tests.Rules.AI;

public class AIRoomDefenceTests
{
    [Theory]
    [InlineData(2, "Transfer")] // the next seat can answer two attacks
    [InlineData(1, "Defend")] // it could not, so the opponent beats the seven itself
    public void Transfers_only_when_the_next_seat_holds_enough_cards(int nextSeatCards, string expected)
    {
        // Seat 0 attacks seat 1; seat 2 is next after the defender.
        var third = new[] { "AD", "KD" }.Take(nextSeatCards).ToArray();
        using var f = new AIFixture(seat: 1, players: 3, transferOn: true)
            .Deal(CardSuit.Heart, ["7C", "QS"], ["7S", "8C", "AH"], third);
        f.Opponent.OnChangeRoles(0, 1);

        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.RunFor(1000);

        var call = Assert.Single(f.Calls);
        Assert.Equal(expected, call.Move);
        Assert.Equal(Cards.Parse(expected == "Transfer" ? "7S" : "8C"), call.Card);
    }

    [Fact]
    public void Transfer_off_means_it_defends()
    {
        using var f = new AIFixture(seat: 1, players: 3, transferOn: false)
            .Deal(CardSuit.Heart, ["7C", "QS"], ["7S", "8C"], ["AD", "KD"]);
        f.Opponent.OnChangeRoles(0, 1);

        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.RunFor(1000);

        Assert.Equal(("Defend", Cards.Parse("8C")), (Assert.Single(f.Calls).Move, f.Calls[0].Card!.Value));
    }

    [Fact]
    public void Beats_attacks_one_at_a_time_with_the_weakest_card_that_fits()
    {
        using var f = new AIFixture().Deal(CardSuit.Heart, ["7C", "7D", "AS"], ["AH", "9D", "8C", "10C"]);
        f.Opponent.OnChangeRoles(0, 1);
        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.Opponent.OnAttack(0, Cards.Parse("7D"));

        f.RunFor(5000);

        // 8C is the weakest card that beats anything (the Seven of Clubs); then 9D for the Seven of Diamonds.
        Assert.Equal(
            [("Defend", "8C", "7C", 1000.0), ("Defend", "9D", "7D", 2000.0)],
            f.Calls.Select(c => (c.Move, Short(c.Card!.Value), Short(c.Target!.Value), c.At)));
    }

    [Fact]
    public void Now_and_then_takes_although_it_could_defend()
    {
        using var f = new AIFixture(percent: 0).Deal(CardSuit.Heart, ["7C"], ["8C"]);
        f.Opponent.OnChangeRoles(0, 1);

        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.RunFor(1000);

        Assert.Equal("Take", Assert.Single(f.Calls).Move);
    }

    [Fact]
    public void A_decided_take_happens_even_when_a_later_attack_changes_the_plan()
    {
        using var f = new AIFixture().Deal(CardSuit.Heart, ["7C", "7D", "QS"], ["6S", "8D", "KS"]);
        f.Opponent.OnChangeRoles(0, 1);
        f.Opponent.OnAttack(0, Cards.Parse("7C")); // nothing beats it: take in 1000 ms

        f.RunFor(400);
        f.Opponent.OnAttack(0, Cards.Parse("7D")); // 8D beats this one: a defence is planned too
        f.RunFor(600);

        Assert.Equal(("Take", 1000.0), (Assert.Single(f.Calls).Move, f.Calls[0].At));
    }

    [Fact]
    public void The_end_of_the_game_stops_every_pending_move()
    {
        using var f = new AIFixture().Deal(CardSuit.Heart, ["7C", "7D"], ["6S", "8D"]);
        f.Opponent.OnChangeRoles(0, 1);
        f.Opponent.OnAttack(0, Cards.Parse("7C")); // a take is pending
        f.RunFor(400);

        f.Opponent.OnStopTimers();
        f.Opponent.OnGameOver();
        f.Opponent.OnAttack(0, Cards.Parse("7D"));
        f.Opponent.OnChangeRoles(1, 0);
        f.RunFor(60_000);

        Assert.Empty(f.Calls);
        Assert.Null(f.Loop.Tasks.NextDueMs);
    }

    [Fact]
    public void A_take_still_pending_when_the_round_ends_is_dropped()
    {
        // Decided to take (1 in 100) although it could beat; it then beat the card after all and
        // the room ended the round as beaten: the late take must not turn it into a taken one.
        using var f = new AIFixture(percent: 0).Deal(CardSuit.Heart, ["7C"], ["8C"]);
        f.Opponent.OnChangeRoles(0, 1);
        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.RunFor(400);

        f.Opponent.OnStopTimers();
        f.RunFor(10_000);

        Assert.Empty(f.Calls);
    }

    [Fact]
    public void Destroy_drops_a_pending_take()
    {
        using var f = new AIFixture().Deal(CardSuit.Heart, ["7C"], ["6S"]);
        f.Opponent.OnChangeRoles(0, 1);
        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.RunFor(400);

        f.Opponent.OnDestroy();
        f.RunFor(10_000);

        Assert.Empty(f.Calls);
    }

    [Fact]
    public void Never_defends_after_taking()
    {
        using var f = new AIFixture().Deal(CardSuit.Heart, ["7C", "7D"], ["6S", "8D"]);
        f.Opponent.OnChangeRoles(0, 1);
        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.RunFor(1000);
        f.Opponent.OnPass(1);

        f.Opponent.OnAttack(0, Cards.Parse("7D"));
        f.RunFor(10_000);

        Assert.Equal(["Take"], f.Calls.Select(c => c.Move));
    }

    [Theory]
    [InlineData(1, new int[0], 2)]
    [InlineData(3, new int[0], 0)] // after the last seat comes the first
    [InlineData(1, new[] { 2 }, 3)] // finished seats are passed over
    [InlineData(3, new[] { 0 }, 1)]
    [InlineData(2, new[] { 2 }, 0)] // a finished seat itself: the first seat still playing
    public void Next_player_skips_finished_seats(int from, int[] finished, int expected)
    {
        using var f = new AIFixture(players: 4);
        foreach (var seat in finished)
            f.Opponent.OnPlayerWin(seat, 0);

        Assert.Equal(expected, f.Opponent.GetNextPlayer(f.Opponent.Players[from]).Id);
    }

    private static string Short(Card card) => $"{(int)card.Value + 2}{card.Suit.ToString()[0]}";
}
