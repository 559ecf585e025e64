/*
 * Checks that a tween runs on the loop of the scene its target is in, not on the thread's current
 * loop, and that a target without a scene is refused. The two virtual loops are advanced
 * separately, so a tween on the wrong loop shows as movement at the wrong time.
 */
using System.Numerics;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Durak.Engine.UI;

namespace Durak.Engine.Tests.Tweens;

public sealed class TweenSceneTests
{
    [Fact]
    public void A_tween_runs_on_the_loop_of_its_targets_scene_whichever_loop_is_current()
    {
        using var a = new VirtualLoop(frameMs: 10);
        using var b = new VirtualLoop(frameMs: 10);
        var inA = new Scene(a.Loop).CreateRoot("card");
        var inB = new Scene(b.Loop).CreateRoot("card");
        var faded = new Scene(a.Loop).CreateRoot("group").AddComponent<CanvasGroup>();
        // A loop's first frame has no length, so it is spent before the tweens begin.
        a.RunFrame();
        b.RunFrame();

        // b is the thread's loop now; the tweens still go to the scene they move.
        inA.MoveTo(new Vector3(10, 0, 0), 0.1f).SetEase(Ease.Linear);
        faded.FadeTo(0, 0.1f).SetEase(Ease.Linear);
        inB.MoveTo(new Vector3(0, 10, 0), 0.1f).SetEase(Ease.Linear);
        b.Advance(200);

        // Only b has advanced so far, so both targets in a must still hold their starting values.
        Assert.Equal((Vector3.Zero, 1f), (inA.Position, faded.Alpha));
        Assert.Equal(new Vector3(0, 10, 0), inB.Position);
        a.Advance(200);
        Assert.Equal((new Vector3(10, 0, 0), 0f), (inA.Position, faded.Alpha));
    }

    [Fact]
    public void An_object_outside_any_scene_cannot_tween_and_says_which_it_is()
    {
        var loose = new SceneObject("loose");

        var error = Assert.Throws<InvalidOperationException>(() => loose.MoveTo(Vector3.One, 1));
        Assert.Contains("'loose'", error.Message);
    }
}
