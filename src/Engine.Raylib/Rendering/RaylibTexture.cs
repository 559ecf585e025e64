using Durak.Engine.Rendering;
using Raylib_cs;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>A picture in video memory, with premultiplied alpha and a full mipmap chain.</summary>
public sealed class RaylibTexture : ITexture
{
    internal RaylibTexture(Texture2D native, string name)
    {
        Native = native;
        Name = name;
    }

    internal Texture2D Native { get; private set; }

    public string Name { get; }

    public int Width => Native.Width;

    public int Height => Native.Height;

    public bool IsLoaded => Native.Id != 0;

    internal void Forget() => Native = default;

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
