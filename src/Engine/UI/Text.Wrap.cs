namespace Durak.Engine.UI;

// Word wrapping: lines break at spaces; a word wider than the rectangle keeps a line of its own.
public sealed partial class Text
{
    private List<IReadOnlyList<TextRun>> Wrap(IReadOnlyList<TextRun> line, float width)
    {
        var result = new List<IReadOnlyList<TextRun>>();
        var current = new List<TextRun>();
        var used = 0f;
        foreach (var token in Tokens(line))
        {
            var blank = string.IsNullOrWhiteSpace(token.Text);
            var tokenWidth = Font.Metrics.Measure(token.Text, _fontSize).X;
            if (!blank && current.Count > 0 && used + tokenWidth > width)
            {
                result.Add(Merge(current));
                current = new List<TextRun>();
                used = 0;
            }

            if (blank && current.Count == 0)
                continue;
            current.Add(token);
            used += tokenWidth;
        }

        result.Add(Merge(current));
        return result;
    }

    private static IEnumerable<TextRun> Tokens(IReadOnlyList<TextRun> line)
    {
        foreach (var run in line)
        {
            var start = 0;
            for (var i = 1; i <= run.Text.Length; i++)
            {
                if (i < run.Text.Length && char.IsWhiteSpace(run.Text[i]) == char.IsWhiteSpace(run.Text[i - 1]))
                    continue;
                yield return run with { Text = run.Text[start..i] };
                start = i;
            }
        }
    }

    // Trailing spaces are dropped and neighbouring tokens of one colour become one run again.
    private static List<TextRun> Merge(List<TextRun> tokens)
    {
        while (tokens.Count > 0 && string.IsNullOrWhiteSpace(tokens[^1].Text))
            tokens.RemoveAt(tokens.Count - 1);
        var runs = new List<TextRun>();
        foreach (var token in tokens)
        {
            if (runs.Count > 0 && runs[^1].Color == token.Color)
                runs[^1] = runs[^1] with { Text = runs[^1].Text + token.Text };
            else
                runs.Add(token);
        }

        return runs;
    }
}
