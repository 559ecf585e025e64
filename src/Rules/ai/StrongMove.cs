namespace BaseDurak.AI;

public enum StrongMoveKind
{
    None,
    Attack,
    Defend,
    Transfer,
    Take,
    Skip,
}

/// <summary>One move a seat may make now: the card, and for a defence the attack it beats.</summary>
public readonly record struct StrongMove(StrongMoveKind Kind, Card Card = default, Card Target = default)
{
    public static readonly StrongMove None = new(StrongMoveKind.None);

    public override string ToString() => Kind switch
    {
        StrongMoveKind.Defend => $"Defend {Card} on {Target}",
        StrongMoveKind.Attack or StrongMoveKind.Transfer => $"{Kind} {Card}",
        _ => Kind.ToString(),
    };
}
