using System.Diagnostics;
using System.Globalization;
using BaseDurak;
using Durak.Engine.Rendering;

namespace Durak.Simulator;

/// <summary>
/// `--table --measure`: what a frame of the table costs the CPU (the frame's update and the draw
/// submission to a recording backend, no GPU) at its busiest moments: the first deal of a six-seat
/// game and the game-over sweep. Whole games are played as in the soak; p50 and p99 are printed.
/// </summary>
internal static class TableFrames
{
    private const double FRAME_MS = 1000.0 / 60.0;
    private const double SWEEP_WINDOW_MS = 3500;

    public static int Run(Options options)
    {
        // Game 0 warms the JIT and is not counted.
        var games = Math.Min(options.Games, 40) + 1;
        var deal = new List<double>();
        var sweep = new List<double>();
        for (var i = 0; i < games; i++)
        {
            var setup = new GameSetup(6, options.Deck ?? DeckType.Medium36, Transfer: i % 2 == 0, ThrowIn: true, CheatChance: 0, FirstGame: false);
            using var world = new TableWorld(setup, options.Seed * 1000 + i);
            var human = new TableHuman(world, i);
            var renderer = new SceneRenderer(world.Scene, new RecordingBackend());
            var started = false;
            world.Room.PlayerStart += () => started = true;
            world.Room.StartGame();
            human.Reset();
            var watch = new Stopwatch();
            double overAt = -1;
            var limit = world.Loop.Now + 3 * 3_600_000;
            while (world.Loop.Now < limit)
            {
                human.Tick();
                watch.Restart();
                world.Loop.Advance(FRAME_MS);
                renderer.Draw();
                var ms = watch.Elapsed.TotalMilliseconds;
                if (i == 0)
                {
                    if (world.Room.GameIsOver && world.Room.IsSettled)
                        break;
                    continue;
                }

                if (!started)
                    deal.Add(ms);
                if (overAt < 0 && world.Room.GameIsOver)
                    overAt = world.Loop.Now;
                if (overAt >= 0)
                {
                    // The sweep starts 1200 ms after the game's end and its flights take half a second.
                    if (world.Loop.Now - overAt >= 1000)
                        sweep.Add(ms);
                    if (world.Loop.Now - overAt >= SWEEP_WINDOW_MS)
                        break;
                }
            }
        }

        Console.WriteLine(Line("first deal, 6 seats", deal));
        Console.WriteLine(Line("game-over sweep", sweep));
        return 0;
    }

    private static string Line(string what, List<double> frames)
    {
        frames.Sort();
        double At(double q) => frames.Count == 0 ? 0 : frames[Math.Min(frames.Count - 1, (int)(q * frames.Count))];
        return string.Create(CultureInfo.InvariantCulture,
            $"frame cpu ({what}): p50={At(0.5):0.000} ms p99={At(0.99):0.000} ms max={At(1):0.000} ms over {frames.Count} frames");
    }
}
