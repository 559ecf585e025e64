/*
 * Checks that an await resumes on the loop it began on, even with two loops alive on one thread.
 * The loop created last is the thread's current one; Enter and RunFrame make another current for a
 * while and then put the earlier context back.
 */
using Durak.Engine.Timing;

namespace Durak.Engine.Tests.Timing;

public sealed class MainLoopTests
{
    [Fact]
    public void Two_loops_on_one_thread_each_bring_their_own_awaits_back_to_themselves()
    {
        using var a = new VirtualLoop();
        using var b = new VirtualLoop();
        var log = new List<string>();

        // Started inside a frame of a while b is the thread's loop: the continuation still belongs to a.
        a.Loop.Post(() => Hop("a").Forget());
        a.RunFrame();
        using (b.Loop.Enter())
            Hop("b").Forget();
        // a is empty because its frame ran both the posted call and the continuation that call
        // queued. b's continuation waits for b's own frame.
        Assert.Equal((false, true), (a.Loop.HasPostedWork, b.Loop.HasPostedWork));

        b.RunFrame();
        Assert.Equal(["a on a", "b on b"], log);

        async Task Hop(string name)
        {
            // Yield posts the rest of the method to the context current at this point, so the
            // logged name tells which loop picked it up.
            await Task.Yield();
            log.Add($"{name} on {(SynchronizationContext.Current == a.Loop.SynchronizationContext ? "a" : SynchronizationContext.Current == b.Loop.SynchronizationContext ? "b" : "none")}");
        }
    }

    [Fact]
    public void Leaving_an_entered_loop_restores_the_context_that_was_current()
    {
        using var a = new VirtualLoop();
        using var b = new VirtualLoop();
        Assert.Same(b.Loop.SynchronizationContext, SynchronizationContext.Current);

        using (a.Loop.Enter())
            Assert.Same(a.Loop.SynchronizationContext, SynchronizationContext.Current);
        a.RunFrame();

        Assert.Same(b.Loop.SynchronizationContext, SynchronizationContext.Current);
    }
}
