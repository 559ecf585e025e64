namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// What a launch restores: the window's normal rectangle (the one it has when neither maximised nor full
/// screen) and whether it sat maximised or full screen over it. Maximised and full screen together is a
/// window maximised before it went full screen: leaving full screen maximises it again.
/// </summary>
public readonly record struct SavedWindow(ScreenRect Normal, bool Maximized, bool FullScreen);

/// <summary>
/// Follows the window frame by frame to know what a later launch should restore. The normal rectangle follows
/// the window only while it is neither maximised, full screen nor minimised, so the size to come back to
/// when the player un-maximises is kept.
/// </summary>
public sealed class WindowTracker(SavedWindow opened)
{
    private ScreenRect _beforeLastChange = opened.Normal;
    private bool _changedLastTime;

    public SavedWindow Saved { get; private set; } = opened;

    /// <summary>Notes the window as it is now: its rectangle on screen and its state.</summary>
    public void Observe(ScreenRect live, bool minimized, bool maximized, bool fullScreen)
    {
        var changed = false;
        if (fullScreen || minimized)
        {
            Saved = Saved with { FullScreen = fullScreen };
        }
        else if (maximized)
        {
            // The window system may report the maximised size a frame before the maximised state:
            // that size was never the normal one.
            var normal = _changedLastTime && !Saved.Maximized && live == Saved.Normal ? _beforeLastChange : Saved.Normal;
            Saved = new SavedWindow(normal, Maximized: true, FullScreen: false);
        }
        else
        {
            if (live != Saved.Normal)
            {
                _beforeLastChange = Saved.Normal;
                changed = true;
            }

            Saved = new SavedWindow(live, Maximized: false, FullScreen: false);
        }

        _changedLastTime = changed;
    }
}
