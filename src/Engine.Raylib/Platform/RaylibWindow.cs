using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Platform;

/// <summary>The one native window: created once, on the loop thread, and closed at exit.</summary>
public sealed class RaylibWindow : IDisposable
{
    public const string DefaultTitle = "Дурак";

    private bool _closed;
    private bool _wasMinimized;
    private bool _wasFocused;

    private RaylibWindow()
    {
    }

    public static RaylibWindow Open(int width = 1280, int height = 720, string title = DefaultTitle, bool multisample = true)
    {
        if (DisplayProbe.WhyNot() is { } reason)
            throw new InvalidOperationException("The window cannot be opened: " + reason);

        // Raylib's own console chatter is noise next to our log; errors still get through.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // Multisampling belongs to the render backend's kept frame (see Samples), not to the window:
        // a multisampled window could not take the kept frame's copy.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be created (is a display available?)");

        // Escape belongs to the game (closing popups), not to raylib's quit shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(480, 270);
        var window = new RaylibWindow { Samples = multisample ? 4 : 0 };
        window._wasFocused = RL.IsWindowFocused();
        return window;
    }

    /// <summary>Samples per pixel the drawing asked for; give it to the render backend.</summary>
    public int Samples { get; private init; }

    /// <summary>Drawable size in pixels.</summary>
    public Vector2 Size => new(RL.GetRenderWidth(), RL.GetRenderHeight());

    public bool CloseRequested => RL.WindowShouldClose();

    /// <summary>
    /// True when what is on screen may have been lost or must be laid out anew: a resize, a
    /// restore from minimised, a regained focus (an uncovered window on some desktops).
    /// Reads and resets raylib's per-frame flags, so call it once per frame.
    /// </summary>
    public bool NeedsRepaint()
    {
        var minimized = RL.IsWindowMinimized();
        var focused = RL.IsWindowFocused();
        var repaint = RL.IsWindowResized()
                      || (_wasMinimized && !minimized)
                      || (focused && !_wasFocused);
        _wasMinimized = minimized;
        _wasFocused = focused;
        return repaint;
    }

    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>Switches between the window and a borderless window over the whole monitor (no video mode change).</summary>
    public void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Reads the window system's events into raylib's input state; once per frame.</summary>
    public static void PollEvents() => RL.PollInputEvents();

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        RL.CloseWindow();
    }
}
