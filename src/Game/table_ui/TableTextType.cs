namespace BaseDurak.UI;

/// <summary>Which line the table shows the human about the turn.</summary>
public enum TableTextType
{
    None = 0,
    YouTurn = 1,
    Defend = 2,
    AnotherUserTurn = 3,
}
