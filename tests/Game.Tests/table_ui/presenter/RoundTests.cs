/*
 * Plays short scripted rounds on the logic room and watches how the presenter shows their end.
 * Stacked decks fix who attacks and which cards can beat which, and with silent opponents only the
 * test's calls or a turn timer can move the game. The tests call Attack, Defend, Take and Skip in
 * legal order, run frames until RoundIsEnd or a drop in the stock, and take that moment as time
 * zero. Timings are therefore accepted up to one frame late.
 */
using BaseDurak;
using BaseDurak.UI;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>A round's end at the table: taking, discarding, the refill, their timing, sounds and log lines.</summary>
public sealed class RoundTests
{
    // The human holds the lowest trump and attacks seat 1.
    private static TableFixture HumanAttacks(bool throwIn = true) =>
        new TableFixture(2, DeckType.Medium36, throwIn: throwIn, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "6H 8S 8C 8D 9S 9C", "TS TC TD 7S 7C 7D")).Start();

    [Fact]
    public void Taken_cards_arrive_one_by_one_100_ms_apart_and_the_humans_hand_sorts_itself_each_time()
    {
        // Seat 2 holds the lowest trump, 6H, so it opens, and the seat after it, wrapping round,
        // is the human as defender.
        using var f = new TableFixture(3, DeckType.Medium36, throwIn: false, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "7S 9D TD QC QD KD", "8S 8C 9S TS JS QS", "6H 7D 7C 7H JC KC")).Start();
        foreach (var card in Many("7H 7D 7C"))
            Assert.True(f.Logic.Attack(2, card));
        // The round ends only once the defender has taken and the attacker has skipped.
        f.Logic.Take(0);
        f.Logic.Skip(2);
        Assert.True(f.RunUntil(() => f.Room.RoundIsEnd));
        var finished = f.Loop.Now;
        Assert.Contains("PlayerTake(0)", f.EventTexts);
        Assert.Equal(1, f.Audio.PlayCount("drawFromTable"));

        var arrivals = new List<double>();
        // The hand grows from six to nine cards. Each pass records at most one arrival: the count
        // of 7 fills arrivals[0] and 8 fills arrivals[1]; the ninth card ends the loop, so its
        // time is added after it.
        while (f.Human.CardsCount < 9)
        {
            if (arrivals.Count < f.Human.CardsCount - 6)
                arrivals.Add(f.Loop.Now - finished);
            var shown = f.Human.Hand.Cards;
            // Checked on every frame, so a card that joined the hand unsorted would be caught
            // before the next one arrives.
            Assert.Equal(shown.OrderBy(c => c.GetOrderBySuit(CardSuit.Heart)), shown);
            f.Loop.RunFrame();
        }

        arrivals.Add(f.Loop.Now - finished);
        // The first card is already in the hand on the frame where the round is seen to end.
        Assert.Equal(0, arrivals[0]);
        Assert.InRange(arrivals[1], 100, 100 + f.Loop.FrameMs);
        Assert.InRange(arrivals[2], 200, 200 + f.Loop.FrameMs);
        // 7H is the human's only trump, so sorting with hearts as trumps puts it last.
        Assert.Equal(C("7H"), f.Human.Hand.Cards[^1]);
        f.Settle();
        f.AssertPicture();
    }

    [Fact]
    public void A_beaten_round_flies_face_down_to_the_discard_pile_where_the_cards_are_destroyed()
    {
        using var f = HumanAttacks();
        f.Logic.Attack(0, C("8S"));
        f.Logic.Defend(1, C("TS"), C("8S"));
        // 8C may follow because an eight already lies on the table.
        f.Logic.Attack(0, C("8C"));
        f.Logic.Defend(1, C("TC"), C("8C"));
        f.Logic.Skip(0);
        // Counted while the four cards still lie on the table, so that their destruction shows as
        // a difference of four.
        var before = f.LiveCardViews();

        Assert.True(f.RunUntil(() => f.Room.RoundIsEnd));

        var pile = f.Seats.View.Pile;
        // The cards belong to the pile as soon as the round ends, while still in flight; they are
        // gone 500 ms later.
        Assert.Equal(4, pile.ChildCount);
        Assert.All(pile.Children, c => Assert.True(c.GetComponent<UICard>()!.FaceDown));
        Assert.Empty(f.Table.GetAll());
        Assert.Equal(1, f.Audio.PlayCount("discardPile"));
        Assert.Contains("PlayerBeat(1)", f.EventTexts);
        Assert.Contains("OnFinishRound", f.Log.Lines.Select(l => l.Message));
        f.Run(500);
        Assert.Equal(0, pile.ChildCount);
        Assert.Equal(before - 4, f.LiveCardViews());
    }

    [Fact]
    public void A_refill_of_four_cards_deals_one_every_200_ms_with_a_sound_each_then_raises_PlayerDraw()
    {
        using var f = HumanAttacks();
        f.Logic.Attack(0, C("8S"));
        f.Logic.Defend(1, C("TS"), C("8S"));
        f.Logic.Attack(0, C("8C"));
        f.Logic.Defend(1, C("TC"), C("8C"));
        f.Logic.Skip(0);
        var stock = f.Deck.Count;
        // Runs to the first card drawn, which becomes time zero; hence the list below starts with
        // 0.
        Assert.True(f.RunUntil(() => f.Deck.Count < stock));
        var start = f.Loop.Now;

        var draws = new List<double> { 0 };
        while (!f.EventTexts.Contains("PlayerDraw"))
        {
            f.Loop.RunFrame();
            if (stock - f.Deck.Count > draws.Count)
                draws.Add(f.Loop.Now - start);
        }

        Assert.Equal(4, stock - f.Deck.Count);
        // Cards are expected at 0, 200, 400 and 600 ms. PlayerDraw follows one more interval after
        // the last, at 800 ms.
        for (var i = 1; i < 4; i++)
            Assert.InRange(draws[i], i * 200, i * 200 + f.Loop.FrameMs);
        Assert.InRange(f.Loop.Now - start, 800, 800 + f.Loop.FrameMs);
        // The audio history runs from the start of the game, so the opening deal must not have
        // played this sound.
        Assert.Equal(4, f.Audio.History.Count(c => c.StartsWith("randomDealOfCard", StringComparison.Ordinal)));
        // Each side played two cards and draws two, which brings both back to six.
        Assert.Equal((6, 6), (f.Human.CardsCount, f.Seat(1).CardsCount));
    }

    [Fact]
    public void Each_move_sounds_and_writes_its_log_line()
    {
        using var f = HumanAttacks();
        Assert.Equal(1, f.Audio.PlayCount("firstDealOfCards"));
        Assert.Contains("ChangeAttacker 0", f.Log.Lines.Select(l => l.Message));
        Assert.Contains("ChangeDefender 1", f.Log.Lines.Select(l => l.Message));

        f.Logic.Attack(0, C("8S"));
        f.Logic.Defend(1, C("TS"), C("8S"));
        f.Logic.Attack(0, C("8C"));

        // Clips are matched by the start of their names, and the human's own attacks count here
        // too.
        Assert.Equal(2, f.Audio.History.Count(c => c.StartsWith("opponentAttack", StringComparison.Ordinal)));
        Assert.Equal(1, f.Audio.PlayCount("beat"));
        Assert.Contains("Defend card Ten Spade", f.Log.Lines.Select(l => l.Message));
        Assert.Contains("Defend playerId 1", f.Log.Lines.Select(l => l.Message));
        Assert.Equal("БИТО", SkipAndRead(f));
    }

    [Fact]
    public void Statuses_and_roles_are_cleared_at_the_round_end_and_come_back_with_the_next_round()
    {
        using var f = HumanAttacks();
        f.Logic.Attack(0, C("6H"));
        f.Logic.Take(1);
        // No frame runs after the call, so the flag and the status text must be set within Take
        // itself.
        Assert.True(f.Seat(1).Take);
        Assert.Equal("БЕРУ", f.Seat(1).Avatar.StatusText!.Content);
        f.Logic.Skip(0);

        Assert.True(f.RunUntil(() => f.Room.RoundIsEnd));
        Assert.Null(f.Room.Attacker);
        // Checked at the round end, before the next round hands out roles again.
        Assert.All(f.Room.Players.Take(2), s => Assert.Equal((Role.None, false), (s.Role, s.Take)));

        Assert.True(f.RunUntil(() => f.EventTexts.Contains("StartRound")));
        Assert.False(f.Room.RoundIsEnd);
        // The defender took, so the human attacks again.
        Assert.Equal((0, 1), (f.Room.Attacker!.Id, f.Room.Defender!.Id));
        Assert.Equal((Role.Attacker, Role.Defender), (f.Human.Role, f.Seat(1).Role));
        f.Settle();
        f.AssertPicture();
    }

    /// <summary>
    /// Reads the status right after the skip, with no frame between, so the text must be set during
    /// the call.
    /// </summary>
    private static string SkipAndRead(TableFixture f)
    {
        f.Logic.Skip(0);
        return f.Human.Avatar.StatusText!.Content;
    }
}
