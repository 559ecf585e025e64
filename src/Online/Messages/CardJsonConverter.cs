/*
 * Turns cards into short JSON strings and back: both directions index the same two letter tables,
 * and the converter overrides wrap the static Write and TryRead.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using BaseDurak;

namespace Durak.Online;

/// <summary>A card on the wire as its value and suit letter: "7S", "10H", "QD", "AC".</summary>
public sealed class CardJsonConverter : JsonConverter<Card>
{
    /// <summary>
    /// A letter's index is its enum number, so the order must match CardValue and, below, CardSuit;
    /// T only holds ten's place.
    /// </summary>
    private const string VALUES = "23456789TJQKA";
    private const string SUITS = "CSHD";

    public static string Write(Card card) =>
        (card.Value == CardValue.Ten ? "10" : VALUES[(int)card.Value].ToString()) + SUITS[(int)card.Suit];

    public static bool TryRead(ReadOnlySpan<char> text, out Card card)
    {
        card = default;
        if (text.Length is < 2 or > 3)
            return false;
        var suit = SUITS.IndexOf(text[^1]);
        var valueText = text[..^1];
        // "10H" gives Ten with suit index 2, while "TH" and "1H" get -1 and are refused.
        var value = valueText is "10" ? (int)CardValue.Ten : valueText.Length == 1 && valueText[0] != 'T' ? VALUES.IndexOf(valueText[0]) : -1;
        if (suit < 0 || value < 0)
            return false;
        card = new Card((CardSuit)suit, (CardValue)value);
        return true;
    }

    /// <summary>
    /// The token check comes first because GetString throws InvalidOperationException on a number,
    /// not JsonException.
    /// </summary>
    public override Card Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.String && TryRead(reader.GetString(), out var card)
            ? card
            : throw new JsonException("A card is written as its value and suit, such as \"10H\".");

    public override void Write(Utf8JsonWriter writer, Card value, JsonSerializerOptions options) =>
        writer.WriteStringValue(Write(value));
}
