namespace Durak.Engine.Raylib.Platform;

/// <summary>A window's or a monitor's rectangle in screen coordinates.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Area => (long)Math.Max(0, Width) * Math.Max(0, Height);

    public long Overlap(ScreenRect other)
    {
        var w = (long)Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        var h = (long)Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where a window opens: the stored rectangle moved and shrunk onto the monitor that shows most of it (a
/// monitor may have been unplugged since), or the default size centred on the first monitor when nothing
/// usable was stored.
/// </summary>
public static class WindowPlacement
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;
    public const int MIN_WIDTH = 480;
    public const int MIN_HEIGHT = 270;

    // Larger than any monitor made: a stored size past it is a damaged value, not a big screen.
    private const int MAX_SIDE = 32_768;

    /// <summary>Whether <paramref name="stored"/> describes a window at all (a size within reason, a position within reach).</summary>
    public static bool IsUsable(ScreenRect stored) =>
        stored.Width is >= MIN_WIDTH and <= MAX_SIDE && stored.Height is >= MIN_HEIGHT and <= MAX_SIDE
        && Math.Abs((long)stored.X) <= 4L * MAX_SIDE && Math.Abs((long)stored.Y) <= 4L * MAX_SIDE;

    /// <summary>The rectangle to open; null when no monitor is known (the window system places it).</summary>
    public static ScreenRect? Restore(ScreenRect? stored, IReadOnlyList<ScreenRect> monitors)
    {
        var screens = monitors.Where(m => m.Width > 0 && m.Height > 0).ToList();
        if (screens.Count == 0)
            return null;
        if (stored is not { } wanted || !IsUsable(wanted))
            return Centred(DEFAULT_WIDTH, DEFAULT_HEIGHT, screens[0]);

        var monitor = screens.MaxBy(m => (m.Overlap(wanted), -Distance(m, wanted)));
        var width = Math.Min(wanted.Width, monitor.Width);
        var height = Math.Min(wanted.Height, monitor.Height);
        var x = Math.Clamp(wanted.X, monitor.X, monitor.X + monitor.Width - width);
        var y = Math.Clamp(wanted.Y, monitor.Y, monitor.Y + monitor.Height - height);
        return new ScreenRect(x, y, width, height);
    }

    private static ScreenRect Centred(int width, int height, ScreenRect monitor)
    {
        width = Math.Min(width, monitor.Width);
        height = Math.Min(height, monitor.Height);
        return new ScreenRect(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height);
    }

    // Squared distance between centres, for a window that overlaps no monitor.
    private static double Distance(ScreenRect a, ScreenRect b)
    {
        var dx = (a.X + a.Width / 2.0) - (b.X + b.Width / 2.0);
        var dy = (a.Y + a.Height / 2.0) - (b.Y + b.Height / 2.0);
        return dx * dx + dy * dy;
    }
}
