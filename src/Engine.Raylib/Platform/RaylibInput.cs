using System.Numerics;
using System.Text;
using Durak.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Platform;

/// <summary>
/// Takes one snapshot of raylib's input state per frame, after the window's events were polled,
/// so every reader in the frame sees the same pointer, buttons, keys and typed characters.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Native, bool Repeats)[] KeyMap =
    [
        (Key.Enter, KeyboardKey.Enter, false),
        (Key.Backspace, KeyboardKey.Backspace, true),
        (Key.Escape, KeyboardKey.Escape, false),
        (Key.Tab, KeyboardKey.Tab, false),
        (Key.Space, KeyboardKey.Space, false),
        (Key.Delete, KeyboardKey.Delete, true),
        (Key.Left, KeyboardKey.Left, true),
        (Key.Right, KeyboardKey.Right, true),
        (Key.Up, KeyboardKey.Up, true),
        (Key.Down, KeyboardKey.Down, true),
        (Key.Home, KeyboardKey.Home, false),
        (Key.End, KeyboardKey.End, false),
        (Key.F1, KeyboardKey.F1, false),
        (Key.F11, KeyboardKey.F11, false),
        (Key.F12, KeyboardKey.F12, false),
        (Key.PageUp, KeyboardKey.PageUp, true),
        (Key.PageDown, KeyboardKey.PageDown, true),
        (Key.Control, KeyboardKey.LeftControl, false),
        (Key.Control, KeyboardKey.RightControl, false),
        .. Enumerable.Range(0, 26).Select(i => (Key.A + i, KeyboardKey.A + i, false)),
        .. Enumerable.Range(0, 9).Select(i => (Key.Digit1 + i, KeyboardKey.One + i, false)),
    ];

    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _down = new();
    private readonly List<char> _typed = new();
    private Vector2 _lastPointer;
    private bool _lastDown;
    private int _queuedTaps;
    private CursorShape _appliedCursor;

    public Vector2 WindowSize { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool PrimaryDown { get; private set; }
    public bool PrimaryPressed { get; private set; }
    public bool PrimaryReleased { get; private set; }
    public float WheelDelta { get; private set; }
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>The pointer shape the game asks for; applied at the next <see cref="Refresh"/>.</summary>
    public CursorRequest Cursor { get; } = new();

    /// <summary>True when anything arrived this frame: a move, a button, a key, a character or the wheel.</summary>
    public bool AnythingHappened { get; private set; }

    /// <summary>F11 or Alt+Enter this frame; such an Enter is not passed on to the game.</summary>
    public bool FullScreenToggled { get; private set; }

    public bool IsKeyPressed(Key key) => _pressed.Contains(key);

    public bool IsKeyDown(Key key) => _down.Contains(key);

    /// <summary>Copies raylib's state for this frame; call once, right after the events were polled.</summary>
    public void Refresh()
    {
        WindowSize = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
        PointerPosition = RL.GetMousePosition();
        PrimaryDown = RL.IsMouseButtonDown(MouseButton.Left);
        PrimaryPressed = RL.IsMouseButtonPressed(MouseButton.Left);
        PrimaryReleased = RL.IsMouseButtonReleased(MouseButton.Left);
        var (presses, releases) = GlfwHooks.TakeClicks();
        // A queued tap belongs where it was made: once the pointer has moved on it is dropped.
        var queued = PointerPosition == _lastPointer ? _queuedTaps : 0;
        (PrimaryPressed, PrimaryReleased, _queuedTaps) = WithQuickTaps(PrimaryPressed, PrimaryReleased, PrimaryDown, presses, releases, queued);
        WheelDelta = RL.GetMouseWheelMove();

        _pressed.Clear();
        _down.Clear();
        foreach (var (key, native, repeats) in KeyMap)
        {
            if (RL.IsKeyDown(native))
                _down.Add(key);
            if (RL.IsKeyPressed(native) || (repeats && RL.IsKeyPressedRepeat(native)))
                _pressed.Add(key);
        }

        // Raylib's queue keeps a key pressed and released within one poll, which its key state loses.
        for (var native = (KeyboardKey)RL.GetKeyPressed(); native != KeyboardKey.Null; native = (KeyboardKey)RL.GetKeyPressed())
        {
            foreach (var (key, mapped, _) in KeyMap)
            {
                if (mapped == native)
                    _pressed.Add(key);
            }
        }

        var alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        var altEnter = alt && _pressed.Remove(Key.Enter);
        FullScreenToggled = altEnter || _pressed.Contains(Key.F11);

        _typed.Clear();
        for (var codepoint = RL.GetCharPressed(); codepoint > 0; codepoint = RL.GetCharPressed())
        {
            if (Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint)))
                _typed.AddRange(new Rune(codepoint).ToString());
        }

        AnythingHappened = PointerPosition != _lastPointer || PrimaryDown != _lastDown || PrimaryPressed || PrimaryReleased
                           || WheelDelta != 0 || _pressed.Count > 0 || _down.Count > 0 || _typed.Count > 0;
        _lastPointer = PointerPosition;
        _lastDown = PrimaryDown;
        ApplyCursor();
    }

    /// <summary>
    /// The frame's press and release once the button events of the poll are counted: a tap pressed and
    /// released within one poll leaves raylib's button state as it was, and is a press and a release. A
    /// slow frame can gather both taps of a double click into one poll: each further tap waits for a
    /// quiet frame of its own, so the game sees the first one (a card lifted) before the next (played).
    /// Any other button event drops what is still queued.
    /// </summary>
    public static (bool Pressed, bool Released, int Queued) WithQuickTaps(bool pressed, bool released, bool down, int presses, int releases,
        int queued)
    {
        if (!pressed && !down && presses > 0 && releases >= presses)
            return (true, true, queued + presses - 1);
        if (queued > 0 && !pressed && !released && !down && presses == 0 && releases == 0)
            return (true, true, queued - 1);
        return (pressed, released, 0);
    }

    // The system cursor is changed only on a change of request: setting it every frame costs a call into X.
    private void ApplyCursor()
    {
        var wanted = Cursor.Effective;
        if (wanted == _appliedCursor)
            return;
        _appliedCursor = wanted;
        RL.SetMouseCursor(wanted switch
        {
            CursorShape.PointingHand => MouseCursor.PointingHand,
            _ => MouseCursor.Default,
        });
    }
}
