namespace Durak.Game.ServerData;

/// <summary>The kinds of daily quest. The presenter and the phrase popup report progress by kind.</summary>
public enum QuestType
{
    LastCard = 0,
    Transfer3 = 1,
    AddCard = 2,
    Emoji = 3,
    N1Win = 4,
    Win3InRow = 5,
    N1Win2 = 6,
    Add3CardInOneTurn = 7,
    Defend = 8,
    TrumpOnStart = 9,
    DefendJack = 10,
    AddTrump = 11,
    Video = 12,
    Transfer = 13,
}
