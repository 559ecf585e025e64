/*
 * Drives the presenter directly through OnPlayersWin and OnGameOver, without playing cards to a
 * real finish, and checks what it raises and shows. Each test starts a game on a TableFixture,
 * makes its reports, then advances the virtual loop to just before and just after
 * UIRoom.GAME_END_DELAY, because the loser and the final sweep come only after that wait. The
 * theory takes its cases from Finishes and turns their compact text into calls with Parse.
 */
using BaseDurak;
using BaseDurak.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>Places, the loser and the human's finishing quests, from the room's finisher reports.</summary>
public sealed class FinishTests
{
    /// <summary>
    /// Columns are the player count, the reports, the expected events in order, and the quests
    /// completed and failed. In the row "3@0 1 2@1", seat 3 takes place 1, seats 1 and 2 take
    /// places 2 and 3 with a group event carrying the later place, and seat 0 is left with place 4.
    /// </summary>
    public static TheoryData<int, string, string[], QuestType[], QuestType[]> Finishes => new()
    {
        // Two seats out at one round end share the report and take places in seat order.
        { 4, "1 2@0", ["PlayerWin(1, 1, False)", "PlayerWin(2, 2, False)", "PlayersWin(1 2, 2, False)"], [], [] },
        // One seat left: it is named the loser with the last place; here it is the human.
        { 4, "3@0 1 2@1", ["PlayerWin(3, 1, False)", "PlayersWin(3, 1, False)", "PlayerWin(1, 2, False)", "PlayerWin(2, 3, False)",
            "PlayersWin(1 2, 3, False)", "PlayerWin(0, 4, True)", "PlayersWin(0, 4, True)"], [], [QuestType.Win3InRow] },
        // The last two seats out together: no one lost.
        { 3, "1@0 0 2@1", ["PlayerWin(1, 1, False)", "PlayersWin(1, 1, False)", "PlayerWin(0, 2, False)", "PlayerWin(2, 3, False)",
            "PlayersWin(0 2, 3, False)"], [], [] },
        { 2, "0@0", ["PlayerWin(0, 1, False)", "PlayersWin(0, 1, False)", "PlayerWin(1, 2, True)", "PlayersWin(1, 2, True)"],
            [QuestType.N1Win, QuestType.N1Win2], [] },
        { 4, "0@0", ["PlayerWin(0, 1, False)", "PlayersWin(0, 1, False)"], [QuestType.N1Win, QuestType.N1Win2, QuestType.Win3InRow], [] },
        { 4, "2@0 0@1", ["PlayerWin(2, 1, False)", "PlayersWin(2, 1, False)", "PlayerWin(0, 2, False)", "PlayersWin(0, 2, False)"],
            [QuestType.Win3InRow], [] },
    };

    /// <param name="groups">Finisher reports as the room sends them: seat ids, "@", the number finished before.</param>
    [Theory]
    [MemberData(nameof(Finishes))]
    public void Finishers_get_their_places_and_the_one_seat_left_loses_a_moment_later(int players, string groups,
        string[] events, QuestType[] completed, QuestType[] failed)
    {
        using var f = new TableFixture(players, aiOpponents: false).Start();
        // Start has already raised events of its own, and the comparison below is of the whole
        // list.
        f.Events.Clear();
        f.Reports.Clear();

        foreach (var (ids, count) in Parse(groups))
            f.Room.OnPlayersWin(ids, count);
        var reported = f.Loop.Now;
        // Stops 50 ms short of the delay to show that no loser is named yet; the next 100 ms cross
        // it.
        f.Run(UIRoom.GAME_END_DELAY - 50);
        Assert.DoesNotContain(f.EventTexts, e => e.EndsWith("True)", StringComparison.Ordinal));
        f.Run(100);

        Assert.Equal(events, f.EventTexts);
        Assert.All(f.Events.Where(e => e.Text.EndsWith("True)", StringComparison.Ordinal)),
            e => Assert.InRange(e.Time - reported, UIRoom.GAME_END_DELAY, UIRoom.GAME_END_DELAY + 20));
        Assert.Equal(completed, f.Completed);
        Assert.Equal(failed, f.Reports.Where(r => r.Fail).Select(r => r.Type));
        // Shown hats are written in the form of the loser's event, so one comparison checks both
        // the seat and its last place. In rows without a loser both sides must be empty.
        var hatted = f.Room.Players.Take(players).Where(s => s.Avatar.Hat!.IsShown).Select(s => $"PlayerWin({s.Id}, {players}, True)");
        Assert.Equal(events.Where(e => e.StartsWith("PlayerWin", StringComparison.Ordinal) && e.EndsWith("True)", StringComparison.Ordinal)), hatted);
        Assert.True(f.Room.GameIsOver == (f.Room.Players.Take(players).Count(s => !s.Win) <= 1));
        Assert.All(f.Room.Players.Take(players).Where(s => s.Win), s => Assert.Equal("WIN", s.Avatar.StatusText!.Content));
    }

    [Fact]
    public void At_the_game_over_the_table_and_the_losers_hand_go_to_the_discard_pile_together()
    {
        using var f = new TableFixture(3, aiOpponents: false,
            deck: TableFixture.Stacked(DeckType.Medium36, "AH", "7S 9D TD QC QD KD", "8S 8C 9S TS JS QS", "6H 7D 7C 7H JC KC")).Start();
        // Seat 2 opens because it holds 6H, the lowest trump dealt. This leaves five cards in its
        // hand and one on the table.
        f.Logic.Attack(2, Rules.Cards.C("7D"));
        f.Room.OnPlayersWin([0, 1], 0);

        f.Room.OnGameOver();
        f.Run(UIRoom.GAME_END_DELAY - 50);
        Assert.Equal(5, f.Seat(2).CardsCount);
        Assert.Equal(0, f.Audio.PlayCount("end_game_discard"));
        f.Run(70);

        Assert.Equal(0, f.Seat(2).CardsCount);
        Assert.Empty(f.Table.GetAll());
        Assert.Equal(1, f.Audio.PlayCount("end_game_discard"));
        var flying = f.Seats.View.Pile.Children.Select(c => c.GetComponent<UICard>()).ToList();
        // Five cards from the hand and one from the table.
        Assert.Equal(6, flying.Count);
        Assert.All(flying, c => Assert.True(c!.FaceDown));
        f.Run(500);
        Assert.Empty(f.Seats.View.Pile.Children);
        // The hands of seats 0 and 1, six cards each, are not swept.
        Assert.Equal(12, f.LiveCardViews());
        Assert.Null(f.Room.Attacker);
    }

    private static IEnumerable<(int[] Ids, int Count)> Parse(string groups)
    {
        var words = groups.Split(' ');
        var ids = new List<int>();
        foreach (var word in words)
        {
            var at = word.IndexOf('@', StringComparison.Ordinal);
            if (at < 0)
            {
                ids.Add(int.Parse(word, System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }

            ids.Add(int.Parse(word[..at], System.Globalization.CultureInfo.InvariantCulture));
            // The ids are copied because the list is cleared when the iterator resumes. "3@0 1
            // 2@1" gives ([3], 0) and then ([1, 2], 1); ids with no "@" after them are never
            // yielded.
            yield return (ids.ToArray(), int.Parse(word[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture));
            ids.Clear();
        }
    }
}
