using Durak.Engine.Raylib.Platform;

namespace Durak.Desktop.Tests;

public sealed class IdlePaceTests
{
    private const double PeriodMs = 1000.0 / 60;

    // Runs the pace for a span of wall time as the window would, each wait lasting slowdown × period;
    // `drawPartEveryMs` redraws part of the frame on that rhythm (a turn timer), `inputAtMs` moves the mouse once.
    // A tick that may sleep is recorded with slowdown 0 and is followed by one a period later (a timer or an event woke it).
    private static List<(double Ms, int Slowdown)> Run(double spanMs, double drawPartEveryMs = 0, double inputAtMs = -1)
    {
        var pace = new IdlePace();
        var ticks = new List<(double, int)>();
        double now = 0, nextPart = drawPartEveryMs;
        var inputDone = false;
        while (now < spanMs)
        {
            var input = !inputDone && inputAtMs >= 0 && now >= inputAtMs;
            inputDone |= input;
            var part = drawPartEveryMs > 0 && now >= nextPart;
            if (part)
                nextPart += drawPartEveryMs;
            var slowdown = pace.Tick(input, drewFull: now == 0, drewPart: part);
            ticks.Add((now, pace.MaySleep ? 0 : slowdown));
            now += pace.MaySleep && !input ? NextWake(now) - now : slowdown * PeriodMs;
        }

        return ticks;

        double NextWake(double at)
        {
            var next = spanMs;
            if (drawPartEveryMs > 0)
                next = Math.Min(next, nextPart);
            if (!inputDone && inputAtMs > at)
                next = Math.Min(next, inputAtMs);
            return Math.Max(next, at + PeriodMs);
        }
    }

    [Fact]
    public void A_still_screen_slows_to_half_rate_then_sleeps()
    {
        var ticks = Run(6000);

        Assert.All(ticks.Where(t => t.Ms < 450), t => Assert.Equal(1, t.Slowdown));
        var half = ticks.First(t => t.Slowdown > 1);
        Assert.Equal(2, half.Slowdown);
        Assert.InRange(half.Ms, 450, 600);
        var sleep = ticks.First(t => t.Slowdown == 0);
        Assert.InRange(sleep.Ms, 950, 1100);
        Assert.All(ticks.Where(t => t.Ms > sleep.Ms), t => Assert.Equal(0, t.Slowdown));
        Assert.True(ticks.Count < 120, $"{ticks.Count} ticks in 6 s of a still screen");
    }

    [Fact]
    public void A_turn_timer_that_redraws_its_ring_lets_the_window_sleep_between_steps()
    {
        var ticks = Run(10_000, drawPartEveryMs: 250);

        // From then on each step takes two ticks: the step, drawn in part, and a quiet one that sleeps to the next.
        var late = ticks.Where(t => t.Ms > 2000).ToList();
        Assert.InRange(late.Count, 62, 66);
        Assert.InRange(late.Count(t => t.Slowdown == 0), 30, 34);
    }

    [Fact]
    public void Something_redrawn_in_part_on_every_tick_keeps_the_window_ticking()
    {
        var ticks = Run(5000, drawPartEveryMs: PeriodMs / 2);

        Assert.DoesNotContain(ticks, t => t.Slowdown == 0);
    }

    [Fact]
    public void Input_after_a_long_still_spell_brings_the_full_rate_back_at_once()
    {
        var ticks = Run(8000, inputAtMs: 6000);

        var input = ticks.First(t => t.Ms >= 6000);
        Assert.Equal(6000, input.Ms);
        Assert.Equal(1, input.Slowdown);
        Assert.Equal(0, ticks.Last(t => t.Ms < 6000).Slowdown);
        Assert.All(ticks.Where(t => t.Ms > 6000 && t.Ms < 6400), t => Assert.Equal(1, t.Slowdown));
    }
}
