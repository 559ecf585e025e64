/*
 * Checks easing curves, single tweens, sequences, and the ways to kill or await them, on a virtual
 * loop with frames of 10 ms. The constructor takes the tween service of that loop and builds a
 * scene on the same loop. Tweens started from scene objects therefore land in the service whose
 * counts and kills the tests read. Expected values follow from the number of frames run, at 0.01 s
 * each.
 */
using System.Numerics;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;

namespace Durak.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly VirtualLoop _loop = new(frameMs: 10);
    private readonly TweenService _tweens;
    private readonly Scene _scene;

    public TweenTests()
    {
        _tweens = TweenService.For(_loop.Loop);
        _scene = new Scene(_loop.Loop);
        // The loop's first frame has no length; start the clock.
        _loop.RunFrame();
    }

    public void Dispose() => _loop.Dispose();

    [Theory]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    public void Eases_hit_both_ends_exactly_and_shape_the_middle(Ease ease, float middle)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0));
        Assert.Equal(1f, Easing.Apply(ease, 1));
        // At 0.5 InQuad gives 0.5 * 0.5 = 0.25, and OutQuad mirrors it as 1 - 0.25 = 0.75.
        Assert.Equal(middle, Easing.Apply(ease, 0.5f), 5);
        // Input past the end is held at 1 and does not overshoot.
        Assert.Equal(1f, Easing.Apply(ease, 7));
    }

    [Fact]
    public void Move_reads_its_start_when_it_starts_and_reports_progress()
    {
        var card = _scene.CreateRoot("card");
        var tween = card.LocalMoveTo(new Vector3(10, 0, 0), 0.1f).SetEase(Ease.Linear);
        // Moves the card after the tween is made but before its first frame. The start is read in
        // that frame, so a tenth of the way from -10 to 10 is -8; a start read at creation would
        // give 1.
        card.LocalPosition = new Vector3(-10, 0, 0);
        _loop.RunFrame();
        Assert.Equal(0.1f, tween.Progress, 4);
        Assert.Equal(-8f, card.LocalPosition.X, 3);
        _loop.Advance(40);
        Assert.Equal(0.5f, tween.Progress, 4);
        Assert.Equal(0.05f, tween.Elapsed, 4);
        _loop.Advance(100);
        Assert.True(tween.IsComplete);
        // Compared without tolerance, since a finished tween must sit exactly on its target.
        Assert.Equal(new Vector3(10, 0, 0), card.LocalPosition);
    }

    [Fact]
    public void Tween_made_during_a_frame_gets_no_time_from_that_frame()
    {
        var card = _scene.CreateRoot("card");
        Tween? tween = null;
        // Posting makes the tween come to life inside the frame, not between two frames as in the
        // other tests.
        _loop.Loop.Post(() => tween = card.LocalMoveTo(Vector3.UnitX, 1f));
        _loop.RunFrame();
        Assert.Equal(0f, tween!.Elapsed);
        _loop.RunFrame();
        Assert.Equal(0.01f, tween.Elapsed, 4);
    }

    [Fact]
    public void Sequence_runs_appended_joined_and_inserted_steps_at_their_times()
    {
        var log = new List<string>();
        var a = _scene.CreateRoot("a");
        // The move takes 0 to 0.1 and the joined scale starts with it, ending at 0.05. The
        // interval then fills 0.1 to 0.2, with the callback at its end. Insert uses absolute
        // times, so the rotation runs from 0.15 to 0.25 and sets the total length.
        var sequence = _tweens.Sequence()
            .Append(a.LocalMoveTo(new Vector3(1, 0, 0), 0.1f).OnComplete(() => log.Add("move")))
            .Join(a.ScaleTo(2, 0.05f).OnComplete(() => log.Add("scale")))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("after interval"))
            .InsertCallback(0.02f, () => log.Add("at 0.02"))
            .Insert(0.15f, a.LocalRotateTo(new Vector3(0, 0, 90), 0.1f).OnComplete(() => log.Add("rotate")));
        sequence.OnComplete(() => log.Add("done"));
        Assert.Equal(0.25f, sequence.Duration, 4);

        _loop.Advance(30);
        Assert.Equal(["at 0.02"], log);
        _loop.Advance(90);
        Assert.Equal(["at 0.02", "scale", "move"], log);
        // The time is now 0.12, so the rotation inserted at 0.15 must not have touched the angle
        // yet.
        Assert.Equal(0f, a.LocalEulerAngles.Z);
        _loop.Advance(200);
        Assert.Equal(["at 0.02", "scale", "move", "after interval", "rotate", "done"], log);
        Assert.Equal(new Vector3(0, 0, 90), a.LocalEulerAngles);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end_with_callbacks()
    {
        var card = _scene.CreateRoot("card");
        var completed = 0;
        var killed = card.LocalMoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);
        _loop.Advance(100);
        var stoppedAt = card.LocalPosition;
        // A plain kill leaves the card where it is, skips OnComplete and does not count as
        // completion.
        killed.Kill();
        _loop.Advance(500);
        Assert.Equal(stoppedAt, card.LocalPosition);
        Assert.Equal((true, false, 0), (killed.IsKilled, killed.IsComplete, completed));

        var finished = card.LocalMoveTo(new Vector3(0, 5, 0), 1f).OnComplete(() => completed++);
        _loop.Advance(100);
        // Jumps to the end value and runs OnComplete. The Complete call afterwards finds the tween
        // ended and must not run the callback again.
        finished.Kill(complete: true);
        Assert.Equal(new Vector3(0, 5, 0), card.LocalPosition);
        Assert.Equal(1, completed);
        finished.Complete();
        Assert.Equal(1, completed);

        var sequence = _tweens.Sequence().Append(card.LocalMoveTo(Vector3.Zero, 1f)).AppendCallback(() => completed++);
        // Killing by target finds the move inside the sequence and completes the sequence as a
        // whole. The callback appended after the move therefore runs too, raising completed to 2,
        // and the result is 1.
        Assert.Equal(1, _tweens.Kill(card, complete: true));
        Assert.Equal(2, completed);
        Assert.Equal(Vector3.Zero, card.LocalPosition);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_and_releases_their_waiters()
    {
        var card = _scene.CreateRoot("card");
        var completed = false;
        var sequence = _tweens.Sequence().Append(card.LocalMoveTo(Vector3.One, 1f)).OnComplete(() => completed = true);
        var wait = sequence.ToTask();
        _loop.Advance(100);
        card.Destroy();
        _loop.RunFrames(2);
        Assert.True(sequence.IsKilled);
        Assert.False(completed);
        // The waiter is released with success although the tween was killed and OnComplete never
        // ran. Code after such an await cannot take it that the target was reached.
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.Equal(0, _tweens.KillAll());
    }

    [Fact]
    public void Awaiting_a_tween_resumes_on_the_loop_after_it_completes()
    {
        var card = _scene.CreateRoot("card");
        var steps = new List<string>();
        async Task Fly()
        {
            // Resuming after completion means the card already holds its end value, so the logged
            // X is exactly 1.
            await card.LocalMoveTo(Vector3.One, 0.05f).ToTask();
            steps.Add($"landed at {card.LocalPosition.X}");
        }

        Fly().Forget();
        _loop.Advance(100);
        Assert.Equal(["landed at 1"], steps);
    }

    [Fact]
    public void A_cancellable_wait_on_a_tween_resumes_in_the_frame_the_tween_ends_on_the_loop_thread()
    {
        var card = _scene.CreateRoot("card");
        var loopThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        // Both frame numbers start at -1, so the later check that endedInFrame is above 0 keeps
        // two unset values from passing as equal.
        long resumedInFrame = -1;
        using var cts = new CancellationTokenSource();
        long endedInFrame = -1;
        async Task Fly()
        {
            await card.LocalMoveTo(Vector3.One, 0.05f).OnComplete(() => endedInFrame = _loop.Loop.Frame).AwaitCompletion(cts.Token);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = _loop.Loop.Frame;
        }

        Fly().Forget();
        var frames = 0;
        // The tween needs five frames. The cap of ten makes a wait that never resumes fail the
        // checks below instead of looping forever.
        while (resumedInFrame < 0 && frames++ < 10)
            _loop.RunFrame();

        // Resumed in the very frame the tween ended: nothing waits for a thread pool hop.
        Assert.True(endedInFrame > 0);
        Assert.Equal(endedInFrame, resumedInFrame);
        Assert.Equal(loopThread, resumedOn);
    }

    [Fact]
    public void Negative_duration_is_refused_by_name()
    {
        var card = _scene.CreateRoot("card");
        // The refusal comes from the call itself, before any frame runs.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => card.MoveTo(Vector3.One, -1));
        Assert.Equal("duration", error.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => _tweens.Sequence().AppendInterval(-0.5f));
    }

    [Fact]
    public void Int_tween_reports_each_whole_number_once_and_ends_on_the_target()
    {
        var seen = new List<int>();
        // Ten frames pass through only four whole numbers, so the setter must be called on a
        // change and not once per frame. The starting 0 is reported as well.
        _tweens.Int(0, 3, 0.1f, seen.Add).SetEase(Ease.Linear);
        _loop.Advance(200);
        Assert.Equal([0, 1, 2, 3], seen);
    }
}
