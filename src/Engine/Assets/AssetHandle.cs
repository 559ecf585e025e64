namespace Durak.Engine.Assets;

/// <summary>A hold on a loaded asset; releasing the last hold frees it. Releasing twice does nothing.</summary>
public sealed class AssetHandle<T> : IDisposable where T : class
{
    private Action? _release;

    internal AssetHandle(T asset, string key, Action release)
    {
        Asset = asset;
        Key = key;
        _release = release;
    }

    public T Asset { get; }

    /// <summary>The path or key the asset was asked for by.</summary>
    public string Key { get; }

    public bool IsReleased => _release is null;

    public void Release()
    {
        var release = _release;
        _release = null;
        release?.Invoke();
    }

    public void Dispose() => Release();
}
