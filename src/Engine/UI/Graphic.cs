using Durak.Engine.Rendering;
using Durak.Engine.Rendering.Painting;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI;

/// <summary>Something drawn on a canvas inside its object's rectangle.</summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;
    private Color _stateTint = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            MarkLooksChanged();
        }
    }

    /// <summary>Opacity of <see cref="Color"/>, the value fades animate.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can hit this graphic; a hit goes to the nearest handler up the hierarchy.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier owned by a selectable (hover, pressed, disabled), kept apart from the authored colour.</summary>
    public Color StateTint
    {
        get => _stateTint;
        set
        {
            if (_stateTint == value)
                return;
            _stateTint = value;
            MarkLooksChanged();
        }
    }

    public RectTransform RectTransform =>
        Object.Rect ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Path}' needs a RectTransform.");

    /// <summary>
    /// The part of its object's own space it paints into, when that is known to hold all it paints; null
    /// when it may paint anywhere. A change of colour then redraws only that part of the screen.
    /// </summary>
    protected internal virtual Rect? PaintedArea => null;

    private void MarkLooksChanged()
    {
        if (PaintedArea is { } area)
            MarkChanged(area);
        else
            MarkChanged();
    }

    /// <summary>
    /// Whether painting this now leaves nothing of <paramref name="area"/> (design pixels, y down) showing
    /// from underneath: opaque colour over all of it. The renderer then skips what it would paint before.
    /// </summary>
    protected internal virtual bool Hides(CanvasPainter painter, float groupAlpha, Rect area) => false;

    internal Color FinalColor(float groupAlpha)
    {
        var c = _color * _stateTint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    protected override void OnAttached() => Object.GetOrAddComponent<RectTransform>();

    /// <summary>Draws through <paramref name="painter"/>; <paramref name="groupAlpha"/> is the product of the enclosing canvas groups.</summary>
    protected internal abstract void Paint(CanvasPainter painter, float groupAlpha);
}
