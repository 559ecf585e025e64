using BaseDurak.AI;

namespace Durak.Game.ServerData;

/// <summary>A league: the bet each seat pays to play and how hard the computer opponents play; a line under its name, if any.</summary>
public sealed record League(int Id, string Name, int Bet, string? Description = null)
{
    public static readonly League None = new(-1, "", 0);

    /// <summary>The league whose opponents play by search and never look at a hand.</summary>
    public const int MASTER_ID = 3;

    public const string MASTER_DESCRIPTION = "Соперники играют сильно и никогда не подглядывают в карты";

    /// <summary>Which computer opponent sits at the table; the written leagues keep the written one.</summary>
    public OpponentKind GetOpponentKind() => Id == MASTER_ID ? OpponentKind.Strong : OpponentKind.Written;

    /// <summary>Percentage of attacks for which an opponent looks at the human's hand.</summary>
    public int GetCheatChance() => Id switch
    {
        1 => 20,
        2 => 40,
        _ => 0,
    };
}
