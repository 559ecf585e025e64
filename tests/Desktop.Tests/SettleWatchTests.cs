/*
 * Feeds scripted observations to a watch that reports when a screen has been unchanged and idle
 * for 500 ms.
 */
using Durak.Desktop.Startup;

namespace Durak.Desktop.Tests;

public sealed class SettleWatchTests
{
    // Each step: (version, busy, time in ms, expected answer).
    public static TheoryData<string, (long Version, bool Busy, double Ms, bool Settled)[]> Runs => new()
    {
        { "still from the start", [(1, false, 0, false), (1, false, 499, false), (1, false, 500, true)] },
        { "a change restarts the wait", [(1, false, 0, false), (2, false, 400, false), (2, false, 800, false), (2, false, 900, true)] },
        { "busy holds it open", [(1, true, 0, false), (1, true, 600, false), (1, false, 700, false), (1, false, 1200, true)] },
        { "settled stays settled", [(1, false, 0, false), (1, false, 500, true), (1, false, 5000, true)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_screen_settles_after_half_a_second_without_change_or_work(string run, (long Version, bool Busy, double Ms, bool Settled)[] steps)
    {
        // One watch serves the whole run because it remembers earlier observations. In the second
        // run version 2 first appears at 400 ms, so 800 is only 400 ms of quiet and 900 is the
        // first time that completes the wait.
        var watch = new SettleWatch(500);
        foreach (var step in steps)
            Assert.True(watch.Observe(step.Version, step.Busy, step.Ms) == step.Settled, $"{run}: at {step.Ms} ms");
    }
}
