using Durak.Engine.Rendering;
using Durak.Engine.Rendering.Painting;

namespace Durak.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

/// <summary>A sprite (or, without one, a plain colour) stretched over the rectangle, optionally partly filled.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private ImageType _type;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _preserveAspect;

    public Sprite? Sprite { get => _sprite; set => Set(ref _sprite, value); }
    public ImageType Type { get => _type; set => Set(ref _type, value); }
    public FillMethod FillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    /// <summary>0..1, the shown share when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (value == _fillAmount)
                return;
            _fillAmount = value;
            // The fill never leaves the rectangle: a turn timer's ring redraws only its own square.
            if (Scene is not null && Object.Rect is { } rect)
                MarkChanged(rect.LocalRect);
            else
                MarkChanged();
        }
    }

    /// <summary>The rectangle the picture covers: the whole rectangle, or the largest centred part of the sprite's shape.</summary>
    public Rect DrawRect
    {
        get
        {
            var rect = RectTransform.LocalRect;
            if (!_preserveAspect || _sprite is not { } sprite || sprite.PixelSize.X <= 0 || sprite.PixelSize.Y <= 0)
                return rect;
            var scale = MathF.Min(rect.Width / sprite.PixelSize.X, rect.Height / sprite.PixelSize.Y);
            var size = sprite.PixelSize * scale;
            var offset = (rect.Size - size) / 2;
            return new Rect(rect.X + offset.X, rect.Y + offset.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not null)
            RectTransform.Size = _sprite.PixelSize;
    }

    protected internal override void Paint(CanvasPainter painter, float groupAlpha)
    {
        var tint = FinalColor(groupAlpha);
        if (tint.A <= 0 || (_type == ImageType.Filled && _fillAmount <= 0))
            return;
        var quad = painter.RectQuad(Object, DrawRect);
        var uv = _sprite?.Uv ?? Rect.Unit;
        if (_type == ImageType.Filled && _fillAmount < 1)
            painter.Backend.DrawFilledQuad(_sprite?.Texture, quad, uv, tint, _fillMethod, _fillAmount);
        else
            painter.Backend.DrawQuad(_sprite?.Texture, quad, uv, tint);
    }

    protected internal override Rect? PaintedArea => Object.Rect is null ? null : DrawRect;

    protected internal override bool Hides(CanvasPainter painter, float groupAlpha, Rect area)
    {
        if (_type == ImageType.Filled && _fillAmount < 1 || FinalColor(groupAlpha).A < 1)
            return false;
        // No sprite, or one without a texture, paints plain colour.
        if (_sprite?.Texture is { IsOpaque: false })
            return false;
        var quad = painter.RectQuad(Object, DrawRect);
        // Turned or sheared, its bounds are more than it covers.
        if (quad.M12 != 0 || quad.M21 != 0)
            return false;
        return painter.DesignBounds(Object, DrawRect).Contains(area);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkChanged();
    }
}
