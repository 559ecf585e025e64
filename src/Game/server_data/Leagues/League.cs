namespace Durak.Game.ServerData;

/// <summary>A league: the bet each seat pays to play and how hard the computer opponents play.</summary>
public sealed record League(int Id, string Name, int Bet)
{
    public static readonly League None = new(-1, "", 0);

    /// <summary>Percentage of attacks for which an opponent looks at the human's hand.</summary>
    public int GetCheatChance() => Id switch
    {
        1 => 20,
        2 => 40,
        _ => 0,
    };
}
