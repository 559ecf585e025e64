namespace Durak.Online;

/// <summary>
/// The phrases and emotions a person may show the others at a table: the keys of the game's own catalogue
/// (the shop's phrases and emotions), so the table relays a key it knows and never a text of its own.
/// </summary>
public static class Reactions
{
    /// <summary>A seat may say this many in a row...</summary>
    public const int BURST = 3;

    /// <summary>...and one more every this many milliseconds after.</summary>
    public const int REFILL_MS = 2000;

    private static readonly HashSet<string> s_phrases = new(
        ["phrase_1", "phrase_2", .. Enumerable.Range(101, 10).Select(n => "phrase_" + n)], StringComparer.Ordinal);

    private static readonly HashSet<string> s_emotions = new(Enumerable.Range(1, 16).Select(n => "emoji_" + n), StringComparer.Ordinal);

    public static IReadOnlySet<string> Phrases => s_phrases;

    public static IReadOnlySet<string> Emotions => s_emotions;

    public static bool IsKnown(string? key) => key is not null && (s_phrases.Contains(key) || s_emotions.Contains(key));
}

/// <summary>
/// One seat's allowance of reactions on the table's clock: <see cref="Reactions.BURST"/> at once, then one per
/// <see cref="Reactions.REFILL_MS"/>, so a client that floods its bubble reaches the others a few times only.
/// </summary>
internal sealed class ReactionGate
{
    private double _tokens = Reactions.BURST;
    private double _at = double.NaN;

    public bool TryTake(double nowMs)
    {
        if (!double.IsNaN(_at))
            _tokens = Math.Min(Reactions.BURST, _tokens + (nowMs - _at) / Reactions.REFILL_MS);
        _at = nowMs;
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }
}
