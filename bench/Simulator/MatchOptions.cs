using BaseDurak;

namespace Durak.Simulator;

/// <summary>A head-to-head: the kinds of the two sides and the one table they play at.</summary>
internal sealed record MatchOptions(PlayerKind A, PlayerKind B, int Players, DeckType Deck, bool Transfer, bool ThrowIn, int Playouts)
{
    /// <summary>Playouts a strong decision spends in the simulator: fewer than at the table, so runs of thousands of games stay short.</summary>
    public const int SIMULATOR_PLAYOUTS = 600;

    public static PlayerKind Kind(string name) => name switch
    {
        "strong" => PlayerKind.Strong,
        "written" => PlayerKind.Written,
        _ => throw new ArgumentException($"--match: '{name}' is not a kind (strong, written)"),
    };

    public static (PlayerKind A, PlayerKind B) Pair(string text) =>
        text.Split(':') is [var a, var b] ? (Kind(a), Kind(b)) : throw new ArgumentException("--match needs A:B, e.g. strong:written");

    public static string Name(PlayerKind kind) => kind == PlayerKind.Strong ? "strong" : "written";
}
