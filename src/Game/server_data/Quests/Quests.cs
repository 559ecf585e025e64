using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Engine.Settings;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>The current day's four quests, saved on the device after every change.</summary>
public sealed class Quests
{
    public const string SAVED_QUESTS = "savedQuests";

    private readonly Quest[] _currentQuests;
    private readonly IStoredSettings _settings;
    private bool _detached;

    public Quests(Quest[] currentQuests, IStoredSettings settings)
    {
        _currentQuests = currentQuests;
        _settings = settings;
        foreach (var quest in _currentQuests)
            quest.Changed += Save;
    }

    public Quest[] GetQuests() => _currentQuests;

    /// <summary>Today's quests as stored, or null when there are none or they cannot be read.</summary>
    public static Quests? Load(IStoredSettings settings, ILogger? logger = null)
    {
        var json = settings.GetString(SAVED_QUESTS, "");
        if (string.IsNullOrEmpty(json))
            return null;
        try
        {
            return new Quests(FromJson(json), settings);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException or InvalidCastException)
        {
            logger?.LogWarning("Quests Load error");
            return null;
        }
    }

    public void Save()
    {
        if (!_detached)
            _settings.SetString(SAVED_QUESTS, ToJson());
    }

    /// <summary>
    /// Stops saving. A screen may still hold yesterday's quests after the day changed; a late change to one of
    /// them must not overwrite the new day's saved set.
    /// </summary>
    internal void Detach()
    {
        _detached = true;
        foreach (var quest in _currentQuests)
            quest.Changed -= Save;
    }

    public string ToJson()
    {
        var array = new JsonArray();
        foreach (var q in _currentQuests)
        {
            array.Add((JsonNode)new JsonObject
            {
                ["current"] = q.Current,
                ["rewardGranted"] = q.RewardGranted,
                ["Text"] = q.Text,
                ["Max"] = q.Max,
                ["Reward"] = q.Reward,
                ["Breakable"] = q.Breakable,
                ["Type"] = (int)q.Type,
                ["Current"] = q.Current,
                ["RewardGranted"] = q.RewardGranted,
                ["IsCompleated"] = q.IsCompleated,
                ["RewardIsAvaliable"] = q.RewardIsAvaliable,
            });
        }

        return new JsonObject { ["_currentQuests"] = array }.ToJsonString(ServerJson.WriteOptions);
    }

    // Member names are matched exactly: "current" holds the progress, "Current" is derived and ignored.
    private static Quest[] FromJson(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject root || root["_currentQuests"] is not JsonArray array || array.Count == 0)
            throw new FormatException("no quest array");
        var quests = new Quest[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonObject q)
                throw new FormatException("quest is not an object");
            quests[i] = new Quest(
                (QuestType)Int(q["Type"]),
                q["Text"]?.GetValue<string>() ?? "",
                Int(q["Max"]),
                Int(q["Reward"]),
                q["Breakable"]?.GetValue<bool>() ?? false,
                Int(q["current"]),
                q["rewardGranted"]?.GetValue<bool>() ?? false);
        }

        return quests;
    }

    private static int Int(JsonNode? node) => node?.GetValue<int>() ?? 0;
}
