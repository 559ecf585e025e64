using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The avatar popup: a grid of the portraits the player may use; OK stores the chosen one.</summary>
public sealed class UIAvatarSelectorPopup : Component
{
    private Button? _closeButton;
    private Button? _okButton;
    private SelectorGrid? _grid;
    private UserData? _userData;
    private ShopData? _shopData;
    private PopupKeys? _keys;
    private CancellationTokenSource? _showing;

    /// <summary>Scene data: the buttons, the grid's container and its cell template (a <see cref="SelectorCell"/> and a button).</summary>
    public void SetScene(Button closeButton, Button okButton, SceneObject contentRoot, ITemplate itemTemplate, PopupKeys? keys = null)
    {
        Unwire();
        _closeButton = closeButton;
        _okButton = okButton;
        _grid = new SelectorGrid(contentRoot, itemTemplate);
        _okButton.Click += OnOk;
        _closeButton.Click += Close;
        _keys = keys;
        if (_keys is not null)
        {
            _keys.DefaultButton = okButton;
            _keys.SetFocusables(okButton, closeButton);
        }
    }

    public void Construct(UserData userData, ShopData shopData)
    {
        _userData = userData;
        _shopData = shopData;
    }

    public bool IsShown => Object.ActiveSelf;

    public bool CloseButtonShown => _closeButton?.Object.ActiveSelf ?? false;

    public string SelectedAvatar => _grid?.Selection ?? "";

    public SelectorGrid? Grid => _grid;

    public void ShowIfAvatarIsEmpty()
    {
        if (string.IsNullOrEmpty(_userData?.Avatar))
            Show(false).Forget(Scene?.Logger);
    }

    public void Show() => Show(true).Forget(Scene?.Logger);

    public async Task Show(bool needCloseButton)
    {
        if (_grid is null)
            return;
        _closeButton?.Object.SetActive(needCloseButton);
        Object.SetActive(true);
        if (_keys is not null)
            _keys.CloseAction = needCloseButton ? Close : null;
        _grid.Selection = _userData?.Avatar ?? "";
        _grid.HideImages();

        _showing?.Cancel();
        _showing = new CancellationTokenSource();
        var token = _showing.Token;
        if (_shopData is not null)
        {
            await Tasks.WaitUntil(() => _shopData.DataIsReady, token);
            Set(_shopData.Avatars);
        }
    }

    public void Set(IReadOnlyList<string> keys) => _grid?.Set(keys);

    public SelectorCell? CreateNewAvatar() => _grid?.CreateNewAvatar();

    public void OnSelectAvatar(string key)
    {
        if (_grid is not null)
            _grid.Selection = key;
    }

    public bool TrySave()
    {
        if (_userData is null || _grid is null)
            return false;
        _userData.Avatar = _grid.Selection;
        _userData.Save();
        return true;
    }

    public void Close()
    {
        _showing?.Cancel();
        Object.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _showing?.Cancel();
        Unwire();
    }

    private void OnOk()
    {
        TrySave();
        Close();
    }

    private void Unwire()
    {
        if (_okButton is not null)
            _okButton.Click -= OnOk;
        if (_closeButton is not null)
            _closeButton.Click -= Close;
    }
}

/// <summary>The first run's questions: the name, then the avatar, each without a way to skip it.</summary>
public static class ProfilePrompt
{
    public static async Task AskNameAndAvatar(UINameInputPopup namePopup, UIAvatarSelectorPopup avatarPopup)
    {
        await namePopup.ShowIfNameIsEmpty();
        avatarPopup.ShowIfAvatarIsEmpty();
    }
}
