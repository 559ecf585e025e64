using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The daily chest popup: one tile per day of the row, and the claim that pays every open day.</summary>
public sealed class UIDailyRewardsPopup : Component
{
    private SceneObject? _mainMenuMainElements;
    private Button? _closeButton;
    private Button? _claimButton;
    private DailyButton[] _buttons = [];
    private DailyChestRewardsData _dailyChestRewardsData = null!;
    private OpenChestScreen _openChestScreen = null!;
    private SoundsPlayer _soundsPlayer = null!;
    private IMainMenuCoins? _mainMenuCoins;
    private WaitPanel? _waitPanel;
    private UIDisconnectPopup? _disconnectPopup;
    private bool _claiming;

    /// <summary>Scene data: the menu's own elements (hidden under the chest screen), the two buttons and one tile per chest day.</summary>
    public void SetScene(SceneObject mainMenuMainElements, Button closeButton, Button claimButton, DailyButton[] buttons)
    {
        Unwire();
        _mainMenuMainElements = mainMenuMainElements;
        _closeButton = closeButton;
        _claimButton = claimButton;
        _buttons = buttons;
        _closeButton.Click += Close;
        _claimButton.Click += Claim;
    }

    /// <summary>
    /// The chest's data and screens; the counter is held while a claim waits behind the wait panel, and a claim the
    /// backend refused is told in the disconnect popup with a retry.
    /// </summary>
    public void Construct(DailyChestRewardsData dailyChestRewardsData, OpenChestScreen openChestScreen, SoundsPlayer soundsPlayer,
        IMainMenuCoins? mainMenuCoins = null, WaitPanel? waitPanel = null, UIDisconnectPopup? disconnectPopup = null)
    {
        _dailyChestRewardsData = dailyChestRewardsData;
        _openChestScreen = openChestScreen;
        _soundsPlayer = soundsPlayer;
        _mainMenuCoins = mainMenuCoins;
        _waitPanel = waitPanel;
        _disconnectPopup = disconnectPopup;
    }

    /// <summary>A claim waiting for the backend's answer.</summary>
    public bool Claiming => _claiming;

    public Button? ClaimButton => _claimButton;

    public IReadOnlyList<DailyButton> Tiles => _buttons;

    public bool IsShown => Object.ActiveSelf;

    public void Show()
    {
        if (_dailyChestRewardsData is not { IsReady: true } data)
            return;
        Object.SetActive(true);
        if (_claimButton is not null)
            _claimButton.Interactable = data.AvaliableNotReceived;
        var states = data.RewardsStates;
        for (var i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].Object.SetActive(i < states.Length);
            if (i >= states.Length)
                continue;
            _buttons[i].SetState(states[i]);
            _buttons[i].SetRewardsCoins(data.GetCoinReward(i));
            _buttons[i].SetChest(data.IsChestDay(i));
        }
    }

    public void Close() => Object.SetActive(false);

    public void Claim() => ClaimAsync().Forget(Scene?.Logger);

    /// <summary>
    /// Claims the open days and shows what the backend confirmed: the coins fly only once credited, the chest screen
    /// opens only once its items are given; anything refused stays claimable and is offered again.
    /// </summary>
    public async Task ClaimAsync()
    {
        if (_dailyChestRewardsData is not { } data || _claiming)
            return;
        Close();
        _claiming = true;
        var hold = _mainMenuCoins?.Hold();
        _waitPanel?.Show();
        DailyClaim claim;
        try
        {
            claim = await data.ClaimAsync();
        }
        finally
        {
            _waitPanel?.Hide();
            _claiming = false;
        }

        try
        {
            var chestOpens = claim.Items is { Length: > 0 } && claim.ItemsGiven == RequestResult.Ok;
            if (claim.Coins == RequestResult.Ok && !chestOpens)
                FlyCoins(claim.Days);
        }
        finally
        {
            hold?.Dispose();
        }

        if (!claim.Ok)
        {
            _disconnectPopup?.Show(Claim, () => { }, PopupTexts.ERROR, PopupTexts.NO_CONNECTION, PopupTexts.RETRY);
            return;
        }

        if (claim.Items is { Length: > 0 } items)
            OpenChestScreen(items);
    }

    private void FlyCoins(List<(int Index, int Coins)> days)
    {
        var paid = days.Where(d => d.Coins > 0 && d.Index < _buttons.Length).ToList();
        if (paid.Count == 0)
            return;
        _soundsPlayer.PlayWinCoins();
        foreach (var (day, amount) in paid)
            _buttons[day].AnimateCoins(amount);
    }

    public void OpenChestScreen(ShopItem[] items)
    {
        Close();
        _mainMenuMainElements?.SetActive(false);
        if (_openChestScreen is not null)
            ShowChest(_openChestScreen, items).Forget(Scene?.Logger);
    }

    protected override void OnDestroy() => Unwire();

    private async Task ShowChest(OpenChestScreen screen, ShopItem[] items)
    {
        await screen.Show(items);
        // The menu comes back once the chest screen has been closed.
        _mainMenuMainElements?.SetActive(true);
    }

    private void Unwire()
    {
        if (_closeButton is not null)
            _closeButton.Click -= Close;
        if (_claimButton is not null)
            _claimButton.Click -= Claim;
    }
}
