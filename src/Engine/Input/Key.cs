namespace Durak.Engine.Input;

/// <summary>The keys the game reacts to.</summary>
public enum Key
{
    None,
    Enter,
    Backspace,
    Escape,
    Tab,
    Space,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F1,
    F11,
    F12,
    PageUp,
    PageDown,

    // Either Ctrl key, held with another for a shortcut (Ctrl+Q).
    Control,

    // Letters, for shortcuts such as the frame-rate overlay's A.
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    // The digits of the main row, which choose a hand card at the table.
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}
