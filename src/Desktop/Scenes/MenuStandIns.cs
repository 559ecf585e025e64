using Durak.Engine.Rendering;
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

        popup ??= BuildPopup(context, canvas);
        var adverts = AdvertPanel.Create(canvas, context.Font, context.BoldFont);
        var ads = new SceneObject("InitAds", canvas).AddComponent<InitAds>();
        ads.SetScene(adverts);
        waitPanel ??= BuildWaitPanel(context, canvas);
        ads.Construct(waitPanel);
        return new MenuStandIns(waitPanel, popup, ads, menu);
    }

    private static WaitPanel BuildWaitPanel(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Fill(canvas, "WaitPanel");
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var image = Ui.Image(panel, "Image", 900, 480, 120, 120, context.Sprite("UI/coin"));
        var component = panel.AddComponent<WaitPanel>();
        component.SetScene(image);
        panel.SetActive(false);
        return component;
    }

    private static UIDisconnectPopup BuildPopup(VisualSceneContext context, SceneObject canvas)
    {
        var popup = Ui.Fill(canvas, "DisconnectPopup");
        popup.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var window = Ui.Image(popup, "Window", 610, 290, 700, 500, context.Sprite("UI/popup_bg")).Object;
        var ink = new Color(0.36f, 0.2f, 0.08f);
        var title = Ui.Label(window, "Title", 0, 40, 700, 80, "", 56, TextAnchor.MiddleCenter, context.BoldFont, ink);
        var text = Ui.Label(window, "Text", 40, 150, 620, 140, "", 40, TextAnchor.MiddleCenter, context.Font, ink);
        var button = Ui.Button(window, "Button", 210, 350, 280, 100, context.Sprite("UI/button_green"), "", context.BoldFont, 40);
        var buttonText = button.Object.GetComponentInChildren<Text>(includeInactive: true)!;
        var close = Ui.Button(window, "Close", 620, 20, 60, 60, context.Sprite("UI/icon_close"), "", context.Font);
        popup.AddComponent<PopupCounter>();
        var component = popup.AddComponent<UIDisconnectPopup>();
        component.SetScene(title, text, button, buttonText, close);
        popup.SetActive(false);
        return component;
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
