using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>
/// The shop screen's root: what the main menu shows in place of its own elements, and the pieces the
/// wiring and the tests reach. Its back button is the menu's to wire (it hides this root).
/// </summary>
public sealed partial class ShopScreen : Component
{
    private readonly List<UIShopItemGroup> _groups = [];

    public UIShopUpdater Updater { get; private set; } = null!;

    public ShopTabs Tabs { get; private set; } = null!;

    public UIShopDialog Dialog { get; private set; } = null!;

    public ShopBalance Balance { get; private set; } = null!;

    public ScrollRect Scroll { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public PopupKeys Keys { get; private set; } = null!;

    /// <summary>The tabs in the order of their groups: avatars, emotions, phrases, coins, crystals.</summary>
    public IReadOnlyList<UIShopTab> TabList { get; private set; } = [];

    public IReadOnlyList<UIShopItemGroup> Groups => _groups;
}
