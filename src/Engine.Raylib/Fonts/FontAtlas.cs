using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Fonts;

/// <summary>One font rasterised at one pixel size into a texture with premultiplied alpha.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Dictionary<int, int> _index = new();
    private Font _font;
    private bool _disposed;

    private FontAtlas(Font font)
    {
        _font = font;
        for (var i = 0; i < font.GlyphCount; i++)
            _index[font.Glyphs[i].Value] = i;
    }

    /// <summary>Ascender-to-descender height in atlas pixels (raylib's font size).</summary>
    public int PixelSize => _font.BaseSize;

    public int Padding => _font.GlyphPadding;

    public Texture2D Texture => _font.Texture;

    public static FontAtlas Load(byte[] file, int pixelSize, int[] codepoints)
    {
        var font = RL.LoadFontFromMemory(".ttf", file, pixelSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
            throw new InvalidOperationException($"Font could not be rasterised at {pixelSize} px");

        // Everything else is drawn with premultiplied alpha, so the atlas is converted once here.
        var image = RL.LoadImageFromTexture(font.Texture);
        RL.ImageAlphaPremultiply(ref image);
        RL.UnloadTexture(font.Texture);
        font.Texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return new FontAtlas(font);
    }

    /// <summary>The glyph's rectangle in the atlas and its offset from the pen at the line's top, in atlas pixels.</summary>
    public bool TryGetGlyph(int codepoint, out Rectangle rect, out float offsetX, out float offsetY)
    {
        if (!_index.TryGetValue(codepoint, out var i))
        {
            rect = default;
            offsetX = offsetY = 0;
            return false;
        }

        rect = _font.Recs[i];
        offsetX = _font.Glyphs[i].OffsetX;
        offsetY = _font.Glyphs[i].OffsetY;
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        RL.UnloadFont(_font);
        _font = default;
    }
}
