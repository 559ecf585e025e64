using BaseDurak;

namespace Durak.Game.Tests.Rules.AI;

public class AIRoomAttackTests
{
    // Seat 1 opens against seat 0; the human holds Nine and King of Clubs and the Seven of Diamonds.
    private static readonly string[] HUMAN = ["9C", "KC", "7D"];

    [Theory]
    [InlineData(new[] { "6H", "7C", "AS" }, "7C")] // a plain seven before the lowest trump
    [InlineData(new[] { "KS", "9H", "10C" }, "10C")]
    [InlineData(new[] { "6H", "7H" }, "6H")] // only trumps: the lowest one
    [InlineData(new[] { "8S", "8C", "QD" }, "8S")] // equal power: the first in hand order
    public void Without_cheating_attacks_with_the_weakest_card(string[] hand, string expected)
    {
        using var f = new AIFixture(cheatChance: 0, percent: 0).Deal(CardSuit.Heart, HUMAN, hand);
        f.Opponent.OnChangeRoles(1, 0);

        f.RunFor(999);
        Assert.Empty(f.Calls);
        f.RunFor(1);

        var call = Assert.Single(f.Calls);
        Assert.Equal(("Attack", 1000.0, Cards.Parse(expected)), (call.Move, call.At, call.Card!.Value));
    }

    [Theory]
    [InlineData("8C", 3, -3)] // weakest beater Nine of Clubs: 7, two beaters: -4, minus its own value 6
    [InlineData("10S", 3, 92)] // nothing beats it: 100, minus 8
    [InlineData("7S", 3, -5)] // unbeatable but the human holds a seven: 100 - 100 - 5
    [InlineData("10H", 4, 92)] // a trump nobody beats, plenty of trumps left
    [InlineData("10H", 3, 42)] // the third-last trump costs 50
    [InlineData("10H", 2, 22)] // fewer than three trumps: 70
    [InlineData("6C", 3, -1)] // beaten by 9C and KC (7D is another suit): 7 - 4 - 4
    public void Cheat_score_reads_the_human_hand(string card, int trumpCount, int expected)
    {
        using var f = new AIFixture(cheatChance: 100).Deal(CardSuit.Heart, HUMAN, ["6S"]);

        Assert.Equal(expected, f.Opponent.GetTattackPower(Cards.Parse(card), trumpCount));
    }

    [Fact]
    public void Cheat_score_counts_a_trump_beater_dearer()
    {
        // Against the Ace of Spades only the human's trump can answer: 6H is worth 4 + 50, minus 2, minus 12.
        using var f = new AIFixture(cheatChance: 100).Deal(CardSuit.Heart, ["6H", "KC"], ["6S"]);

        Assert.Equal(4 + 50 - 2 - 12, f.Opponent.GetTattackPower(Cards.Parse("AS"), 0));
    }

    [Theory]
    [InlineData(new[] { "8C", "10S", "7S" }, "10S")] // the worked example: 92 beats -3 and -5
    [InlineData(new[] { "10S", "10D" }, "10D")] // equal scores (92): the last one in hand order
    public void Cheating_always_attacks_with_the_best_score(string[] hand, string expected)
    {
        using var f = new AIFixture(cheatChance: 100, percent: 99).Deal(CardSuit.Heart, HUMAN, hand);
        f.Opponent.OnChangeRoles(1, 0);

        f.RunFor(1000);

        Assert.Equal(Cards.Parse(expected), Assert.Single(f.Calls).Card);
    }

