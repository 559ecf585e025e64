using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Ends raylib's event wait from outside. While the window sleeps in that wait (see <see cref="RaylibWindow.WaitEvents"/>),
/// only an event from the X server brings it back, so a thread of this class sends the window an empty client
/// message on a connection of its own: when the armed deadline (the next due timer) comes, or at once when
/// another thread posted work to the loop. GLFW's own wake-up (glfwPostEmptyEvent) is not exported by the
/// raylib library that ships with Raylib-cs.
/// </summary>
internal sealed unsafe class X11Wakeup : IDisposable
{
    private const int ClientMessage = 33;
    private const nint NoEventMask = 0;

    private readonly nint _x11;
    private readonly nint _display;
    private readonly nuint _window;
    private readonly nuint _atom;
    private readonly delegate* unmanaged<nint, nuint, int, nint, XEvent*, int> _sendEvent;
    private readonly delegate* unmanaged<nint, int> _flush;
    private readonly delegate* unmanaged<nint, int> _close;
    private readonly AutoResetEvent _signal = new(false);
    private readonly Thread _thread;
    private readonly object _gate = new();
    private double _deadlineMs = double.PositiveInfinity;
    private volatile bool _armed;
    private bool _wakeNow;
    private bool _disposed;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
    }

    private X11Wakeup(nint x11, nint display, nuint window, nuint atom)
    {
        _x11 = x11;
        _display = display;
        _window = window;
        _atom = atom;
        _sendEvent = (delegate* unmanaged<nint, nuint, int, nint, XEvent*, int>)NativeLibrary.GetExport(x11, "XSendEvent");
        _flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
        _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _thread = new Thread(Run) { IsBackground = true, Name = "window wake-up" };
        _thread.Start();
    }

    private static double NowMs => Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;

    /// <summary>A wake-up for this process's window, or null where there is no X11 window to send to (the window then never sleeps).</summary>
    public static X11Wakeup? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return null;
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var rootOf = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var internAtom = (delegate* unmanaged<nint, nint, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        var display = open(0);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            return null;
        }

        var pidName = Marshal.StringToHGlobalAnsi("_NET_WM_PID");
        var wakeName = Marshal.StringToHGlobalAnsi("DURAK_WAKE");
        try
        {
            var pidAtom = internAtom(display, pidName, 1);
            var windows = new List<nuint>();
            if (pidAtom != 0)
                X11WindowClass.FindOwn(x11, display, rootOf(display), pidAtom, (nuint)Environment.ProcessId, depth: 0, windows);
            if (windows.Count == 0)
            {
                close(display);
                NativeLibrary.Free(x11);
                return null;
            }

            return new X11Wakeup(x11, display, windows[0], internAtom(display, wakeName, 0));
        }
        finally
        {
            Marshal.FreeHGlobal(pidName);
            Marshal.FreeHGlobal(wakeName);
        }
    }

    /// <summary>From now on a wake-up ends the wait: at <paramref name="deadlineMs"/> (Stopwatch ms) or on <see cref="Wake"/>.</summary>
    public void Arm(double deadlineMs)
    {
        lock (_gate)
        {
            _deadlineMs = deadlineMs;
            _wakeNow = false;
            _armed = true;
        }

        _signal.Set();
    }

    /// <summary>The wait is over; nothing more is sent until the next <see cref="Arm"/>.</summary>
    public void Disarm() => _armed = false;

    /// <summary>Ends an armed wait now; safe from any thread, and nearly free while not armed.</summary>
    public void Wake()
    {
        if (!_armed)
            return;
        lock (_gate)
            _wakeNow = true;
        _signal.Set();
    }

    private void Run()
    {
        while (true)
        {
            bool send;
            var wait = Timeout.InfiniteTimeSpan;
            lock (_gate)
            {
                if (_disposed)
                    return;
                var left = _deadlineMs - NowMs;
                send = _armed && (_wakeNow || left <= 0);
                if (send)
                    _armed = false;
                else if (_armed && !double.IsPositiveInfinity(_deadlineMs))
                    wait = TimeSpan.FromMilliseconds(Math.Max(1, left));
                if (send)
                    Send();
            }

            if (!send)
                _signal.WaitOne(wait);
        }
    }

    private void Send()
    {
        var message = new XEvent { Type = ClientMessage, Window = _window, MessageType = _atom, Format = 32 };
        _sendEvent(_display, _window, 0, NoEventMask, &message);
        _flush(_display);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
        }

        _signal.Set();
        _thread.Join();
        _close(_display);
        NativeLibrary.Free(_x11);
        _signal.Dispose();
    }
}
