using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// One quest on the quest screen: its text, reward, progress and claim button. The coins fly and the quest
/// counts as claimed only once the backend has confirmed them; a refused claim stays claimable and says so.
/// </summary>
public sealed class UIQuestPanel : Component
{
    public const string CLAIM_TEXT = "Забрать";
    public const string WATCH_TEXT = "Смотреть";

    private Text? _text;
    private Text? _rewardText;
    private SceneObject? _newMark;
    private UIProgressBar? _progressBar;
    private Button? _button;
    private SceneObject? _coinPosition;
    private Quest? _quest;
    private AddCoinsRequest _addCoinsRequest = null!;
    private IMainMenuCoins _mainMenuCoins = null!;
    private InitAds _initAds = null!;
    private SoundsPlayer _soundsPlayer = null!;
    private UIDisconnectPopup _disconnectPopup = null!;
    private bool _claiming;
    private bool _videoWatched;

    public void Construct(AddCoinsRequest addCoinsRequest, IMainMenuCoins mainMenuCoins, InitAds initAds, SoundsPlayer soundsPlayer,
        UIDisconnectPopup disconnectPopup)
    {
        _addCoinsRequest = addCoinsRequest;
        _mainMenuCoins = mainMenuCoins;
        _initAds = initAds;
        _soundsPlayer = soundsPlayer;
        _disconnectPopup = disconnectPopup;
    }

    /// <summary>Scene data: the labels, the new mark, the bar, the claim button and where the flying coins start.</summary>
    public void SetScene(Text text, Text rewardText, SceneObject newMark, UIProgressBar progressBar, Button button, SceneObject coinPosition)
    {
        if (_button is not null)
            _button.Click -= GetRewardP;
        _text = text;
        _rewardText = rewardText;
        _newMark = newMark;
        _progressBar = progressBar;
        _button = button;
        _coinPosition = coinPosition;
        _button.Click += GetRewardP;
    }

    public Quest? Quest => _quest;

    public Button? ClaimButton => _button;

    /// <summary>True while a claim waits for the backend's answer.</summary>
    public bool IsClaiming => _claiming;

    public void Set(Quest quest)
    {
        if (ReferenceEquals(_quest, quest))
            return;
        if (_quest is not null)
            _quest.Changed -= UpdatePanel;
        _quest = quest;
        _videoWatched = false;
        _quest.Changed += UpdatePanel;
    }

    public void UpdatePanel()
    {
        if (_quest is not { } quest)
            return;
        Object.SetActive(!quest.RewardGranted);
        if (_text is not null)
            _text.Content = quest.Text;
        if (_rewardText is not null)
            _rewardText.Content = GameNumbers.Group(quest.Reward);
        _progressBar?.SetBar(quest.Current, quest.Max);
        _newMark?.SetActive(quest.RewardIsAvaliable);
        if (_button is not null)
        {
            _button.Object.SetActive(quest.Type == QuestType.Video ? !quest.RewardGranted : quest.RewardIsAvaliable);
            _button.Interactable = !_claiming;
            // The advert quest's button first plays the video: it says so until the video was watched.
            if (_button.Object.GetComponentInChildren<Text>(includeInactive: true) is { } caption)
                caption.Content = quest.Type == QuestType.Video && !_videoWatched ? WATCH_TEXT : CLAIM_TEXT;
        }
    }

    /// <summary>The claim button: the advert quest first plays its video (once, even if the credit needs a retry).</summary>
    public void GetRewardP()
    {
        if (_quest is not { } quest || _claiming)
            return;
        if (quest.Type == QuestType.Video && !_videoWatched)
        {
            _initAds.TryShowRewarded(() =>
            {
                _videoWatched = true;
                GetReward().Forget(Scene?.Logger);
            });
            return;
        }

        GetReward().Forget(Scene?.Logger);
    }

    public async Task GetReward()
    {
        if (_quest is not { } quest || _claiming || quest.RewardGranted)
            return;
        _claiming = true;
        UpdatePanel();
        // The credited balance reaches the counter before the coins fly; held, it counts them in once.
        using var hold = _mainMenuCoins.Hold();
        RequestResult result;
        try
        {
            result = await _addCoinsRequest.Call(Durak.Backend.FunctionResults.QUEST_REWARD, new Dictionary<string, object?>
            {
                ["quest"] = quest.Type.ToString(),
                ["reward"] = quest.Reward,
                ["day"] = quest.Day,
            });
        }
        finally
        {
            _claiming = false;
        }

        if (result != RequestResult.Ok)
        {
            UpdatePanel();
            _disconnectPopup.Show(() => GetReward().Forget(Scene?.Logger), () => { }, PopupTexts.ERROR, PopupTexts.NO_CONNECTION, PopupTexts.RETRY);
            return;
        }

        if (_coinPosition is not null)
            _mainMenuCoins.Add(quest.Reward, _coinPosition.Position, 0.5f);
        _soundsPlayer.PlayWinCoins();
        if (quest.Type == QuestType.Video)
            quest.AddCurrent(1);
        quest.SetRewardGranted(true);
        UpdatePanel();
    }

    protected override void OnDestroy()
    {
        if (_button is not null)
            _button.Click -= GetRewardP;
        if (_quest is not null)
            _quest.Changed -= UpdatePanel;
    }
}
