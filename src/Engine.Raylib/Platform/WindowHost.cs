using System.Diagnostics;
using Durak.Engine.Input;
using Durak.Engine.Raylib.Rendering;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Runs the main loop in the window at 60 Hz. Every tick polls input and runs one loop frame;
/// a frame is drawn only when the content's version moved, the window was resized or uncovered,
/// or a screenshot is due. Idle ticks sleep in the kernel; once the screen has held still for a while
/// (see <see cref="IdlePace"/>) the window stops ticking and waits in raylib's event wait until an
/// event, work posted from another thread or the next due timer, so a still screen costs nothing.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly RaylibWindow _window;
    private readonly MainLoop _loop;
    private readonly RaylibInput _input;
    private readonly RaylibRenderBackend _backend;
    private readonly IWindowContent _content;
    private readonly ILogger _logger;
    private static readonly TimeSpan StatsPeriod = TimeSpan.FromSeconds(5);
    private readonly FramePacer _pacer = new();
    private readonly FrameStats _stats = new();
    private long _drawnVersion = long.MinValue;
    private bool _repaint = true;
    private volatile bool _exitRequested;
    private bool _firstFrameLogged;
    private readonly IdlePace _idle = new();
    private readonly X11Wakeup? _wakeup;
    private readonly List<Func<double?>> _wakeSources = new();
    private int _slowdown = 1;
    private string? _lastDrawError;
    private readonly Stopwatch _statsWatch = Stopwatch.StartNew();
    private long _ticksAtWindow;
    private long _drawnAtWindow;
    private long _partialAtWindow;
    private long _sleepsAtWindow;
    private long _fullAtLastSleep = -1;
    // A still screen after new screens hands the managed heap's empty space back, at most this often.
    private static readonly TimeSpan CompactionPeriod = TimeSpan.FromSeconds(10);
    private Stopwatch? _sinceCompaction;
    private bool _sleepAllowed = true;
    private double _drawMsInWindow;
    private TimeSpan _cpuAtWindow = ProcessorTime();

    public WindowHost(RaylibWindow window, MainLoop loop, RaylibInput input, RaylibRenderBackend backend, IWindowContent content, ILogger logger)
    {
        _window = window;
        _loop = loop;
        _input = input;
        _backend = backend;
        _content = content;
        _logger = logger;
        _loop.DrawPhase += DrawIfNeeded;
        _wakeup = X11Wakeup.TryOpen();
        if (_wakeup is not null)
            _loop.Waker = _wakeup.Wake;
    }

    /// <summary>Whether a still screen sleeps until an event or timer (false where no wake-up could be set up: it ticks slowly instead).</summary>
    public bool CanSleep => _wakeup is not null;

    /// <summary>Ticks that ended in a sleep until an event or timer.</summary>
    public long Sleeps { get; private set; }

    /// <summary>
    /// Something outside the loop's timers that needs a tick by a moment (Stopwatch ms, null for never):
    /// the sound output closing after its quiet spell. Read before each sleep.
    /// </summary>
    public void AddWakeSource(Func<double?> nextDueMs) => _wakeSources.Add(nextDueMs);

    /// <summary>Where F12 writes its numbered screenshots; null turns the key off. F11 and Alt+Enter toggle full screen.</summary>
    public string? ScreenshotFolder { get; init; }

    public FrameStats Stats => _stats;

    /// <summary>At debug level: what asked for whole-frame redraws since it was last read (see <see cref="LogRecentFrames"/>).</summary>
    public Func<string>? RedrawSources { get; init; }

    /// <summary>Runs once after the first frame is on screen: the place for loading what can wait.</summary>
    public event Action? FirstFramePresented;

    /// <summary>Ends <see cref="Run"/> after the current frame; safe from any thread (a signal handler).</summary>
    public void RequestExit()
    {
        _exitRequested = true;
        _pacer.Wake();
        _wakeup?.Wake();
    }

    /// <summary>Makes the next frame draw even if nothing changed.</summary>
    public void Invalidate()
    {
        _repaint = true;
        _backend.PresentWhole();
    }

    /// <summary>Lets a worker thread cut the idle wait short after posting to the loop.</summary>
    public void Wake()
    {
        _pacer.Wake();
        _wakeup?.Wake();
    }

    /// <summary>
    /// Runs until the window is closed or an exit is requested. A run told when to stop (a screenshot, a
    /// count of frames) never sleeps: what it waits for is read on every tick.
    /// </summary>
    public void Run(Func<bool>? stopAfterFrame = null)
    {
        _sleepAllowed = stopAfterFrame is null;
        while (!_exitRequested)
        {
            RunOneTick();
            if (_window.CloseRequested)
            {
                _logger.LogInformation("Window closed by the user");
                break;
            }

            if (stopAfterFrame?.Invoke() == true)
                break;
            // A still screen's wait is the next tick's event poll (see RunOneTick).
            if (SleepDeadline() is not null)
                continue;
            _pacer.Slowdown = _slowdown;
            _pacer.WaitForNextTick();
        }

        _logger.LogInformation(
            "Frames: {Ticks} ticks, {Drawn} drawn; first {First:F1} ms, then mean {Mean:F2} ms, slowest {Max:F2} ms",
            _stats.Ticks, _stats.Drawn, _stats.FirstDrawMs, _stats.MeanDrawMs, _stats.MaxDrawMs);
    }

    /// <summary>Captures the next drawn frame (drawing one if nothing else would) into <paramref name="path"/>.</summary>
    public void Screenshot(string path, Action<bool>? done = null)
    {
        _backend.RequestScreenshot(path, ok =>
        {
            if (ok)
                _logger.LogInformation("Screenshot written to {Path}", path);
            else
                _logger.LogError("Screenshot could not be written to {Path}", path);
            done?.Invoke(ok);
        });
        _repaint = true;
    }

    /// <summary>
    /// When the screen may sleep: the moment (Stopwatch ms, infinity for none) the next timer is due; null
    /// while anything needs the ticks (input, a tween, a held frame, posted work). Per-frame waits do not
    /// keep it awake: what they watch changes only in the loop's own work (input, timers, posted
    /// completions, tweens), and each of those wakes it.
    /// </summary>
    private double? SleepDeadline()
    {
        if (WhyAwake() is not null)
            return null;
        var now = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        var deadline = double.PositiveInfinity;
        if (_loop.Tasks.NextDueMs is { } due)
            deadline = now + Math.Max(0, due - _loop.Clock.NowMs);
        foreach (var source in _wakeSources)
        {
            if (source() is { } at)
                deadline = Math.Min(deadline, at);
        }

        return deadline;
    }

    /// <summary>What keeps the window ticking now, or null when it may sleep.</summary>
    private string? WhyAwake() =>
        _wakeup is null ? "no wake-up (not X11)"
        : !_sleepAllowed ? "a run that stops by itself"
        : !_idle.MaySleep ? "recent input or drawing"
        : _exitRequested ? "exiting"
        : !_content.IsSettled ? "a tween running"
        : _backend.FrameHeld ? "a frame held for its pictures"
        : _backend.HasPendingScreenshots || _repaint ? "a frame due"
        : _loop.HasPostedWork ? "posted work"
        : null;

    // Polls the window's events; on a still screen waits in the poll until an event, a post or the deadline.
    private void PollOrSleep()
    {
        if (SleepDeadline() is not { } deadline)
        {
            RaylibWindow.PollEvents();
            return;
        }

        _wakeup!.Arm(deadline);
        // Posted between the check and the arming: no wait at all.
        if (_loop.HasPostedWork || _exitRequested)
        {
            _wakeup.Disarm();
            RaylibWindow.PollEvents();
            return;
        }

        // What the whole frames since the last sleep freed (decoded pictures, raster scratch, the garbage of
        // building a screen) leaves the resident set. A turn ring's steps draw in part and free nothing.
        var full = _stats.Drawn - _backend.PartialFrames;
        if (full != _fullAtLastSleep)
        {
            _fullAtLastSleep = full;
            if (_sinceCompaction is not { } since || since.Elapsed >= CompactionPeriod)
            {
                _sinceCompaction = Stopwatch.StartNew();
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }

            NativeHeap.Trim();
        }

        Sleeps++;
        RaylibWindow.WaitEvents();
        _wakeup.Disarm();
    }

    private void RunOneTick()
    {
        PollOrSleep();
        _input.Refresh();
        if (_window.NeedsRepaint())
        {
            _repaint = true;
            _backend.PresentWhole();
        }

        _window.Track();
        if (ScreenshotFolder is not null && _input.IsKeyPressed(Key.F12))
            Screenshot(Rendering.Screenshot.NextFreeName(ScreenshotFolder));
        if (_input.FullScreenToggled)
        {
            _window.ToggleFullScreen();
            _repaint = true;
            _backend.PresentWhole();
        }

        _stats.Ticks++;
        var drawnBefore = _stats.Drawn;
        var partBefore = _backend.PartialFrames;
        _loop.RunFrame();
        // A held frame counts as busy too: its pictures are on their way. A frame drawn in part (a turn
        // timer's step) does not: each step is a timer that wakes the window when it is due.
        var drew = _stats.Drawn != drawnBefore;
        var part = drew && _backend.PartialFrames != partBefore;
        _slowdown = _idle.Tick(_input.AnythingHappened || _backend.FrameHeld, drew && !part, part);
        LogRecentFrames();
    }

    /// <summary>At debug level, every few seconds: how many ticks drew and what the process spent.</summary>
    private void LogRecentFrames()
    {
        if (_statsWatch.Elapsed < StatsPeriod || !_logger.IsEnabled(LogLevel.Debug))
            return;
        var seconds = _statsWatch.Elapsed.TotalSeconds;
        var cpu = ProcessorTime();
        var drawn = _stats.Drawn - _drawnAtWindow;
        _logger.LogDebug(
            "Frames in the last {Seconds:F1} s: {Drawn} drawn ({Partial} in part) of {Ticks} ticks ({Sleeps} after a sleep), mean {Mean:F2} ms; process CPU {Cpu:F1} % of a core; awake for {Awake}; whole redraws asked by: {Sources}",
            seconds, drawn, _backend.PartialFrames - _partialAtWindow, _stats.Ticks - _ticksAtWindow, Sleeps - _sleepsAtWindow, drawn == 0 ? 0 : _drawMsInWindow / drawn,
            (cpu - _cpuAtWindow).TotalSeconds * 100 / seconds, WhyAwake() ?? "nothing", RedrawSources?.Invoke() is { Length: > 0 } sources ? sources : "none");
        _ticksAtWindow = _stats.Ticks;
        _drawnAtWindow = _stats.Drawn;
        _partialAtWindow = _backend.PartialFrames;
        _sleepsAtWindow = Sleeps;
        _drawMsInWindow = 0;
        _cpuAtWindow = cpu;
        _statsWatch.Restart();
    }

    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    private void DrawIfNeeded()
    {
        // A frame held back for pictures still decoding is drawn again once they are all there.
        if (_backend.FrameHeld && _backend.WaitingForPictures)
            return;
        var version = _content.Version;
        if (!_repaint && version == _drawnVersion)
            return;
        if (_window.IsMinimized && !_backend.HasPendingScreenshots)
            return;

        _repaint = false;
        try
        {
            _content.DrawFrame();
        }
        catch (Exception e)
        {
            // One broken frame must not end the game; the next change draws again. The same
            // failure every frame is logged once.
            if (e.Message != _lastDrawError)
                _logger.LogError(e, "Drawing a frame failed");
            _lastDrawError = e.Message;
            if (_backend.InFrame)
                _backend.EndFrame();
            _drawnVersion = _content.Version;
            return;
        }

        _lastDrawError = null;
        if (_backend.FrameHeld)
        {
            _repaint = true;
            return;
        }

        // Read again: drawing may itself settle late work (layouts) that bumps the version.
        _drawnVersion = _content.Version;
        _stats.Record(_backend.LastFrameMs);
        _drawMsInWindow += _backend.LastFrameMs;
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            _logger.LogInformation("First frame on screen {Elapsed:F0} ms after process start", sinceStart.TotalMilliseconds);
            FirstFramePresented?.Invoke();
        }
    }

    public void Dispose()
    {
        _loop.DrawPhase -= DrawIfNeeded;
        _loop.Waker = null;
        _wakeup?.Dispose();
        _pacer.Dispose();
    }
}

/// <summary>
/// Counts of ticks and drawn frames and how long drawing took. The first frame (fonts rasterised,
/// shaders compiled) is kept apart from the rest.
/// </summary>
public sealed class FrameStats
{
    private double _totalDrawMs;

    public long Ticks { get; internal set; }
    public long Drawn { get; private set; }
    public double FirstDrawMs { get; private set; }
    public double MaxDrawMs { get; private set; }
    public double MeanDrawMs => Drawn <= 1 ? 0 : _totalDrawMs / (Drawn - 1);

    internal void Record(double ms)
    {
        if (++Drawn == 1)
        {
            FirstDrawMs = ms;
            return;
        }

        _totalDrawMs += ms;
        MaxDrawMs = Math.Max(MaxDrawMs, ms);
    }
}
