/*
 * Runs pointer input, a button, a tween and the renderer together on one virtual loop, to show
 * that a click leads to an animation and that frames are drawn only when needed. The test counts
 * FramesDrawn before, during and after the movement.
 */
using System.Numerics;
using Durak.Engine.Input;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

namespace Durak.Engine.Tests.Rendering;

public sealed class FrameLoopTests : IDisposable
{
    private readonly VirtualLoop _loop = new();

    public void Dispose() => _loop.Dispose();

    [Fact]
    public void A_click_starts_an_animation_and_frames_are_drawn_only_while_something_moves()
    {
        var scene = new Scene(_loop.Loop);
        var input = new ScriptedInput { WindowSize = new Vector2(1280, 720) };
        new PointerInput(scene, input).Attach(_loop.Loop);
        input.ClearAfterEachFrame(_loop.Loop);
        var backend = new RecordingBackend { WindowSize = input.WindowSize };
        var renderer = new SceneRenderer(scene, backend);
        renderer.Attach(_loop.Loop);

        var canvas = Canvas.Create(scene, "menu");
        var play = new SceneObject("play", canvas.Object);
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();
        button.Click += () => play.ScaleTo(1.5f, 0.5f);

        // Ten frames pass but only the first has anything new to draw.
        _loop.RunFrames(10);
        var idle = renderer.FramesDrawn;
        Assert.Equal(1, idle);

        // The button sits at the design centre, the window's centre too.
        input.MoveTo(new Vector2(640, 360));
        // Press and release each get a frame of their own, so the pointer code sees the button go
        // down before it comes up.
        input.Press();
        _loop.RunFrame();
        input.Release();
        _loop.RunFrame();
        _loop.Advance(1000);

        Assert.Equal(new Vector3(1.5f), play.LocalScale);
        var animated = renderer.FramesDrawn - idle;
        Assert.InRange(animated, 30, 36);
        // The half-second tween is over, so another long run must add no drawn frame.
        _loop.Advance(1000);
        Assert.Equal(idle + animated, renderer.FramesDrawn);
    }
}