    [Theory]
    [InlineData(5, new[] { "Attack 7S", "Attack 7D", "Skip" })]
    [InlineData(2, new[] { "Attack 7S" })] // two unanswered cards already match the defender's hand
    public void After_a_take_throws_in_every_fitting_card_one_at_a_time_then_skips(int defenderCards, string[] expected)
    {
        var human = Enumerable.Range(0, defenderCards).Select(i => new[] { "AC", "KC", "QC", "JC", "10C" }[i]).ToArray();
        using var f = new AIFixture().Deal(CardSuit.Heart, human, ["7C", "7S", "7D", "KS", "9H"]);
        f.Opponent.OnChangeRoles(1, 0);
        f.RunFor(1000); // opens with the Seven of Clubs, echoed back by the room
        f.Calls.Clear();

        f.Opponent.OnPass(0);
        f.RunFor(10_000);

        Assert.Equal(expected, f.Calls.Select(c => c.Card is { } card ? $"{c.Move} {Short(card)}" : c.Move));
        Assert.Equal(Enumerable.Range(1, expected.Length).Select(i => i * 1000.0), f.Calls.Select(c => c.At - f.Calls[0].At + 1000));
    }

    [Fact]
    public void Waits_for_the_defender_while_an_attack_is_unanswered()
    {
        using var f = new AIFixture().Deal(CardSuit.Heart, ["AC", "KC"], ["7C", "7S"]);
        f.Opponent.OnChangeRoles(1, 0);
        f.RunFor(1000);
        f.Calls.Clear();

        f.Opponent.OnSetTimer(0);
        f.RunFor(10_000);
        Assert.Empty(f.Calls);

        // Once the defender beats it, the other seven follows.
        f.Opponent.OnDefend(0, Cards.Parse("KC"), Cards.Parse("7C"));
        f.RunFor(1000);
        Assert.Equal(Cards.Parse("7S"), Assert.Single(f.Calls).Card);
    }

    [Fact]
    public void Makes_no_move_in_a_round_end_and_opens_the_next_round_once_it_starts()
    {
        using var f = new AIFixture().Deal(CardSuit.Heart, ["AC", "KC", "QC"], ["7C", "8S", "9D"]);
        f.Opponent.OnChangeRoles(1, 0);
        f.RunFor(1000); // opens with the Seven of Clubs
        f.Opponent.OnDefend(0, Cards.Parse("KC"), Cards.Parse("7C"));
        f.Calls.Clear();

        // The room ends the round before the planned skip (nothing fits the table) comes.
        f.Opponent.OnStopTimers();
        f.RunFor(1000);
        f.Opponent.OnFinishRound(true);
        f.Opponent.OnChangeRoles(1, 0);
        f.RunFor(1000);
        Assert.Empty(f.Calls);

        f.Opponent.OnStartRound();
        f.RunFor(1000);
        Assert.Equal(("Attack", Cards.Parse("8S")), (Assert.Single(f.Calls).Move, f.Calls[0].Card!.Value));
    }

    [Fact]
    public void Back_in_an_opening_it_made_before_with_the_stock_gone_it_varies_its_card()
    {
        // Nothing here beats anything: the Seven of Clubs goes to the human and comes back by takes.
        using var f = new AIFixture(percent: 0).DealAll(CardSuit.Heart, ["AD"], ["8S", "7C"]);
        f.Opponent.OnChangeRoles(1, 0);
        f.RunFor(1000);
        Assert.Equal(Cards.Parse("7C"), Assert.Single(f.Calls).Card); // the weakest, the first time

        f.Opponent.OnPass(0);
        EndRound(f, beaten: false, attacker: 0, defender: 1);
        f.Opponent.OnAttack(0, Cards.Parse("7C"));
        f.RunFor(1000); // it cannot beat it and takes
        f.Opponent.OnPass(1);
        EndRound(f, beaten: false, attacker: 1, defender: 0);
        f.Calls.Clear();
        f.RunFor(1000);

        Assert.Equal(("Attack", Cards.Parse("8S")), (Assert.Single(f.Calls).Move, f.Calls[0].Card!.Value));
    }

    private static void EndRound(AIFixture f, bool beaten, int attacker, int defender)
    {
        f.Opponent.OnStopTimers();
        f.Opponent.OnFinishRound(beaten);
        f.Opponent.OnChangeRoles(attacker, defender);
        f.Opponent.OnStartRound();
    }

    private static string Short(Card card) => $"{(int)card.Value + 2}{card.Suit.ToString()[0]}";
}
