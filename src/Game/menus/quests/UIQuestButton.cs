using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The menu's way to the quests: marked while a reward waits, idle once every reward is taken.</summary>
public sealed class UIQuestButton : Component
{
    public const int CHECK_MS = 500;

    private SceneObject? _questRewardAvaliableMark;
    private Button? _button;
    private QuestsData _questsData = null!;
    private RepeatingTimer? _timer;

    public void SetScene(SceneObject questRewardAvaliableMark, Button button)
    {
        _questRewardAvaliableMark = questRewardAvaliableMark;
        _button = button;
    }

    public void Construct(QuestsData questsData)
    {
        _questsData = questsData;
        StartTimer();
    }

    public void Refresh()
    {
        if (_questsData is null)
            return;
        _questRewardAvaliableMark?.SetActive(_questsData.AnyQuestRewardAvaliable);
        if (_button is not null)
            _button.Interactable = !_questsData.AllQuestsRewardGranted;
    }

    protected override void OnEnable() => StartTimer();

    protected override void OnDestroy() => _timer?.Dispose();

    private void StartTimer()
    {
        if (_timer is null && HasLoop && _questsData is not null)
            _timer = RepeatingTimer.Start(Tasks, CHECK_MS, Refresh, Scene?.Logger);
    }
}
