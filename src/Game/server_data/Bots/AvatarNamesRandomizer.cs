namespace Durak.Game.ServerData;

/// <summary>Picks an avatar that suits a name's gender, by weighted chance.</summary>
public sealed class AvatarNamesRandomizer
{
    public const string FALLBACK = "avatar_1";

    // Index 0: names that are not male; 1: male names.
    private readonly (string Key, float Chance)[][] _avatars =
    [
        [
            ("avatar_1", 0.05f), ("avatar_2", 0.05f), ("avatar_3", 0.05f), ("avatar_4", 1f), ("avatar_5", 1f),
            ("avatar_7", 0.2f), ("avatar_101", 0.5f), ("avatar_102", 0.1f), ("avatar_103", 0.5f), ("avatar_104", 0.05f),
            ("avatar_105", 0.05f), ("avatar_106", 0.5f), ("avatar_107", 0.5f), ("avatar_108", 0.2f),
        ],
        [
            ("avatar_1", 1f), ("avatar_2", 1f), ("avatar_3", 1f), ("avatar_4", 0.01f), ("avatar_5", 0.01f), ("avatar_6", 0.1f),
            ("avatar_7", 0.2f), ("avatar_101", 0.01f), ("avatar_102", 0.5f), ("avatar_103", 0.01f), ("avatar_104", 0.5f),
            ("avatar_105", 0.5f), ("avatar_106", 0.01f), ("avatar_107", 0.5f), ("avatar_108", 0.5f),
        ],
    ];

    private readonly float[] _totalChances;
    private readonly Dictionary<string, float>[] _weights;
    private readonly string[][] _keys;
    private readonly Random _random;

    public AvatarNamesRandomizer(Random? random = null)
    {
        _random = random ?? Random.Shared;
        _totalChances = _avatars.Select(list => list.Sum(a => a.Chance)).ToArray();
        _weights = _avatars.Select(list => list.ToDictionary(a => a.Key, a => a.Chance)).ToArray();
        _keys = _avatars.Select(list => list.Select(a => a.Key).ToArray()).ToArray();
    }

    public IReadOnlyList<(string Key, float Chance)> Avatars(bool male) => _avatars[male ? 1 : 0];

    public float TotalChance(bool male) => _totalChances[male ? 1 : 0];

    /// <summary>The key's weight for names of this gender; 0 for a key not in its list.</summary>
    public float Weight(string key, bool male) => _weights[male ? 1 : 0].GetValueOrDefault(key);

    /// <summary>The portrait is meant for the other gender: it weighs more there than for this one.</summary>
    public bool LeansAway(string key, bool male) => Weight(key, !male) > Weight(key, male);

    public string GetAvatarName(bool male)
    {
        var list = _avatars[male ? 1 : 0];
        var target = _totalChances[male ? 1 : 0] * _random.NextDouble();
        var sum = 0.0;
        foreach (var (key, chance) in list)
        {
            sum += chance;
            if (target < sum)
                return key;
        }

        return FALLBACK;
    }

    /// <summary>
    /// An avatar for a seat at a table where <paramref name="used"/> are already shown: drawn by the same
    /// weights, but a key in use, or one meant for the other gender while a fitting one is free, is drawn again.
    /// After <see cref="SeatDraw.MAX_DRAWS"/> draws the list is walked on from the last draw to the next key that fits.
    /// </summary>
    public string GetAvatarName(bool male, IReadOnlySet<string> used)
    {
        var keys = _keys[male ? 1 : 0];
        // The strictest rule some key of the list still meets.
        var rule = keys.Any(k => Fits(k, Rule.FreeAndFitting)) ? Rule.FreeAndFitting
            : keys.Any(k => Fits(k, Rule.Free)) ? Rule.Free
            : Rule.Any;
        return SeatDraw.Fitting(() => GetAvatarName(male), keys, key => Fits(key, rule));

        bool Fits(string candidate, Rule r) => r switch
        {
            Rule.FreeAndFitting => !used.Contains(candidate) && !LeansAway(candidate, male),
            Rule.Free => !used.Contains(candidate),
            _ => true,
        };
    }

    private enum Rule
    {
        FreeAndFitting,
        Free,
        Any,
    }
}
