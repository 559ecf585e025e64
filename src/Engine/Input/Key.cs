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

    // Letters, for shortcuts such as the frame-rate overlay's A.
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
