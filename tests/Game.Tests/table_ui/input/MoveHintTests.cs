/*
 * Checks which hand cards are lit as playable while the human attacks, defends, drags a card, or
 * has finished acting for the round. Each test deals fixed hands, drives the table by taps or by
 * direct calls on the logic room, runs frames so the hints catch up, and compares LitNames with
 * the expected cards.
 */
using Durak.Game.Tests.Rules;

namespace Durak.Game.Tests.TableUi.Input;

public sealed class MoveHintTests
{
    /// <summary>
    /// The first hand is the human's, the second belongs to seat 1.
    /// </summary>
    private static readonly string[] Defending = ["7D 9H TH QS KS 6C", "7H 7C 8D 9C JD 6S"];
    private const string DEFENDING_STOCK = "6D 8H 8C 9S JS TS";

    [Fact]
    public void The_attacker_sees_every_card_on_an_empty_table_then_only_the_values_on_it()
    {
        using var f = new InputFixture().Start(["6H 7H 8C 9D 8S KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        Assert.Equal(f.HandNames, f.LitNames);

        f.Tap(f.Card("8C"));
        // The first tap lifts the card and the second plays it.
        f.Tap(f.Card("8C"));
        f.Frame();
        // With 8C on the table only another eight may follow, so 6H, 7H, 9D and KD go dark.
        Assert.Equal(["8S"], f.LitNames);
    }

    [Theory]
    [InlineData(false, "9H TH QS KS")]
    [InlineData(true, "7D 9H TH QS KS")]
    public void The_defender_sees_the_cards_that_beat_and_with_a_transfer_offered_the_ones_that_pass(bool transfer, string lit)
    {
        // Trump spades; seat 1 holds the lowest trump and attacks.
        using var f = new InputFixture().Start(Defending, DEFENDING_STOCK,
            humanAttacks: false, transfer: transfer);
        Assert.True(f.Logic!.Attack(1, Cards.C("7H")));
        f.Frame();
        Assert.Equal(transfer, f.Room.TransferAvaliable);
        // Against 7H, the higher hearts 9H and TH and the trumps QS and KS beat it; 7D matches its
        // value and can only pass it on; 6C does neither. Both sides are sorted, so hand order
        // does not matter.
        Assert.Equal(Cards.Many(lit).Select(Cards.Name).Order(), f.LitNames.Order());
    }

    [Fact]
    public void Hints_go_out_while_a_card_is_dragged_and_come_back_when_it_is_put_down()
    {
        using var f = new InputFixture().Start(["6H 7H 8C 9D 8S KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        var card = f.Card("KD");
        f.Drag(card, new System.Numerics.Vector3(8.5f, -3.5f, 0), release: false);
        Assert.Empty(f.LitNames);
        f.Release();
        f.Frame();
        // The card went back without being played, so the table is still empty and all six cards
        // are lit.
        Assert.Equal(6, f.LitNames.Count);
    }

    [Fact]
    public void Nothing_is_lit_when_the_table_is_full_for_the_defender_or_after_the_human_took()
    {
        // The defender keeps one card after the human's single attack: the table is full for it.
        using var f = new InputFixture().Start(["6H 7H 8C 9D 8S KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        // Done before the attack, because the table's limit depends on how many cards the defender
        // holds.
        f.Keep(1, "AS");
        f.Tap(f.Card("9D"));
        f.Tap(f.Card("9D"));
        f.Frame();
        Assert.Empty(f.LitNames);

        // Another round, the human defends and takes: nothing lit for the rest of the round.
        using var g = new InputFixture().Start(Defending, DEFENDING_STOCK, humanAttacks: false);
        Assert.True(g.Logic!.Attack(1, Cards.C("7H")));
        g.Frame();
        Assert.NotEmpty(g.LitNames);
        g.Logic.Take(0);
        g.Frame();
        Assert.Empty(g.LitNames);
        // QS and KS could beat this second seven, so it is the take that keeps the hand dark.
        Assert.True(g.Logic.Attack(1, Cards.C("7C")));
        g.Frame();
        Assert.Empty(g.LitNames);
    }

    [Fact]
    public void Nothing_is_lit_once_the_attacker_has_said_beaten()
    {
        using var f = new InputFixture().Start(["6H 7H 8C 9D 8S KD", "7C 8H TS TD QC AS"], "6C 6D 7D 8D 9H 6S", humanAttacks: true);
        f.Tap(f.Card("8C"));
        f.Tap(f.Card("8C"));
        f.Settle();
        Assert.True(f.Logic!.Defend(1, Cards.C("QC"), Cards.C("8C")));
        f.Settle(300);
        // The table now shows an eight and a queen, and 8S is the only card left in hand that
        // matches either.
        Assert.Equal(["8S"], f.LitNames);

        // The round ends a moment later; a card still lit until then would only be refused.
        f.Logic.Skip(0);
        f.Frame();
        Assert.Empty(f.LitNames);
    }
}
