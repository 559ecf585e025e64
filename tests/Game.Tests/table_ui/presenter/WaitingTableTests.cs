using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Rendering;
using Durak.Engine.Rendering.Painting;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>What a table costs to show while it waits for a move: under a software renderer every frame counts.</summary>
public sealed class WaitingTableTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 7)]
    public void A_table_waiting_for_a_move_draws_only_the_turn_timers_steps_and_only_the_rings_square(int players, int seed)
    {
        using var f = new TableFixture(players, aiOpponents: false, seed: seed).Start();
        var backend = new RecordingBackend();
        var renderer = new SceneRenderer(f.Scene, backend);
        renderer.Attach(f.Loop.Loop);
        // Past the deal and the first turn's fades: the table waits.
        f.Run(3_000);
        var ring = f.Room.Players.Take(players).Select(p => p.Avatar.RoleIndicator!)
            .Single(r => r.Object.ActiveInHierarchy && r.FillAmount < 1);
        var square = new CanvasPainter(backend, renderer.DesignSize.Y).DesignBounds(ring.Object, ring.Object.Rect!.LocalRect);

        var before = renderer.FramesDrawn;
        var areas = new List<Rect?>();
        const double WAIT_MS = 5_000;
        for (var end = f.Loop.Now + WAIT_MS; f.Loop.Now < end;)
        {
            var drawn = renderer.FramesDrawn;
            f.Loop.RunFrame();
            if (renderer.FramesDrawn != drawn)
                areas.Add(backend.LastRedrawArea);
        }

        // The ring steps TIMER_STEPS times a turn; nothing else moves, so nothing else is drawn.
        var steps = WAIT_MS / 1000 * Avatar.TIMER_STEPS / Constants.TimeToTurn;
        Assert.InRange(renderer.FramesDrawn - before, steps - 1, steps + 1);
        Assert.All(areas, a => Assert.Equal(square, a));
    }
}
