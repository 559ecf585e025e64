using System.Text.Json.Nodes;

namespace Durak.Game.ServerData;

/// <summary>The game events a computer opponent may react to with an emotion.</summary>
public enum BotEmojiType
{
    Win = 0,
    Fail = 1,
    Transfer = 2,
    Beat = 3,
    Draw = 4,
    Attack = 5,
    Take = 6,
    Start = 7,
}

/// <summary>One emotion and its weight for each event type.</summary>
public sealed record EmojiFrequiency
{
    public string Name { get; init => field = value ?? ""; } = "";

    public float Win { get; init; }

    public float Fail { get; init; }

    public float Transfer { get; init; }

    public float Beat { get; init; }

    public float Draw { get; init; }

    public float Attack { get; init; }

    public float Take { get; init; }

    public float Start { get; init; }

    public float Get(BotEmojiType type) => type switch
    {
        BotEmojiType.Win => Win,
        BotEmojiType.Fail => Fail,
        BotEmojiType.Transfer => Transfer,
        BotEmojiType.Beat => Beat,
        BotEmojiType.Draw => Draw,
        BotEmojiType.Attack => Attack,
        BotEmojiType.Take => Take,
        BotEmojiType.Start => Start,
        _ => 0,
    };
}

/// <summary>Decides whether a seat reacts to an event, and with which emotion, by weighted chance.</summary>
public sealed class BotEmojiData
{
    public const string EMOTIONS_RESOURCE = "Configs/bots_emotions";

    private readonly List<EmojiFrequiency> _list;
    private readonly Random _random;

    public BotEmojiData(ITextResources resources, Random? random = null)
        : this(resources.LoadText(EMOTIONS_RESOURCE) ?? throw new InvalidOperationException($"Text resource \"{EMOTIONS_RESOURCE}\" is missing"), random)
    {
    }

    /// <param name="json">A JSON array of <see cref="EmojiFrequiency"/> records.</param>
    public BotEmojiData(string json, Random? random = null)
    {
        _random = random ?? Random.Shared;
        _list = ServerJson.TryRead(JsonNode.Parse(json), ServerRecordsJson.Default.ListEmojiFrequiency)?.Where(e => e is not null).ToList()
            ?? throw new InvalidOperationException($"\"{EMOTIONS_RESOURCE}\" is not a list of emotion frequencies");
    }

    public IReadOnlyList<EmojiFrequiency> List => _list;

    /// <summary>Base chance that a seat reacts at all to an event of <paramref name="type"/>.</summary>
    public static double BaseChance(BotEmojiType type) => type switch
    {
        BotEmojiType.Win => 0.05,
        BotEmojiType.Fail => 0.1,
        BotEmojiType.Transfer => 0.01,
        BotEmojiType.Beat => 0.1,
        BotEmojiType.Draw => 0.001,
        BotEmojiType.Attack => 0.001,
        BotEmojiType.Take => 0.01,
        BotEmojiType.Start => 0.3,
        _ => 1,
    };

    /// <summary>An emotion key, or "" for no reaction.</summary>
    public string GetRandomEmoji(BotEmojiType botEmojiType, float multipler)
    {
        var chance = BaseChance(botEmojiType) * multipler;
        if (_random.NextDouble() > chance)
            return "";

        var candidates = _list.Where(e => e.Get(botEmojiType) > 0).ToList();
        var total = candidates.Sum(e => (double)e.Get(botEmojiType));
        var target = _random.NextDouble() * total;
        var sum = 0.0;
        foreach (var emotion in candidates)
        {
            sum += emotion.Get(botEmojiType);
            if (sum > target)
                return emotion.Name;
        }

        return "";
    }
}
