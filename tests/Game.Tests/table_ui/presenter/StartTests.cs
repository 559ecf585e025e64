/*
 * Checks what the presenter sets up when a game starts: which seat views are used and where they
 * stand, which kind of opponent the league seats, how the tutorial opening differs, and how the
 * next seat is found. Each test builds its own TableFixture. Tests that only look at seating or
 * receivers call StartGame and read the result at once, while those that make moves use the
 * fixture's Start, which runs frames until an attacker is named and the deal has settled. Moves
 * are then made on the logic room directly and observed in the views after frames have run.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.AI;
using BaseDurak.UI;
using Durak.Game.ServerData;
using static Durak.Game.Tests.Rules.Cards;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>Starting a game: the seats laid out by side, the league's cheat chance, the tutorial flag and the next seat.</summary>
public sealed class StartTests
{
    // Views 1, 3 and 5 are drawn for the left side of the table, 2 and 4 for the right.
    [Theory]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 4 })]
    [InlineData(5, new[] { 0, 1, 3, 2, 4 })]
    [InlineData(6, new[] { 0, 1, 3, 5, 2, 4 })]
    public void Each_opponent_sits_at_a_point_of_its_own_side_and_the_unused_views_are_hidden(int players, int[] views)
    {
        using var f = new TableFixture(players, aiOpponents: false);
        f.Room.StartGame();

        var seated = f.Room.Players.Take(players).Select(s => f.Seats.Seats.IndexOf(s));
        Assert.Equal(views, seated);
        // The sets are indexed by opponent count from one, so four players use SeatPoints[2] with
        // its three points, and seat i stands at points[i - 1] because seat 0 has no point there.
        var points = TableFixture.SeatPoints[players - 2];
        for (var i = 0; i < TableFixture.VIEWS; i++)
        {
            var seat = f.Room.Players[i];
            Assert.Equal(i < players, seat.Object.ActiveSelf);
            if (i >= players)
                continue;
            // Ids follow playing order, not view order: with five players, seat 3 is shown by view
            // 2.
            Assert.Equal(i, seat.Id);
            Assert.Contains(seat.EmojiMultipler, new[] { UIRoom.USUAL_EMOJI_MULTIPLER, UIRoom.FREQUENT_EMOJI_MULTIPLER });
            if (i > 0)
                Assert.True(Vector3.Distance(points[i - 1], seat.Object.Position) < 1e-4f, $"seat {i} at {seat.Object.Position}");
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    public void The_opponents_cheat_as_often_as_the_current_league_says(int league, int chance)
    {
        using var f = new TableFixture(3, league: LeagueSettings.BuiltIn[league]);
        f.Room.StartGame();

        // The cast is a check too: it throws if a receiver after seat 0 is not an AIRoom.
        var opponents = f.Logic.Receivers.Skip(1).Cast<AIRoom>().ToList();
        Assert.Equal(2, opponents.Count);
        Assert.All(opponents, o => Assert.Equal(chance, o.CheatChance));
        // Seat 0 is the presenter behind the replay's recorder.
        var recorder = Assert.IsType<GameRecorder>(f.Logic.Receivers[0]);
        Assert.Same(f.Room.LastGame, recorder.Record);
    }

    [Fact]
    public void The_master_league_seats_strong_opponents_that_are_handed_no_hand()
    {
        using var f = new TableFixture(3, league: LeagueSettings.BuiltIn[League.MASTER_ID]);
        f.Room.StartGame();

        var opponents = f.Logic.Receivers.Skip(1).ToList();
        Assert.Equal(2, opponents.Count);
        Assert.All(opponents, o => Assert.IsType<StrongOpponent>(o));
        Assert.Equal(OpponentKind.Strong, LeagueSettings.BuiltIn[League.MASTER_ID].GetOpponentKind());
        Assert.All(LeagueSettings.BuiltIn.Take(3), l => Assert.Equal(OpponentKind.Written, l.GetOpponentKind()));
    }

    [Fact]
    public void In_the_tutorial_the_humans_attack_is_only_shown_and_after_FirstGameDisable_games_are_ordinary()
    {
        // Hearts are trumps and seat 1 gets the 6H while seat 0 gets none, so by the cards alone
        // seat 1 would open.
        using var f = new TableFixture(2, aiOpponents: false, firstGame: true,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "8S 8C 8D 9S 9C TD", "6H TS TC 7S 7C 7D")).Start();
        Assert.True(f.Room.IsFirstGame);
        // Seat 1 holds the lowest trump, yet the tutorial lets the human open.
        Assert.Same(f.Human, f.Room.Attacker);

        Assert.True(f.Logic.Attack(0, C("8S"), f.Room.IsFirstGame));
        // The attack was accepted, yet the card is only lent to the show point: the hand drops to
        // five and the table stays empty until the showing ends and the card returns.
        Assert.Equal(5, f.Human.CardsCount);
        Assert.Equal(C("8S"), f.ShowPoint.Children.Single().GetComponent<UICard>()!.Value);
        Assert.Empty(f.Table.GetAll());
        f.Run(UIRoom.SHOW_CARD_DURATION + 50);
        Assert.Equal(6, f.Human.CardsCount);
        Assert.Empty(f.ShowPoint.Children);
        f.Settle();
        f.AssertPicture();

        f.Room.FirstGameDisable();
        Assert.False(f.Room.IsFirstGame);
        // The fallback is 1, so a missing key would fail here; a 0 must really have been stored.
        Assert.Equal(0, f.Stored.GetInt(UIRoom.FIRST_GAME, 1));
        // The same call with the same card now plays it, since the flag passed in has become
        // false.
        Assert.True(f.Logic.Attack(0, C("8S"), f.Room.IsFirstGame));
        Assert.Equal(C("8S"), f.Table.Cells[0].AttackerCard!.Value);

        f.Room.Clear();
        f.Start();
        Assert.False(f.Room.IsFirstGame);
        Assert.Same(f.Seat(1), f.Room.Attacker);
    }

    [Fact]
    public void A_card_shown_again_while_it_is_up_stays_up_until_its_later_showing_ends()
    {
        using var f = new TableFixture(2, aiOpponents: false, firstGame: true,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "8S 8C 8D 9S 9C TD", "6H TS TC 7S 7C 7D")).Start();
        f.Logic.Attack(0, C("8S"), true);
        f.Run(600);

        // The second showing starts 600 ms into the first, so it ends 600 ms later than the first
        // would have.
        f.Logic.Attack(0, C("8S"), true);
        // This stops 50 ms past the first showing's end. If that end still returned the card, the
        // hand would hold six here.
        f.Run(UIRoom.SHOW_CARD_DURATION - 600 + 50);
        Assert.Equal(5, f.Human.CardsCount);
        Assert.Single(f.ShowPoint.Children);
        // Now 50 ms past the second showing's end, so the card must be back exactly once.
        f.Run(600);

        Assert.Equal(6, f.Human.CardsCount);
        Assert.Empty(f.ShowPoint.Children);
        Assert.True(f.Room.IsSettled);
        f.Run(600);
        f.AssertPicture();
    }

    [Fact]
    public void The_next_seat_passes_over_finished_and_hidden_seats_and_wraps_round()
    {
        using var f = new TableFixture(4, aiOpponents: false);
        f.Room.StartGame();
        var seats = f.Room.Players;

        Assert.Same(seats[1], f.Room.GetNextPlayer(seats[0]));
        Assert.Same(seats[0], f.Room.GetNextPlayer(seats[3]));
        seats[1].Win = true;
        Assert.Same(seats[2], f.Room.GetNextPlayer(seats[0]));
        // A finished seat can still be the starting point; seats 2 and 3 are in play here, so the
        // expected seat 0 does not come from this call's order alone.
        Assert.Same(seats[0], f.Room.GetNextPlayer(seats[1]));
        // Seat 5 is hidden at a table of four, and the search from it still wraps round to seat 0.
        Assert.Same(seats[0], f.Room.GetNextPlayer(seats[5]));
    }
}
