namespace BaseDurak.UI;

public sealed partial class CardSpritesStorage
{
    private static readonly CardSuit[] Suits = Enum.GetValues<CardSuit>();
    private static readonly CardValue[] Values = Enum.GetValues<CardValue>();

    /// <summary>The card a picture stands for, read from the suit word and value text in its name.</summary>
    public static Card GetCardByName(string name) => new(GetSuitByName(name), GetValueByName(name));

    /// <summary>Like <see cref="GetCardByName"/>, but false when the name lacks a suit word or a value text.</summary>
    public static bool TryGetCardByName(string name, out Card card)
    {
        card = GetCardByName(name);
        var lower = name.ToLowerInvariant();
        return lower.Contains(card.Suit.ToString().ToLowerInvariant(), StringComparison.Ordinal)
            && lower.Contains(ConvertValueToString(card.Value), StringComparison.Ordinal);
    }

    /// <summary>The first suit, in enumeration order, whose lower-case name the picture name contains; Club when none.</summary>
    public static CardSuit GetSuitByName(string name)
    {
        var lower = name.ToLowerInvariant();
        foreach (var suit in Suits)
        {
            if (lower.Contains(suit.ToString().ToLowerInvariant(), StringComparison.Ordinal))
                return suit;
        }

        return CardSuit.Club;
    }

    /// <summary>The first value, Two to Ace, whose text the picture name contains; Ace when none.</summary>
    public static CardValue GetValueByName(string name)
    {
        var lower = name.ToLowerInvariant();
        foreach (var value in Values)
        {
            if (lower.Contains(ConvertValueToString(value), StringComparison.Ordinal))
                return value;
        }

        return CardValue.Ace;
    }

    public static string ConvertValueToString(CardValue value) => value switch
    {
        >= CardValue.Two and <= CardValue.Ten => ((int)value + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString().ToLowerInvariant(),
    };
}
