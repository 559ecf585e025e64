using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Platform;

/// <summary>The one native window: created once, on the loop thread, and closed at exit.</summary>
public sealed class RaylibWindow : IDisposable
{
    public const string DefaultTitle = "Дурак";
    public const string DefaultClassName = "durak";

    private bool _closed;
    private bool _wasMinimized;
    private bool _wasFocused;

    private RaylibWindow()
    {
    }

    public static RaylibWindow Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        using (var probe = DisplayProbe.Open())
        {
            if (probe.WhyNot is { } reason)
                throw new InvalidOperationException("The window cannot be opened: " + reason);
            CreateHidden(options);
        }

        // Escape belongs to the game (closing popups), not to raylib's quit shortcut.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(WindowPlacement.MIN_WIDTH, WindowPlacement.MIN_HEIGHT);
        var place = WindowPlacement.Restore(options.Placement, Monitors());
        if (place is not null)
        {
            RL.SetWindowSize(place.Value.Width, place.Value.Height);
            RL.SetWindowPosition(place.Value.X, place.Value.Y);
        }

        var notes = new List<string>();
        if (options.IconPath is { } icon && !SetIcon(icon))
            notes.Add($"The window icon {icon} could not be read");
        if (X11WindowClass.TrySet(options.ClassName, options.ClassName) is { } why && OperatingSystem.IsLinux())
            notes.Add($"The window class stays as the title: {why}");
        if (GlfwHooks.Install() is { } unhooked)
            notes.Add($"Quick taps and expose events are not seen: {unhooked}");
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        var window = new RaylibWindow { Multisample = options.Multisample, Notes = notes };
        // Full screen over a maximised window goes full screen from the normal rectangle: leaving it maximises.
        if (options.FullScreen)
            RL.ToggleBorderlessWindowed();
        else if (options.Maximized)
            RL.MaximizeWindow();
        window._tracker = new WindowTracker(new SavedWindow(place ?? window.LiveGeometry(), options.Maximized, options.FullScreen));
        window._wasFocused = RL.IsWindowFocused();
        return window;
    }

    private static void CreateHidden(WindowOptions options)
    {
        // Raylib's own console chatter is noise next to our log; errors still get through.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        // Hidden until it stands where it belongs, so it never flashes at the centre first.
        // Multisampling belongs to the render backend's kept frame (see Multisample), not to the window:
        // a multisampled window could not take the kept frame's copy.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        var first = options.Placement is { } stored && WindowPlacement.IsUsable(stored) ? stored : new ScreenRect(0, 0, WindowPlacement.DEFAULT_WIDTH, WindowPlacement.DEFAULT_HEIGHT);
        RL.InitWindow(first.Width, first.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be created (is a display available?)");
    }

    /// <summary>What did not go as asked while opening, none of it fatal (an icon missing, no X11 class).</summary>
    public IReadOnlyList<string> Notes { get; private init; } = [];

    /// <summary>Whether drawing was asked to be multisampled; the render backend's <c>Samples</c> follows it.</summary>
    public bool Multisample { get; private init; }

    /// <summary>True while the window covers its monitor without a border.</summary>
    public bool IsFullScreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// What a later launch restores: the rectangle the window has when neither maximised nor full screen
    /// (while it is, or minimised, the one it had before), and whether it is maximised or full screen.
    /// </summary>
    public SavedWindow Placement
    {
        get
        {
            Track();
            return _tracker.Saved;
        }
    }

    private WindowTracker _tracker = new(default);

    /// <summary>Notes where the window stands and how; once per frame, so a maximise keeps the size before it.</summary>
    public void Track() => _tracker.Observe(LiveGeometry(), RL.IsWindowMinimized(), RL.IsWindowMaximized(), IsFullScreen);

    private ScreenRect LiveGeometry()
    {
        var position = RL.GetWindowPosition();
        return new ScreenRect((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    private static bool SetIcon(string path)
    {
        if (!File.Exists(path))
            return false;
        var image = RL.LoadImage(path);
        if (!RL.IsImageValid(image))
            return false;
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
        return true;
    }

    private static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var position = RL.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)position.X, (int)position.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }

        return monitors;
    }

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
                      || (focused && !_wasFocused)
                      || GlfwHooks.TakeRefresh();
        _wasMinimized = minimized;
        _wasFocused = focused;
        return repaint;
    }

    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>Switches between the window and a borderless window over the whole monitor (no video mode change).</summary>
    public void ToggleFullScreen()
    {
        Track();
        var leaving = IsFullScreen;
        // A window manager may refuse to move or resize a maximised window, so it is un-maximised first.
        if (!leaving && RL.IsWindowMaximized())
            RL.RestoreWindow();
        RL.ToggleBorderlessWindowed();
        if (leaving && _tracker.Saved.Maximized)
        {
            // Back on the normal rectangle first, so that un-maximising later returns to it.
            var normal = _tracker.Saved.Normal;
            RL.SetWindowSize(normal.Width, normal.Height);
            RL.SetWindowPosition(normal.X, normal.Y);
            RL.MaximizeWindow();
        }
    }

    /// <summary>Reads the window system's events into raylib's input state; once per frame.</summary>
    public static void PollEvents() => RL.PollInputEvents();

    /// <summary>Like <see cref="PollEvents"/>, but first waits until the window system has an event for the window.</summary>
    public static void WaitEvents()
    {
        RL.EnableEventWaiting();
        try
        {
            RL.PollInputEvents();
        }
        finally
        {
            RL.DisableEventWaiting();
        }
    }

    public void Dispose()
    {
        if (_closed)
            return;
        _closed = true;
        RL.CloseWindow();
    }
}
