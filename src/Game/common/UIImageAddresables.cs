using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Common;

/// <summary>
/// An image whose picture is loaded by key. Loads may overlap and finish in any order: the key
/// asked for last is the one shown, and every other loaded picture is released.
/// </summary>
public sealed class UIImageAddresables : Component
{
    private ISpriteLoader _sprites = null!;
    private Image? _image;
    private IDisposable? _handle;
    private TaskCompletionSource? _constructed;

    public void Construct(ISpriteLoader sprites)
    {
        _sprites = sprites;
        _constructed?.TrySetResult();
        _constructed = null;
    }

    internal ISpriteLoader? Sprites => _sprites;

    /// <summary>The key of the picture asked for last, shown or still loading.</summary>
    public string Key { get; private set; } = "";

    public Image? Image
    {
        get => _image;
        set => _image = value;
    }

    /// <summary>Completes when the picture is shown, or when a later request superseded this one.</summary>
    public async Task Load(string key)
    {
        _image ??= GetComponent<Image>();
        if (key == Key)
            return;
        Key = key;
        if (_sprites is null)
        {
            // Asked before the installers reached it (a parent of it was constructed first): it loads once it has its loader.
            _constructed ??= new TaskCompletionSource();
            await _constructed.Task;
            if (key != Key || _sprites is null)
                return;
        }

        (Engine.Rendering.Sprite Sprite, IDisposable Handle) loaded;
        try
        {
            loaded = await _sprites.LoadByKeyAsync(key);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The previous picture stays; Key keeps the failed key, so asking again does nothing.
            Scene?.Logger.LogWarning(e, "Picture {Key} could not be loaded", key);
            return;
        }

        // Superseded while loading: only the latest request keeps its picture.
        if (key != Key || IsDestroyed || _image is null)
        {
            loaded.Handle.Dispose();
            return;
        }

        var old = _handle;
        _handle = loaded.Handle;
        if (!ReferenceEquals(old, loaded.Handle))
            old?.Dispose();
        var size = loaded.Sprite.PixelSize;
        if (size.Y > 0)
        {
            var height = _image.RectTransform.Height;
            _image.RectTransform.Width = height * (size.X / size.Y);
        }

        _image.Sprite = loaded.Sprite;
    }

    protected override void OnDestroy()
    {
        _handle?.Dispose();
        _handle = null;
    }
}
