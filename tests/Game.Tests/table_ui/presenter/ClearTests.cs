/*
 * Stops games at awkward moments, during the deal, while a card is shown, as a round ends and half
 * way through, and checks that Clear leaves nothing running. Each test brings a TableFixture to
 * the chosen moment, confirms it got there, calls Room.Clear and passes the fixture to
 * AssertNothingLeft. That helper first checks what must be gone at once, then runs ten more
 * seconds to catch late events, tasks and animations.
 */
using BaseDurak;
using BaseDurak.UI;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>Clearing the table at any moment stops everything of the game and leaves no card view behind.</summary>
public sealed class ClearTests
{
    [Theory]
    [InlineData(4, 120)]
    [InlineData(4, 150)]
    [InlineData(4, 400)]
    [InlineData(6, 500)]
    [InlineData(2, 650)]
    public void Clear_during_the_first_deal_stops_it_and_PlayerStart_never_comes(int players, double after)
    {
        using var f = new TableFixture(players);
        f.Room.StartGame();
        f.Run(after);
        // This and the next check prove the deal is under way: some cards are out, but the start
        // has not been raised.
        Assert.DoesNotContain("PlayerStart", f.EventTexts);
        Assert.True(f.Room.Players.Sum(s => s.CardsCount) > 0);

        f.Room.Clear();

        AssertNothingLeft(f);
        Assert.DoesNotContain("PlayerStart", f.EventTexts);
    }

    [Fact]
    public void Clear_while_a_card_is_shown_destroys_it()
    {
        // The stacked hands fix which card gets shown: the human's 6H.
        using var f = new TableFixture(2, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "6H 8S 8C 8D 9S 9C", "TS TC TD 7S 7C 7D"));
        f.Room.StartGame();
        Assert.True(f.RunUntil(() => f.ShowPoint.ChildCount > 0));
        Assert.Equal(C("6H"), f.ShowPoint.Children[0].GetComponent<UICard>()!.Value);

        f.Room.Clear();

        AssertNothingLeft(f);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(true, 150)]
    public void Clear_while_the_round_ends_stops_the_take_or_the_discard(bool take, double after)
    {
        using var f = new TableFixture(2, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "6H 8S 8C 8D 9S 9C", "TS TC TD 7S 7C 7D")).Start();
        f.Logic.Attack(0, C("8S"));
        if (take)
            f.Logic.Take(1);
        else
            f.Logic.Defend(1, C("TS"), C("8S"));
        // 8C matches the rank already on the table, so it may be added. A defender who is taking
        // need not answer it; otherwise TC beats it, and the skip ends the round either way.
        f.Logic.Attack(0, C("8C"));
        if (!take)
            f.Logic.Defend(1, C("TC"), C("8C"));
        f.Logic.Skip(0);
        Assert.True(f.RunUntil(() => f.Room.RoundIsEnd));
        // Steps a little past the round's end, so Clear lands while the cards are still being
        // taken or discarded.
        f.Run(after);

        f.Room.Clear();

        AssertNothingLeft(f);
    }

    [Theory]
    [InlineData(2, DeckType.Medium36, 11, 20_000)]
    [InlineData(3, DeckType.Short24, 12, 9_000)]
    [InlineData(4, DeckType.Medium36, 13, 41_000)]
    [InlineData(6, DeckType.Full52, 14, 63_000)]
    public void A_game_cleared_half_way_leaves_nothing_and_the_next_game_plays_to_its_end(int players, DeckType deck, int seed, double after)
    {
        using var f = new TableFixture(players, deck, seed: seed);
        var human = new ScriptedHuman(seed);
        f.Start();
        var stop = f.Loop.Now + after;
        f.PlayToEnd(human, maxMs: after);
        // Play must have stopped because the time ran out or the game ended; stopping earlier for
        // another reason would be a stall.
        Assert.True(f.Loop.Now >= stop || f.Room.GameIsOver);

        f.Room.Clear();
        AssertNothingLeft(f);
        Assert.Equal(0, f.Room.WinsCount);
        Assert.All(f.Room.Players, s => Assert.Equal((Role.None, false, false, false), (s.Role, s.Win, s.Take, s.Skip)));

        f.Start();
        // Replays on the same fixture, so anything left over from the cleared game would disturb
        // this one.
        Assert.True(f.PlayToEnd(new ScriptedHuman(seed + 1)));
        Assert.Empty(f.Faults);
    }

    private static void AssertNothingLeft(TableFixture f)
    {
        Assert.Null(f.Room.LogicRoom);
        Assert.False(f.Room.TransferAvaliable);
        Assert.Null(f.Room.Attacker);
        // Counted after Clear, so a single event raised in the next ten seconds fails the
        // comparison below.
        var events = f.Events.Count;
        f.Run(10_000);
        Assert.Equal(0, f.LiveCardViews());
        Assert.Null(f.Deck.Trump);
        Assert.Empty(f.Room.FindPictureFaults());
        Assert.True(f.Room.IsSettled);
        Assert.Equal(events, f.Events.Count);
        // Null means no task is waiting on the loop; with no active tween either, nothing can
        // still touch the table.
        Assert.Null(f.Loop.Tasks.NextDueMs);
        Assert.Equal(0, f.Scene.Tweens.ActiveCount);
    }
}
