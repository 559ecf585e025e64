using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The name popup: one field, OK and (except on the first run) a close button. It takes no more than the
/// backend stores and refuses a name with nothing to show.
/// </summary>
public sealed class UINameInputPopup : Component
{
    private Button? _closeButton;
    private Button? _okButton;
    private TextInput? _inputField;
    private UserData _userData = null!;
    private PopupKeys? _keys;
    private Text? _message;

    public const string EMPTY_NAME = "Имя не может быть пустым";

    public void SetScene(Button closeButton, Button okButton, TextInput inputField, PopupKeys? keys = null, Text? message = null)
    {
        Unwire();
        _message = message;
        _message?.Object.SetActive(false);
        _closeButton = closeButton;
        _okButton = okButton;
        _inputField = inputField;
        _inputField.CharacterLimit = ProfileName.MAX_LENGTH;
        _okButton.Click += OnOk;
        _closeButton.Click += Close;
        _inputField.ValueChanged += HideMessage;
        _keys = keys;
        if (_keys is not null)
        {
            _keys.DefaultButton = okButton;
            _keys.SetFocusables(inputField, okButton, closeButton);
        }
    }

    private const double PROFILE_READ_WAIT_MS = 3000;

    public void Construct(UserData userData) => _userData = userData;

    public bool IsShown => Object.ActiveSelf;

    public bool CloseButtonShown => _closeButton?.Object.ActiveSelf ?? false;

    public TextInput? Input => _inputField;

    /// <summary>On the first run: asks for a name when there is none; completes once the popup is hidden.</summary>
    public async Task ShowIfNameIsEmpty()
    {
        // The account's name may still be on its way; a slow backend gets a few seconds, then the device's answer stands.
        if (_userData is { ProfileRead.IsCompleted: false } user && HasLoop)
            await Task.WhenAny(user.ProfileRead, Tasks.Delay(PROFILE_READ_WAIT_MS));
        if (string.IsNullOrEmpty(_userData.Name))
            Show(false);
        if (IsShown)
            await Tasks.WaitUntil(() => IsDestroyed || !Object.ActiveSelf);
    }

    public void Show() => Show(true);

    public void Show(bool needCloseButton)
    {
        _closeButton?.Object.SetActive(needCloseButton);
        if (_inputField is not null)
            _inputField.Content = _userData.Name;
        HideMessage("");
        Object.SetActive(true);
        if (_keys is not null)
        {
            _keys.CloseAction = needCloseButton ? Close : null;
            _keys.FocusOn(_inputField);
        }
        else
        {
            _inputField?.Focus();
        }
    }

    /// <summary>Stores the typed name; a name that would be empty once stored is refused and the popup stays.</summary>
    public bool TrySave()
    {
        if (_inputField is null || _userData is null)
            return false;
        var typed = _inputField.Content;
        // Only spaces, or only characters the backend drops, would leave the player nameless.
        if (string.IsNullOrWhiteSpace(typed) || ProfileName.Clean(typed).Length == 0)
            return false;
        _userData.Name = typed;
        _userData.Save();
        return true;
    }

    public void Close() => Object.SetActive(false);

    protected override void OnDestroy() => Unwire();

    /// <summary>The refusal's message as shown, or empty.</summary>
    public string Message => _message is { Object.ActiveSelf: true } message ? message.Content : "";

    private void OnOk()
    {
        if (TrySave())
        {
            Close();
            return;
        }

        // Refused: the popup says why and the caret goes back to the field.
        if (_message is not null)
        {
            _message.Content = EMPTY_NAME;
            _message.Object.SetActive(true);
        }

        _keys?.FocusOn(_inputField);
    }

    private void HideMessage(string _) => _message?.Object.SetActive(false);

    private void Unwire()
    {
        if (_okButton is not null)
            _okButton.Click -= OnOk;
        if (_closeButton is not null)
            _closeButton.Click -= Close;
        if (_inputField is not null)
            _inputField.ValueChanged -= HideMessage;
    }
}
