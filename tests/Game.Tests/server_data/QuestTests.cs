/*
 * Checks the daily quests: which set a day gets, how progress is counted and saved, and what
 * happens at midnight or with damaged settings. QuestsData picks or reloads the set when
 * constructed, using the day from a DayClock and the days and quests kept in MemorySettings. A
 * second QuestsData on the same settings therefore stands for a restart of the app, and many tests
 * launch several times to reach a certain set.
 */
using System.Text.Json.Nodes;
using Durak.Engine.Settings;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Tests.ServerData;

public sealed class QuestTests
{
    /// <summary>
    /// The kinds of each daily set in table order, so an index here is the set's number in the
    /// rotation.
    /// </summary>
    private static readonly QuestType[][] _sets = QuestTable.CreateDailySets().Select(s => s.Select(p => p.Type).ToArray()).ToArray();

    private static QuestType[] Kinds(QuestsData data) => data.Quests.GetQuests().Select(q => q.Type).ToArray();

    [Fact]
    public void The_first_launch_starts_the_rotation_and_a_restart_the_same_day_keeps_the_progress()
    {
        var settings = new MemorySettings();
        var clock = new DayClock(day: 2000);

        var first = new QuestsData(clock.Control, settings);
        // The first launch stores the same day twice: one as the fixed start of the rotation, the
        // other to tell later whether a new day has begun.
        Assert.Equal((2000, 2000), (settings.GetInt(QuestsData.FIRST_DAY), settings.GetInt(QuestsData.LAST_QUEST_DAY)));
        Assert.Equal([QuestType.Video, QuestType.LastCard, QuestType.Transfer, QuestType.AddCard], Kinds(first));
        first.OnQuestPartComplete(QuestType.AddCard);
        first.OnQuestPartComplete(QuestType.AddCard);
        first.Quests.GetQuests()[0].AddCurrent(1);
        first.Quests.GetQuests()[0].SetRewardGranted(true);

        // Later on the same day, so the relaunch must load the saved quests and not choose a new
        // set.
        clock.SetDay(2000, hour: 23);
        var relaunched = new QuestsData(clock.Control, settings);

        var quests = relaunched.Quests.GetQuests();
        // Covers both ways of making progress: AddCurrent on the quest itself and
        // OnQuestPartComplete by kind. Each has to reach the settings without an explicit save.
        Assert.Equal([1, 0, 0, 2], quests.Select(q => q.Current));
        Assert.True(quests[0].RewardGranted);
        Assert.Equal(20, quests[3].Max);
    }

    // Each launch is a new start of the app on that day, with the settings kept.
    [Theory]
    [InlineData(new[] { 0, 1, 2, 16 }, new[] { 0, 0, 1, 2 })]
    [InlineData(new[] { 0, 0, 1, 1, 2 }, new[] { 0, 0, 0, 0, 1 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 }, new[] { 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 0 })]
    [InlineData(new[] { 0, 5, -3 }, new[] { 0, 0, 10 })]
    [InlineData(new[] { 0, 3, 2 }, new[] { 0, 0, 1 })]
    public void The_set_follows_the_previous_quest_day_even_when_the_clock_goes_back(int[] launchDays, int[] expectedSets)
    {
        // The expected set is the previous quest day's distance from the first day, wrapping at
        // 14. Day 16 after day 2 gives set 2, and day 15 after day 14 gives set 0. When the clock
        // has gone back, the day before the launch counts instead: day 2 after day 3 gives 1, and
        // day -3 after day 5 gives -4, which wraps to 10.
        var settings = new MemorySettings();
        var clock = new DayClock(day: 2000);
        for (var i = 0; i < launchDays.Length; i++)
        {
            clock.SetDay(2000 + launchDays[i]);
            var data = new QuestsData(clock.Control, settings);
            var set = Array.FindIndex(_sets, s => s.SequenceEqual(Kinds(data)));
            // FindIndex returns the first match, so a set with the same kinds as an earlier one is
            // reported under the earlier number. Comparing the contents accepts that.
            Assert.True(expectedSets[i] == set || _sets[expectedSets[i]].SequenceEqual(_sets[set]), $"launch {i} on day +{launchDays[i]}: set {set}, expected {expectedSets[i]}");
        }
    }

