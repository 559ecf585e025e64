using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Checks that an X display can be reached before raylib tries: raylib 5.5 crashes the process
/// (a segmentation fault inside InitWindow) when its window system fails to start, where a
/// clear message is due instead. The probe's connection stays open until the window has its own:
/// an X server whose last client leaves resets itself, and a window opened during that reset
/// finds no display (Xvfb does this by default).
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(50);
    private const int Attempts = 40;

    private nint _library;
    private nint _connection;
    private delegate* unmanaged<nint, int> _close;

    private DisplayProbe()
    {
    }

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public string? WhyNot { get; private init; }

    /// <summary>Reaches the display (a server busy resetting gets two seconds) and holds it until disposed.</summary>
    public static DisplayProbe Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return new DisplayProbe();

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new DisplayProbe { WhyNot = "no X display: DISPLAY is not set" };
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new DisplayProbe { WhyNot = "the X11 client library (libX11.so.6) is not installed" };
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return new DisplayProbe { WhyNot = "the X11 client library lacks XOpenDisplay" };
        }

        var connection = (nint)0;
        for (var attempt = 1; attempt <= Attempts && connection == 0; attempt++)
        {
            connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0 && attempt < Attempts)
                Thread.Sleep(RetryPause); // no loop runs yet: nothing waits on this thread
        }

        if (connection == 0)
        {
            NativeLibrary.Free(x11);
            return new DisplayProbe { WhyNot = $"the X display '{display}' cannot be reached" };
        }

        return new DisplayProbe { _library = x11, _connection = connection, _close = (delegate* unmanaged<nint, int>)close };
    }

    public void Dispose()
    {
        if (_connection != 0)
            _close(_connection);
        if (_library != 0)
            NativeLibrary.Free(_library);
        _connection = 0;
        _library = 0;
    }
}
