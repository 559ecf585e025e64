using Durak.Engine.Rendering;

namespace Durak.Engine.UI;

/// <summary>One piece of a line drawn in one colour; a null colour means the label's own.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>
/// Reads rich-text markup: &lt;color=name&gt;, &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; (nestable, closed by
/// &lt;/color&gt;, an unclosed one runs to the end) and the style tags b, i, u, s and size, which are
/// accepted and not drawn. Anything else that looks like a tag is plain text, shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["orange"] = Color.Orange, ["grey"] = Color.Grey,
        ["gray"] = Color.Grey, ["purple"] = new(0.63f, 0.125f, 0.94f), ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1), ["brown"] = new(0.65f, 0.165f, 0.165f), ["lime"] = new(0.75f, 1, 0),
    };

    private static readonly HashSet<string> s_styleTags = new(StringComparer.OrdinalIgnoreCase) { "b", "i", "u", "s" };

    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#'))
            return Color.TryParseHex(value, out color);
        return s_named.TryGetValue(value, out color);
    }

    /// <summary>The runs of one text, in order; adjacent text of one colour is one run; "\n" stays inside runs.</summary>
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colours = new Stack<Color>();
        var current = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            Color? before = colours.Count > 0 ? colours.Peek() : null;
            if (text[i] == '<' && text.IndexOf('>', i + 1) is var close and > 0 && TryTag(text.AsSpan(i + 1, close - i - 1), colours, out var change))
            {
                if (change)
                    Flush(runs, current, before);
                i = close + 1;
                continue;
            }

            current.Append(text[i]);
            i++;
        }

        Flush(runs, current, colours.Count > 0 ? colours.Peek() : null);
        return runs;
    }

    /// <summary>The text without markup, as it is seen.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));

    private static void Flush(List<TextRun> runs, System.Text.StringBuilder current, Color? colour)
    {
        if (current.Length == 0)
            return;
        var text = current.ToString();
        current.Clear();
        if (runs.Count > 0 && runs[^1].Color == colour)
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        else
            runs.Add(new TextRun(text, colour));
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colours, out bool colourChange)
    {
        colourChange = false;
        var body = tag.ToString();
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(body["color=".Length..], out var colour))
                return false;
            colours.Push(colour);
            colourChange = true;
            return true;
        }

        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count == 0)
                return false;
            colours.Pop();
            colourChange = true;
            return true;
        }

        var name = body.TrimStart('/');
        if (s_styleTags.Contains(name))
            return true;
        return name.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && float.TryParse(name.AsSpan(5).Trim('"'), out _)
               || name.Equals("size", StringComparison.OrdinalIgnoreCase) && body.StartsWith('/');
    }
}
