namespace Durak.Engine.Rendering;

/// <summary>A picture the backend can draw; sizes in pixels.</summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }

    /// <summary>Every pixel is known to be fully opaque (once decoded), so a quad of it hides what lies under it.</summary>
    bool IsOpaque => false;
}

/// <summary>Creates and frees textures; the window provides the real one, tests a fake.</summary>
public interface ITextureLoader
{
    /// <summary>Decodes an encoded picture (the bytes of a file with the given extension, e.g. ".png"). Called on the loop thread.</summary>
    ITexture Load(byte[] encoded, string extension, string name);

    void Unload(ITexture texture);
}
