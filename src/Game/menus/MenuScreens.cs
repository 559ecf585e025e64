using Durak.Engine.Scenes;

namespace Durak.Game.Menus;

// What the end-of-game window and the balance widgets need of the screens around them. The main menu, the
// insufficient-coins popup and the shop tabs implement these; the composition root registers each under its interface.

/// <summary>The main menu: its scene object is the menu root, shown instead of the table.</summary>
public interface IMainMenu
{
    SceneObject Object { get; }

    /// <summary>Shows the shop in place of the menu's own elements.</summary>
    void GoToShop();
}

/// <summary>The popup that tells the player the stake is more than the coins.</summary>
public interface IInsufficientCoinsPopup
{
    void Show();
}

/// <summary>The shop's scroll to a group of items.</summary>
public interface IShopTabs
{
    void MoveToHard();

    void MoveToCoins();
}
