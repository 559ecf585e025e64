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
    private DailyChestRewardsData? _dailyChestRewardsData;
    private OpenChestScreen? _openChestScreen;
    private SoundsPlayer? _soundsPlayer;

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

    public void Construct(DailyChestRewardsData dailyChestRewardsData, OpenChestScreen openChestScreen, SoundsPlayer soundsPlayer)
    {
        _dailyChestRewardsData = dailyChestRewardsData;
        _openChestScreen = openChestScreen;
        _soundsPlayer = soundsPlayer;
    }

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

    public void Claim()
    {
        if (_dailyChestRewardsData is not { } data)
            return;
        Close();
        var (items, days) = data.GetAllRewards();
        if (items is { Length: > 0 })
        {
            OpenChestScreen(items);
            return;
        }

        _soundsPlayer?.PlayWinCoins();
        foreach (var (day, amount) in days)
        {
            if (day < _buttons.Length)
                _buttons[day].AnimateCoins(amount);
        }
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
