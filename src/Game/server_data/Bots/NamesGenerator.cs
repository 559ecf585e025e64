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
        var chosen = DrawName(_random);
        return (chosen.Name, _avatarNames.GetAvatarName(chosen.IsMale));
    }

    /// <summary>
    /// A persona for one more seat at a table: a name not in <paramref name="seatedNames"/> and an avatar not in
    /// <paramref name="usedAvatars"/> that suits it, both drawn by the usual weights. After
    /// <see cref="SeatDraw.MAX_DRAWS"/> draws of seated names the list is walked on to the next free one;
    /// when every name is seated, the last draw stands.
    /// </summary>
    public (string Name, string Avatar) GetRandomName(IReadOnlySet<string> seatedNames, IReadOnlySet<string> usedAvatars)
    {
        var chosen = SeatDraw.Fitting(() => DrawName(_random), _names, n => !seatedNames.Contains(n.Name));
        return (chosen.Name, _avatarNames.GetAvatarName(chosen.IsMale, usedAvatars));
    }

    /// <summary>
    /// As <see cref="GetRandomName(IReadOnlySet{string}, IReadOnlySet{string})"/>, but every draw comes from
    /// <paramref name="seed"/>: the same seed and the same seated dress give the same persona on every machine.
    /// </summary>
    public (string Name, string Avatar) GetSeededName(int seed, IReadOnlySet<string> seatedNames, IReadOnlySet<string> usedAvatars)
    {
        var random = new Random(seed);
        var chosen = SeatDraw.Fitting(() => DrawName(random), _names, n => !seatedNames.Contains(n.Name));
        return (chosen.Name, new AvatarNamesRandomizer(random).GetAvatarName(chosen.IsMale, usedAvatars));
    }

    private NameWithChance DrawName(Random random)
    {
        var r = random.NextDouble();
        var sum = 0.0;
        foreach (var name in _names)
        {
            sum += name.Chance;
            if (sum > r)
                return name;
        }

        return _names[0];
    }
}
