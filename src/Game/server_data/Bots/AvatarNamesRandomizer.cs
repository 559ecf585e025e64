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
    private readonly Random _random;

    public AvatarNamesRandomizer(Random? random = null)
    {
        _random = random ?? Random.Shared;
        _totalChances = _avatars.Select(list => list.Sum(a => a.Chance)).ToArray();
    }

    public IReadOnlyList<(string Key, float Chance)> Avatars(bool male) => _avatars[male ? 1 : 0];

    public float TotalChance(bool male) => _totalChances[male ? 1 : 0];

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
}
