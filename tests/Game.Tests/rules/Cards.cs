using BaseDurak;

namespace Durak.Game.Tests.Rules;

/// <summary>Short card names for tests: "7S" is the Seven of Spades, "TH" the Ten of Hearts.</summary>
internal static class Cards
{
    private const string Values = "23456789TJQKA";
    private const string Suits = "CSHD";

    public static Card C(string name) =>
        new((CardSuit)Suits.IndexOf(name[^1]), (CardValue)Values.IndexOf(name[..^1] == "10" ? 'T' : name[0]));

    public static List<Card> Many(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(C).ToList();

    public static string Name(Card card) => $"{Values[(int)card.Value]}{Suits[(int)card.Suit]}";

    public static string Names(IEnumerable<Card> cards) => string.Join(" ", cards.Select(Name));

    /// <summary>Lays "7C>9C 7S" as 7C beaten by 9C, then an unanswered 7S.</summary>
    public static Table Lay(string cells)
    {
        var table = new Table();
        foreach (var cell in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = cell.Split('>');
            table.AddAttack(C(parts[0]));
            if (parts.Length > 1)
                table.AddDefend(C(parts[1]), C(parts[0]));
        }

        return table;
    }
}
