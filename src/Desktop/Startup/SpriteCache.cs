/*
 * Turns a picture key into a sprite by reading its PNG on the first request and handing the same
 * instance to later callers; Dispose unloads those textures, so sprites already handed out must
 * not be drawn afterwards.
 */
using Durak.Engine.Rendering;

namespace Durak.Desktop.Startup;

/// <summary>Pictures under Images/ by path without extension, each loaded into a texture once.</summary>
internal sealed class SpriteCache(ITextureLoader loader, string imagesFolder) : IDisposable
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>
    /// "UI/hat" reads UI/hat.png and names the sprite "hat"; a missing file throws before anything
    /// is stored.
    /// </summary>
    public Sprite Get(string path)
    {
        if (_sprites.TryGetValue(path, out var sprite))
            return sprite;
        var file = Path.Combine(imagesFolder, path + ".png");
        if (!File.Exists(file))
            throw new FileNotFoundException($"No picture '{path}' under {imagesFolder}", file);
        var texture = loader.Load(File.ReadAllBytes(file), ".png", path);
        sprite = new Sprite(texture, Path.GetFileName(path));
        _sprites[path] = sprite;
        return sprite;
    }

    public void Dispose()
    {
        foreach (var sprite in _sprites.Values)
            loader.Unload(sprite.Texture);
        _sprites.Clear();
    }
}
