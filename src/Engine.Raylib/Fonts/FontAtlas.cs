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

    /// <summary>Bytes of the atlas texture (grey and coverage, two per pixel).</summary>
    public long Bytes => (long)_font.Texture.Width * _font.Texture.Height * 2;

    public static FontAtlas Load(byte[] file, int pixelSize, int[] codepoints) => Upload(Rasterise(file, pixelSize, codepoints));

    /// <summary>The glyphs and their atlas image, made on the processor; any thread may call it.</summary>
    public static Raster Rasterise(byte[] file, int pixelSize, int[] codepoints)
    {
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = RL.LoadFontData(data, file.Length, pixelSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs is null)
            throw new InvalidOperationException($"Font could not be rasterised at {pixelSize} px");

        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, padding, 0);
        // Each glyph's own bitmap is in the atlas now; only its metrics are read later. Unloading the font
        // frees a null bitmap as nothing.
        for (var i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }

        // The atlas comes as white with coverage in alpha; everything else is drawn premultiplied,
        // so the grey channel takes the coverage too. Done here rather than by raylib's
        // float-per-pixel premultiply, which takes a tenth of a second on a large atlas.
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var pixels = new Span<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            for (var i = 0; i < pixels.Length; i += 2)
                pixels[i] = pixels[i + 1];
        }
        else
        {
            RL.ImageAlphaPremultiply(&atlas);
        }

        return new Raster(glyphs, recs, atlas, pixelSize, padding, codepoints.Length);
    }

    /// <summary>On the loop thread: the raster's image into a texture; the image is freed, the glyphs move into the atlas.</summary>
    public static FontAtlas Upload(Raster raster)
    {
        var font = new Font
        {
            BaseSize = raster.PixelSize,
            GlyphCount = raster.Count,
            GlyphPadding = raster.Padding,
            Texture = RL.LoadTextureFromImage(raster.Image),
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        RL.UnloadImage(raster.Image);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return new FontAtlas(font);
    }

    /// <summary>A rasterised atlas not yet in video memory.</summary>
    internal sealed class Raster(GlyphInfo* glyphs, Rectangle* recs, Image image, int pixelSize, int padding, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Image { get; } = image;
        public int PixelSize { get; } = pixelSize;
        public int Padding { get; } = padding;
        public int Count { get; } = count;

        /// <summary>Frees a raster that will not be uploaded.</summary>
        public void Free()
        {
            RL.UnloadImage(Image);
            RL.UnloadFontData(Glyphs, Count);
            RL.MemFree(Recs);
        }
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
