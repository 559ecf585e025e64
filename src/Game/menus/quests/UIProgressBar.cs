using System.Globalization;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.Menus;

/// <summary>A quest's progress: "current / max" labels and a fill clipped by a mask that shrinks from the right.</summary>
public sealed class UIProgressBar : Component
{
    private float _maxRectPadding;
    private RectTransform? _rectMask;
    private float _fullWidth;
    private Text? _currentText;
    private Text? _maxText;
    private int _current;
    private int _max;

    /// <summary>Scene data: the mask over the fill (its width now is the full bar), the two labels, the inset of an empty bar.</summary>
    public void SetScene(RectTransform rectMask, Text currentText, Text maxText, float maxRectPadding)
    {
        _rectMask = rectMask;
        _fullWidth = rectMask.Width;
        _currentText = currentText;
        _maxText = maxText;
        _maxRectPadding = maxRectPadding;
    }

    public bool IsCompleated => _current == _max;

    public int Current => _current;

    public int Max => _max;

    /// <summary>How far the mask's right edge is drawn in from the full bar.</summary>
    public float RightInset => _rectMask is null ? 0 : _fullWidth - _rectMask.Width;

    public void SetBar(int current, int max)
    {
        _max = max;
        _current = Math.Min(current, max);
        if (_currentText is not null)
            _currentText.Content = _current.ToString(CultureInfo.InvariantCulture);
        if (_maxText is not null)
            _maxText.Content = _max.ToString(CultureInfo.InvariantCulture);
        if (_rectMask is null)
            return;
        var filled = _max > 0 ? (float)_current / _max : 0;
        _rectMask.Width = _fullWidth - _maxRectPadding * (1 - filled);
    }
}

/// <summary>A bar sized by a share of its full width; too small a share is not drawn at all.</summary>
public sealed class SpecialProgressBar : Component
{
    private RectTransform? _bar;
    private float _maxSize;

    public void SetScene(RectTransform bar, float maxSize)
    {
        _bar = bar;
        _maxSize = maxSize;
    }

    public void SetSize(float percent)
    {
        if (_bar is null)
            return;
        if (percent < 0.1f)
        {
            _bar.Object.SetActive(false);
            return;
        }

        _bar.Width = _maxSize * percent;
    }
}
