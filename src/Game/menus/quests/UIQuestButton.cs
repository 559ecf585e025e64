using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The menu's way to the quests: marked while a reward waits, idle once every reward is taken.</summary>
public sealed class UIQuestButton : Component
{
    private SceneObject? _questRewardAvaliableMark;
    private Button? _button;
    private QuestsData _questsData = null!;

    public void SetScene(SceneObject questRewardAvaliableMark, Button button)
    {
        _questRewardAvaliableMark = questRewardAvaliableMark;
        _button = button;
    }

    public void Construct(QuestsData questsData)
    {
        _questsData = questsData;
        Refresh();
    }

    public void Refresh()
    {
        if (_questsData is null)
            return;
        _questRewardAvaliableMark?.SetActive(_questsData.AnyQuestRewardAvaliable);
        if (_button is not null)
            _button.Interactable = !_questsData.AllQuestsRewardGranted;
    }

    // A per-frame watch rather than a timer: the quests change only in the loop's own work, and a still
    // menu then sleeps instead of waking twice a second to look.
    protected override void Update() => Refresh();
}
