using System.Numerics;

namespace Durak.Engine.Input;

/// <summary>
/// The state of the pointer and keyboard for the current frame. The window refreshes it once per
/// frame, before the loop's input phase; "pressed" and "released" hold for that one frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Drawable window size in pixels, the space of <see cref="PointerPosition"/>.</summary>
    Vector2 WindowSize { get; }

    /// <summary>Pointer position in window pixels, top-left origin, y down.</summary>
    Vector2 PointerPosition { get; }

    bool PrimaryDown { get; }
    bool PrimaryPressed { get; }
    bool PrimaryReleased { get; }

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    float WheelDelta { get; }

    bool IsKeyPressed(Key key);

    bool IsKeyDown(Key key);

    /// <summary>Characters typed this frame, in order (already composed by the system, so Cyrillic arrives as such).</summary>
    IReadOnlyList<char> TypedCharacters { get; }
}
