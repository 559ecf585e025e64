using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>The table's phrase button: opens the phrase popup, and closes it when the table is put away with it.</summary>
public sealed class UIPhraseButton : Component
{
    private Button? _button;
    private UIPhraseSelectorPopup? _popup;

    /// <summary>Scene data: the button pressed to open the popup.</summary>
    public void SetScene(Button button)
    {
        if (_button is not null)
            _button.Click -= Open;
        _button = button;
        _button.Click += Open;
    }

    // A table without the popup (a scene of the table alone) leaves the button idle.
    public void Construct(UIPhraseSelectorPopup? popup = null) => _popup = popup;

    public void Open() => _popup?.Show();

    // The popup lives over the whole scene; a game left with it open must not find it open in the next one.
    protected override void OnDisable()
    {
        if (_popup is { IsShown: true } popup)
            popup.Close();
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Click -= Open;
    }
}
