using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The main-menu root: the menu's own elements or the shop in their place. Its first start asks a profile
/// without a name for one and then for a portrait, each popup without its close button, and then, once per
/// installation, for consent to data collection for adverts.
/// </summary>
public sealed class MainMenu : Component, IMainMenu
{
    public const int TARGET_FRAME_RATE = 60;

    private SceneObject? _shop;
    private SceneObject? _mainElements;
    private UINameInputPopup _namePopup = null!;
    private UIAvatarSelectorPopup _avatarSelector = null!;
    private DataColletionPopup? _consent;

    /// <summary>Scene data: the shop root (absent where the scene has no shop) and the menu's own elements.</summary>
    public void SetScene(SceneObject? shop, SceneObject mainElements)
    {
        _shop = shop;
        _mainElements = mainElements;
    }

    public void Construct(UINameInputPopup namePopup, UIAvatarSelectorPopup avatarSelector, DataColletionPopup? consent = null)
    {
        _namePopup = namePopup;
        _avatarSelector = avatarSelector;
        _consent = consent;
    }

    /// <summary>The start-up sequence, once it has run (a completed task before the menu first starts).</summary>
    public Task StartUp { get; private set; } = Task.CompletedTask;

    /// <summary>The rate the loop keeps; the desktop loop runs at it already, so the menu only states it.</summary>
    public int TargetFrameRate { get; private set; }

    public bool ShopShown => _shop?.ActiveSelf ?? false;

    protected override void Start()
    {
        TargetFrameRate = TARGET_FRAME_RATE;
        if (_namePopup is null || _avatarSelector is null)
            return;
        StartUp = AskAll(_namePopup, _avatarSelector);
        StartUp.Forget(Scene?.Logger);
    }

    // The consent waits for the profile popups, so it never covers them.
    private async Task AskAll(UINameInputPopup namePopup, UIAvatarSelectorPopup avatarSelector)
    {
        await ProfilePrompt.AskNameAndAvatar(namePopup, avatarSelector);
        if (_consent is null)
            return;
        await Tasks.WaitUntil(() => IsDestroyed || !avatarSelector.IsShown);
        if (!IsDestroyed)
            _consent.ShowIfNotAnswered();
    }

    public void GoToShop()
    {
        if (_shop is null)
            return;
        _shop.SetActive(true);
        _mainElements?.SetActive(false);
    }

    /// <summary>The shop's way back: the menu's own elements again.</summary>
    public void LeaveShop()
    {
        _shop?.SetActive(false);
        _mainElements?.SetActive(true);
    }
}
