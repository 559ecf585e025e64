using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.Rendering;

/// <summary>A sprite in the world, drawn in the depth-sorted world pass (smaller z nearer, drawn later).</summary>
public sealed class SpriteRenderer : Component
{
    private Sprite? _sprite;
    private Color _color = Color.White;
    private Vector2? _size;
    private Vector2 _pivot = new(0.5f);
    private bool _flipX;
    private bool _flipY;
    private int _sortingOrder;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }
    public Color Color { get => _color; set => Set(ref _color, value); }

    public float Alpha { get => _color.A; set => Color = _color.WithAlpha(value); }

    /// <summary>Size in world units; by default the sprite's pixel size over <see cref="Sprite.PixelsPerUnit"/>.</summary>
    public Vector2 Size
    {
        get => _size ?? (_sprite is null ? Vector2.One : _sprite.PixelSize / Sprite.PixelsPerUnit);
        set => Set(ref _size, value);
    }

    /// <summary>The point of the sprite at the object's origin, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public bool FlipX { get => _flipX; set => Set(ref _flipX, value); }
    public bool FlipY { get => _flipY; set => Set(ref _flipY, value); }

    /// <summary>Drawn above every renderer of a lower order, whatever the depths.</summary>
    public int SortingOrder { get => _sortingOrder; set => Set(ref _sortingOrder, value); }

    /// <summary>The sprite's rectangle in the object's local space (world units, y up).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    protected override void OnEnable() => MarkChanged();

    protected override void OnDisable() => MarkChanged();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkChanged();
    }
}
