using Durak.Engine.Rendering;
using Durak.Engine.Rendering.Painting;
using Durak.Engine.UI;

namespace Durak.Game.Common;

/// <summary>
/// A sprite drawn as nine parts: the corners keep their pixel size, the edges and the middle
/// stretch, so a rounded panel or a speech bubble can take any size without bending its corners.
/// </summary>
public sealed class SlicedImage : Graphic
{
    private Sprite? _sprite;
    private float _border;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            MarkChanged();
        }
    }

    /// <summary>Pixels kept unstretched on every side of the sprite.</summary>
    public float Border
    {
        get => _border;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (_border == value)
                return;
            _border = value;
            MarkChanged();
        }
    }

    // The nine parts all lie inside the rectangle.
    protected override Rect? PaintedArea => Object.Rect?.LocalRect;

    protected override void Paint(CanvasPainter painter, float groupAlpha)
    {
        var color = Color * StateTint;
        var tint = color.WithAlpha(color.A * groupAlpha);
        if (tint.A <= 0)
            return;
        var rect = RectTransform.LocalRect;
        if (_sprite is not { } sprite || _border <= 0)
        {
            painter.Backend.DrawQuad(_sprite?.Texture, painter.RectQuad(Object, rect), _sprite?.Uv ?? Rect.Unit, tint);
            return;
        }

        var pixels = sprite.PixelRect;
        var texture = new System.Numerics.Vector2(sprite.Texture.Width, sprite.Texture.Height);
        // Corners never overlap: on a rectangle smaller than two borders they shrink alike.
        var bx = MathF.Min(_border, MathF.Min(rect.Width, pixels.Width) / 2);
        var by = MathF.Min(_border, MathF.Min(rect.Height, pixels.Height) / 2);
        ReadOnlySpan<float> localX = [rect.X, rect.X + bx, rect.XMax - bx, rect.XMax];
        ReadOnlySpan<float> localY = [rect.YMax, rect.YMax - by, rect.Y + by, rect.Y];
        ReadOnlySpan<float> texX = [pixels.X, pixels.X + bx, pixels.XMax - bx, pixels.XMax];
        ReadOnlySpan<float> texY = [pixels.Y, pixels.Y + by, pixels.YMax - by, pixels.YMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var local = new Rect(localX[column], localY[row + 1], localX[column + 1] - localX[column], localY[row] - localY[row + 1]);
                if (local.Width <= 0 || local.Height <= 0)
                    continue;
                var uv = new Rect(texX[column] / texture.X, texY[row] / texture.Y,
                    (texX[column + 1] - texX[column]) / texture.X, (texY[row + 1] - texY[row]) / texture.Y);
                painter.Backend.DrawQuad(sprite.Texture, painter.RectQuad(Object, local), uv, tint);
            }
        }
    }
}
