using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The shop from the keyboard: Esc closes the topmost popup or leaves the shop, Enter presses the popup's
/// default button. Nothing reacts while the wait panel is up.
/// </summary>
public sealed class ShopKeys : Component
{
    private Button? _backButton;
    private StoreDialog? _storeDialog;
    private IInputSource? _input;
    private UIShopDialog? _shopDialog;
    private UIDisconnectPopup? _disconnectPopup;
    private WaitPanel? _waitPanel;

    /// <summary>Scene data: the shop's back button and the store's dialog.</summary>
    public void SetScene(Button backButton, StoreDialog? storeDialog)
    {
        _backButton = backButton;
        _storeDialog = storeDialog;
    }

    public void Construct(IInputSource input, UIShopDialog shopDialog, UIDisconnectPopup disconnectPopup, WaitPanel waitPanel)
    {
        _input = input;
        _shopDialog = shopDialog;
        _disconnectPopup = disconnectPopup;
        _waitPanel = waitPanel;
    }

    protected override void Update()
    {
        if (_input is null)
            return;
        var escape = _input.IsKeyPressed(Key.Escape);
        var enter = _input.IsKeyPressed(Key.Enter);
        if (escape || enter)
            Handle(escape);
    }

    private void Handle(bool escape)
    {
        if (_waitPanel?.IsShown == true)
            return;
        if (_disconnectPopup?.IsShown == true)
        {
            if (escape)
                _disconnectPopup.PressClose();
            else
                _disconnectPopup.PressButton();
        }
        else if (_storeDialog?.IsShown == true)
        {
            // Paying is left to the mouse; the keyboard only calls it off.
            if (escape)
                _storeDialog.Cancel();
        }
        else if (_shopDialog?.IsShown == true)
        {
            if (escape)
                _shopDialog.Hide();
            else
                _shopDialog.ConfirmButton?.Press();
        }
        else if (escape)
            _backButton?.Press();
    }
}
