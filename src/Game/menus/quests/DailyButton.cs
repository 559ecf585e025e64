using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>One day of the chest row: its coins, and whether it is open, taken or still locked.</summary>
public sealed class DailyButton : Component
{
    public const string COINS_PATTERN = "### ### ##0";

    private CanvasGroup? _rewardsIconsCanvasGroup;
    private SceneObject? _shine;
    private SceneObject? _checkMark;
    private SceneObject? _yellowBack;
    private Text? _rewardCoinsText;
    private Button? _button;
    private Image? _image;
    private SceneObject? _chestIcon;
    private SceneObject? _coinIcon;
    private IMainMenuCoins _mainMenuCoins = null!;

    public void Construct(IMainMenuCoins mainMenuCoins) => _mainMenuCoins = mainMenuCoins;

    /// <summary>Scene data: the icons' group, the three marks, the coins label, the tile's button and its own image.</summary>
    public void SetScene(CanvasGroup rewardsIconsCanvasGroup, SceneObject shine, SceneObject checkMark, SceneObject yellowBack, Text rewardCoinsText,
        Button button, Image image)
    {
        _rewardsIconsCanvasGroup = rewardsIconsCanvasGroup;
        _shine = shine;
        _checkMark = checkMark;
        _yellowBack = yellowBack;
        _rewardCoinsText = rewardCoinsText;
        _button = button;
        _image = image;
    }

    /// <summary>Scene data: the icons of a day with items and of a day with coins only.</summary>
    public void SetIcons(SceneObject chestIcon, SceneObject coinIcon)
    {
        _chestIcon = chestIcon;
        _coinIcon = coinIcon;
    }

    public Button? Button => _button;

    public void SetChest(bool chest)
    {
        _chestIcon?.SetActive(chest);
        _coinIcon?.SetActive(!chest);
    }

    public DailyRewardState State { get; private set; } = DailyRewardState.Locked;

    public void SetRewardsCoins(int value)
    {
        if (_rewardCoinsText is not null)
            _rewardCoinsText.Content = GameNumbers.Group(value);
    }

    public void AnimateCoins(int reward)
    {
        if (_shine is not null && reward > 0)
            _mainMenuCoins.Add(reward, _shine.Position, 1);
    }

    public void SetState(DailyRewardState state)
    {
        State = state;
        var available = state == DailyRewardState.Avaliable;
        var received = state == DailyRewardState.Received;
        if (_button is not null)
            _button.Interactable = available;
        _shine?.SetActive(available);
        _checkMark?.SetActive(received);
        _yellowBack?.SetActive(received);
        if (_image is not null)
            _image.Enabled = !received;
        if (_rewardsIconsCanvasGroup is not null)
            _rewardsIconsCanvasGroup.Alpha = available ? 1 : 0.5f;
    }
}
