using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.ServerData;

/// <summary>The one shared error popup: a title, a text, a main button and an optional close button.</summary>
public sealed class UIDisconnectPopup : Component
{
    private Text? _title;
    private Text? _text;
    private Button? _button;
    private Text? _buttonText;
    private Button? _closeButton;
    private Action? _buttonAction;
    private Action? _closeAction;
    private int _shown;

    /// <summary>Scene data: the labels and the two buttons.</summary>
    public void SetScene(Text title, Text text, Button button, Text buttonText, Button closeButton)
    {
        if (_button is not null)
            _button.Click -= OnButton;
        if (_closeButton is not null)
            _closeButton.Click -= OnClose;
        _title = title;
        _text = text;
        _button = button;
        _buttonText = buttonText;
        _closeButton = closeButton;
        _button.Click += OnButton;
        _closeButton.Click += OnClose;
    }

    public bool IsShown => Object.ActiveSelf;

    public string TitleText => _title?.Content ?? "";

    public string BodyText => _text?.Content ?? "";

    public string ButtonLabel => _buttonText?.Content ?? "";

    public bool CloseButtonShown => _closeButton?.Object.ActiveSelf ?? false;

    /// <summary>
    /// Shows the popup with new texts; the handlers of an earlier show are replaced. Without
    /// <paramref name="closeAction"/> the close button is hidden.
    /// </summary>
    public void Show(Action? buttonAction, Action? closeAction, string title, string text, string buttonText)
    {
        if (_title is not null)
            _title.Content = title;
        if (_text is not null)
            _text.Content = text;
        _buttonAction = buttonAction;
        _closeAction = closeAction;
        if (_buttonText is not null)
            _buttonText.Content = buttonText;
        _closeButton?.Object.SetActive(closeAction is not null);
        _shown++;
        Object.SetActive(true);
    }

    public void Hide() => Object.SetActive(false);

    /// <summary>The keyboard's way to the main button (Enter).</summary>
    public void PressButton()
    {
        if (IsShown)
            OnButton();
    }

    /// <summary>
    /// The keyboard's way out (Esc): the close button when shown; a notice without actions just closes; a
    /// popup whose button does something (a retry) must be answered.
    /// </summary>
    public void PressClose()
    {
        if (!IsShown)
            return;
        if (CloseButtonShown)
            OnClose();
        else if (_buttonAction is null)
            Hide();
    }

    private void OnButton() => RunAndHide(_buttonAction);

    private void OnClose() => RunAndHide(_closeAction);

    private void RunAndHide(Action? action)
    {
        var shown = _shown;
        action?.Invoke();
        // An action that showed the popup again (a retry that failed at once) keeps it on screen.
        if (shown == _shown)
            Hide();
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Click -= OnButton;
        if (_closeButton is not null)
            _closeButton.Click -= OnClose;
    }
}
