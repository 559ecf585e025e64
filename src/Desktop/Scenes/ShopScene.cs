using Durak.Desktop.App;
using Durak.Engine.UI;
using Durak.Game.Menus;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The shop on the embedded backend, after the sign-in: tabs, the groups of the catalogue, purchases for crystals
/// and crystal packs through the store dialog. Its back button leaves for a stand-in of the main menu.
/// </summary>
public sealed class ShopScene : IVisualScene
{
    public string Name => "shop";

    public string Description => "the shop after sign-in: tabs, item groups, the confirm dialog and the store";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        var canvas = Canvas.Create(context.Scene, "ShopScene").Object;
        Ui.Fill(canvas, "Felt").AddComponent<Image>().Sprite = context.Sprite("UI/table_felt");
        var screens = Ui.Fill(canvas, "Screens");

        // Where the back button leads until the main menu exists.
        var menu = Ui.Fill(screens, "Menu");
        Ui.Label(menu, "Title", 0, 300, 1920, 160, "Дурак", 150, TextAnchor.MiddleCenter, context.BoldFont);
        var open = Ui.Button(menu, "ShopButton", 760, 560, 400, 120, context.Sprite("UI/button_yellow"), ShopScreen.TITLE, context.BoldFont, 48);
        menu.SetActive(false);

        var shop = ShopScreen.Create(screens, context.Sprite, context.Font, context.BoldFont);
        shop.BackButton.Click += () =>
        {
            shop.Object.SetActive(false);
            menu.SetActive(true);
        };
        open.Click += () =>
        {
            menu.SetActive(false);
            shop.Object.SetActive(true);
        };
        shop.Object.SetActive(true);

        AccountScreens.Build(context, canvas, screens, shop);
        // The shop shows the balances in its own bar.
        canvas.Find("Account/BalanceBar")?.SetActive(false);
    }
}
