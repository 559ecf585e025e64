using Durak.Engine.Rendering;
using Durak.Engine.Rendering.Painting;
using Durak.Engine.UI.Events;

namespace Durak.Engine.UI;

/// <summary>
/// A single-line text field. A click focuses it; while focused it takes typed characters and
/// editing keys from the pointer input's keyboard pass; Enter submits and ends editing.
/// </summary>
public sealed partial class TextInput : Selectable, IPointerClickHandler, ICanvasOverlay
{
    private string _content = string.Empty;
    private int _caret;
    private float _scroll;
    private float? _textX;
    private float _textWidth;

    /// <summary>Raised with the new text after every edit.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? Submitted;

    public string Content
    {
        get => _content;
        set => SetContent(value, notify: true);
    }

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _content.Length);
            ScrollToCaret();
            MarkChanged();
        }
    }

    /// <summary>The label that shows the text (markup off, so typed angle brackets show as typed).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown only while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public bool IsFocused { get; private set; }

    public Color CaretColor { get; set; } = Color.Black;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
            Focus();
    }

    public void Focus()
    {
        if (IsFocused)
            return;
        IsFocused = true;
        _caret = _content.Length;
        ScrollToCaret();
        MarkChanged();
    }

    public void Unfocus()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        MarkChanged();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unfocus();
    }

    private void SetContent(string value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (_content == value)
            return;
        _content = value;
        _caret = Math.Clamp(_caret, 0, _content.Length);
        Show();
        if (notify)
            ValueChanged?.Invoke(value);
    }

    private void Show()
    {
        if (TextComponent is { } text)
        {
            text.RichText = false;
            text.Content = _content;
        }

        if (Placeholder is { } placeholder)
            placeholder.Enabled = _content.Length == 0;
        ScrollToCaret();
        MarkChanged();
    }

    /// <summary>Pixels the text is shifted left so that the caret of a text wider than the field stays in view.</summary>
    public float Scroll => _scroll;

    // Only a left-aligned line scrolls; the field's mask hides what lies outside.
    private void ScrollToCaret()
    {
        if (TextComponent is not { } text || text.Alignment.Horizontal() != 0 || text.Object.Rect is not { } rect)
            return;
        if (_textX is null)
        {
            _textX = rect.AnchoredPosition.X;
            _textWidth = rect.SizeDelta.X;
        }

        var metrics = text.Font.Metrics;
        var caretWidth = MathF.Max(2, text.FontSize / 16);
        var width = _textWidth - caretWidth;
        var full = metrics.Measure(_content, text.FontSize).X;
        var before = metrics.Measure(_content[.._caret], text.FontSize).X;
        var scroll = _scroll;
        if (full <= width)
            scroll = 0;
        else if (before - scroll > width)
            scroll = before - width;
        else if (before < scroll)
            scroll = before;
        scroll = Math.Clamp(scroll, 0, MathF.Max(0, full - width));
        if (scroll == _scroll)
            return;
        _scroll = scroll;
        // The label grows with the text, so none of it is cut before the field's mask.
        rect.AnchoredPosition = rect.AnchoredPosition with { X = _textX.Value - scroll };
        rect.SizeDelta = rect.SizeDelta with { X = MathF.Max(_textWidth, full + caretWidth) + scroll };
    }

    void ICanvasOverlay.PaintOverlay(CanvasPainter painter, float groupAlpha)
    {
        if (!IsFocused || TextComponent is not { IsActiveAndEnabled: true } text || groupAlpha <= 0)
            return;
        var rect = text.RectTransform.LocalRect;
        var metrics = text.Font.Metrics;
        var lineHeight = metrics.LineHeight(text.FontSize);
        var full = metrics.Measure(_content, text.FontSize).X;
        var before = metrics.Measure(_content[.._caret], text.FontSize).X;
        var x = rect.X + (rect.Width - full) * text.Alignment.Horizontal() + before;
        var top = rect.YMax - (rect.Height - lineHeight) * text.Alignment.FromTop();
        var caret = new Rect(x, top - lineHeight, MathF.Max(2, text.FontSize / 16), lineHeight);
        painter.Backend.DrawQuad(null, painter.RectQuad(text.Object, caret), Rect.Unit, CaretColor.WithAlpha(CaretColor.A * groupAlpha));
    }
}
