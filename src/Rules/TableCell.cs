namespace BaseDurak;

/// <summary>One attack card on the table and the card that beat it, if any.</summary>
public sealed class TableCell
{
    public TableCell(Card attackerCard) => AttackerCard = attackerCard;

    public Card? AttackerCard { get; internal set; }

    public Card? DefenderCard { get; internal set; }

    public bool NotDefend => DefenderCard is null;
}