    [Fact]
    public void Midnight_replaces_the_quests_while_running_and_tells_the_screens()
    {
        var settings = new MemorySettings();
        // Launched only to store day 2000 as the first day; otherwise the launch below would
        // itself be the first and midnight would lead to set 0 again.
        new QuestsData(new DayClock(day: 2000).Control, settings);
        var clock = new DayClock(day: 2001, hour: 1);
        var data = new QuestsData(clock.Control, settings); // day +1: set 0 again
        var updates = new List<Quest[]>();
        data.Update += updates.Add;
        var shown = new List<Quest[]>();
        using var screen = data.Current.BindAndRun(shown.Add);
        data.OnQuestPartComplete(QuestType.Transfer);

        clock.Pass(TimeSpan.FromHours(22.9)); // 23:54 of the same day
        Assert.Empty(updates);
        clock.Pass(TimeSpan.FromMinutes(7)); // past midnight
        // A further step inside the new day shows that the change is announced once and not on
        // each tick after midnight.
        clock.Pass(TimeSpan.FromMinutes(1));

        var update = Assert.Single(updates);
        Assert.Equal(_sets[1], update.Select(q => q.Type));
        // Listeners receive the very array that GetQuests returns, so a screen holding it sees
        // later progress.
        Assert.Same(data.Quests.GetQuests(), update);
        Assert.All(update, q => Assert.Equal(0, q.Current));
        Assert.Equal(2, shown.Count); // the bound screen: the day's quests at once, then the new day's
        Assert.Same(update, shown[1]);
    }

    [Fact]
    public void Yesterdays_quests_held_by_a_screen_no_longer_write_over_todays()
    {
        var settings = new MemorySettings();
        var clock = new DayClock(day: 2000);
        var data = new QuestsData(clock.Control, settings);
        var yesterday = data.Quests.GetQuests();

        // The day changes twice while the app runs, and the array taken before that now belongs to
        // an old set.
        clock.SetDay(2001);
        clock.SetDay(2002);
        yesterday[0].AddCurrent(1);
        yesterday[0].SetRewardGranted(true);

        var relaunched = new QuestsData(clock.Control, settings);
        // The relaunch falls on the same day and so reads the saved quests. Had the old quests
        // still saved themselves, their progress or kinds would turn up here.
        Assert.Equal(data.Quests.GetQuests().Select(q => (q.Type, q.Current)), relaunched.Quests.GetQuests().Select(q => (q.Type, q.Current)));
        Assert.All(relaunched.Quests.GetQuests(), q => Assert.False(q.RewardGranted));
    }

    /// <summary>
    /// Start, target, amount added, expected progress, whether Changed fires. A quest already at
    /// its target ignores additions silently. Below the target the sum is not capped, so 2 + 5
    /// gives 7 of 3. Negative results become 0, and the event fires even when 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1, 3, false)]
    [InlineData(0, 3, -1, 0, true)]
    [InlineData(1, 3, -5, 0, true)]
    [InlineData(1, 3, 1, 2, true)]
    [InlineData(2, 3, 5, 7, true)]
    public void Progress_stops_at_the_target_and_never_goes_below_zero(int start, int max, int add, int expected, bool raised)
    {
        var quest = new Quest(QuestType.Defend, "t", max, 100, current: start);
        var changes = 0;
        quest.Changed += () => changes++;

        quest.AddCurrent(add);

        Assert.Equal((expected, raised ? 1 : 0), (quest.Current, changes));
    }

    [Fact]
    public void A_three_game_streak_falls_by_one_on_a_loss_and_stays_complete()
    {
        // Set 1 needs three launches: days 2000 and 2001 both get set 0, and day 2002 follows
        // quest day 2001, one day after the start.
        var settings = new MemorySettings();
        var clock = new DayClock(day: 2000);
        new QuestsData(clock.Control, settings);
        clock.SetDay(2001);
        new QuestsData(clock.Control, settings);
        clock.SetDay(2002);
        var data = new QuestsData(clock.Control, settings); // set 1 holds the streak quest
        var streak = data.Quests.GetQuests().Single(q => q.Type == QuestType.Win3InRow);
        data.OnQuestPartComplete(QuestType.Win3InRow);
        data.OnQuestPartComplete(QuestType.Win3InRow);

        var seen = new List<int>();
        foreach (var won in new[] { false, true, true, false, false })
        {
            if (won)
                data.OnQuestPartComplete(QuestType.Win3InRow);
            else
                data.OnQuestPartFail(QuestType.Win3InRow);
            seen.Add(streak.Current);
        }

        // Starting from 2, the loss gives 1 and two wins give 3. The last two losses change
        // nothing, since a complete quest can no longer be broken.
        Assert.Equal([1, 2, 3, 3, 3], seen);
        Assert.True(streak.Breakable);
        Assert.True(data.AnyQuestRewardAvaliable);
        Assert.Equal(3, new QuestsData(clock.Control, settings).Quests.GetQuests().Single(q => q.Type == QuestType.Win3InRow).Current);
    }

