using Durak.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// Decodes pictures into textures. Alpha is premultiplied before upload and mipmaps are built, so
/// a card drawn at a third of its size stays smooth and its transparent corners leave no dark rim.
/// </summary>
public sealed class RaylibTextureLoader : ITextureLoader
{
    public ITexture Load(byte[] encoded, string extension, string name)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length == 0)
            throw new InvalidDataException($"Picture '{name}' is empty");
        var fileType = extension.StartsWith('.') ? extension : "." + extension;
        var image = RL.LoadImageFromMemory(fileType.ToLowerInvariant(), encoded);
        if (image.Width <= 0 || image.Height <= 0)
        {
            RL.UnloadImage(image);
            throw new InvalidDataException($"Picture '{name}' could not be decoded as {fileType}");
        }

        try
        {
            RL.ImageAlphaPremultiply(ref image);
            var texture = RL.LoadTextureFromImage(image);
            if (texture.Id == 0)
                throw new InvalidOperationException($"Picture '{name}' could not be uploaded");
            RL.GenTextureMipmaps(ref texture);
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
}
