/*
 * Plays single rounds move by move in a room with known hands and checks who is told what, in
 * which order and at which millisecond. Play deals and runs to the first turn timer, where time
 * starts at 0. Moves are then called straight on the room, and RunTo advances the virtual clock so
 * that timers and round-end waits fire. Mark empties both logs and restarts the time, so expected
 * lines count from the latest Mark. AssertLines compares the whole log, so an extra event fails a
 * test as surely as a missing one.
 */
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.Rules;

/// <summary>Each move of a round and the events it sends, with their times after the move.</summary>
public class RoomMoveTests
{
    // Two seats; seat 0 opens (first game). Trump hearts (9H is the face-up card).
    private static readonly string[] Two = { "8D TC TS JS QC 6H", "TD 9C 6S KS 8S AD" };
    /// <summary>
    /// The stock is dealt from the front, so the first refill starts with 6C and then 6D. The last
    /// card must not be an ace, or it would be swapped away as the trump.
    /// </summary>
    private const string TwoStock = "6C 6D JC QS 9H";

    // Three seats for the second-card window: seat 0 holds three sevens.
    private static readonly string[] ThreeSevens = { "7C 7S 7H 8D JS QC", "TD 9C 6S KS 8S AD", "9D 9S TH JD QS KD" };
    private const string ThreeStock = "6C 6D JC 9H";

    /// <summary>
    /// The skip at 700 starts a chain of waits: 1000 ms to the finish, 1000 to the refill, the
    /// dealing time, then 1000 to the new round, which gives 1700, 2700, 2900 and 3900.
    /// </summary>
    [Fact]
    public void A_round_beaten_and_skipped_ends_refills_and_hands_the_attack_to_the_defender()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();

        Assert.True(h.Room.Attack(0, C("8D")));
        h.RunTo(500);
        Assert.True(h.Room.Defend(1, C("TD"), C("8D")));
        h.RunTo(700);
        h.Room.Skip(0);
        h.RunTo(10_000);

