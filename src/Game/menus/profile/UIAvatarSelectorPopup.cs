using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The avatar popup: a grid of the portraits the player may use; OK stores the chosen one.</summary>
public sealed class UIAvatarSelectorPopup : SelectorPopup
{
    private UserData _userData = null!;
    private ShopData _shopData = null!;

    /// <summary>Scene data: the buttons, the grid's container and its cell template (a <see cref="SelectorCell"/> and a button).</summary>
    public void SetScene(Button closeButton, Button okButton, SceneObject contentRoot, ITemplate itemTemplate, PopupKeys? keys = null)
    {
        SetGrid(closeButton, okButton, contentRoot, itemTemplate, keys);
        keys?.SetFocusables(okButton, closeButton);
    }

    public void Construct(UserData userData, ShopData shopData)
    {
        _userData = userData;
        _shopData = shopData;
    }

    public bool CloseButtonShown => CloseButton?.Object.ActiveSelf ?? false;

    public string SelectedAvatar => Grid?.Selection ?? "";

    public void ShowIfAvatarIsEmpty()
    {
        if (string.IsNullOrEmpty(_userData.Avatar))
            Show(false).Forget(Scene?.Logger);
    }

    public void Show() => Show(true).Forget(Scene?.Logger);

    public async Task Show(bool needCloseButton)
    {
        if (Grid is null)
            return;
        CloseButton?.Object.SetActive(needCloseButton);
        Object.SetActive(true);
        if (Keys is not null)
            Keys.CloseAction = needCloseButton ? Close : null;
        Grid.Selection = _userData.Avatar;
        Grid.HideImages();

        var token = NewShowing();
        if (_shopData is not null)
        {
            await Tasks.WaitUntil(() => _shopData.DataIsReady, token);
            Set(_shopData.Avatars);
        }
    }

    public bool TrySave()
    {
        if (_userData is null || Grid is null)
            return false;
        _userData.Avatar = Grid.Selection;
        _userData.Save();
        return true;
    }

    protected override void OnChosen() => TrySave();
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
