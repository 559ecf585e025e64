using Durak.Desktop.Scenes;
using Durak.Engine.Injection;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.App;

/// <summary>
/// The start-up's account pieces on a canvas: the wait panel, the shared disconnect popup, the
/// sign-in that runs behind them, and the balance bar it reveals once signed in. The revealed part
/// carries the composition root: signing in activates it, and its installers serve the whole scene.
/// </summary>
public static class AccountScreens
{
    /// <summary>Builds the pieces; <paramref name="mainMenu"/> is shown once the account is ready.</summary>
    /// <param name="cards">The card store of a table the scene has built, if any.</param>
    /// <param name="more">The installers of what else the scene holds (a table), installed with the rest.</param>
    /// <param name="adverts">Builds the scene's advert service over the wait panel, where the scene shows adverts.</param>
    public static AnonymAuth Build(VisualSceneContext context, SceneObject canvas, SceneObject mainMenu, ShopScreen? shop = null,
        BaseDurak.UI.CardSpritesStorage? cards = null, IEnumerable<IInstaller>? more = null,
        Func<WaitPanel, InitAds>? adverts = null)
    {
        var pieces = Begin(context, canvas);
        var world = new SceneWorld(context, canvas, disconnectPopup: pieces.Popup, waitPanel: pieces.WaitPanel, cards: cards, shop: shop,
            initAds: adverts?.Invoke(pieces.WaitPanel));
        foreach (var installer in more ?? [])
            world.With(installer);
        return SignIn(context, canvas, pieces, world, mainMenu);
    }

    /// <summary>The account's part (inactive), the wait panel and the shared popup, which the world's installers hand out.</summary>
    internal static AccountPieces Begin(VisualSceneContext context, SceneObject canvas)
    {
        var account = Ui.Fill(canvas, "Account");
        account.SetActive(false);
        var waitPanel = BuildWaitPanel(context, canvas);
        var popup = BuildPopup(context, canvas);
        return new AccountPieces(account, waitPanel, popup);
    }

    /// <summary>
    /// Puts <paramref name="world"/>'s composition root on the account's part, with the balance bar, and starts the
    /// sign-in, which activates it and then shows <paramref name="mainMenu"/>.
    /// </summary>
    internal static AnonymAuth SignIn(VisualSceneContext context, SceneObject canvas, AccountPieces pieces, SceneWorld world, SceneObject mainMenu)
    {
        var account = pieces.Account;
        account.AddComponent<SceneContext>().SetScene([.. world.Installers]);
        BuildBalanceBar(context, account);

        // The sign-in runs before the root: it is served by the application's part alone.
        var authObject = new SceneObject("AnonymAuth", canvas);
        authObject.SetActive(false);
        var startUp = authObject.AddComponent<SceneContext>();
        startUp.SetScene(new ApplicationInstaller(world.Game));
        startUp.Only = authObject;
        var auth = authObject.AddComponent<AnonymAuth>();
        auth.SetScene(account, mainMenu, pieces.Popup, pieces.WaitPanel);
        mainMenu.SetActive(false);
        authObject.SetActive(true);
        return auth;
    }

    private static BalanceBar BuildBalanceBar(VisualSceneContext context, SceneObject parent)
    {
        var bar = Ui.Rect(parent, "BalanceBar", 1380, 28, 512, 76);
        Ui.Image(bar, "Back", 0, 0, 512, 76, null, Palette.BarBack);
        Ui.Image(bar, "CoinIcon", 14, 10, 56, 56, context.Sprite("UI/coin"));
        var coins = Ui.Label(bar, "Coins", 80, 0, 180, 76, "", 38, TextAnchor.MiddleLeft, context.BoldFont);
        Ui.Image(bar, "CrystalIcon", 270, 10, 56, 56, context.Sprite("UI/crystal"));
        var crystals = Ui.Label(bar, "Crystals", 336, 0, 170, 76, "", 38, TextAnchor.MiddleLeft, context.BoldFont);
        var component = bar.AddComponent<BalanceBar>();
        component.SetScene(coins, crystals);
        return component;
    }

    /// <summary>The shared wait panel, hidden, on <paramref name="canvas"/>.</summary>
    internal static WaitPanel BuildWaitPanel(VisualSceneContext context, SceneObject canvas)
    {
        var panel = Ui.Fill(canvas, "WaitPanel");
        panel.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var image = Ui.Image(panel, "Image", 900, 480, 120, 120, context.Sprite("UI/coin"));
        var component = panel.AddComponent<WaitPanel>();
        component.SetScene(image);
        panel.SetActive(false);
        return component;
    }

    /// <summary>The shared disconnect popup, hidden, with its keys, on <paramref name="canvas"/>.</summary>
    internal static UIDisconnectPopup BuildPopup(VisualSceneContext context, SceneObject canvas)
    {
        var popup = Ui.Fill(canvas, "DisconnectPopup");
        popup.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var window = Ui.Image(popup, "Window", 610, 290, 700, 500, context.Sprite("UI/popup_bg")).Object;
        // Dark ink: the window's paper is light.
        var ink = Palette.PaperInk;
        var title = Ui.Label(window, "Title", 0, 40, 700, 80, "", 56, TextAnchor.MiddleCenter, context.BoldFont, ink);
        var text = Ui.Label(window, "Text", 40, 150, 620, 140, "", 40, TextAnchor.MiddleCenter, context.Font, ink);
        var button = Ui.Button(window, "Button", 210, 350, 280, 100, context.Sprite("UI/button_green"), "", context.BoldFont, 40);
        var buttonText = button.Object.GetComponentInChildren<Text>(includeInactive: true)!;
        // The close button every other popup has: the cross on a red button in the top-right corner.
        var closeBack = Ui.Image(window, "Close", 700 - 96, 16, 80, 80, context.Sprite("UI/button_red"));
        Ui.Image(closeBack.Object, "Icon", 14, 14, 52, 52, context.Sprite("UI/icon_close")).RaycastTarget = false;
        var close = closeBack.Object.AddComponent<Button>();
        popup.AddComponent<PopupCounter>();
        var component = popup.AddComponent<UIDisconnectPopup>();
        component.SetScene(title, text, button, buttonText, close);
        var keys = popup.AddComponent<PopupKeys>();
        keys.CloseAction = component.PressClose;
        keys.DefaultButton = button;
        popup.SetActive(false);
        return component;
    }
}

/// <summary>The account's pieces made before its world: the part sign-in activates, the wait panel and the shared popup.</summary>
internal sealed record AccountPieces(SceneObject Account, WaitPanel WaitPanel, UIDisconnectPopup Popup);
