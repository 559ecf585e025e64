using Durak.Game.ServerData;

namespace BaseDurak.UI;

// Quest progress the human makes at the table.
public sealed partial class UIRoom
{
    /// <summary>Every report as it goes to the quests, fail true for a streak broken; tests and the simulator count them.</summary>
    internal event Action<QuestType, bool>? QuestReported;

    private void Report(QuestType type)
    {
        _questsData.OnQuestPartComplete(type);
        QuestReported?.Invoke(type, false);
    }

    private void ReportFail(QuestType type)
    {
        _questsData.OnQuestPartFail(type);
        QuestReported?.Invoke(type, true);
    }
}
