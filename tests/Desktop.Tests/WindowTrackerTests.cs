using Durak.Engine.Raylib.Platform;

namespace Durak.Desktop.Tests;

public sealed class WindowTrackerTests
{
    // The window opened normal at 100,50 900×600 on a 1920×1080 monitor.
    private static readonly SavedWindow Opened = new(new ScreenRect(100, 50, 900, 600), Maximized: false, FullScreen: false);

    // Observations, one a frame, separated by ";": a state (N normal, M maximised, F full screen, MF both as raylib
    // reports them, I minimised) and the rectangle on screen "x,y,w,h" → what a relaunch restores.
    public static TheoryData<string, string> Scripts => new()
    {
        { "N 300,200,1000,700", "300,200,1000,700" },
        // Maximised by the window manager: state and size together, or the state a frame first.
        { "N 300,200,1000,700; N 300,200,1000,700; M 0,0,1920,1080", "300,200,1000,700 M" },
        { "N 300,200,1000,700; N 300,200,1000,700; M 300,200,1000,700; M 0,0,1920,1080", "300,200,1000,700 M" },
        // The maximised size reported a frame before the state was never the normal size.
        { "N 300,200,1000,700; N 300,200,1000,700; N 0,0,1920,1080; M 0,0,1920,1080", "300,200,1000,700 M" },
        // Un-maximised: back to following the window.
        { "M 0,0,1920,1080; N 100,50,900,600; N 140,60,900,600", "140,60,900,600" },
        // Minimised from maximised, and restored.
        { "M 0,0,1920,1080; I 0,0,0,0", "100,50,900,600 M" },
        { "M 0,0,1920,1080; I 0,0,0,0; M 0,0,1920,1080", "100,50,900,600 M" },
        { "I 0,0,0,0", "100,50,900,600" },
        // Full screen from a normal window and from a maximised one; leaving it.
        { "F 0,0,1920,1080", "100,50,900,600 F" },
        { "M 0,0,1920,1080; F 0,0,1920,1080; MF 0,0,1920,1080", "100,50,900,600 M F" },
        { "M 0,0,1920,1080; F 0,0,1920,1080; M 0,0,1920,1080", "100,50,900,600 M" },
        { "F 0,0,1920,1080; N 100,50,900,600", "100,50,900,600" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void The_normal_rectangle_follows_the_window_only_while_it_is_neither_maximised_full_screen_nor_minimised(string script, string restored)
    {
        var tracker = new WindowTracker(Opened);

        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var (state, rect) = (step.Split(' ')[0], Rect(step.Split(' ')[1]));
            tracker.Observe(rect, minimized: state == "I", maximized: state.Contains('M'), fullScreen: state.Contains('F'));
        }

        Assert.Equal(Saved(restored), tracker.Saved);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_window_opened_maximised_or_full_screen_keeps_the_stored_normal_rectangle(bool maximized, bool fullScreen)
    {
        var opened = Opened with { Maximized = maximized, FullScreen = fullScreen };
        var tracker = new WindowTracker(opened);

        // What raylib reports once the window stands: a maximise is asked straight after opening (the flag is set at
        // once, the size follows); a full screen stored over a maximised window is entered from the normal one.
        tracker.Observe(new ScreenRect(100, 50, 900, 600), minimized: false, maximized: maximized && !fullScreen, fullScreen);
        tracker.Observe(new ScreenRect(0, 0, 1920, 1080), minimized: false, maximized: maximized && !fullScreen, fullScreen);

        Assert.Equal(opened, tracker.Saved);
    }

    private static ScreenRect Rect(string text)
    {
        var n = text.Split(',').Select(int.Parse).ToArray();
        return new ScreenRect(n[0], n[1], n[2], n[3]);
    }

    private static SavedWindow Saved(string text)
    {
        var parts = text.Split(' ');
        return new SavedWindow(Rect(parts[0]), parts.Contains("M"), parts.Contains("F"));
    }
}
