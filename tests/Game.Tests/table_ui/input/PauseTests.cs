/*
 * Checks that pausing freezes a game against the computer, and that the human's turn lasts as long
 * as the options say. Start builds a seeded two-seat game with a TablePause, HumansMove and
 * OpponentsMove find the moment to test, and Picture reduces the room to a string, so that an
 * unchanged string means nobody has moved.
 */
using BaseDurak.UI;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>The pace against the computer: the turn time of the options, and P's pause, which stops timers and opponents.</summary>
public sealed class PauseTests
{
    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(60)]
    public void A_paused_game_waits_and_its_turn_timer_goes_on_from_where_it_stood(int turnTime)
    {
        using var f = Start(turnTime, out var pause);
        Assert.True(f.Loop.RunUntil(() => HumansMove(f), 120_000), "the human never had a move");
        var human = Picture(f);

        // Five seconds of the turn are used up before the pause; they are added back when the
        // total is worked out below.
        f.Loop.Advance(5_000);
        PressP(f);
        Assert.True(pause.IsPaused);
        f.Loop.Advance(10 * 60_000);
        Assert.Equal(human, Picture(f));

        PressP(f);
        Assert.False(pause.IsPaused);
        var resumed = f.Loop.Now;
        Assert.True(f.Loop.RunUntil(() => Picture(f) != human, (turnTime + 5) * 1000.0), "the timer did not run out after the pause");
        // Adds the time used before the pause to the time since it ended, leaving out the ten
        // minutes between.
        var left = f.Loop.Now - resumed + 5_000;
        // For 15 seconds the total must lie between 13,000 and 15,200 ms. A timer that ran on
        // during the pause would give about 5,000, and one that restarted in full about 20,000, so
        // both fail.
        Assert.InRange(left, turnTime * 1000 - 2_000, turnTime * 1000 + 200);
    }

    [Fact]
    public void With_the_timer_off_the_room_waits_for_the_human_as_long_as_it_takes()
    {
        // A turn time of 0 switches the timer off.
        using var f = Start(0, out _);
        Assert.True(f.Loop.RunUntil(() => HumansMove(f), 120_000), "the human never had a move");
        var human = Picture(f);
        f.Loop.Advance(30 * 60_000);
        Assert.Equal(human, Picture(f));
    }

    [Fact]
    public void While_paused_the_opponents_do_not_move()
    {
        using var f = Start(30, out var pause);
        Assert.True(f.Loop.RunUntil(() => OpponentsMove(f), 120_000), "the opponents never had a move");
        PressP(f);
        // Taken after the pause key's frame, so anything that frame changed belongs to the
        // baseline.
        var standing = Picture(f);
        f.Loop.Advance(60_000);
        Assert.Equal(standing, Picture(f));
        pause.Resume();
        Assert.True(f.Loop.RunUntil(() => Picture(f) != standing, 10_000), "the opponent did not move once the game went on");
    }

    private static InputFixture Start(int turnTime, out TablePause pause)
    {
        var f = new InputFixture(2);
        // Set before the game starts, so that the first turn already uses it.
        f.Settings.TurnTime = turnTime;
        f.StartWithPresenter(seed: 7, deckType: BaseDurak.DeckType.Medium36);
        f.Click.DisableRealInput = false;
        var overlay = Ui.Fill(f.Canvas, "PauseOverlay");
        pause = new SceneObject("Pause", f.Scene.Find("Table")!).AddComponent<TablePause>();
        pause.SetScene(overlay);
        pause.Construct(f.Room, f.Click, f.Pointer);
        return f;
    }

    /// <summary>
    /// True when the human has to open the attack or has a card to beat. A chance to add cards to
    /// an attack does not count.
    /// </summary>
    private static bool HumansMove(InputFixture f) => f.Room.LogicRoom is { } room && f.Room.IsSettled
        && ((room.Attacker == room.Players[0] && room.Table.IsEmpty) || (room.Defender == room.Players[0] && room.Table.NotDefendedCount > 0));

    private static bool OpponentsMove(InputFixture f) => f.Room.LogicRoom is { } room && f.Room.IsSettled
        && ((room.Attacker != room.Players[0] && room.Table.IsEmpty) || (room.Defender != room.Players[0] && room.Table.NotDefendedCount > 0));

    // What moves would change: the cards on the table, each seat's count, whose roles.
    private static string Picture(InputFixture f) => f.Room.LogicRoom is not { } room ? "no room"
        : $"{string.Join(",", room.Table.GetAll())} | {string.Join(",", room.Players.Select(p => p.CardsCount + (p.Pass ? "p" : "")))} | "
          + $"{room.Attacker?.Id}>{room.Defender?.Id} {room.IsFinishing}";

    /// <summary>
    /// The same key pauses and resumes; the frame makes the change visible to the next assertion.
    /// </summary>
    private static void PressP(InputFixture f)
    {
        f.Scripted.PressKey(Key.P);
        f.Loop.RunFrame();
    }
}
