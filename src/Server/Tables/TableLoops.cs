using System.Diagnostics;
using Durak.Engine.Timing;

namespace Durak.Server.Tables;

/// <summary>The threads that drive an instance's tables: each runs one loop on the wall clock, many tables on it.</summary>
internal sealed class TableLoops : IDisposable
{
    private readonly LoopThread[] _threads;
    private int _next;

    public TableLoops(int count, double clockScale, ILogger logger)
    {
        _threads = new LoopThread[Math.Max(1, count)];
        for (var i = 0; i < _threads.Length; i++)
            _threads[i] = new LoopThread("table loop " + i, new ScaledClock(clockScale), logger);
    }

    /// <summary>The loop for a new table, in turn.</summary>
    public LoopThread Next() => _threads[(int)((uint)Interlocked.Increment(ref _next) % _threads.Length)];

    public void Dispose()
    {
        foreach (var thread in _threads)
            thread.Dispose();
    }
}

/// <summary>One thread running one <see cref="MainLoop"/>: a frame whenever work is posted, and at least every few milliseconds for its timers.</summary>
internal sealed class LoopThread : IDisposable
{
    private const int FRAME_MS = 10;

    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _ready = new(false);
    private readonly Thread _thread;
    private readonly ILoopClock _clock;
    private readonly ILogger _logger;
    private volatile bool _stopping;
    private MainLoop? _loop;

    public LoopThread(string name, ILoopClock clock, ILogger logger)
    {
        _clock = clock;
        _logger = logger;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
        _ready.Wait();
    }

    public MainLoop Loop => _loop!;

    public void Post(Action action) => Loop.Post(action);

    private void Run()
    {
        using var loop = new MainLoop(_clock, _logger);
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
                _logger.LogError(e, "A table's loop stopped a frame");
            }

            if (!loop.HasPostedWork)
                _wake.WaitOne(FRAME_MS);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}

/// <summary>The wall clock, optionally sped up (tests play whole games in seconds).</summary>
internal sealed class ScaledClock(double scale) : ILoopClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double NowMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds * scale;
}
