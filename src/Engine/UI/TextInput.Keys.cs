using Durak.Engine.Input;

namespace Durak.Engine.UI;

// Editing from the keyboard: the pointer input hands the frame's keys to the focused field.
public sealed partial class TextInput
{
    /// <summary>Applies this frame's typed characters and editing keys.</summary>
    public void ProcessKeys(IInputSource input)
    {
        if (!IsFocused || !IsInteractable())
            return;
        foreach (var ch in input.TypedCharacters)
            Insert(ch);
        if (input.IsKeyPressed(Key.Backspace) && _caret > 0)
        {
            var at = _caret - 1;
            _caret = at;
            SetContent(_content.Remove(at, 1), notify: true);
        }

        if (input.IsKeyPressed(Key.Delete) && _caret < _content.Length)
            SetContent(_content.Remove(_caret, 1), notify: true);
        if (input.IsKeyPressed(Key.Left))
            CaretPosition = _caret - 1;
        if (input.IsKeyPressed(Key.Right))
            CaretPosition = _caret + 1;
        if (input.IsKeyPressed(Key.Home))
            CaretPosition = 0;
        if (input.IsKeyPressed(Key.End))
            CaretPosition = _content.Length;
        ScrollToCaret();
        if (input.IsKeyPressed(Key.Enter))
        {
            Unfocus();
            Submitted?.Invoke(_content);
        }
        else if (input.IsKeyPressed(Key.Escape))
        {
            Unfocus();
        }
    }

    private void Insert(char ch)
    {
        // Control characters (tabs, newlines) have no place in a one-line field.
        if (char.IsControl(ch) || (CharacterLimit > 0 && _content.Length >= CharacterLimit))
            return;
        var at = _caret;
        _caret = at + 1;
        SetContent(_content.Insert(at, ch.ToString()), notify: true);
    }
}
