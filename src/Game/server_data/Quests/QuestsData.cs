using Durak.Engine.Bindables;
using Durak.Engine.Settings;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>
/// The daily quests: fourteen kinds, a fourteen-day rotation of sets of four, today's quests with their
/// progress, and the progress reports of the table and the phrase popup. Stored on the device only.
/// </summary>
public sealed class QuestsData
{
    public const string FIRST_DAY = "firstQuestDay";
    public const string LAST_QUEST_DAY = "lastQuestDay";

    private readonly Dictionary<QuestType, Quest> _allQuests;
    private readonly (QuestType Type, int Reward)[][] _questsBase;
    private readonly TimeControl _timeControl;
    private readonly IStoredSettings _settings;
    private readonly ILogger? _logger;

    public QuestsData(TimeControl timeControl, IStoredSettings settings, ILogger? logger = null)
    {
        _timeControl = timeControl;
        _settings = settings;
        _logger = logger;
        _allQuests = QuestTable.CreateBase();
        _questsBase = QuestTable.CreateDailySets();

        if (_settings.GetInt(FIRST_DAY, 0) == 0)
            _settings.SetInt(FIRST_DAY, CurrentDay);
        LoadCurrentDay();
        Current = new Observable<Quest[]>(Quests.GetQuests(), ReferenceEqualityComparer.Instance);
        _timeControl.NextDay += () =>
        {
            LoadCurrentDay();
            Current.Value = Quests.GetQuests();
        };
    }

    /// <summary>The day's quests; a screen binds to it and runs again when a new day's quests are loaded.</summary>
    public Observable<Quest[]> Current { get; }

    /// <summary>Raised with the new quests after a day change.</summary>
    public event Action<Quest[]>? Update
    {
        add => Current.Changed += value;
        remove => Current.Changed -= value;
    }

    private Quests? _quests;

    public Quests Quests => _quests!;

    public int CurrentDay => _timeControl.CurrentDay;

    public bool AnyQuestRewardAvaliable => Quests.GetQuests().Any(q => q.RewardIsAvaliable);

    public bool AllQuestsRewardGranted => Quests.GetQuests().All(q => q.RewardGranted);

    public void OnQuestPartComplete(QuestType questType) => AddToKind(questType, 1);

    public void OnQuestPartFail(QuestType questType) => AddToKind(questType, -1);

    private void AddToKind(QuestType questType, int value)
    {
        var quests = Quests.GetQuests();
        foreach (var quest in quests)
        {
            if (quest.Type == questType)
                quest.AddCurrent(value);
        }

        if (quests.Any(q => q.Type == questType))
            _logger?.LogDebug("Quest progress: {Quests}", Describe(quests));
    }

    private void LoadCurrentDay()
    {
        var today = CurrentDay;
        var first = _settings.GetInt(FIRST_DAY, 0);
        var last = _settings.GetInt(LAST_QUEST_DAY, first);
        if (today < last)
            last = today - 1;
        if (last >= today)
        {
            // Within the same day the quests in memory stay the ones every screen holds.
            if (_quests is not null)
                return;
            if (Quests.Load(_settings, _logger) is { } saved)
            {
                _quests = saved;
                foreach (var quest in saved.GetQuests())
                    quest.Day = today;
                _logger?.LogInformation("Quests kept from today: {Quests}", Describe(saved.GetQuests()));
                return;
            }
        }

        _settings.SetInt(LAST_QUEST_DAY, today);
        // The set follows the previous quest day, so the first two days of play both get set 0.
        var set = _questsBase[Mod(last - first, _questsBase.Length)];
        var quests = set.Select(pair => _allQuests[pair.Type].Copy(pair.Reward)).ToArray();
        foreach (var quest in quests)
            quest.Day = today;
        _quests?.Detach();
        _quests = new Quests(quests, _settings);
        _quests.Save();
        _logger?.LogInformation("New quests for day {Day}: {Quests}", today, Describe(quests));
    }

    private static string Describe(Quest[] quests) =>
        string.Join("; ", quests.Select(q => $"{q.Text} {q.Current}/{q.Max}{(q.RewardGranted ? " claimed" : "")}"));

    private static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;
}
