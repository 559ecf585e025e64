using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Sets the X11 class (WM_CLASS) of this process's window. GLFW names the class after the title, "Дурак"
/// in raw UTF-8, which desktops cannot match to a launcher entry. Raylib hands out GLFW's own window pointer
/// rather than the X window, so the window is found by the _NET_WM_PID that GLFW puts on it. Best done
/// while the window is still unmapped: window managers read the class when it is shown.
/// </summary>
internal static unsafe class X11WindowClass
{
    private const nuint XA_CARDINAL = 6;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClassHint
    {
        public nint Name;
        public nint Class;
    }

    /// <summary>Null when the class was set; otherwise why not (no X11, window not found).</summary>
    public static string? TrySet(string name, string className)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return "not an X11 system";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "libX11.so.6 is not installed";
        try
        {
            return Set(x11, name, className);
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static string? Set(nint x11, string name, string className)
    {
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var rootOf = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var internAtom = (delegate* unmanaged<nint, nint, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        var setHandler = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setClassHint = (delegate* unmanaged<nint, nuint, XClassHint*, int>)NativeLibrary.GetExport(x11, "XSetClassHint");

        var display = open(0);
        if (display == 0)
            return "the X display cannot be reached (a Wayland session without XWayland?)";
        // Xlib's default error handler ends the process; a window of another client that vanishes while
        // the tree is walked must cost nothing. GLFW swaps handlers the same way, on this same thread.
        var previous = setHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
        var atomName = Marshal.StringToHGlobalAnsi("_NET_WM_PID");
        var hint = new XClassHint { Name = Marshal.StringToHGlobalAnsi(name), Class = Marshal.StringToHGlobalAnsi(className) };
        try
        {
            var pidAtom = internAtom(display, atomName, 1);
            if (pidAtom == 0)
                return "the window carries no _NET_WM_PID";
            var windows = new List<nuint>();
            FindOwn(x11, display, rootOf(display), pidAtom, (nuint)Environment.ProcessId, depth: 0, windows);
            if (windows.Count == 0)
                return "the window was not found";
            foreach (var window in windows)
                setClassHint(display, window, &hint);
            sync(display, 0);
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(atomName);
            Marshal.FreeHGlobal(hint.Name);
            Marshal.FreeHGlobal(hint.Class);
            setHandler(previous);
            close(display);
        }
    }

    // Top-level windows are the root's children, or its grandchildren under a reparenting window manager.
    internal static void FindOwn(nint x11, nint display, nuint parent, nuint pidAtom, nuint pid, int depth, List<nuint> found)
    {
        var queryTree = (delegate* unmanaged<nint, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        var getProperty = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
            NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");

        nuint rootReturn, parentReturn;
        nuint* children;
        uint count;
        if (queryTree(display, parent, &rootReturn, &parentReturn, &children, &count) == 0 || children is null)
            return;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                nuint type, items, after;
                int format;
                byte* data = null;
                if (getProperty(display, child, pidAtom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &data) == 0
                    && data is not null)
                {
                    // Format 32 comes as C longs, one per item.
                    var matches = format == 32 && items == 1 && *(nuint*)data == pid;
                    free(data);
                    if (matches)
                    {
                        found.Add(child);
                        continue;
                    }
                }

                if (depth < 2)
                    FindOwn(x11, display, child, pidAtom, pid, depth + 1, found);
            }
        }
        finally
        {
            free(children);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;
}
