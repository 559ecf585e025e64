using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The main menu without a mouse: Left and Right turn the league carousel, Tab (Shift is not read) and Up and Down
/// move a frame through the menu's buttons, Enter presses the framed one, or the play button when none is framed.
/// Silent while a popup or a screen over the menu has the keys.
/// </summary>
public sealed class MenuKeys : Component
{
    private readonly List<Button> _buttons = [];
    private LeagueSelector? _carousel;
    private Image? _frame;
    private PointerInput _pointer = null!;
    private int _focus = -1;

    /// <summary>Scene data: the carousel, the frame laid over the focused button, and the buttons in Tab order, the play button first.</summary>
    public void SetScene(LeagueSelector carousel, Image frame, params Button[] buttons)
    {
        _carousel = carousel;
        _frame = frame;
        frame.RaycastTarget = false;
        frame.Object.SetActive(false);
        _buttons.Clear();
        _buttons.AddRange(buttons);
    }

    public void Construct(PointerInput pointer) => _pointer = pointer;

    public Button? Focused => _focus >= 0 && _focus < _buttons.Count ? _buttons[_focus] : null;

    protected override void OnDisable()
    {
        _focus = -1;
        _frame?.Object.SetActive(false);
    }

    protected override void Update()
    {
        if (_pointer is not { FocusedInput: null } pointer || Scene is not { } scene || PopupCounter.OpenedPopUpsCount(scene) > 0
            || PopupKeys.HandledThisFrame(scene))
            return;
        var input = pointer.Source;
        if (input.IsKeyPressed(Key.Left))
            _carousel?.StepLeft();
        else if (input.IsKeyPressed(Key.Right))
            _carousel?.StepRight();
        else if (input.IsKeyPressed(Key.Tab) || input.IsKeyPressed(Key.Down))
            MoveFocus(1);
        else if (input.IsKeyPressed(Key.Up))
            MoveFocus(-1);
        else if (input.IsKeyPressed(Key.Enter))
            (Focused ?? _buttons.FirstOrDefault())?.Press();
    }

    public void MoveFocus(int step)
    {
        var count = _buttons.Count;
        for (var i = 1; i <= count; i++)
        {
            var next = ((_focus < 0 && step < 0 ? count : _focus) + step * i % count + count * 2) % count;
            if (_buttons[next] is { Object.ActiveInHierarchy: true } button && button.IsInteractable())
            {
                _focus = next;
                ShowFrame(button);
                return;
            }
        }
    }

    private void ShowFrame(Button button)
    {
        if (_frame is not { } frame)
            return;
        frame.Object.SetParent(button.Object);
        frame.RectTransform.Stretch();
        frame.RectTransform.SizeDelta = new System.Numerics.Vector2(12, 12);
        frame.Object.SetAsLastSibling();
        frame.Object.SetActive(true);
    }
}
