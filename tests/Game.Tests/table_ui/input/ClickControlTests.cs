/*
 * Checks ClickControl with fake presses alone, and with a real pointer that the fake values can
 * replace. Presses and releases last a single frame, so both tests read them from a handler in the
 * loop's update phase and compare the results after the frames have run.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;

namespace Durak.Game.Tests.TableUi.Input;

public sealed class ClickControlTests
{
    [Fact]
    public void Fake_presses_and_releases_hold_for_the_frame_after_they_are_written_and_the_button_stays_held_between()
    {
        using var loop = new VirtualLoop();
        var click = new ClickControl(loop.Loop) { DisableRealInput = true };
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Notes one triple per frame. Reading after RunFrames(2) would show the last state only
        // and miss the press.
        loop.Loop.UpdatePhase += () => seen.Add((click.GetMouseButtonDown(0), click.GetMouseButton(0), click.GetMouseButtonUp(0)));

        click.SetMouseDown(0);
        loop.RunFrames(2);
        click.SetMouseUp(0);
        loop.RunFrames(2);

        // Frame by frame: pressed and held, still held, released, then nothing.
        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
        Assert.False(click.GetMouseButtonDown(1));
    }

    [Fact]
    public void Real_input_comes_from_the_pointer_and_the_fake_values_replace_it_while_real_input_is_off()
    {
        using var loop = new VirtualLoop();
        var scene = new Scene(loop.Loop);
        var source = new ScriptedInput().ClearAfterEachFrame(loop.Loop);
        var pointer = new PointerInput(scene, source);
        pointer.Attach(loop.Loop);
        var cursor = new CursorRequest();
        var click = new ClickControl(loop.Loop, pointer, cursor);
        var pressed = false;
        var space = false;
        loop.Loop.UpdatePhase += () => (pressed, space) = (click.GetMouseButtonDown(0), click.GetKeyDown(Key.Space));

        // Window pixels are y down, the screen points y up.
        source.MoveTo(new Vector2(100, 1000));
        source.Press();
        source.PressKey(Key.Space);
        loop.RunFrame();
        // The screen is 1080 pixels high, so a window y of 1000 becomes 1080 - 1000 = 80.
        Assert.Equal(new Vector2(100, 80), click.mousePosition);
        Assert.True(pressed);
        Assert.True(space);
        click.SetCursor(CursorShape.PointingHand);
        Assert.Equal(CursorShape.PointingHand, cursor.Shape);

        click.DisableRealInput = true;
        click.SetFakePositions(new Vector2(500, 500));
        // Release and press again, so that the real source does carry a new press in this frame;
        // otherwise the checks below would hold even if it were read.
        source.Release();
        source.Press();
        source.PressKey(Key.Space);
        loop.RunFrame();
        Assert.Equal(new Vector2(500, 500), click.mousePosition);
        Assert.False(pressed);
        Assert.False(space);
        Assert.False(click.GetMouseButton(0));
        // A demonstration leaves the real pointer's shape alone.
        click.SetCursor(CursorShape.PointingHand);
        Assert.Equal(CursorShape.Default, cursor.Shape);
    }
}
