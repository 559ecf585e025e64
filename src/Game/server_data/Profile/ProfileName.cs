using System.Text;
using Durak.Engine.UI;

namespace Durak.Game.ServerData;

/// <summary>
/// The display name as the backend keeps it: no control characters, bidirectional controls or lone
/// surrogates, trimmed, at most 64 characters. Shown as plain text, so markup a player types stays visible
/// as typed instead of colouring the screen.
/// </summary>
public static class ProfileName
{
    public const int MAX_LENGTH = 64;

    /// <summary>The name with what the backend refuses taken out, trimmed and cut to <see cref="MAX_LENGTH"/> characters.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        var kept = new StringBuilder(name.Length);
        var count = 0;
        foreach (var rune in Runes(name.Trim()))
        {
            if (count == MAX_LENGTH)
                break;
            kept.Append(rune.ToString());
            count++;
        }

        return kept.ToString().Trim();
    }

    /// <summary>Shows <paramref name="name"/> on <paramref name="label"/> as written, markup and all.</summary>
    public static void ShowIn(Text label, string name)
    {
        label.RichText = false;
        label.Content = Clean(name);
    }

    // The characters that may stay: whole surrogate pairs, nothing that controls or turns the text around.
    private static IEnumerable<Rune> Runes(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                yield return new Rune(text[i], text[++i]);
                continue;
            }

            var c = text[i];
            if (char.IsSurrogate(c) || char.IsControl(c) || IsBidiControl(c))
                continue;
            yield return new Rune(c);
        }
    }

    private static bool IsBidiControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
