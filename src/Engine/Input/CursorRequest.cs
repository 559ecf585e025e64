namespace Durak.Engine.Input;

/// <summary>
/// The pointer shape the game wants; the platform reads it once per frame and changes the system
/// cursor only when it differs from what it last set. Headless runs simply never read it.
/// </summary>
public sealed class CursorRequest
{
    public CursorShape Shape { get; set; }
}
