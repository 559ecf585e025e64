using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The day's quests, one panel each, and the countdown to the next day's set.</summary>
public sealed class QuestScreen : Component
{
    public const string TIME_TEXT = "Новые задания через: ";
    public const string TIME_TEXT_BIG = "Новые задания через:\n";

    private UIQuestPanel[] _questPanels = [];
    private Text? _timeText;
    private Text? _timeTextBig;
    private SceneObject? _hat;
    private TimeControl _timeControl = null!;
    private QuestsData _questsData = null!;
    private RepeatingTimer? _timer;
    private bool? _anyShownBefore;

    /// <summary>Scene data: at least as many panels as there are quests in a day, the two countdown labels and the hat.</summary>
    public void SetScene(UIQuestPanel[] questPanels, Text timeText, Text timeTextBig, SceneObject hat)
    {
        _questPanels = questPanels;
        _timeText = timeText;
        _timeTextBig = timeTextBig;
        _hat = hat;
    }

    public void Construct(TimeControl timeControl, QuestsData questsData)
    {
        _timeControl = timeControl;
        if (_questsData is not null)
            _questsData.Update -= UpdatePanels;
        _questsData = questsData;
        UpdatePanels(questsData.Quests.GetQuests());
        questsData.Update += UpdatePanels;
        StartTimer();
    }

    public IReadOnlyList<UIQuestPanel> Panels => _questPanels;

    public bool IsShown => Object.ActiveInHierarchy;

    public void UpdatePanels(Quest[] quests)
    {
        for (var i = 0; i < quests.Length && i < _questPanels.Length; i++)
        {
            _questPanels[i].Set(quests[i]);
            _questPanels[i].UpdatePanel();
        }

        UpdateText();
    }

    public void UpdatePanels()
    {
        foreach (var panel in _questPanels)
            panel.UpdatePanel();
        UpdateText();
    }

    public void UpdateText()
    {
        if (_timeControl is null)
            return;
        var left = _timeControl.GetTimeLeftToNextDay();
        var anyShown = _questPanels.Any(p => p.Object.ActiveSelf);
        if (anyShown && _timeText is not null)
            _timeText.Content = TIME_TEXT + left;
        if (!anyShown && _timeTextBig is not null)
            _timeTextBig.Content = TIME_TEXT_BIG + left;
        _timeText?.Object.SetActive(anyShown);
        _timeTextBig?.Object.SetActive(!anyShown);
        _hat?.SetActive(!anyShown);
    }

    // The per-frame watch: a reward taken hides its panel, and the countdown moves to the big label at once.
    // The timer only turns the minutes over.
    protected override void Update()
    {
        var anyShown = false;
        foreach (var panel in _questPanels)
            anyShown |= panel.Object.ActiveSelf;
        if (anyShown == _anyShownBefore)
            return;
        _anyShownBefore = anyShown;
        UpdateText();
    }

    public void Show() => Object.SetActive(true);

    /// <summary>Leaves the screen (its back button and Esc).</summary>
    public void Close() => Object.SetActive(false);

    protected override void OnEnable()
    {
        StartTimer();
        UpdatePanels();
    }

    protected override void OnDestroy()
    {
        _timer?.Dispose();
        if (_questsData is not null)
            _questsData.Update -= UpdatePanels;
    }

    private void StartTimer()
    {
        // The countdown runs for the life of the scene, from the first moment there is a loop to run it.
        if (_timer is null && HasLoop && _timeControl is not null)
            _timer = RepeatingTimer.Start(Tasks, _timeControl.MsToNextMinute, UpdateText, Scene?.Logger);
    }
}
