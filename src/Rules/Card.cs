namespace BaseDurak;

/// <summary>One playing card; a plain value, copied wherever it goes.</summary>
public readonly struct Card : IEquatable<Card>
{
    public readonly CardSuit Suit;
    public readonly CardValue Value;

    public Card(CardSuit suit, CardValue valueType)
    {
        Suit = suit;
        Value = valueType;
    }

    /// <summary>Every trump outranks every plain card; within a suit the higher value wins.</summary>
    public int GetPower(CardSuit trump) => Suit == trump ? (int)Value + 100 : (int)Value;

    /// <summary>True when <paramref name="card"/> beats this card.</summary>
    public bool Less(Card card, CardSuit trump) =>
        (card.Suit == trump || card.Suit == Suit) && GetPower(trump) < card.GetPower(trump);

    /// <summary>Sort key of a hand on screen: plain suits grouped Club..Diamond, trumps last.</summary>
    public int GetOrderBySuit(CardSuit trump) =>
        Suit == trump ? (int)Value + 1000 : (int)Value + (int)Suit * 100;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", Value, Suit);

    public bool Equals(Card other) => Suit == other.Suit && Value == other.Value;

    public override bool Equals(object? obj) => obj is Card other && Equals(other);

    public override int GetHashCode() => (int)Suit * 16 + (int)Value;

    public static bool operator ==(Card left, Card right) => left.Equals(right);

    public static bool operator !=(Card left, Card right) => !left.Equals(right);
}
