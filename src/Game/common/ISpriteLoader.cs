using Durak.Engine.Assets;
using Durak.Engine.Rendering;

namespace Durak.Game.Common;

/// <summary>Pictures by key, each load held until its handle is disposed.</summary>
public interface ISpriteLoader
{
    Task<(Sprite Sprite, IDisposable Handle)> LoadByKeyAsync(string key, CancellationToken cancellationToken = default);
}

/// <summary>The shipped pictures: keys are file names under Images/.</summary>
public sealed class AssetSpriteLoader(AssetStore assets) : ISpriteLoader
{
    public async Task<(Sprite Sprite, IDisposable Handle)> LoadByKeyAsync(string key, CancellationToken cancellationToken = default)
    {
        var handle = await assets.LoadSpriteByKeyAsync(key, cancellationToken);
        return (handle.Asset, handle);
    }
}
