namespace Durak.Game.ServerData;

/// <summary>One quest of the day: its kind, title, target and reward, and the player's progress.</summary>
public sealed class Quest
{
    private int _current;
    private bool _rewardGranted;

    public Quest(QuestType type, string text, int max, int reward, bool breakable = false, int current = 0, bool rewardGranted = false)
    {
        Type = type;
        Text = text;
        Max = max;
        Reward = reward;
        Breakable = breakable;
        _current = current;
        _rewardGranted = rewardGranted;
    }

    /// <summary>Raised after every change of the progress or the reward flag.</summary>
    public event Action? Changed;

    public QuestType Type { get; }

    public string Text { get; }

    public int Max { get; }

    public int Reward { get; private set; }

    /// <summary>The game's day the quest belongs to: the backend pays each quest once a day.</summary>
    public int Day { get; set; }

    /// <summary>Marks a streak quest; kept, but no operation consults it.</summary>
    public bool Breakable { get; }

    public int Current => _current;

    public bool RewardGranted => _rewardGranted;

    public bool IsCompleated => _current == Max;

    public bool RewardIsAvaliable => _current == Max && !_rewardGranted;

    /// <summary>Moves the progress by <paramref name="value"/>, never below 0; a completed quest never changes again.</summary>
    public void AddCurrent(int value)
    {
        if (_current == Max)
            return;
        _current = Math.Max(0, _current + value);
        Changed?.Invoke();
    }

    public void SetRewardGranted(bool value)
    {
        _rewardGranted = value;
        Changed?.Invoke();
    }

    /// <summary>A copy without subscribers; a <paramref name="reward"/> of 0 or more replaces the reward.</summary>
    public Quest Copy(int reward = -1) =>
        new(Type, Text, Max, reward >= 0 ? reward : Reward, Breakable, _current, _rewardGranted);
}