        h.AssertLines(
            "0 all OnAttack(0, 8D)",
            "0 all OnSetTimer(1)",
            "500 all OnDefend(1, TD, 8D)",
            "500 all OnSetTimer(0)",
            "700 all OnSkip(0)",
            "700 all OnStopTimers()",
            "1700 all OnFinishRound(True)",
            "2700 all OnDistribution(False; 0:1 1:1)", // start attacker first, defender last
            "2900 all OnChangeRoles(1, 0)", // two cards dealt: 2 × 50 + 100 ms
            "3900 all OnStartRound()",
            "3900 all OnSetTimer(1)");
        // Seat 0 is refilled first and gets 6C, the front of the stock; the defender gets 6D.
        Assert.Equal("TC TS JS QC 6H 6C", h.Hand(0));
        Assert.Equal("9C 6S KS 8S AD 6D", h.Hand(1));
        Assert.Contains((Microsoft.Extensions.Logging.LogLevel.Information, "FinishRound SkipsIsOver"), h.Logger.Lines);
        Assert.Contains((Microsoft.Extensions.Logging.LogLevel.Information, "LogicRoom FinishRound"), h.Logger.Lines);
    }

    [Theory]
    [InlineData("take")]
    [InlineData("skip")]
    [InlineData("defend")]
    [InlineData("transfer")]
    public void Once_the_round_end_has_begun_no_move_changes_it(string move)
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Room.Attack(0, C("8D"));
        h.Room.Defend(1, C("TD"), C("8D"));
        h.Room.Skip(0);
        // Halfway through the 1000 ms wait before the finish. After Mark the remaining half puts
        // OnFinishRound at 500.
        h.RunTo(500);
        h.Mark();

        // Take and Skip return nothing, so for them the unchanged event list below is the only
        // proof.
        switch (move)
        {
            case "take": h.Room.Take(1); break;
            case "skip": h.Room.Skip(0); break;
            case "defend": Assert.False(h.Room.Defend(1, C("AD"), C("8D"))); break;
            case "transfer": Assert.False(h.Room.Transfer(1, C("8S"))); break;
        }

        h.RunTo(3_400);

        // The beaten round stays beaten: no late take turns it into a taken one.
        h.AssertLines(
            "500 all OnFinishRound(True)",
            "1500 all OnDistribution(False; 0:1 1:1)",
            "1700 all OnChangeRoles(1, 0)",
            "2700 all OnStartRound()",
            "2700 all OnSetTimer(1)");
        Assert.Equal("TC TS JS QC 6H 6C", h.Hand(0));
    }

    /// <summary>
    /// The defender ends with 6 - 0 + 1 = 7 cards and so draws none. One card dealt takes 1 × 50 +
    /// 100 = 150 ms, which moves the role change from 2600 to 2750.
    /// </summary>
    [Fact]
    public void A_taken_round_goes_into_the_defenders_hand_and_the_attacker_opens_again()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();

        h.Room.Attack(0, C("8D"));
        h.RunTo(500);
        h.Room.Take(1);
        h.Room.Take(1); // once only
        h.RunTo(600);
        h.Room.Skip(0);
        h.RunTo(10_000);

        h.AssertLines(
            "0 all OnAttack(0, 8D)",
            "0 all OnSetTimer(1)",
            "500 all OnPass(1)",
            "500 all OnSetTimer(0)",
            "600 all OnSkip(0)",
            "600 all OnStopTimers()",
            "1600 all OnFinishRound(False)",
            "2600 all OnDistribution(False; 0:1 1:0)",
            "2750 all OnChangeRoles(0, 1)", // the defender took, so it is passed over
            "3750 all OnStartRound()",
            "3750 all OnSetTimer(0)");
        Assert.Equal("TD 9C 6S KS 8S AD 8D", h.Hand(1));
    }

    /// <summary>
    /// An attack card is held back while its player still has another of the same value: only the
    /// attacking seat hears of it, and the defender's turn timer waits as well. 7S at 1000 restarts
    /// the 3000 ms, so both cards reach the others at 4000.
    /// </summary>
    [Fact]
    public void Second_card_window_closes_by_itself_3000_ms_after_the_last_held_card()
    {
        using var h = new RoomHarness(ThreeSevens, ThreeStock).Play();

        Assert.True(h.Room.Attack(0, C("7C")));
        h.RunTo(1000);
        Assert.True(h.Room.Attack(0, C("7S"))); // still holds 7H: the window starts again
        // One millisecond before the window closes, nothing may have leaked to seats 1 and 2.
        h.RunTo(3999);
        Assert.Equal(new[] { "0 0 OnAttack(0, 7C)", "1000 0 OnAttack(0, 7S)" }, h.Lines());
        h.RunTo(4000);

        h.AssertLines(
            "0 0 OnAttack(0, 7C)",
            "1000 0 OnAttack(0, 7S)",
            "4000 1 OnAttack(0, 7C)", // seat by seat, each seat all cards in the order played
            "4000 1 OnAttack(0, 7S)",
            "4000 2 OnAttack(0, 7C)",
            "4000 2 OnAttack(0, 7S)",
            "4000 all OnSetTimer(1)");
    }

    /// <summary>
    /// With no seven left in the hand, 7H needs no window. The held cards must go out first, or the
    /// other seats would see the three sevens in the wrong order.
    /// </summary>
    [Fact]
    public void Second_card_window_closes_at_once_on_the_next_ordinary_attack()
    {
        using var h = new RoomHarness(ThreeSevens, ThreeStock).Play();

        h.Room.Attack(0, C("7C"));
        h.RunTo(1000);
        h.Room.Attack(0, C("7S"));
        h.RunTo(2000);
        h.Room.Attack(0, C("7H")); // the last seven: ordinary
        h.RunTo(10_000);

        h.AssertLines(
            "0 0 OnAttack(0, 7C)",
            "1000 0 OnAttack(0, 7S)",
            "2000 1 OnAttack(0, 7C)",
            "2000 1 OnAttack(0, 7S)",
            "2000 2 OnAttack(0, 7C)",
            "2000 2 OnAttack(0, 7S)",
            "2000 all OnAttack(0, 7H)",
            "2000 all OnSetTimer(1)");
    }

    /// <summary>
    /// The take restarts the turn timer, and that is what releases 7C: after OnPass, but before
    /// OnSetTimer.
    /// </summary>
    [Fact]
    public void Second_card_window_closes_at_once_when_the_turn_timer_restarts()
    {
        using var h = new RoomHarness(ThreeSevens, ThreeStock).Play();

        h.Room.Attack(0, C("7C"));
        h.RunTo(1000);
        h.Room.Take(1);
        // Running well past 4000, when the window would have closed by itself, shows that the card
        // is not sent a second time.
        h.RunTo(10_000);

        h.AssertLines(
            "0 0 OnAttack(0, 7C)",
            "1000 all OnPass(1)",
            "1000 1-2 OnAttack(0, 7C)", // before the timer's own event
            "1000 all OnSetTimer(0)");
    }

    /// <summary>
    /// The held card is released before OnDefend, not only before the timer event as in the take
    /// above.
    /// </summary>
    [Fact]
    public void A_defence_against_a_held_back_card_reaches_the_seats_after_that_card()
    {
        // No real seat answers a card it has not seen, but a move that does must not reach the
        // other seats' tables before the card it beats.
        using var h = new RoomHarness(ThreeSevens, ThreeStock).Play();

        h.Room.Attack(0, C("7C"));
        h.RunTo(500);
        Assert.True(h.Room.Defend(1, C("9C"), C("7C")));

        h.AssertLines(
            "0 0 OnAttack(0, 7C)",
            "500 1-2 OnAttack(0, 7C)",
            "500 all OnDefend(1, 9C, 7C)",
            "500 all OnSetTimer(0)");
    }

    /// <summary>
    /// The table holds a ten, so TC may be thrown in. The take comes first because TC stays
    /// unanswered, and the attacker's skip ends the round only if the defender is taking.
    /// </summary>
    [Fact]
    public void Second_card_window_closes_at_once_when_the_timers_stop()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Room.Attack(0, C("8D"));
        h.Room.Defend(1, C("TD"), C("8D"));
        h.Room.Take(1);
        h.Mark();

        Assert.True(h.Room.Attack(0, C("TC"))); // holds TS
        h.RunTo(500);
        h.Room.Skip(0);
        h.RunTo(1000);

        h.AssertLines(
            "0 0 OnAttack(0, TC)",
            "500 all OnSkip(0)",
            "500 1 OnAttack(0, TC)",
            "500 all OnStopTimers()");
    }

    /// <summary>
    /// Seat 1 becomes the attacker and seat 2 the defender, while StartAttacker stays seat 0, which
    /// opened the round. The turn timer goes to the new defender, who now has two eights to beat.
    /// </summary>
    [Fact]
    public void A_transfer_makes_the_old_defender_attack_and_the_next_seat_defend()
    {
        using var h = new RoomHarness(new[] { "8D JS QC KC AS 6S", "8C 9C 6C KS 8S AD", "9D 9S TH JD QS KD" }, "6D JC 9H", transfer: true).Play();
        h.Room.Attack(0, C("8D"));
        h.Mark();

        Assert.False(h.Room.Transfer(2, C("9D"))); // not the defender
        Assert.False(h.Room.Transfer(1, C("9C"))); // another value
        Assert.True(h.Room.Transfer(1, C("8C")));
        Assert.False(h.Room.Transfer(1, C("8S"))); // no longer the defender

        h.AssertLines(
            "0 all OnTransfer(1, 8C)",
            "0 all OnChangeRoles(1, 2)",
            "0 all OnSetTimer(2)");
        Assert.Same(h.Room.Players[0], h.Room.StartAttacker);
        Assert.Same(h.Room.Players[1], h.Room.Attacker);
        Assert.Same(h.Room.Players[2], h.Room.Defender);
        // Refused transfers send no event and write nothing to the log, unlike refused attacks.
        Assert.Empty(h.Logger.Lines);

        Assert.True(h.Room.Defend(2, C("9D"), C("8D")));
        Assert.False(h.Room.Transfer(2, C("8S"))); // after a defence nothing can be transferred
    }

    /// <summary>
    /// With two seats the transfer comes back to seat 0, which has already skipped. Skipping and
    /// taking share the Pass flag, so the transfer has to clear it; if it stayed set, seat 0 would
    /// count as having taken and its real take would be ignored.
    /// </summary>
    [Fact]
    public void A_seat_that_skipped_and_then_receives_a_transfer_defends_and_may_take()
    {
        using var h = new RoomHarness(new[] { "8D JS QC KC AS 6S", "8C 9C 6C KS 8S AD" }, "6D JC 9H", transfer: true).Play();
        Assert.True(h.Room.Attack(0, C("8D")));
        h.Room.Skip(0);
        Assert.True(h.Room.Transfer(1, C("8C")));
        h.Mark();

        // Its skip as the attacker is not a take as the defender.
        Assert.Same(h.Room.Players[0], h.Room.Defender);
        Assert.False(h.Room.Players[0].Pass);
        h.Room.Take(0);
        Assert.Contains("0 all OnPass(0)", h.Lines());
    }

    /// <summary>
    /// A transfer would leave two eights for seat 0, whose hand is empty. Keep is called after Play
    /// because it removes cards that have been dealt.
    /// </summary>
    [Fact]
    public void A_transfer_is_refused_when_no_other_seat_holds_cards_to_defend()
    {
        using var h = new RoomHarness(new[] { "8D 6S 6D JS QC KC", "8C 9D 8S TS 6C 9H" }, transfer: true).Play();
        h.Keep(0, "8D");
        h.Keep(1, "8C 9D");
        h.Room.Attack(0, C("8D")); // its last card: seat 0 has nothing left to defend with
        h.Mark();

        Assert.False(h.Room.Transfer(1, C("8C")));

        // The refusal must leave no trace: no event is sent, and seat 1 still defends and can beat
        // 8D.
        Assert.Empty(h.Log);
        Assert.Same(h.Room.Players[1], h.Room.Defender);
        Assert.True(h.Room.Defend(1, C("9D"), C("8D")));
    }

    /// <summary>
    /// With throw-ins the skip passes the attack to seat 2, the one seat that is neither defending
    /// nor has passed, and the round goes on. Without them seat 0 was the only attacker, so its
    /// skip stops the timers and ends the round.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "0 all OnSkip(0)", "0 all OnChangeRoles(2, 1)", "0 all OnSetTimer(2)" })]
    [InlineData(false, new[] { "0 all OnSkip(0)", "0 all OnStopTimers()" })]
    public void A_skip_hands_the_attack_on_only_with_throw_ins(bool throwIn, string[] expected)
    {
        using var h = new RoomHarness(new[] { "8D JS QC KC AS 6S", "8C 9C 6C KS 8S AD", "9D 9S TH JD QS KD" }, "6D JC 9H", throwIn: throwIn).Play();
        h.Room.Attack(0, C("8D"));
        h.Room.Defend(1, C("AD"), C("8D"));
        h.Mark();

        h.Room.Skip(0);

        h.AssertLines(expected);
    }

    /// <summary>
    /// The defender's skip is ignored and sends no event. The attacker's earlier skip still counts,
    /// so once TD beats 8D the round ends without another move; the timer set by the defence is
    /// stopped at the same moment.
    /// </summary>
    [Fact]
    public void A_skip_from_the_defender_is_not_taken_for_a_take_once_the_attacker_has_passed()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Room.Attack(0, C("8D"));
        h.Room.Skip(0); // attacking is over; the round waits for the defender
        h.Mark();

        h.Room.Skip(1);
        Assert.True(h.Room.Defend(1, C("TD"), C("8D")));
        h.RunTo(1000);

        h.AssertLines(
            "0 all OnDefend(1, TD, 8D)",
            "0 all OnSetTimer(0)",
            "0 all OnStopTimers()",
            "1000 all OnFinishRound(True)");
    }

    /// <summary>
    /// Seat 0's skip hands the attack to seat 2, which may throw in AC because AD lies on the
    /// table. When seat 2 skips too, nobody is left to attack and the round ends.
    /// </summary>
    [Fact]
    public void With_three_seats_and_throw_ins_the_third_seat_attacks_then_its_skip_ends_the_round()
    {
        using var h = new RoomHarness(new[] { "8D JS QC KC AS 6S", "8C 9C 6H KS 8S AD", "9D AC TH JD QS KD" }, "6D JC 9H", throwIn: true).Play();
        h.Room.Attack(0, C("8D"));
        h.Room.Defend(1, C("AD"), C("8D"));
        h.Room.Skip(0);
        h.Mark();

        h.Room.Skip(0); // no longer the attacker, and the new one has not passed
        Assert.False(h.Room.Attack(0, C("AS")));
        Assert.True(h.Room.Attack(2, C("AC")));
        // 6H is a trump, so it beats an ace of another suit.
        h.Room.Defend(1, C("6H"), C("AC"));
        h.Room.Skip(2);
        h.RunTo(5000);

        // Three cards remain in the stock for seats 0, 2 and 1, in that order. Seat 1 laid two
        // cards and needs two, but only 9H is left, hence 1:1. Three cards take 3 × 50 + 100 = 250
        // ms.
        h.AssertLines(
            "0 all OnAttack(2, AC)",
            "0 all OnSetTimer(1)",
            "0 all OnDefend(1, 6H, AC)",
            "0 all OnSetTimer(2)",
            "0 all OnSkip(2)",
            "0 all OnStopTimers()",
            "1000 all OnFinishRound(True)",
            "2000 all OnDistribution(False; 0:1 2:1 1:1)",
            "2250 all OnChangeRoles(1, 2)",
            "3250 all OnStartRound()",
            "3250 all OnSetTimer(1)");
        // Only the attack out of turn warns; seat 0's second skip is dropped silently.
        Assert.Equal(new[] { "Attack failure attacker 2, try to attack 0" }, h.Logger.Warnings);
    }

    /// <summary>
    /// Seat 1 defends. After beating 8D it opens against seat 2; after taking it loses its turn,
    /// and seat 2 opens against seat 0. Throw-ins are off, so one skip ends the round in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(false, "OnChangeRoles(1, 2)")] // beat everything: attacks next
    [InlineData(true, "OnChangeRoles(2, 0)")] // took: passed over
    public void The_next_round_is_opened_by_the_defender_unless_it_took(bool take, string roles)
    {
        using var h = new RoomHarness(new[] { "8D JS QC KC AS 6S", "8C 9C 6C KS 8S AD", "9D 9S TH JD QS KD" }, "6D JC 9H 7H 7D 7S").Play();
        h.Room.Attack(0, C("8D"));
        if (take)
            h.Room.Take(1);
        else
            h.Room.Defend(1, C("AD"), C("8D"));
        h.Room.Skip(0);
        h.RunTo(5000);

        Assert.Contains(h.Lines(), l => l.EndsWith(" all " + roles, StringComparison.Ordinal));
    }

    [Fact]
    public void A_defender_that_took_may_neither_defend_nor_transfer_any_more()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();

        h.Room.Attack(0, C("8D"));
        h.RunTo(500);
        h.Room.Take(1);
        // TD would beat 8D, so it is the earlier take that refuses this move.
        Assert.False(h.Room.Defend(1, C("TD"), C("8D")));
        Assert.False(h.Room.Transfer(1, C("8S")));
        h.RunTo(600);
        h.Room.Skip(0);
        h.RunTo(10_000);

        Assert.DoesNotContain(h.Lines(), l => l.Contains("OnDefend"));
        // 8D joins the hand at the end and TD is still there: the refused defence cost no card.
        Assert.Equal("TD 9C 6S KS 8S AD 8D", h.Hand(1));
    }

    /// <summary>
    /// The limit is the defender's four cards. Three eights leave room for a fourth, which fills
    /// the table and starts the round end without a skip.
    /// </summary>
    [Fact]
    public void A_taking_defender_receives_throw_ins_up_to_its_hand_size()
    {
        using var h = new RoomHarness(new[] { "8D 8C 8S 8H QC JS", "TD 9C 6C KS 7S AD" }, TwoStock).Play();
        h.Keep(1, "TD 9C 6C KS");

        h.Room.Attack(0, C("8D"));
        h.Room.Attack(0, C("8C"));
        h.Room.Take(1);
        Assert.True(h.Room.Attack(0, C("8S")));
        Assert.False(h.Room.Attack(0, C("QC")));
        Assert.False(h.Room.IsFinishing);
        Assert.True(h.Room.Attack(0, C("8H"))); // four unanswered against four cards: full
        Assert.True(h.Room.IsFinishing);
        // Refused as a full table although the round is ending too, since the table limit is
        // checked first; the second warning below depends on that order.
        Assert.False(h.Room.Attack(0, C("JS")));
        // The finish at 1000 has moved the table into the hand, while the refill is not due until
        // 2000, so the hand is its own four cards plus the four eights.
        h.RunTo(1500);

        Assert.Equal("TD 9C 6C KS 8D 8C 8S 8H", h.Hand(1));
        Assert.Equal(new[] { "Attack failure attacker 0, not valid attack Queen Club", "Attack failure attacker 0, table is full" }, h.Logger.Warnings);
        Assert.Contains((Microsoft.Extensions.Logging.LogLevel.Information, "TryFinishRound successeful"), h.Logger.Lines);
    }

    /// <summary>
    /// With an empty hand seat 0 can add nothing, so its skip follows the attack by itself and the
    /// take alone ends the round. It then needs six cards but the stock has five, hence 0:5 and 5 ×
    /// 50 + 100 = 350 ms of dealing.
    /// </summary>
    [Fact]
    public void An_attacker_laying_its_last_card_skips_at_once()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Keep(0, "8D");

        h.Room.Attack(0, C("8D"));
        h.RunTo(500);
        h.Room.Take(1);
        h.RunTo(3000);

        h.AssertLines(
            "0 all OnAttack(0, 8D)",
            "0 all OnSkip(0)",
            "0 all OnSetTimer(1)",
            "500 all OnPass(1)",
            "500 all OnSetTimer(0)",
            "500 all OnStopTimers()",
            "1500 all OnFinishRound(False)",
            "2500 all OnDistribution(False; 0:5 1:0)",
            "2850 all OnChangeRoles(0, 1)");
    }

    /// <summary>
    /// TC is the last card and the defender has already taken, so the skip it causes ends the round
    /// from inside the attack call.
    /// </summary>
    [Fact]
    public void A_last_card_that_completes_the_round_starts_the_round_end_from_its_skip()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Keep(0, "8D TC");
        h.Room.Attack(0, C("8D"));
        h.Room.Defend(1, C("TD"), C("8D"));
        h.Room.Take(1);
        h.Mark();

        h.Room.Attack(0, C("TC"));
        // A turn timer left over from before the round end would expire at 30000. The new round
        // starts at 3350, so its own expires at 33350, and the run has to go past both.
        h.RunTo(34_400);

        h.AssertLines(
            "0 all OnAttack(0, TC)",
            "0 all OnSkip(0)",
            "0 all OnStopTimers()", // and no timer restart after it: none runs through the round end
            "1000 all OnFinishRound(False)",
            "2000 all OnDistribution(False; 0:5 1:0)",
            "2350 all OnChangeRoles(0, 1)",
            "3350 all OnStartRound()",
            "3350 all OnSetTimer(0)",
            "33350 all OnStopTimers()", // the new round's timer, nothing from the old one
            "34350 all OnFinishRound(True)");
    }

    /// <summary>
    /// Each turn lasts 30000 ms. The first expiry acts for the defender, who has a card to beat;
    /// the second, counted from the take, acts for the attacker and ends the round.
    /// </summary>
    [Fact]
    public void Timer_expiry_makes_the_defender_take_then_the_attacker_skip()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Room.Attack(0, C("8D"));
        h.RunTo(61_000);

        h.AssertLines(
            "0 all OnAttack(0, 8D)",
            "0 all OnSetTimer(1)",
            "30000 all OnPass(1)",
            "30000 all OnSetTimer(0)",
            "60000 all OnSkip(0)",
            "60000 all OnStopTimers()",
            "61000 all OnFinishRound(False)");
    }

    /// <summary>
    /// Nothing is left to beat, so the running timer is the attacker's and its expiry counts as a
    /// skip. RunTo includes a wait due exactly at its target, so the event at 30000 is in the log.
    /// </summary>
    [Fact]
    public void Timer_expiry_on_a_beaten_table_skips_for_the_attacker()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Room.Attack(0, C("8D"));
        h.Room.Defend(1, C("TD"), C("8D"));
        h.Mark();
        h.RunTo(30_000);

        h.AssertLines(
            "30000 all OnSkip(0)",
            "30000 all OnStopTimers()");
    }

    /// <summary>
    /// With the third argument true the call succeeds without laying the card: QC stays in the
    /// hand, the table stays empty and no turn timer starts.
    /// </summary>
    [Fact]
    public void The_first_game_attack_only_shows_the_card_to_seat_0()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();

        Assert.True(h.Room.Attack(0, C("QC"), true));
        h.RunTo(1000);

        h.AssertLines("0 0 OnPlayerShowTrump(0, QC)");
        Assert.Contains(C("QC"), h.Room.Players[0].Cards);
        Assert.True(h.Room.Table.IsEmpty);
    }

    [Fact]
    public void Refused_moves_change_nothing_and_warn_in_the_log()
    {
        using var h = new RoomHarness(new[] { "8D 8C JS QC KC 6H", "TD 9C 6S KS 8S AD" }, TwoStock).Play();

        Assert.False(h.Room.Attack(1, C("9C")));
        Assert.False(h.Room.Attack(0, C("9C"))); // not in the hand
        h.Room.Attack(0, C("8D"));
        h.Room.Attack(0, C("8C"));
        // Clears the warnings of the two refusals above;
        // The_first_refusals_name_the_attacker_and_the_caller checks that wording.
        h.Mark();
        Assert.False(h.Room.Attack(0, C("JS")));
        Assert.False(h.Room.Defend(0, C("JS"), C("8D")));
        Assert.False(h.Room.Defend(1, C("9C"), C("8D"))); // does not beat: no log
        Assert.False(h.Room.Defend(1, C("AD"), C("7C"))); // no such attack: no log
        h.Room.Take(0);
        h.Room.Skip(1);
        Assert.False(h.Room.Transfer(0, C("8S")));
        // Two unanswered eights against two cards fill the table, so JS is now refused for that
        // reason and no longer for its value.
        h.Keep(1, "TD 9C");
        Assert.False(h.Room.Attack(0, C("JS")));

        h.Room.Defend(1, C("TD"), C("8D"));
        h.Room.Take(1);
        h.Room.Skip(0);
        h.RunTo(1500); // the round end: the table is cleared, the refill not yet dealt
        // The cleared table would accept any card as an opening, so only the round end still in
        // progress refuses JS.
        Assert.False(h.Room.Attack(0, C("JS")));

        // The exact list also proves the silent refusals: a defence that does not beat, a missing
        // target, and a take, skip or transfer from the wrong seat add no warning.
        Assert.Equal(new[]
        {
            "Attack failure attacker 0, not valid attack Jack Spade",
            "id 0",
            "Attack failure attacker 0, table is full",
            "Attack failure attacker 0, round finished",
        }, h.Logger.Warnings);
        // The first event since Mark is the accepted defence, so none of the refused moves before
        // it told the seats anything.
        Assert.Equal("0 all OnDefend(1, TD, 8D)", h.Lines()[0]);
    }

    [Fact]
    public void The_first_refusals_name_the_attacker_and_the_caller()
    {
        using var h = new RoomHarness(Two, TwoStock).Play();
        h.Room.Attack(1, C("9C"));
        // 9H is the face-up trump in the stock, not a card of seat 0, and a card missing from the
        // hand is reported as an invalid attack.
        h.Room.Attack(0, C("9H"));
        Assert.Equal(new[] { "Attack failure attacker 0, try to attack 1", "Attack failure attacker 0, not valid attack Nine Heart" }, h.Logger.Warnings);
        Assert.Empty(h.Log);
    }
}
