using Durak.Engine.Raylib.Platform;
using Durak.Engine.Settings;

namespace Durak.Desktop.Startup;

/// <summary>The window's place, size, maximised and full-screen state, kept in the stored settings from one run to the next.</summary>
public static class WindowSettings
{
    public const string X_KEY = "window_x";
    public const string Y_KEY = "window_y";
    public const string WIDTH_KEY = "window_width";
    public const string HEIGHT_KEY = "window_height";
    public const string FULL_SCREEN_KEY = "window_full_screen";
    public const string MAXIMIZED_KEY = "window_maximized";

    private const int ABSENT = int.MinValue;

    /// <summary>The stored rectangle, or null when any part is missing or not a number.</summary>
    public static ScreenRect? Placement(IStoredSettings settings)
    {
        int[] parts = [settings.GetInt(X_KEY, ABSENT), settings.GetInt(Y_KEY, ABSENT), settings.GetInt(WIDTH_KEY, ABSENT), settings.GetInt(HEIGHT_KEY, ABSENT)];
        return parts.Contains(ABSENT) ? null : new ScreenRect(parts[0], parts[1], parts[2], parts[3]);
    }

    public static bool FullScreen(IStoredSettings settings) => settings.GetInt(FULL_SCREEN_KEY, 0) == 1;

    public static bool Maximized(IStoredSettings settings) => settings.GetInt(MAXIMIZED_KEY, 0) == 1;

    /// <summary>Keeps the window's normal rectangle and whether it is maximised or full screen over it.</summary>
    public static void Store(IStoredSettings settings, SavedWindow window)
    {
        settings.SetInt(X_KEY, window.Normal.X);
        settings.SetInt(Y_KEY, window.Normal.Y);
        settings.SetInt(WIDTH_KEY, window.Normal.Width);
        settings.SetInt(HEIGHT_KEY, window.Normal.Height);
        settings.SetInt(FULL_SCREEN_KEY, window.FullScreen ? 1 : 0);
        settings.SetInt(MAXIMIZED_KEY, window.Maximized ? 1 : 0);
    }
}
