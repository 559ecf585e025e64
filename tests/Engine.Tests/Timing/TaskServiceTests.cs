/*
 * Checks the delays, frame waits, timeouts and pooled waits of a loop's task service under a
 * virtual clock. Time moves only when a test advances, jumps or sets the clock, or runs a frame
 * through the virtual loop; running a frame on the inner Loop leaves the time as it is. Several
 * tests start waits without awaiting them, move the clock, and then compare a log that pairs each
 * name with the millisecond at which it resumed.
 */
using Durak.Engine.Timing;

namespace Durak.Engine.Tests.Timing;

public sealed class TaskServiceTests : IDisposable
{
    private readonly VirtualLoop _loop = new();
    private readonly List<string> _log = new();

    public void Dispose() => _loop.Dispose();

    /// <summary>
    /// A cancelled delay throws at the await, so it leaves no entry in the log.
    /// </summary>
    private async Task Record(string name, double ms, CancellationToken ct = default)
    {
        await _loop.Tasks.Delay(ms, ct);
        _log.Add($"{name}@{_loop.Now:0}");
    }

    [Fact]
    public void Delays_due_in_one_frame_run_in_the_order_they_were_started()
    {
        // b is due earlier than a, but both fall into the same 100 ms frame.
        Record("a", 80).Forget();
        // Starts b and c at 10, which makes b due at 70 and both a and c at 80. Ordering by due
        // time would put b first.
        _loop.Advance(10);
        Record("b", 60).Forget();
        Record("c", 70).Forget();
        _loop.Loop.RunFrame(); // same time, nothing due yet
        Assert.Empty(_log);

        // Moves the clock without running a frame, so that all three delays fall due together in
        // the next one.
        _loop.Clock.Set(100);
        _loop.Loop.RunFrame();
        Assert.Equal(new[] { "a@100", "b@100", "c@100" }, _log);
    }

    [Fact]
    public void Jumping_lands_exactly_on_each_due_time()
    {
        Record("late", 30_000).Forget();
        Record("early", 1700).Forget();
        Record("mid", 3000).Forget();

        // Each jump goes to the nearest due time, and the call returns false once no timer is
        // left. The waits are started out of order, so the log order comes from the due times.
        while (_loop.JumpToNextTimer()) { }

        Assert.Equal(new[] { "early@1700", "mid@3000", "late@30000" }, _log);
    }

    [Fact]
    public void A_cancelled_delay_ends_silently_and_is_not_a_pending_timer()
    {
        using var cts = new CancellationTokenSource();
        var task = Record("x", 500, cts.Token);
        cts.Cancel();
        _loop.RunFrame();

        Assert.True(task.IsCanceled);
        // A cancelled timer must not count as the next one due, or a jump would move the clock to
        // 500 for nothing.
        Assert.Null(_loop.Tasks.NextDueMs);
        Assert.False(_loop.JumpToNextTimer());
        Assert.Empty(_log);
    }

    [Fact]
    public void Cancelling_one_source_leaves_the_other_waits_running()
    {
        using var timer = new CancellationTokenSource();
        Record("timer", 30_000, timer.Token).Forget();
        Record("round", 1000).Forget();
        _loop.Advance(500);
        timer.Cancel();
        // The condition never holds, so the loop plays on past the due time of round at 1000
        // instead of stopping early.
        _loop.RunUntil(() => false);

        Assert.Equal(new[] { "round@1000" }, _log);
    }

    [Fact]
    public void Frame_waits_complete_on_later_frames()
    {
        var flag = false;
        var value = 1;
        var next = _loop.Tasks.NextFrame();
        var until = _loop.Tasks.WaitUntil(() => flag);
        // Takes the present value, 1, as the one to compare with; the wait ends with the first
        // different value a frame sees, here 5.
        var change = _loop.Tasks.WaitForChange(() => value);

        Assert.False(next.IsCompleted);
        _loop.RunFrame();
        Assert.True(next.IsCompleted);
        Assert.False(until.IsCompleted);

        flag = true;
        value = 5;
        _loop.RunFrame();
        Assert.True(until.IsCompletedSuccessfully);
        Assert.True(change.IsCompletedSuccessfully);
        Assert.Equal(5, change.GetAwaiter().GetResult());
    }

    [Fact]
    public void Timeouts_tell_finished_from_late_work()
    {
        // Nobody completes this source, so only the 1000 ms limit can end the wait on it.
        var never = new TaskCompletionSource<int>();
        var late = _loop.Tasks.WithTimeout(never.Task, 1000);
        var quick = _loop.Tasks.WithTimeout(_loop.Tasks.Delay(100), 1000);

        _loop.Advance(1100);

        Assert.True(quick.GetAwaiter().GetResult());
        // The timeout arrives as a faulted task, whose Exception wraps the real one; hence
        // InnerException. Work that finishes in time gives true instead.
        Assert.IsType<TimeoutException>(late.Exception?.InnerException);
    }

