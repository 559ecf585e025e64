/*
 * Activating the scene object is what fills this popup: Show switches it on, OnEnable writes the
 * balance, the stake and the shortfall into the labels, and Hide switches it off. SetScene
 * supplies the labels and buttons and Construct the data, and both must come before the first
 * Show. Start hooks the buttons and OnDestroy unhooks them. Buying hides the popup, opens the shop
 * through the menu and then scrolls it to the coins.
 */
using System.Globalization;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>Tells the player how many coins the league's stake still needs, and offers the shop's coin packs.</summary>
public sealed class InsufficientCoinsPopup : Component, IInsufficientCoinsPopup
{
    public const string TEXT = "Вам нужно ещё <color=yellow>{0}</color> монет, чтобы начать игру.\nХотите купить?";

    private Text? _numbersText;
    private Text? _text;
    private Button? _closeButton;
    private Button? _buyButton;
    private Button? _wachVideoButton;
    private UserData _userData = null!;
    private LeagueSettings _leagueSettings = null!;
    private IMainMenu _mainMenu = null!;
    private IShopTabs? _shopTabs;
    private bool _wired;

    /// <summary>Scene data: the two labels and the three buttons (the video button may be absent).</summary>
    public void SetScene(Text numbersText, Text text, Button closeButton, Button buyButton, Button? watchVideoButton = null)
    {
        _numbersText = numbersText;
        _text = text;
        _closeButton = closeButton;
        _buyButton = buyButton;
        _wachVideoButton = watchVideoButton;
    }

    public void Construct(UserData userData, LeagueSettings leagueSettings, IMainMenu mainMenu, IShopTabs? shopTabs = null)
    {
        _userData = userData;
        _leagueSettings = leagueSettings;
        _mainMenu = mainMenu;
        _shopTabs = shopTabs;
    }

    public bool IsShown => Object.ActiveSelf;

    public string NumbersText => _numbersText?.Content ?? "";

    public string Text => _text?.Content ?? "";

    public void Show() => Object.SetActive(true);

    public void Hide() => Object.SetActive(false);

    public static string FormatBalance(int coins) => GameNumbers.Group(coins);

    protected override void OnEnable()
    {
        // Enabled before Construct has run, the popup has nothing to compute from and leaves its
        // labels as they are.
        if (_userData is null || _leagueSettings is null)
            return;
        var coins = _userData.Coins.Value;
        var bet = _leagueSettings.CurrentLeague.Value.Bet;
        if (_numbersText is not null)
            _numbersText.Content = FormatBalance(coins) + " / " + FormatBalance(bet);
        // The shortfall is the stake minus the balance: 120 coins against a stake of 500 gives
        // 380. It is worked out on enabling, so a balance that changes while the popup is open
        // does not rewrite the text.
        if (_text is not null)
            _text.Content = string.Format(CultureInfo.InvariantCulture, TEXT, GameNumbers.Group(bet - coins));
    }

    protected override void Start()
    {
        _wired = true;
        if (_closeButton is not null)
            _closeButton.Click += Hide;
        if (_buyButton is not null)
            _buyButton.Click += GoToShop;
        // This handler just closes the popup; the video itself is left to whatever else listens to
        // the same button.
        if (_wachVideoButton is not null)
            _wachVideoButton.Click += Hide;
    }

    public void GoToShop()
    {
        Hide();
        _mainMenu.GoToShop();
        // The scroll waits for frames, so without shop tabs or a running loop the shop simply
        // opens where it stands.
        if (_shopTabs is { } tabs && HasLoop)
            ScrollToCoins(tabs).Forget(Scene?.Logger);
    }

    // The shop lays itself out on its first frame; the scroll waits for that.
    private async Task ScrollToCoins(IShopTabs tabs)
    {
        await Tasks.NextFrame();
        await Tasks.NextFrame();
        tabs.MoveToCoins();
    }

    protected override void OnDestroy()
    {
        if (!_wired)
            return;
        if (_closeButton is not null)
            _closeButton.Click -= Hide;
        if (_buyButton is not null)
            _buyButton.Click -= GoToShop;
        if (_wachVideoButton is not null)
            _wachVideoButton.Click -= Hide;
    }
}
