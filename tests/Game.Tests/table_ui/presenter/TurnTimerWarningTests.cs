using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>The human's turn timer warns in its last seconds and the table says when it acted.</summary>
public sealed class TurnTimerWarningTests
{
    [Fact]
    public void The_last_five_seconds_tick_and_pulse_and_the_table_says_when_time_ran_out()
    {
        // Both seats left idle: whichever the human's first turn is, its timer decides it.
        using var f = new TableFixture(2, aiOpponents: false).Start();
        var line = new SceneObject("TableText", f.Scene.Find("Seats")).AddComponent<Text>();
        var tableText = line.Object.AddComponent<UITableText>();
        tableText.SetScene(line);
        f.Seats.Serve(tableText);
        var ranOut = 0;
        f.Room.TimeRanOut += () => ranOut++;
        var avatar = f.Human.Avatar;
        var ring = avatar.RoleIndicator!;

        Assert.True(f.RunUntil(() => ring.Object.ActiveInHierarchy && ring.FillAmount < 1, 40_000));
        var started = f.Loop.Now;
        f.Run(Constants.TimeToTurn * 1000 - Avatar.WARNING_SECONDS * 1000 - 300);
        Assert.False(avatar.Warning);
        Assert.Equal(0, f.Audio.PlayCount("timerTick"));

        f.Run(400);
        Assert.True(avatar.Warning);
        Assert.Equal(Avatar.WarningColor, ring.Color);
        Assert.Equal(1, f.Audio.PlayCount("timerTick"));
        var largest = 1f;
        for (var end = f.Loop.Now + 1000; f.Loop.Now < end; f.Loop.RunFrame())
            largest = MathF.Max(largest, avatar.Object.LocalScale.X);
        Assert.Equal(Avatar.PULSE_SCALE, largest, 2);

        Assert.True(f.RunUntil(() => ranOut > 0, 6_000));
        // started is the ring's first step, a quarter of a second in.
        Assert.InRange(f.Loop.Now - started, Constants.TimeToTurn * 1000 - 400, Constants.TimeToTurn * 1000 + 100);
        Assert.Equal(5, f.Audio.PlayCount("timerTick"));
        f.Run(50);
        Assert.Equal(UITableText.TIME_RAN_OUT, tableText.Content);
        // Read even when the round ends at once (an empty table whose attacker let the time run out).
        f.Run(UITableText.TIME_RAN_OUT_MS - 300);
        Assert.Equal(UITableText.TIME_RAN_OUT, tableText.Content);
        Assert.False(avatar.Warning);
        Assert.NotEqual(Avatar.WarningColor, ring.Color);
        Assert.Equal(1f, avatar.Object.LocalScale.X);
        Assert.Equal(1, ranOut);
    }

    [Fact]
    public void A_move_in_time_stops_the_warning_and_says_nothing()
    {
        using var f = new TableFixture(2, aiOpponents: false).Start();
        var ranOut = 0;
        f.Room.TimeRanOut += () => ranOut++;
        var avatar = f.Human.Avatar;
        var ring = avatar.RoleIndicator!;
        Assert.True(f.RunUntil(() => ring.Object.ActiveInHierarchy && ring.FillAmount < 1, 40_000));
        Assert.True(f.RunUntil(() => avatar.Warning, 30_000));

        // The human moves two seconds before the end: a take, or an attack with a card of a value held
        // once (a second card of its value would hold the attack back without a new timer).
        var room = f.Logic;
        f.Run(2_500);
        if (room.Defender == room.Players[0])
            room.Take(0);
        else
            Assert.True(room.Attack(0, room.Players[0].Cards.GroupBy(c => c.Value).First(g => g.Count() == 1).First()));
        f.Run(50);
        Assert.False(avatar.Warning);
        Assert.Equal(0, ranOut);
    }
}
