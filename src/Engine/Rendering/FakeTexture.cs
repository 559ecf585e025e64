namespace Durak.Engine.Rendering;

/// <summary>A texture with a size and a name and no pixels; headless tests and tools draw these.</summary>
public sealed class FakeTexture(int width, int height, string name = "") : ITexture
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public string Name { get; } = name;
    public bool Unloaded { get; internal set; }
    public bool IsOpaque { get; init; }

    public override string ToString() => Name;
}

/// <summary>A loader that "decodes" any bytes into a 100×100 fake texture and counts loads and unloads.</summary>
public sealed class FakeTextureLoader : ITextureLoader
{
    public int Loaded { get; private set; }
    public int Unloaded { get; private set; }

    public ITexture Load(byte[] encoded, string extension, string name)
    {
        Loaded++;
        return new FakeTexture(100, 100, name);
    }

    public void Unload(ITexture texture)
    {
        Unloaded++;
        if (texture is FakeTexture fake)
            fake.Unloaded = true;
    }
}
