using System.Numerics;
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

    /// <summary>
    /// The bounds, in <paramref name="space"/>'s own space, of everything <paramref name="root"/>'s shown subtree
    /// paints; null when some part of it may paint outside what it says (an overlay, a graphic of unknown extent,
    /// a world sprite) or it paints nothing.
    /// </summary>
    internal static Rect? SubtreeBounds(SceneObject root, SceneObject space) =>
        TryGetSubtreeBounds(root, space, out var area) ? area : null;

    /// <summary>As <see cref="SubtreeBounds"/>, telling apart a subtree that paints nothing (true, null) from one that may paint anywhere (false).</summary>
    internal static bool TryGetSubtreeBounds(SceneObject root, SceneObject space, out Rect? area)
    {
        area = null;
        return root.ActiveInHierarchy && Matrix4x4.Invert(space.WorldMatrix, out var toSpace) && Collect(root, toSpace, ref area);
    }

    private static bool Collect(SceneObject obj, Matrix4x4 toSpace, ref Rect? area)
    {
        if (!obj.ActiveInHierarchy)
            return true;
        foreach (var component in obj.Components)
        {
            if (!component.Enabled)
                continue;
            if (component is ICanvasOverlay or SpriteRenderer)
                return false;
            if (component is not Graphic graphic)
                continue;
            if (graphic.PaintedArea is not { } local)
                return false;
            var m = obj.WorldMatrix * toSpace;
            Span<Vector2> corners =
            [
                Transform(local.X, local.Y, m), Transform(local.XMax, local.Y, m),
                Transform(local.X, local.YMax, m), Transform(local.XMax, local.YMax, m),
            ];
            var bounds = Rect.Bounds(corners);
            area = area is { } sum ? Rect.Union(sum, bounds) : bounds;
        }

        foreach (var child in obj.Children)
            if (!Collect(child, toSpace, ref area))
                return false;
        return true;
    }

    private static Vector2 Transform(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }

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
