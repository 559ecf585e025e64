namespace BaseDurak.AI;

/// <summary>Which computer opponent a room seats in the seats that are not the human's.</summary>
public enum OpponentKind
{
    /// <summary><see cref="AIRoom"/>: rules of thumb, and the league's chance to look at the human's hand.</summary>
    Written,

    /// <summary><see cref="StrongOpponent"/>: a search over the cards it cannot see; it never looks at a hand.</summary>
    Strong,
}
