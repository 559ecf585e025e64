using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>The main menu's screens: the options popup and bar, the menu root, the profile popups, the insufficient-coins popup,
/// the reward screens and the advert consent popup.</summary>
public sealed class MainMenuInstaller : IInstaller
{
    /// <summary>The scene object that carries the options popup.</summary>
    public required SceneObject SettingsPopup { get; init; }

    /// <summary>The scene object that carries the options bar.</summary>
    public required SceneObject SettingsBar { get; init; }

    public required SceneObject MainMenuRoot { get; init; }

    public required UINameInputPopup NameInputPopup { get; init; }

    public required UIAvatarSelectorPopup AvatarSelectPopup { get; init; }

    public required InsufficientCoinsPopup InsufficientCoinsPopup { get; init; }

    /// <summary>The reward screens the menu's quest and chest buttons open, where the scene has them.</summary>
    public QuestScreen? QuestScreen { get; init; }

    public UIDailyRewardsPopup? DailyRewardsPopup { get; init; }

    public OpenChestScreen? OpenChestScreen { get; init; }

    /// <summary>The table's phrase popup, opened by the phrase button at the table.</summary>
    public UIPhraseSelectorPopup? PhrasePopup { get; init; }

    /// <summary>The advert consent popup the menu asks after the profile popups, where the scene has it.</summary>
    public DataColletionPopup? ConsentPopup { get; init; }

    public void Install(IServiceCollection services, Scene scene)
    {
        services.BindComponent<UISettingsPopup>(SettingsPopup);
        services.BindComponent<SettingsBar>(SettingsBar);
        services.BindComponent<MainMenu>(MainMenuRoot);
        // The screens that only need the menu's part of it find it under its interface.
        services.BindInstance<IMainMenu>(MainMenuRoot.GetComponent<MainMenu>()!);
        services.BindInstance(NameInputPopup);
        services.BindInstance(AvatarSelectPopup);
        services.BindInstance(InsufficientCoinsPopup);
        services.BindInstance<IInsufficientCoinsPopup>(InsufficientCoinsPopup);
        if (QuestScreen is not null)
            services.BindInstance(QuestScreen);
        if (DailyRewardsPopup is not null)
            services.BindInstance(DailyRewardsPopup);
        if (OpenChestScreen is not null)
            services.BindInstance(OpenChestScreen);
        if (PhrasePopup is not null)
            services.BindInstance(PhrasePopup);
        if (ConsentPopup is not null)
            services.BindInstance(ConsentPopup);
    }
}
