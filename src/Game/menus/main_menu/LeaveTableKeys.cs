using BaseDurak.UI;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>Esc at the table asks before leaving a game; leaving puts the table away (which ends its game) and shows the menu.</summary>
public sealed class LeaveTableKeys : Component
{
    public const string TITLE = "ВЫХОД";
    public const string TEXT = "Выйти из игры?\nСтавка не вернётся.";
    public const string LEAVE = "Выйти";

    private UIRoom _room = null!;
    private IMainMenu _menu = null!;
    private UIDisconnectPopup _popup = null!;
    private WaitPanel _waitPanel = null!;
    private EndGameWindow? _endGameWindow;
    private PointerInput? _pointer;
    private bool _asking;

    public void Construct(UIRoom room, IMainMenu menu, UIDisconnectPopup popup, WaitPanel waitPanel, PointerInput? pointer = null,
        EndGameWindow? endGameWindow = null)
    {
        _room = room;
        _menu = menu;
        _popup = popup;
        _waitPanel = waitPanel;
        _pointer = pointer;
        _endGameWindow = endGameWindow;
    }

    protected override void Update()
    {
        if (_pointer is not { FocusedInput: null } pointer || !pointer.Source.IsKeyPressed(Key.Escape) || _asking)
            return;
        // The end-of-game window and the popups answer Esc themselves.
        if (_room is not { Object.ActiveInHierarchy: true } || _popup is null or { IsShown: true } || _waitPanel is { IsShown: true }
            || _endGameWindow is { IsShown: true } || (Scene is { } scene && (PopupCounter.OpenedPopUpsCount(scene) > 0 || PopupKeys.HandledThisFrame(scene))))
            return;
        Ask().Forget(Scene?.Logger);
    }

    // A frame later, so the popup's own keys do not see this Esc and close it at once.
    private async Task Ask()
    {
        _asking = true;
        await Tasks.NextFrame();
        _asking = false;
        if (_room is { Object.ActiveInHierarchy: true })
            _popup.Show(Leave, () => { }, TITLE, TEXT, LEAVE);
    }

    public void Leave()
    {
        _room.Object.SetActive(false);
        _menu.Object.SetActive(true);
    }
}
