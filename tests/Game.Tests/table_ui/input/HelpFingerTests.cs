/*
 * Runs the tutorial finger against the real input code and checks what it leaves behind. AddFinger
 * must come before the game starts, since the start of the human's turn sets the finger going.
 * Three tests use the fixture's recording presenter and raise that start by hand, while the last
 * one uses the real presenter. The tests follow one timeline: the card is dropped at about 6500
 * ms, and the tutorial is over by 7050 ms.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Game.Menus;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>The first game's finger drives the real card input with fake presses.</summary>
public sealed class HelpFingerTests
{
    private static readonly string[] Hands = ["6H 7H 8C 9D 8S KD", "7C 8H TS TD QC AS"];
    private const string STOCK = "6C 6D 7D 8D 9H 6S";

    // Over the table, where a card dropped by the fingertip two units lower lands in the attack zone.
    private static readonly Vector3 StartPosition = new(0, 2.6f, 0);

    /// <summary>
    /// The object is switched off before the component is added, so that HelpFinger is not active
    /// until its services have been injected.
    /// </summary>
    private static HelpFinger AddFinger(InputFixture f)
    {
        var finger = new SceneObject("HelpFinger", f.Scene.Find("Table")) { LocalPosition = StartPosition };
        finger.SetActive(false);
        var component = finger.AddComponent<HelpFinger>();
        f.Services.Injector.InjectTree(finger);
        return component;
    }

    [Fact]
    public void The_first_game_demonstration_drags_a_real_card_to_the_table_and_ends_the_tutorial()
    {
        using var f = new InputFixture();
        var finger = AddFinger(f);
        f.Room.IsFirstGame = true;
        f.Start(Hands, STOCK, humanAttacks: true);
        var hand = f.HandNames.ToList();

        f.Room.RaisePlayerStart();
        Assert.True(finger.Object.ActiveSelf);
        Assert.True(f.Click.DisableRealInput);

        // Collected in each update, because the drag begins and ends within the waits below and
        // would not be seen from outside.
        var states = new HashSet<ControlCardState>();
        f.Loop.Loop.UpdatePhase += () => states.Add(f.Input.ControlCardState);
        // Real presses during the demonstration are not read.
        f.Loop.Advance(1000);
        // ScreenOf counts y upwards and the scripted mouse counts it downwards, hence 1080 - Y.
        f.Scripted.MoveTo(new Vector2(960, 1080 - InputFixture.ScreenOf(InputFixture.HandPosition).Y));
        f.Scripted.Press();
        f.Loop.Advance(900);
        Assert.Null(f.Input.SelectedCard);
        f.Scripted.Release();

        // 1900 ms have already passed, so this stops at 6450 ms with nothing shown yet. The 100 ms
        // further down lead to 6550 ms, and the drop must fall between the two.
        f.Loop.Advance(6500 - 1900 - 50);
        Assert.Contains(ControlCardState.Drag, states);
        Assert.Empty(f.Presenter.Shown);
        f.Loop.Advance(100);
        // In the tutorial the room shows the dropped card instead of playing it.
        var shown = Assert.Single(f.Presenter.Shown);
        Assert.Contains(Durak.Game.Tests.Rules.Cards.Name(shown), hand);
        Assert.True(f.Room.IsFirstGame);

        f.Loop.Advance(500);
        Assert.False(f.Room.IsFirstGame);
        Assert.False(f.Click.DisableRealInput);
        Assert.False(finger.Object.ActiveSelf);
        Assert.Equal(StartPosition, finger.Object.Position);
    }

    [Fact]
    public void After_the_tutorial_a_game_start_shows_nothing()
    {
        using var f = new InputFixture();
        var finger = AddFinger(f);
        f.Start(Hands, STOCK, humanAttacks: true);
        // Set to false here, so the check at the end fails if the finger took the input over.
        f.Click.DisableRealInput = false;
        f.Room.RaisePlayerStart();
        f.Loop.Advance(8000);
        Assert.False(finger.Object.ActiveSelf);
        Assert.False(f.Click.DisableRealInput);
        Assert.Empty(f.Presenter.Shown);
    }

    [Fact]
    public void Hiding_the_finger_gives_real_input_back_at_once_and_the_tutorial_still_ends_and_the_hints_return()
    {
        using var f = new InputFixture();
        var finger = AddFinger(f);
        f.Room.IsFirstGame = true;
        f.Start(Hands, STOCK, humanAttacks: true);
        f.Room.RaisePlayerStart();
        // Well before the drop at about 6500 ms, so the finger is hidden in the middle of its
        // demonstration.
        f.Loop.Advance(3000);
        finger.Object.SetActive(false);
        Assert.False(f.Click.DisableRealInput);

        // Something put the hints out meanwhile; the finger's last step lights them again.
        f.Human.Hand.SetHightlight(Role.None);
        // Reaches 7100 ms, when the tutorial has ended although the finger is hidden, but the
        // hints are still out. They are back by 8100 ms.
        f.Loop.Advance(4100);
        Assert.False(f.Room.IsFirstGame);
        Assert.Empty(f.LitNames);
        f.Loop.Advance(1000);
        // All six cards are lit, because the human opens the round and may lead any of them.
        Assert.Equal(6, f.LitNames.Count);
    }

    [Fact]
    public void With_the_real_presenter_the_shown_card_comes_back_and_the_flag_is_stored()
    {
        using var f = new InputFixture();
        var finger = AddFinger(f);
        var dragged = false;
        f.Loop.Loop.UpdatePhase += () => dragged |= f.Input.ControlCardState == ControlCardState.Drag;
        // The finger has to be in the scene by now: this call runs the game up to the first
        // attack, and the demonstration has begun when it returns.
        f.StartWithPresenter(seed: 5, firstGame: true);
        Assert.True(finger.Object.ActiveSelf);
        f.Loop.Advance(9000);
        Assert.True(f.Room.IsSettled);

        Assert.True(dragged);
        Assert.False(finger.Object.ActiveSelf);
        Assert.False(f.Room.IsFirstGame);
        // The fallback is 1, so the check passes only if the room has really written 0.
        Assert.Equal(0, f.Stored.GetInt(UIRoom.FIRST_GAME, 1));
        Assert.Equal(6, f.Human.Hand.Cards.Count);
        Assert.Empty(f.Room.FindPictureFaults());
        // The tutorial's card went back: the human still opens the round, now for real.
        Assert.Equal(f.Human, f.Room.Attacker);
        Assert.Equal(f.Human.Hand.Cards.Count, f.LitNames.Count);
    }
}
