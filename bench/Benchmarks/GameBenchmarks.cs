using BaseDurak;
using BenchmarkDotNet.Attributes;
using Durak.Simulator;

namespace Durak.Benchmarks;

/// <summary>
/// Whole games through the simulator's runner: seat 0 scripted, the rest computer opponents, on the
/// virtual clock. Each call plays the next game of a fixed seed, so runs are comparable.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks : IDisposable
{
    private const int SEED = 20261223;

    private GameRunner _runner = null!;
    private int _game;

    /// <summary>With the invariant checks, as the simulator runs, or the game alone.</summary>
    [Params(true, false)]
    public bool Checked { get; set; }

    [GlobalSetup]
    public void Setup() => _runner = new GameRunner(new ViolationLog(keep: 0)) { Checked = Checked };

    [GlobalCleanup]
    public void Dispose()
    {
        _runner.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark(Description = "2 players, 36 cards")]
    public long TwoPlayers36() =>
        _runner.Play(new GameSetup(2, DeckType.Medium36, Transfer: false, ThrowIn: true, CheatChance: 20, FirstGame: false), SEED, _game++).Deliveries;

    [Benchmark(Description = "6 players, 52 cards")]
    public long SixPlayers52() =>
        _runner.Play(new GameSetup(6, DeckType.Full52, Transfer: true, ThrowIn: true, CheatChance: 20, FirstGame: false), SEED, _game++).Deliveries;
}
