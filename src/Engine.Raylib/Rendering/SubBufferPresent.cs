using System.Runtime.InteropServices;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// Shows one rectangle of the back buffer in the window without a swap (GLX_MESA_copy_sub_buffer). A swap
/// copies the whole window, and under a software renderer that copy and the whole kept frame's blit before
/// it cost more than redrawing a turn timer's ring; with this a ring step moves only the ring's pixels.
/// Null where GLX or the extension is missing (another platform, a driver without it): frames then swap.
/// </summary>
internal sealed unsafe class SubBufferPresent
{
    private readonly nint _display;
    private readonly nuint _drawable;
    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged<void> _flush;

    private SubBufferPresent(nint display, nuint drawable, delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer, delegate* unmanaged<void> flush)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = copySubBuffer;
        _flush = flush;
    }

    /// <summary>For the window whose GL context is current now; null where it cannot be done.</summary>
    public static SubBufferPresent? TryOpen()
    {
        if (Environment.GetEnvironmentVariable("DURAK_WHOLE_PRESENT") == "1")
            return null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var currentDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var extensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var procAddress)
            || !NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
            return null;
        var display = ((delegate* unmanaged<nint>)currentDisplay)();
        var drawable = ((delegate* unmanaged<nuint>)currentDrawable)();
        if (display == 0 || drawable == 0)
            return null;
        // The extensions of the default screen; the window is on it (GLFW opens the display's default).
        var screen = ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(NativeLibrary.Load("libX11.so.6"), "XDefaultScreen"))(display);
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)extensions)(display, screen)) ?? "";
        if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            return null;
        var name = Marshal.StringToHGlobalAnsi("glXCopySubBufferMESA");
        try
        {
            var copy = ((delegate* unmanaged<nint, nint>)procAddress)(name);
            return copy == 0 ? null : new SubBufferPresent(display, drawable, (delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy, (delegate* unmanaged<void>)flush);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    /// <summary>Shows the rectangle (window pixels, y down, in a window <paramref name="windowHeight"/> high) of what was drawn into the back buffer.</summary>
    public void Show(int x, int y, int width, int height, int windowHeight)
    {
        _flush();
        _copySubBuffer(_display, _drawable, x, windowHeight - (y + height), width, height);
    }
}
