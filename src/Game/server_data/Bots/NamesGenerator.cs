namespace Durak.Game.ServerData;

/// <summary>A weighted first name of the names list.</summary>
public sealed record NameWithChance
{
    public string Name { get; init => field = value ?? ""; } = "";

    public bool IsMale { get; init; }

    public float Chance { get; init; }
}

/// <summary>Dresses a computer opponent: a first name from the shipped list by weight, and an avatar to suit it.</summary>
public sealed class NamesGenerator
{
    public const string NAMES_RESOURCE = "Configs/bot_names";

    private readonly List<NameWithChance> _names;
    private readonly AvatarNamesRandomizer _avatarNames;
    private readonly Random _random;

    public NamesGenerator(ITextResources resources, Random? random = null)
        : this(resources.LoadText(NAMES_RESOURCE) ?? throw new InvalidOperationException($"Text resource \"{NAMES_RESOURCE}\" is missing"), random)
    {
    }

    /// <param name="textAsset">A JSON array of records {Name, IsMale, Chance} whose weights add up to about 1.</param>
    public NamesGenerator(string textAsset, Random? random = null)
    {
        _random = random ?? Random.Shared;
        _avatarNames = new AvatarNamesRandomizer(_random);
        _names = ServerJson.TryRead(System.Text.Json.Nodes.JsonNode.Parse(textAsset), ServerRecordsJson.Default.ListNameWithChance)
            ?.Where(n => n is not null && !string.IsNullOrEmpty(n.Name)).ToList() ?? [];
        if (_names.Count == 0)
            throw new InvalidOperationException($"The bot names list \"{NAMES_RESOURCE}\" holds no names");
    }

    public IReadOnlyList<NameWithChance> Names => _names;

    public (string Name, string Avatar) GetRandomName()
    {
        var r = _random.NextDouble();
        var chosen = _names[0];
        var sum = 0.0;
        foreach (var name in _names)
        {
            sum += name.Chance;
            if (sum > r)
            {
                chosen = name;
                break;
            }
        }

        return (chosen.Name, _avatarNames.GetAvatarName(chosen.IsMale));
    }
}
