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
}
