namespace Durak.Engine.Raylib.Platform;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = RaylibWindow.DefaultTitle;

    /// <summary>The rectangle of the last run; null or unusable opens the default size centred.</summary>
    public ScreenRect? Placement { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>Maximised over <see cref="Placement"/>; with <see cref="FullScreen"/>, maximised once full screen is left.</summary>
    public bool Maximized { get; init; }

    /// <summary>A PNG for the title bar and task switcher; null or unreadable leaves the system's default.</summary>
    public string? IconPath { get; init; }

    /// <summary>The X11 class (WM_CLASS) that desktops match to the launcher entry; ASCII.</summary>
    public string ClassName { get; init; } = RaylibWindow.DefaultClassName;

    /// <summary>Four-sample anti-aliasing; cheap on a graphics card, dear on a software renderer.</summary>
    public bool Multisample { get; init; }
}
