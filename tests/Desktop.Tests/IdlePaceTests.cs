/*
 * Checks how IdlePace lowers the frame rate of an unchanging screen and restores it on input. Run
 * plays the window's part in simulated time: it calls Tick, waits the returned number of periods
 * and records each answer. The tests then look for the moment the slowdown changes.
 */
using Durak.Engine.Raylib.Platform;

namespace Durak.Desktop.Tests;

public sealed class IdlePaceTests
{
    private const double PeriodMs = 1000.0 / 60;

    // Runs the pace for a span of wall time as the window would, each wait lasting slowdown × period;
    // `drawPartEveryMs` redraws part of the frame on that rhythm (a turn timer), `inputAtMs` moves the mouse once.
    private static List<(double Ms, int Slowdown)> Run(double spanMs, double drawPartEveryMs = 0, double inputAtMs = -1)
    {
        var pace = new IdlePace();
        var ticks = new List<(double, int)>();
        double now = 0, nextPart = drawPartEveryMs;
        var inputDone = false;
        while (now < spanMs)
        {
            // Input is noticed at the first tick at or after its time, as a sleeping window would
            // notice it, and is reported once.
            var input = !inputDone && inputAtMs >= 0 && now >= inputAtMs;
            inputDone |= input;
            var part = drawPartEveryMs > 0 && now >= nextPart;
            if (part)
                nextPart += drawPartEveryMs;
            // Just the first tick draws a full frame; after that the screen is still apart from
            // the partial redraws.
            var slowdown = pace.Tick(input, drewFull: now == 0, drewPart: part);
            ticks.Add((now, slowdown));
            now += slowdown * PeriodMs;
        }

        return ticks;
    }

    [Fact]
    public void A_still_screen_slows_to_half_then_to_a_quarter_rate()
    {
        var ticks = Run(6000);

        // The limits are ranges because a change can land only on a tick, about 17 ms apart at
        // full rate and 33 ms at half.
        Assert.All(ticks.Where(t => t.Ms < 450), t => Assert.Equal(1, t.Slowdown));
        var half = ticks.First(t => t.Slowdown > 1);
        Assert.Equal(2, half.Slowdown);
        Assert.InRange(half.Ms, 450, 600);
        var quarter = ticks.First(t => t.Slowdown == 4);
        Assert.InRange(quarter.Ms, 3000, 4000);
        Assert.All(ticks.Where(t => t.Ms > quarter.Ms), t => Assert.Equal(4, t.Slowdown));
    }

    [Fact]
    public void A_turn_timer_that_redraws_its_ring_keeps_the_half_rate()
    {
        var ticks = Run(10_000, drawPartEveryMs: 250);

        // A partial redraw every 250 ms keeps the screen from counting as still long enough for
        // the quarter rate.
        Assert.DoesNotContain(ticks, t => t.Slowdown == 4);
        Assert.Contains(ticks, t => t.Slowdown == 2);
    }

    [Fact]
    public void Input_after_a_long_still_spell_brings_the_full_rate_back_at_once()
    {
        var ticks = Run(8000, inputAtMs: 6000);

        var input = ticks.First(t => t.Ms >= 6000);
        Assert.Equal(1, input.Slowdown);
        // Four periods are about 67 ms, the longest wait at quarter rate.
        Assert.True(input.Ms - 6000 <= 4 * PeriodMs, "the input waited longer than one slow tick");
        // Makes sure the pace really was at its slowest before the input, or the check above would
        // prove little.
        Assert.Equal(4, ticks.Last(t => t.Ms < 6000).Slowdown);
    }
}
