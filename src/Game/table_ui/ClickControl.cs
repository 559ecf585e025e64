using System.Numerics;
using Durak.Engine.Input;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;

namespace BaseDurak.UI;

/// <summary>
/// The pointer the table's input reads: the real one, or, while <see cref="DisableRealInput"/> is set,
/// a fake position and fake button presses written by the tutorial finger or a test. Positions are
/// design-screen points, origin bottom-left, y up. Only button 0 is used by the game.
/// </summary>
public sealed class ClickControl
{
    public const int BUTTONS_COUNT = 10;

    private readonly PointerInput? _pointer;
    private readonly CursorRequest? _cursor;
    private readonly bool[] _mouseButtonUp = new bool[BUTTONS_COUNT];
    private readonly bool[] _mouseButton = new bool[BUTTONS_COUNT];
    private readonly bool[] _mouseButtonDown = new bool[BUTTONS_COUNT];
    private Vector2 _fakePositions;

    /// <summary>
    /// <paramref name="loop"/> ends the one-frame presses; <paramref name="pointer"/> is the real input
    /// (none in headless runs) and <paramref name="cursor"/> the window's pointer shape, if it has one.
    /// </summary>
    public ClickControl(MainLoop loop, PointerInput? pointer = null, CursorRequest? cursor = null)
    {
        _pointer = pointer;
        _cursor = cursor;
        // Cleared after the frame has run, so a press written before or during a frame is seen by
        // that frame's updates and by no later one.
        loop.DrawPhase += EndFrame;
    }

    public bool DisableRealInput { get; set; }

    /// <summary>The fake position while real input is off, else the real pointer's.</summary>
    public Vector2 mousePosition => DisableRealInput ? _fakePositions : _pointer?.ScreenPosition ?? Vector2.Zero;

    public bool GetMouseButton(int button) => DisableRealInput ? Flag(_mouseButton, button) : button == 0 && _pointer?.Down == true;

    public bool GetMouseButtonDown(int button) =>
        DisableRealInput ? Flag(_mouseButtonDown, button) : button == 0 && _pointer?.Pressed == true;

    public bool GetMouseButtonUp(int button) =>
        DisableRealInput ? Flag(_mouseButtonUp, button) : button == 0 && _pointer?.Released == true;

    /// <summary>A key pressed this frame on the real keyboard, unless a text field has the keyboard or real input is off.</summary>
    public bool GetKeyDown(Key key) =>
        !DisableRealInput && _pointer is { FocusedInput: null } pointer && pointer.Source.IsKeyPressed(key);

    public void SetFakePositions(Vector2 position) => _fakePositions = position;

    public void SetMouseDown(int button)
    {
        _mouseButtonDown[button] = true;
        _mouseButton[button] = true;
    }

    public void SetMouseUp(int button)
    {
        _mouseButtonUp[button] = true;
        _mouseButton[button] = false;
    }

    /// <summary>Asks the window for a pointer shape; a demonstration leaves the real pointer alone.</summary>
    public void SetCursor(CursorShape shape)
    {
        if (_cursor is not null)
            _cursor.Shape = DisableRealInput ? CursorShape.Default : shape;
    }

    private void EndFrame()
    {
        Array.Clear(_mouseButtonDown);
        Array.Clear(_mouseButtonUp);
    }

    private static bool Flag(bool[] flags, int button) => (uint)button < BUTTONS_COUNT && flags[button];
}
