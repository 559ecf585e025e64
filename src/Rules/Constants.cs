namespace BaseDurak;

public static class Constants
{
    public const int MaxCardsInHand = 6;
    public const int MaxCellsOnTable = 6;

    /// <summary>Milliseconds the room waits per dealt card, so the deal can be animated.</summary>
    public const int OneCardDistributionDelay = 50;

    /// <summary>Seconds of one turn timer.</summary>
    public const int TimeToTurn = 30;

    public const float CardMoveTimeMultipler = 0.5f;
}
