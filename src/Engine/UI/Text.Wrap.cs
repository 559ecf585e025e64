using System.Numerics;
using Durak.Engine.Rendering;

namespace Durak.Engine.UI;

// Word wrapping and best fit. Lines break at spaces; a word wider than the rectangle keeps a line of its own.
public sealed partial class Text
{
    // Measured sizes carry rounding; a line this much wider than the rectangle still counts as fitting.
    private const float FIT_SLACK = 0.01f;

    private IFont? _drawnFont;

    // The drawn lines and size follow the content, the font, the options and the rectangle's size.
    private void Layout()
    {
        var area = (_wordWrap || _minFontSize > 0) && IsAttached && Object.Rect is { } rect ? rect.Size : new Vector2(float.NaN);
        // The font counts too: a label made outside the scene takes the scene's default font once placed in it.
        var font = Font;
        if (_drawn is not null && ReferenceEquals(font, _drawnFont) && (area == _drawnFor || float.IsNaN(area.X) && float.IsNaN(_drawnFor.X)))
            return;
        _drawnFor = area;
        _drawnFont = font;
        _drawnSize = _fontSize;
        _drawn = LinesAt(_fontSize, area.X);
        if (_minFontSize <= 0 || float.IsNaN(area.X))
            return;
        for (var size = _fontSize - 1; !Fits(_drawn, _drawnSize, area) && size >= _minFontSize - FIT_SLACK; size--)
        {
            _drawnSize = size;
            _drawn = LinesAt(size, area.X);
        }
    }

    private IReadOnlyList<IReadOnlyList<TextRun>> LinesAt(float size, float width) =>
        _wordWrap && !float.IsNaN(width) ? Lines.SelectMany(line => Wrap(line, width, size)).ToList() : Lines;

    private bool Fits(IReadOnlyList<IReadOnlyList<TextRun>> lines, float size, Vector2 area) =>
        lines.Count * Font.Metrics.LineHeight(size) <= area.Y + FIT_SLACK
        && lines.All(line => LineWidth(line, size) <= area.X + FIT_SLACK);

    /// <summary>
    /// Breaks one line of runs at spaces (not at no-break spaces) so that each piece is at most <paramref name="width"/> wide at
    /// <paramref name="size"/>; spaces at a break are dropped.
    /// </summary>
    private List<IReadOnlyList<TextRun>> Wrap(IReadOnlyList<TextRun> line, float width, float size)
    {
        var result = new List<IReadOnlyList<TextRun>>();
        var current = new List<TextRun>();
        var used = 0f;
        foreach (var token in Tokens(line))
        {
            var blank = string.IsNullOrWhiteSpace(token.Text);
            var tokenWidth = Font.Metrics.Measure(token.Text, size).X;
            if (!blank && current.Count > 0 && used + tokenWidth > width + FIT_SLACK)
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
                if (i < run.Text.Length && Breaks(run.Text[i]) == Breaks(run.Text[i - 1]))
                    continue;
                yield return run with { Text = run.Text[start..i] };
                start = i;
            }
        }
    }

    // A no-break space holds its neighbours together, as in "15 000".
    private static bool Breaks(char c) => c != '\u00a0' && char.IsWhiteSpace(c);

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
