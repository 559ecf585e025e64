using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI;

/// <summary>
/// A UI rectangle placed in its parent's rectangle: the anchors pick a point or a stretch of the
/// parent, the size delta adds to the anchored stretch, the pivot is the point of this rectangle
/// that sits at the anchored position. Units are design pixels, y up. The object's local x and y
/// follow from these values, and moving the object updates the anchored position.
/// </summary>
public sealed partial class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f);
    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;

    public Vector2 AnchorMin { get => _anchorMin; set => SetLayoutValue(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetLayoutValue(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetLayoutValue(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => SetLayoutValue(ref _sizeDelta, value); }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Apply();
        }
    }

    public RectTransform? ParentRect => Object.Parent?.Rect;

    /// <summary>The current width and height.</summary>
    public Vector2 Size
    {
        get => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = value - ParentSize * (_anchorMax - _anchorMin);
    }

    public float Width { get => Size.X; set => Size = Size with { X = value }; }
    public float Height { get => Size.Y; set => Size = Size with { Y = value }; }

    /// <summary>The rectangle in the object's own space (its pivot at the origin).</summary>
    public Rendering.Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rendering.Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Where the pivot sits in the parent's space when the anchored position is zero.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            if (ParentRect is not { } parent)
                return Vector2.Zero;
            var rect = parent.LocalRect;
            var min = rect.Min + rect.Size * _anchorMin;
            var max = rect.Min + rect.Size * _anchorMax;
            return min + (max - min) * _pivot;
        }
    }

    /// <summary>Anchors on all four edges of the parent, no margin: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        LayoutChanged();
    }

    protected override void OnAttached() => OnLocalPositionSet();

    protected override void OnParentChanged() => Apply();

    internal void OnLocalPositionSet()
    {
        var local = Object.LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference;
    }

    private void SetLayoutValue(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        field = value;
        LayoutChanged();
    }

    private void LayoutChanged()
    {
        Apply();
        ResizeChildren();
        MarkChanged();
    }

    private void Apply()
    {
        var position = AnchorReference + _anchoredPosition;
        Object.SetLocalPositionSilently(new Vector3(position, Object.LocalPosition.Z));
    }

    private void ResizeChildren()
    {
        foreach (var child in Object.Children)
        {
            if (child.Rect is not { } rect)
                continue;
            rect.Apply();
            rect.ResizeChildren();
        }
    }
}
