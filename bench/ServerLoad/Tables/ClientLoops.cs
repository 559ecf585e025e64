/*
 * Spreads simulated players round-robin over a fixed set of background threads, each owning one
 * MainLoop. A ClientLoop's constructor returns only once its thread has published the loop, so
 * Loop and Post can be used at once. The thread then runs frame after frame, pausing between them,
 * until Dispose stops it.
 */
using System.Diagnostics;
using Durak.Engine.Timing;

namespace Durak.ServerLoad.Tables;

/// <summary>
/// The threads the simulated players think on: each runs one loop, many players' computer opponents on it, on the
/// wall clock sped up as the server's tables are, so both sides keep the game's own pace relative to each other.
/// </summary>
internal sealed class ClientLoops : IDisposable
{
    private readonly ClientLoop[] _loops;
    private int _next;

    public ClientLoops(int count, double clockScale)
    {
        _loops = new ClientLoop[Math.Max(1, count)];
        for (var i = 0; i < _loops.Length; i++)
            _loops[i] = new ClientLoop("players " + i, clockScale);
    }

    /// <summary>
    /// The uint cast keeps the index non-negative after the counter overflows. With 4 loops the
    /// first call gives index 1, the fourth index 0.
    /// </summary>
    public ClientLoop Next() => _loops[(int)((uint)Interlocked.Increment(ref _next) % _loops.Length)];

    public void Dispose()
    {
        foreach (var loop in _loops)
            loop.Dispose();
    }
}

internal sealed class ClientLoop : IDisposable
{
    private const int FRAME_MS = 5;

    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _ready = new(false);
    private readonly Thread _thread;
    private readonly double _scale;
    private volatile bool _stopping;
    private MainLoop? _loop;

    public ClientLoop(string name, double scale)
    {
        _scale = scale;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
        _ready.Wait();
    }

    public MainLoop Loop => _loop!;

    public void Post(Action action) => Loop.Post(action);

    private void Run()
    {
        using var loop = new MainLoop(new Scaled(_scale));
        loop.Waker = () => _wake.Set();
        _loop = loop;
        _ready.Set();
        while (!_stopping)
        {
            try
            {
                loop.RunFrame();
            }
            catch (LoopStopException e)
            {
                // The thread survives this exception and goes on to the next frame; any other type
                // would go unhandled and end the process.
                Console.Error.WriteLine("A player's loop stopped a frame: " + e.Message);
            }

            // Posted work skips the pause. Otherwise it lasts at most 5 ms of wall time, which at
            // scale 10 is 50 ms on the loop's clock.
            if (!loop.HasPostedWork)
                _wake.WaitOne(FRAME_MS);
        }
    }

    public void Dispose()
    {
        // Set before the wake-up, so the woken thread finds it and leaves its loop.
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(5));
        _wake.Dispose();
        _ready.Dispose();
    }

    private sealed class Scaled(double scale) : ILoopClock
    {
        private readonly long _start = Stopwatch.GetTimestamp();

        public double NowMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds * scale;
    }
}
