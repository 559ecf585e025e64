using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The profile bar: the player's name and portrait, with the buttons that change them.</summary>
public sealed class UserBar : Component
{
    private Avatar? _avatar;
    private Text? _nameText;
    private Button? _editButton;
    private Button? _avatarButton;
    private UserData _userData = null!;
    private UINameInputPopup _uINameInputPopup = null!;
    private UIAvatarSelectorPopup _avatarSelectorPopup = null!;
    private CancellationTokenSource? _watch;

    /// <summary>Scene data: the portrait, the name label and the two buttons.</summary>
    public void SetScene(Avatar avatar, Text nameText, Button? editButton = null, Button? avatarButton = null)
    {
        Unwire();
        _avatar = avatar;
        _nameText = nameText;
        _editButton = editButton;
        _avatarButton = avatarButton;
        if (_editButton is not null)
            _editButton.Click += EditName;
        if (_avatarButton is not null)
            _avatarButton.Click += EditAvatar;
    }

    /// <summary>Starts the per-frame watch of the name and the portrait key, neither of which announces its changes.</summary>
    public void Construct(UserData userData, UINameInputPopup uINameInputPopup, UIAvatarSelectorPopup avatarSelectorPopup)
    {
        var watch = Restart(ref _watch);
        _userData = userData;
        _uINameInputPopup = uINameInputPopup;
        _avatarSelectorPopup = avatarSelectorPopup;
        ShowName(userData.Name);
        ShowAvatar(userData.Avatar);
        if (HasLoop)
            Watch(userData, watch).Forget(Scene?.Logger);
    }

    public string NameText => _nameText?.Content ?? "";

    /// <summary>Opens the name popup, with its close button: the player may keep the name.</summary>
    public void EditName() => _uINameInputPopup.Show(true);

    /// <summary>Opens the avatar popup with its close button.</summary>
    public void EditAvatar() => _avatarSelectorPopup.Show();

    private async Task Watch(UserData user, CancellationToken token)
    {
        var name = user.Name;
        var avatar = user.Avatar;
        while (!token.IsCancellationRequested)
        {
            await Tasks.WaitUntil(() => user.Name != name || user.Avatar != avatar, token);
            if (token.IsCancellationRequested)
                return;
            if (user.Name != name)
                ShowName(name = user.Name);
            if (user.Avatar != avatar)
                ShowAvatar(avatar = user.Avatar);
        }
    }

    private void ShowName(string name)
    {
        if (_nameText is not null)
            _nameText.Content = Ellipsized(_nameText, name);
    }

    /// <summary>The name as it fits the label's width: cut with an ellipsis where it would run over the bar.</summary>
    public static string Ellipsized(Text label, string name)
    {
        if (label.Object.Rect is not { } rect)
            return name;
        var width = rect.Size.X;
        var metrics = label.Font.Metrics;
        if (metrics.Measure(name, label.FontSize).X <= width)
            return name;
        for (var n = name.Length - 1; n > 0; n--)
        {
            if (char.IsLowSurrogate(name[n]))
                continue;
            var cut = name[..n].TrimEnd() + "…";
            if (metrics.Measure(cut, label.FontSize).X <= width)
                return cut;
        }

        return "…";
    }

    // An empty key leaves the portrait that is there.
    private void ShowAvatar(string key)
    {
        if (!string.IsNullOrEmpty(key))
            _avatar?.ChangeAvatar(key);
    }

    private void Unwire()
    {
        if (_editButton is not null)
            _editButton.Click -= EditName;
        if (_avatarButton is not null)
            _avatarButton.Click -= EditAvatar;
    }

    protected override void OnDestroy()
    {
        Cancel(ref _watch);
        Unwire();
    }
}
