using Durak.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// Decodes pictures into textures with a mipmap chain and premultiplied alpha, so a card drawn at
/// a third of its size stays smooth and its transparent corners leave no dark or bright rim.
/// </summary>
public sealed unsafe class RaylibTextureLoader : ITextureLoader
{
    // Full-screen backgrounds are never shrunk much and go without a chain.
    private const int MaxMipmappedSide = 1024;

    public ITexture Load(byte[] encoded, string extension, string name)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length == 0)
            throw new InvalidDataException($"Picture '{name}' is empty");
        var fileType = (extension.StartsWith('.') ? extension : "." + extension).ToLowerInvariant();
        var image = RL.LoadImageFromMemory(fileType, encoded);
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            RL.UnloadImage(image);
            throw new InvalidDataException($"Picture '{name}' could not be decoded as {fileType}");
        }

        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The chain is built on the processor from straight alpha (the resizer weighs colour
            // by coverage); the GPU path's first call alone costs a tenth of a second under a
            // software renderer. Premultiplying afterwards covers every level at once.
            if (image.Width <= MaxMipmappedSide && image.Height <= MaxMipmappedSide)
                RL.ImageMipmaps(ref image);
            Premultiply(image);

            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0)
                throw new InvalidOperationException($"Picture '{name}' could not be uploaded");
            RL.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            return new RaylibTexture(texture, name);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Unload(ITexture texture)
    {
        if (texture is not RaylibTexture native || !native.IsLoaded)
            return;
        RL.UnloadTexture(native.Native);
        native.Forget();
    }

    /// <summary>Multiplies colour by alpha in every level of an RGBA8 image, laid out as raylib stores mipmaps.</summary>
    private static void Premultiply(Image image)
    {
        long bytes = 0;
        int w = image.Width, h = image.Height;
        for (var level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            bytes += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        var pixels = new Span<byte>(image.Data, checked((int)bytes));
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a == 255)
                continue;
            pixels[i] = (byte)((pixels[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
        }
    }
}