    [Fact]
    public void Progress_for_a_kind_not_on_today_s_list_does_nothing()
    {
        var settings = new MemorySettings();
        var data = new QuestsData(new DayClock().Control, settings);
        // Taken after construction, which has already saved the new set, so any further save with
        // other contents would show.
        var saved = settings.GetString(Quests.SAVED_QUESTS);

        data.OnQuestPartComplete(QuestType.DefendJack);
        data.OnQuestPartFail(QuestType.Win3InRow);

        Assert.Equal(saved, settings.GetString(Quests.SAVED_QUESTS));
        Assert.All(data.Quests.GetQuests(), q => Assert.Equal(0, q.Current));
    }

    [Fact]
    public void Overrides_replace_the_base_reward()
    {
        var sets = QuestTable.CreateDailySets();
        var all = QuestTable.CreateBase();

        // Copy with a reward yields a quest carrying that reward in place of the base one.
        Assert.Equal(2000, all[QuestType.Add3CardInOneTurn].Copy(sets[4][1].Reward).Reward);
        Assert.Equal(3500, all[QuestType.DefendJack].Copy(sets[4][2].Reward).Reward);
        Assert.Equal(14, all.Count);
        // Other tests rely on this order when they take quest 0 as the video quest.
        Assert.All(sets, s => Assert.Equal(QuestType.Video, s[0].Type));
    }

    [Fact]
    public void The_stored_form_holds_state_members_and_ignores_the_derived_ones_when_read()
    {
        var settings = new MemorySettings();
        var quests = new Quests([new Quest(QuestType.Video, "Посмотреть рекламу", 1, 9000, current: 1, rewardGranted: true)], settings);
        quests.Save();
        var stored = JsonNode.Parse(settings.GetString(Quests.SAVED_QUESTS))!["_currentQuests"]![0]!.AsObject();
        // The lowercase names are the state, and the capitalised ones are written beside them.
        // Renaming any of these members changes the saved format.
        string[] members = ["current", "rewardGranted", "Text", "Max", "Reward", "Breakable", "Type", "Current", "RewardGranted", "IsCompleated", "RewardIsAvaliable"];
        Assert.Equal(members.Order(StringComparer.Ordinal), stored.Select(m => m.Key).Order(StringComparer.Ordinal));
        // Type is stored as a number, so renumbering QuestType would change the meaning of saved
        // quests. The quest is complete, but its reward is already granted and thus not available.
        Assert.Equal((12, "Посмотреть рекламу", true, false), ((int)stored["Type"]!, (string)stored["Text"]!, (bool)stored["IsCompleated"]!, (bool)stored["RewardIsAvaliable"]!));

        // The two spellings disagree on purpose. Reading must take 2 and false from the lowercase
        // members and ignore 7 and true.
        settings.SetString(Quests.SAVED_QUESTS, """{"_currentQuests":[{"current":2,"Current":7,"rewardGranted":false,"RewardGranted":true,"Text":"x","Max":5,"Reward":10,"Type":8}]}""");
        var read = Quests.Load(settings)!.GetQuests().Single();

        Assert.Equal((2, false, QuestType.Defend, 5, 10), (read.Current, read.RewardGranted, read.Type, read.Max, read.Reward));
    }

    [Theory]
    [InlineData("{oops")]
    [InlineData("{\"_currentQuests\":5}")]
    [InlineData("{\"_currentQuests\":[]}")]
    [InlineData("{\"_currentQuests\":[{\"current\":\"a lot\"}]}")]
    [InlineData("[]")]
    public void Unreadable_saved_quests_warn_and_a_new_set_is_chosen(string stored)
    {
        var settings = new MemorySettings();
        var clock = new DayClock(day: 2000);
        // Stores the quest days, so that the launch below is a restart on the same day and really
        // tries to read the damaged text.
        new QuestsData(clock.Control, settings);
        settings.SetString(Quests.SAVED_QUESTS, stored);
        var logger = new ListLogger();

        var data = new QuestsData(clock.Control, settings, logger);

        Assert.Contains("Quests Load error", logger.At(LogLevel.Warning));
        Assert.Equal(_sets[0], Kinds(data));
        // The damaged text has been replaced by a readable set, so the next launch can load it.
        Assert.NotNull(Quests.Load(settings));
    }

    [Fact]
    public void The_badges_read_availability_and_payment()
    {
        var data = new QuestsData(new DayClock().Control, new MemorySettings());
        Assert.False(data.AnyQuestRewardAvaliable);

        data.OnQuestPartComplete(QuestType.Video);
        Assert.True(data.AnyQuestRewardAvaliable);
        // Granting the reward puts the badge out although the quest stays complete.
        data.Quests.GetQuests()[0].SetRewardGranted(true);
        Assert.False(data.AnyQuestRewardAvaliable);
        Assert.False(data.AllQuestsRewardGranted);

        // The other quests have no progress, so AllQuestsRewardGranted looks at the granted flags
        // and not at completion.
        foreach (var quest in data.Quests.GetQuests())
            quest.SetRewardGranted(true);
        Assert.True(data.AllQuestsRewardGranted);
    }
}
