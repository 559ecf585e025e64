using Durak.Desktop.App;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// What the end-of-game and balance scenes need around them before the real menu exists: the shared wait panel and
/// disconnect popup, the game's advert panel, and a stand-in main menu that only says where the player went.
/// </summary>
internal sealed class MenuStandIns
{
    public const string MENU_TEXT = "Главное меню";

    private MenuStandIns(WaitPanel waitPanel, UIDisconnectPopup popup, InitAds ads, StandInMenu menu)
    {
        WaitPanel = waitPanel;
        Popup = popup;
        Ads = ads;
        Menu = menu;
    }

    public WaitPanel WaitPanel { get; }
    public UIDisconnectPopup Popup { get; }
    public InitAds Ads { get; }
    public StandInMenu Menu { get; }

    /// <summary>Builds the pieces on <paramref name="canvas"/>, in drawing order: menu, popup, adverts, wait panel on top.</summary>
    public static MenuStandIns Build(VisualSceneContext context, SceneObject canvas, WaitPanel? waitPanel = null, UIDisconnectPopup? popup = null)
    {
        var menuObject = Ui.Fill(canvas, "MainMenu");
        menuObject.AddComponent<Image>().Sprite = context.Sprite("UI/table_felt");
        Ui.Label(menuObject, "Title", 0, 440, 1920, 120, MENU_TEXT, 80, TextAnchor.MiddleCenter, context.BoldFont);
        var menu = menuObject.AddComponent<StandInMenu>();
        menuObject.SetActive(false);

        popup ??= AccountScreens.BuildPopup(context, canvas);
        var adverts = AdvertPanel.Create(canvas, context.Font, context.BoldFont);
        var ads = new SceneObject("InitAds", canvas).AddComponent<InitAds>();
        ads.SetScene(adverts);
        waitPanel ??= AccountScreens.BuildWaitPanel(context, canvas);
        return new MenuStandIns(waitPanel, popup, ads, menu);
    }

    /// <summary>The menu root as the end-of-game window and the back button see it.</summary>
    internal sealed class StandInMenu : Component, IMainMenu
    {
        public void GoToShop()
        {
        }
    }

    /// <summary>Nothing to buy with yet: the shop is another screen's.</summary>
    internal sealed class NoPopup : IInsufficientCoinsPopup, IShopTabs
    {
        public void Show()
        {
        }

        public void MoveToHard()
        {
        }

        public void MoveToCoins()
        {
        }
    }
}
