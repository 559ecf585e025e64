using System.Numerics;

namespace Durak.Engine.Rendering;

/// <summary>A named part of a texture (usually all of it).</summary>
public sealed class Sprite
{
    /// <summary>Design pixels per world unit; a sprite's natural world size is its pixel size over this.</summary>
    public const float PixelsPerUnit = 100f;

    public Sprite(ITexture texture, string name, Rect? pixelRect = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Name = name;
        PixelRect = pixelRect ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    public ITexture Texture { get; }
    public string Name { get; }

    /// <summary>The part of the texture, in pixels from its top-left corner.</summary>
    public Rect PixelRect { get; }

    public Vector2 PixelSize => PixelRect.Size;

    /// <summary>The part of the texture as normalised texture coordinates (0..1, y down).</summary>
    public Rect Uv => Texture.Width <= 0 || Texture.Height <= 0
        ? Rect.Unit
        : new Rect(PixelRect.X / Texture.Width, PixelRect.Y / Texture.Height,
            PixelRect.Width / Texture.Width, PixelRect.Height / Texture.Height);

    public override string ToString() => Name;
}
