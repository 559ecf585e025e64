/*
 * Checks how a component releases what it owns, through a small Worker component that opens up the
 * inherited Own, Restart and Cancel to the tests. Flag counts its Dispose calls, so a test can
 * tell one release from two, and the tokens Worker hands out show whether their work was
 * cancelled.
 */
using Durak.Engine.Scenes;

namespace Durak.Engine.Tests.Scenes;

public sealed class OwnershipTests
{
    private sealed class Flag : IDisposable
    {
        public int Disposed { get; private set; }
        public void Dispose() => Disposed++;
    }

    private sealed class Worker : Component
    {
        private CancellationTokenSource? _work;

        public T Keep<T>(T disposable) where T : IDisposable => Own(disposable);
        public CancellationToken Begin() => Restart(ref _work);
        public void End() => Cancel(ref _work);
        protected override void OnDestroy() => Cancel(ref _work);
    }

    [Fact]
    public void What_a_component_owns_goes_with_it_once_and_a_late_one_at_once()
    {
        var scene = new Scene();
        var obj = new SceneObject("worker", scene.CreateRoot("root"));
        var worker = obj.AddComponent<Worker>();
        var first = worker.Keep(new Flag());
        Assert.Equal(0, first.Disposed);

        obj.Destroy();
        Assert.Equal(1, first.Disposed);
        // The worker is already destroyed here, so Own has no later moment to release the flag and
        // disposes it during the call.
        var late = worker.Keep(new Flag());
        Assert.Equal(1, late.Disposed);
        obj.Destroy();
        Assert.Equal(1, first.Disposed);
    }

    [Fact]
    public void A_restart_cancels_the_work_before_and_a_cancel_leaves_none_running()
    {
        var scene = new Scene();
        var worker = new SceneObject("worker", scene.CreateRoot("root")).AddComponent<Worker>();
        var one = worker.Begin();
        var two = worker.Begin();
        Assert.True(one.IsCancellationRequested);
        Assert.False(two.IsCancellationRequested);

        worker.End();
        Assert.True(two.IsCancellationRequested);
        // A second End with nothing running must do no harm, and Begin still gives a live token
        // afterwards.
        worker.End();
        Assert.False(worker.Begin().IsCancellationRequested);
    }
}