    [Fact]
    public void Continuations_of_work_finished_on_another_thread_run_on_the_loop_thread()
    {
        var loopThread = Environment.CurrentManagedThreadId;
        var seen = -1;

        async Task Work()
        {
            // The work ends on a pool thread, but the await captured the loop's context, so the
            // next line is posted to the loop and runs in its frame.
            await Task.Run(() => Thread.Sleep(5));
            seen = Environment.CurrentManagedThreadId;
        }

        var task = Work();
        // Pool work takes real time that the virtual clock does not cover. The frame may run only
        // after the continuation is posted, or it would find nothing to do; the limit of 5000 ms
        // keeps a lost one from hanging the test.
        Assert.True(SpinWait.SpinUntil(() => _loop.Loop.HasPostedWork, 5000));
        _loop.RunFrame();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(loopThread, seen);
    }

    [Fact]
    public void Delays_cannot_be_started_off_the_loop_thread()
    {
        // Record is async, so the refusal ends up in its task. The continuation hands the
        // exception back as a value, and nothing is thrown here.
        var error = Task.Run(() => Record("x", 10)).ContinueWith(t => t.Exception?.InnerException).GetAwaiter().GetResult();
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Fire_and_forget_swallows_cancellation_and_logs_other_failures()
    {
        var logger = new ListLogger();
        using var cts = new CancellationTokenSource();
        _loop.Tasks.Delay(10, cts.Token).Forget(logger);
        Fail().Forget(logger);
        cts.Cancel();
        _loop.Advance(100);

        // Exactly one line means that the cancelled delay logged nothing and only Fail's exception
        // at 50 ms was reported.
        var line = Assert.Single(logger.Lines);
        Assert.Contains("boom", line);

        async Task Fail()
        {
            await _loop.Tasks.Delay(50);
            throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// Unlike Delay, Wait does not throw on cancellation but returns false, so a cancelled wait
    /// still makes an entry here.
    /// </summary>
    private async Task RecordWait(string name, double ms, CancellationToken ct = default)
    {
        var ranOut = await _loop.Tasks.Wait(ms, ct);
        _log.Add($"{name}{(ranOut ? "" : " cancelled")}@{_loop.Now:0}");
    }

    [Fact]
    public void Pooled_waits_keep_start_order_report_cancellation_and_are_reused()
    {
        using var cts = new CancellationTokenSource();
        // Started on the loop, as game code is, so the plain delay's continuation runs where it completes.
        using (_loop.Loop.Enter())
        {
            RecordWait("a", 100).Forget();
            Record("delay", 100).Forget();
            RecordWait("b", 100).Forget();
            RecordWait("cancelled", 100, cts.Token).Forget();
        }

        // Resumes the cancelled wait before the clock moves, which is why its entry comes first
        // and carries time 0.
        cts.Cancel();
        _loop.Advance(200);
        Assert.Equal(new[] { "cancelled cancelled@0", "a@100", "delay@100", "b@100" }, _log);

        // The recycled timers serve new waits with the same guarantees.
        _log.Clear();
        // The clock stands at 200 and the waits last 250, 200, 150, 100 and 50 ms, so they end in
        // the reverse of their start order, from w4 at 250 to w0 at 450.
        for (var i = 0; i < 5; i++)
            RecordWait($"w{i}", 50 * (5 - i)).Forget();
        while (_loop.JumpToNextTimer()) { }
        Assert.Equal(new[] { "w4@250", "w3@300", "w2@350", "w1@400", "w0@450" }, _log);
    }

    [Fact]
    public void Cancelling_a_pooled_wait_ends_it_at_once_and_a_stale_cancel_touches_nothing()
    {
        var results = new List<string>();
        // Keeps the awaiter itself instead of awaiting it, because the test needs it to cancel the
        // wait now and again after it has ended.
        var first = _loop.Tasks.Wait(1000).GetAwaiter();
        first.UnsafeOnCompleted(() => results.Add($"first {first.GetResult()}@{_loop.Now:0}"));
        first.Cancel();
        Assert.Null(_loop.Tasks.NextDueMs); // drops the cancelled timer from the queue, back to the pool

        // The recycled timer now serves the second wait; the first awaiter's cancel must not reach it.
        var second = _loop.Tasks.Wait(500).GetAwaiter();
        second.UnsafeOnCompleted(() => results.Add($"second {second.GetResult()}@{_loop.Now:0}"));
        first.Cancel();
        while (_loop.JumpToNextTimer()) { }

        Assert.Equal(new[] { "first False@0", "second True@500" }, results);
    }

    [Fact]
    public void A_pooled_wait_ends_false_when_its_loop_shuts_down()
    {
        // Uses a loop of its own because shutting it down is the step under test.
        var loop = new VirtualLoop();
        bool? result = null;
        async Task Run() => result = await loop.Tasks.Wait(30_000);
        var task = Run();
        loop.Dispose();

        Assert.True(task.IsCompletedSuccessfully);
        // Disposing the loop ends the wait with false long before its 30 seconds, so code awaiting
        // it can finish instead of hanging.
        Assert.False(result);
    }
}
