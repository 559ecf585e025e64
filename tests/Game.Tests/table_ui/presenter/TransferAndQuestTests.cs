/*
 * Plays scripted rounds on a table whose stock is stacked card by card, then compares the room,
 * the event texts and the completed quests with what those moves should bring. The computer
 * opponents are switched off, so a test makes the moves of every seat itself through the logic
 * object, naming seats by number, with the human at seat 0. The two helpers deal a hand in which
 * the human opens as defender or as attacker, while the tests about the last card and the first
 * hand stack their own stock. Moves take effect at once in the room, but the end of a round and
 * the refill need the loop to run, hence the waits with RunUntil.
 */
using BaseDurak;
using Durak.Game.ServerData;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>The transfer offer and the quest reports of the human's moves, on tables dealt from a known stock.</summary>
public sealed class TransferAndQuestTests
{
    // Seat 2 holds the lowest trump and attacks; the human defends, seat 1 plays after the human.
    private static TableFixture HumanDefends(bool transfer = true, bool throwIn = true) =>
        new TableFixture(3, DeckType.Medium36, transfer, throwIn, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "7S 9D TD QC QD KD", "8S 8C 9S TS JS QS", "6H 7D 7C 7H JC KC")).Start();

    // The human holds the lowest trump and attacks seat 1.
    private static TableFixture HumanAttacks() =>
        new TableFixture(2, DeckType.Medium36, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "6H 8S 8C 8D 9S 9C", "TS TC TD 7S 7C 7D")).Start();

    /// <summary>
    /// The human holds 7S, 9D, TD, QC, QD and KD. An attack with 7D is matched by 7S and one with
    /// KC by KD, so both bring the offer; JC finds no jack in the hand. The last row repeats 7D
    /// with transfers switched off and expects no offer although the value matches.
    /// </summary>
    [Theory]
    [InlineData("7D", true, true)]
    [InlineData("KC", true, true)]
    [InlineData("JC", true, false)]
    [InlineData("7D", false, false)]
    public void A_transfer_is_offered_after_the_first_attack_when_the_human_holds_its_value(string attack, bool transferOn, bool offered)
    {
        using var f = HumanDefends(transferOn);
        Assert.Same(f.Human, f.Room.Defender);
        Assert.False(f.Room.TransferAvaliable);

        Assert.True(f.Logic.Attack(2, C(attack)));

        // The room's flag and the table's drop zone are checked separately, because the zone is
        // what the player sees and must follow the flag.
        Assert.Equal(offered, f.Room.TransferAvaliable);
        Assert.Equal(offered, f.Table.TransferZoneRequired);
        f.AssertPicture();
    }

    [Fact]
    public void The_offer_is_withdrawn_when_the_human_defends_and_when_the_round_ends()
    {
        using var f = HumanDefends();
        f.Logic.Attack(2, C("7D"));
        Assert.True(f.Room.TransferAvaliable);
        // 9D beats 7D in suit, and a defence ends the right to transfer although the human still
        // holds 7S.
        Assert.True(f.Logic.Defend(0, C("9D"), C("7D")));
        Assert.False(f.Room.TransferAvaliable);
        Assert.False(f.Table.TransferZoneRequired);

        // 7C may join because a seven already lies on the table. The human then takes, and both
        // other seats must skip before the round can end.
        f.Logic.Attack(2, C("7C"));
        f.Logic.Take(0);
        f.Logic.Skip(2);
        f.Logic.Skip(1);
        Assert.True(f.RunUntil(() => f.Room.RoundIsEnd));
        Assert.False(f.Room.TransferAvaliable);
    }

    /// <summary>
    /// The human adds 7S to one, two or three sevens. Transfer3 comes on top of Transfer only in
    /// the last row, where three cards already lay there. The expected list is compared in order,
    /// so Transfer has to be reported first.
    /// </summary>
    [Theory]
    [InlineData("7D", new[] { QuestType.Transfer })]
    [InlineData("7D 7C", new[] { QuestType.Transfer })]
    [InlineData("7D 7C 7H", new[] { QuestType.Transfer, QuestType.Transfer3 })]
    public void A_transfer_by_the_human_counts_and_onto_three_cards_counts_twice(string attacks, QuestType[] expected)
    {
        using var f = HumanDefends();
        foreach (var card in Many(attacks))
            Assert.True(f.Logic.Attack(2, card));

        Assert.True(f.Logic.Transfer(0, C("7S")));

        Assert.Equal(expected, f.Completed);
        Assert.Contains("PlayerTransfer(0)", f.EventTexts);
        // The transferred card lands among the attacking cards, but it must be announced as a
        // transfer and not as a thrown-in card as well.
        Assert.DoesNotContain(f.EventTexts, e => e.StartsWith("PlayerAdditionalAttack(0)", StringComparison.Ordinal));
        Assert.True(f.Human.AfterTransfer);
        Assert.False(f.Room.TransferAvaliable);
        // Both roles move on by one seat: the human turns from defender into attacker, and seat 1,
        // next after the human, has to defend.
        Assert.Equal((0, 1), (f.Room.Attacker!.Id, f.Room.Defender!.Id));
        f.AssertPicture();
    }

    /// <summary>
    /// 9D over 7D completes Defend alone; QC over JC completes Defend and then DefendJack. It is
    /// the beaten card that must be the jack, not the one laid on it.
    /// </summary>
    [Theory]
    [InlineData("7D", "9D", new[] { QuestType.Defend })]
    [InlineData("JC", "QC", new[] { QuestType.Defend, QuestType.DefendJack })]
    public void Beating_a_card_counts_and_beating_a_jack_counts_twice(string attack, string defence, QuestType[] expected)
    {
        using var f = HumanDefends();
        f.Logic.Attack(2, C(attack));

        Assert.True(f.Logic.Defend(0, C(defence), C(attack)));

        Assert.Equal(expected, f.Completed);
        Assert.Contains("Defend card " + C(defence), f.Log.Lines.Select(l => l.Message));
        Assert.Contains("Defend playerId 0", f.Log.Lines.Select(l => l.Message));
        f.AssertPicture();
    }

    /// <summary>
    /// The human's hand is 6H 8S 8C 8D 9S 9C and seat 1 answers with tens. A dash leaves that card
    /// unbeaten, which is why the rows containing one also take. Three eights complete the
    /// three-card quest whether all are beaten or the last is taken; two eights do not.
    /// </summary>
    [Theory]
    [InlineData("8S 8C 8D", "TS TC TD", false, 3, true)]
    [InlineData("8S 8C", "TS TC", false, 2, false)]
    [InlineData("8S 8C 8D", "TS TC -", true, 3, true)]
    [InlineData("6H", "-", true, 1, false)]
    public void Three_cards_laid_by_the_human_in_one_round_count_at_its_end_beaten_or_taken(
        string attacks, string defences, bool take, int laid, bool threeInOneTurn)
    {
        using var f = HumanAttacks();
        // The defences run parallel to the attacks, so both strings need the same number of
        // entries: "TS TC -" gives three, one for each eight.
        var defence = defences.Split(' ');
        var cards = Many(attacks);
        for (var i = 0; i < cards.Count; i++)
        {
            Assert.True(f.Logic.Attack(0, cards[i]));
            if (defence[i] != "-")
                Assert.True(f.Logic.Defend(1, C(defence[i]), cards[i]));
        }

        // The defender declares the take before the attacker skips, as the skip is what closes the
        // round.
        if (take)
            f.Logic.Take(1);
        f.Logic.Skip(0);
        Assert.True(f.RunUntil(() => f.Room.RoundIsEnd));

        Assert.Equal(laid, f.Completed.Count(q => q == QuestType.AddCard));
        // Hearts are trumps here because of the AH given to the stacked stock, so the row with 6H
        // expects one AddTrump and the rows with eights expect none.
        Assert.Equal(cards.Count(c => c.Suit == CardSuit.Heart), f.Completed.Count(q => q == QuestType.AddTrump));
        Assert.Equal(threeInOneTurn, f.Completed.Contains(QuestType.Add3CardInOneTurn));
        // The opening card is an ordinary attack, so three cards laid give two additional attacks,
        // and a single card gives none.
        Assert.Equal(laid - 1, f.EventTexts.Count(e => e == "PlayerAdditionalAttack(0)"));
        // Today's quests (the first set) include throwing in: the report reached them.
        Assert.Equal(laid, f.Quests.Quests.GetQuests().Single(q => q.Type == QuestType.AddCard).Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_card_of_the_stock_counts_only_when_the_human_draws_it_last(bool humanDefends)
    {
        // Twelve cards dealt and two left: the round's refill empties the stock, the defender drawing last.
        var deck = humanDefends
            ? "8S 9C TC JC QC KC 6H 7S 9S TS JS QS AC AH"
            : "6H 7S 9C TC JC QC 8S 9S TS JS QS KS AC AH";
        // The holder of 6H attacks with 7S and the other seat beats it with 8S. Both are left with
        // five cards and draw one each from the last two, so swapping the hands swaps who draws
        // last.
        using var f = new TableFixture(2, aiOpponents: false, deck: deck).Start();
        var (attacker, defender) = humanDefends ? (1, 0) : (0, 1);
        Assert.True(f.Logic.Attack(attacker, C("7S")));
        Assert.True(f.Logic.Defend(defender, C("8S"), C("7S")));
        f.Logic.Skip(attacker);

        // The refill follows the end of the round, so the test waits for the draw event before it
        // looks at the stock and the hand.
        Assert.True(f.RunUntil(() => f.EventTexts.Contains("PlayerDraw")));

        Assert.Equal(0, f.Deck.Count);
        Assert.Equal(6, f.Human.CardsCount);
        Assert.Equal(humanDefends, f.Completed.Contains(QuestType.LastCard));
    }

    /// <summary>
    /// Hearts are trumps: 6H and TH count, while JD does not. In the second row the opponent's 7H
    /// is lower than TH, so the quest does not depend on the human holding the lowest trump.
    /// </summary>
    [Theory]
    [InlineData("6H 8S 8C 8D 9S 9C", true)]
    [InlineData("8S 8C 8D 9S 9C TH", true)]
    [InlineData("8S 8C 8D 9S 9C JD", false)]
    public void A_first_hand_with_a_trump_counts(string hand, bool counted)
    {
        using var f = new TableFixture(2, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", hand, "7H 7S 7C 7D QS QC")).Start();

        // No move is made: the quest has to be complete as soon as the table has started.
        Assert.Equal(counted, f.Completed.Contains(QuestType.TrumpOnStart));
    }
}
