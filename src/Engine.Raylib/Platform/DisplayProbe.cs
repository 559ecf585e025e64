using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Checks that an X display can be reached before raylib tries: raylib 5.5 crashes the process
/// (a segmentation fault inside InitWindow) when its window system fails to start, where a
/// clear message is due instead.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no X display: DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 client library lacks XOpenDisplay";
            var connection = ((delegate* unmanaged<nint, nint>)open)(0);
            if (connection == 0)
                return $"the X display '{display}' cannot be reached";
            ((delegate* unmanaged<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
