using Durak.Engine.Rendering;

namespace Durak.Game.Common;

/// <summary>The game's colours, each named once: every screen and scene takes its colours from here.</summary>
public static class Palette
{
    /// <summary>Dark brown ink on the light paper of the popups, the shop's cells and the end-of-game window.</summary>
    public static readonly Color PaperInk = new(0.36f, 0.2f, 0.08f);

    /// <summary>The near-black ink of the menu's popups and screens.</summary>
    public static readonly Color MenuInk = new(0.16f, 0.12f, 0.08f);

    /// <summary>The shade behind a popup.</summary>
    public static readonly Color Dim = new(0, 0, 0, 0.62f);

    /// <summary>A row's light band in the menu's lists.</summary>
    public static readonly Color Row = new(0.92f, 0.83f, 0.66f);

    public static readonly Color Gold = new(1f, 0.84f, 0.25f);

    /// <summary>The dark band behind a balance bar and the title's shadow.</summary>
    public static readonly Color BarBack = new(0, 0, 0, 0.35f);

    /// <summary>The darker band of the settings bar and of a progress bar's track.</summary>
    public static readonly Color BarBackDark = new(0, 0, 0, 0.4f);

    /// <summary>The red mark of something new (a quest done, a chest to open).</summary>
    public static readonly Color NewMark = new(0.9f, 0.2f, 0.15f);
}
