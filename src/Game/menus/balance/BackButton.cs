using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>The table's way back to the menu. Putting the table away clears its game and any pending end-of-game window.</summary>
public sealed class BackButton : Component
{
    private UIRoom _room = null!;
    private IMainMenu _menu = null!;
    private Button? _button;

    /// <summary>Scene data: the button that leaves (may be absent when something else calls <see cref="BackToMenu"/>).</summary>
    public void SetScene(Button? button)
    {
        if (_button is not null)
            _button.Click -= BackToMenu;
        _button = button;
        if (_button is not null)
            _button.Click += BackToMenu;
    }

    public void Construct(UIRoom room, IMainMenu menu)
    {
        _room = room;
        _menu = menu;
    }

    public void BackToMenu()
    {
        _room.Object.SetActive(false);
        _menu.Object.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Click -= BackToMenu;
    }
}
