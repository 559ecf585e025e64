using BaseDurak.UI;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// Quitting the program: the menu's quit button and Ctrl+Q on any screen ask first, in the game's shared popup; at the
/// table the question says that the stake is lost.
/// </summary>
public sealed class QuitKeys : Component
{
    public const string TITLE = "ВЫХОД";
    public const string TEXT = "Закрыть игру?";
    public const string TEXT_AT_TABLE = "Закрыть игру?\nСтавка не вернётся.";
    public const string QUIT = "Закрыть";

    private UIDisconnectPopup _popup = null!;
    private PointerInput _pointer = null!;
    private AppExit _exit = null!;
    private UIRoom _room = null!;
    private bool _asking;

    public void Construct(UIDisconnectPopup popup, PointerInput pointer, AppExit exit, UIRoom room)
    {
        _popup = popup;
        _pointer = pointer;
        _exit = exit;
        _room = room;
    }

    protected override void Update()
    {
        if (!Constructed || _pointer.Source is not { } input || !input.IsKeyDown(Key.Control) || !input.IsKeyPressed(Key.Q) || _asking)
            return;
        if (_popup.IsShown)
            return;
        Ask().Forget(Scene?.Logger);
    }

    /// <summary>Asks whether to close the program, and closes it on yes.</summary>
    public void AskNow()
    {
        var atTable = _room is { HasRoom: true, GameIsOver: false, Object.ActiveInHierarchy: true };
        _popup.Show(() => _exit.Request(), () => { }, TITLE, atTable ? TEXT_AT_TABLE : TEXT, QUIT);
    }

    // A frame later, so the popup's own keys do not see this frame's keys.
    private async Task Ask()
    {
        _asking = true;
        await Tasks.NextFrame();
        _asking = false;
        AskNow();
    }
}
