using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>The buttons beside the balances: each opens the shop at the group that sells that currency.</summary>
public sealed class CurrencyButtonsFuncs : Component
{
    /// <summary>The shop lays itself out over the frames after it is shown.</summary>
    public const int LAYOUT_FRAMES = 2;

    private IMainMenu _mainMenu = null!;
    private IShopTabs _shopTabs = null!;
    private Button? _hardButton;
    private Button? _coinsButton;

    /// <summary>Scene data: the buttons beside the crystals and the coins (either may be absent).</summary>
    public void SetScene(Button? hardButton, Button? coinsButton)
    {
        Unwire();
        _hardButton = hardButton;
        _coinsButton = coinsButton;
        if (_hardButton is not null)
            _hardButton.Click += GoToHard;
        if (_coinsButton is not null)
            _coinsButton.Click += GoToCoins;
    }

    public void Construct(IMainMenu mainMenu, IShopTabs shopTabs)
    {
        _mainMenu = mainMenu;
        _shopTabs = shopTabs;
    }

    public void GoToHard() => GoToShop(tabs => tabs.MoveToHard()).Forget(Scene?.Logger);

    public void GoToCoins() => GoToShop(tabs => tabs.MoveToCoins()).Forget(Scene?.Logger);

    private async Task GoToShop(Action<IShopTabs> scroll)
    {
        _mainMenu.GoToShop();
        if (_shopTabs is not { } tabs)
            return;
        for (var i = 0; i < LAYOUT_FRAMES && HasLoop; i++)
            await Tasks.NextFrame();
        scroll(tabs);
    }

    private void Unwire()
    {
        if (_hardButton is not null)
            _hardButton.Click -= GoToHard;
        if (_coinsButton is not null)
            _coinsButton.Click -= GoToCoins;
    }

    protected override void OnDestroy() => Unwire();
}
