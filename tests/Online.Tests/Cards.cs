/*
 * Reads card codes through CardJsonConverter, singly, from a spaced list or out of raw JSON, and
 * throws on a code the converter rejects.
 */
using System.Text.RegularExpressions;
using BaseDurak;

namespace Durak.Online.Tests;

internal static partial class Cards
{
    public static Card Of(string code) =>
        CardJsonConverter.TryRead(code, out var card) ? card : throw new ArgumentException($"not a card: {code}");

    public static Card[] Many(string codes) => codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Of).ToArray();

    /// <summary>Every card the JSON text names, wherever in the message it stands.</summary>
    public static IEnumerable<Card> NamedIn(string json) => CardToken().Matches(json).Select(m => Of(m.Groups[1].Value));

    /// <summary>
    /// The quotes are part of the match, so "7C" counts but a longer string containing 7C does not.
    /// </summary>
    [GeneratedRegex("\"(10[CSHD]|[2-9JQKA][CSHD])\"")]
    private static partial Regex CardToken();
}
