using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Rendering.Painting;

namespace Durak.Engine.UI;

/// <summary>A label: lines of text (rich-text colour tags allowed) aligned in the rectangle.</summary>
public sealed partial class Text : Graphic, ILayoutElement
{
    private string _content = string.Empty;
    private float _fontSize = 32;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;
    private IFont? _font;
    private IReadOnlyList<IReadOnlyList<TextRun>>? _lines;
    private IReadOnlyList<IReadOnlyList<TextRun>>? _drawn;
    private float _drawnSize;
    private Vector2 _drawnFor = new(float.NaN);
    private bool _wordWrap;
    private float _minFontSize;

    /// <summary>The text as written, markup included.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (_content == value)
                return;
            // A label whose old and new text both lie inside its rectangle (a countdown turning over)
            // changes only that rectangle, so the frame redraws just the label.
            var inside = FitsItsRect();
            _content = value;
            _lines = null;
            _drawn = null;
            if (inside && FitsItsRect() && Object.Rect is { } rect)
                MarkChanged(rect.LocalRect);
            else
                MarkChanged();
        }
    }

    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Relayout(); } } }

    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; MarkChanged(); } } }

    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; Relayout(); } } }

    /// <summary>Whether long lines break between words to fit the rectangle's width.</summary>
    public bool WordWrap { get => _wordWrap; set { if (_wordWrap != value) { _wordWrap = value; Relayout(); } } }

    /// <summary>
    /// Best fit: when the text does not fit the rectangle at <see cref="FontSize"/> (after wrapping, when on),
    /// it is drawn at the largest smaller whole step that fits, down to this size; 0 never shrinks.
    /// </summary>
    public float MinFontSize { get => _minFontSize; set { if (_minFontSize != value) { _minFontSize = value; Relayout(); } } }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less under best fit.</summary>
    public float DrawnFontSize
    {
        get
        {
            Layout();
            return _drawnSize;
        }
    }

    /// <summary>The label's font; without one the scene's default font.</summary>
    public IFont Font
    {
        get => _font ?? Scene?.DefaultFont ?? MonospaceFont.Instance;
        set { _font = value; Relayout(); }
    }

    /// <summary>The text as seen, markup removed.</summary>
    public string PlainText => string.Join('\n', Lines.Select(l => string.Concat(l.Select(r => r.Text))));

    /// <summary>Width of the widest line before any wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth => Lines.Count == 0 ? 0 : Lines.Max(l => LineWidth(l, _fontSize));

    /// <summary>Height of the lines as drawn (after wrapping and best fit).</summary>
    public float PreferredHeight => DrawnLines.Count * Font.Metrics.LineHeight(DrawnFontSize);

    public Vector2 PreferredSize => new(PreferredWidth, PreferredHeight);

    /// <summary>The lines as drawn: <see cref="Lines"/>, broken to the rectangle's width when wrapping.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> DrawnLines
    {
        get
        {
            Layout();
            return _drawn!;
        }
    }

    /// <summary>The colour runs of each line.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> Lines => _lines ??= Split(_richText ? UI.RichText.Parse(_content) : [new TextRun(_content, null)]);

    /// <summary>Width of <paramref name="line"/> at the drawn size.</summary>
    public float LineWidth(IReadOnlyList<TextRun> line) => LineWidth(line, DrawnFontSize);

    private float LineWidth(IReadOnlyList<TextRun> line, float size) => line.Sum(r => Font.Metrics.Measure(r.Text, size).X);

    protected internal override void Paint(CanvasPainter painter, float groupAlpha)
    {
        var baseColor = FinalColor(groupAlpha);
        var lines = DrawnLines;
        if (baseColor.A <= 0 || lines.Count == 0)
            return;
        var size = DrawnFontSize;
        var rect = RectTransform.LocalRect;
        var lineHeight = Font.Metrics.LineHeight(size);
        var blockTop = rect.YMax - (rect.Height - lines.Count * lineHeight) * _alignment.FromTop();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = rect.X + (rect.Width - LineWidth(line, size)) * _alignment.Horizontal();
            var top = blockTop - i * lineHeight;
            foreach (var run in line)
            {
                var width = Font.Metrics.Measure(run.Text, size).X;
                var colour = run.Color is { } c ? c * new Color(1, 1, 1, baseColor.A) : baseColor;
                if (run.Text.Length > 0 && colour.A > 0)
                    painter.Backend.DrawText(Font, run.Text, size, colour, painter.TextSpace(Object, new Vector2(x, top)));
                x += width;
            }
        }
    }

    protected internal override Rect? PaintedArea => FitsItsRect() && Object.Rect is { } rect ? rect.LocalRect : null;

    private bool FitsItsRect()
    {
        if (Scene is null || Object.Rect is not { } rect)
            return false;
        var area = rect.LocalRect;
        var lines = DrawnLines;
        var size = DrawnFontSize;
        if (lines.Count * Font.Metrics.LineHeight(size) > area.Height)
            return false;
        foreach (var line in lines)
        {
            if (LineWidth(line, size) > area.Width)
                return false;
        }

        return true;
    }

    private void Relayout()
    {
        _lines = null;
        _drawn = null;
        MarkChanged();
    }

    private static List<IReadOnlyList<TextRun>> Split(IReadOnlyList<TextRun> runs)
    {
        var lines = new List<IReadOnlyList<TextRun>>();
        var line = new List<TextRun>();
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    lines.Add(line);
                    line = new List<TextRun>();
                }

                if (parts[p].Length > 0)
                    line.Add(run with { Text = parts[p] });
            }
        }

        if (line.Count > 0 || lines.Count > 0)
            lines.Add(line);
        return lines;
    }
}
