namespace Durak.Engine.Input;

/// <summary>
/// The pointer shape the game wants; the platform reads it once per frame and changes the system
/// cursor only when it differs from what it last set. Headless runs simply never read it.
/// </summary>
public sealed class CursorRequest
{
    public CursorShape Shape { get; set; }

    /// <summary>The pointer is over a control that answers a click (a button, a tab): it shows a hand, whatever <see cref="Shape"/> asks.</summary>
    public bool OverControl { get; set; }

    /// <summary>The shape to show.</summary>
    public CursorShape Effective => OverControl ? CursorShape.PointingHand : Shape;
}
