/*
 * Turns picture files into sprites and counts who holds them, in `_pictures`, keyed by full file
 * path. A load by path or by key first finds the file, then takes a hold on the loaded entry or
 * reads the bytes and lets `Acquire` make the texture. The handle it returns gives that hold back
 * through `Release`, which unloads the texture at zero. The dictionary and the counts have no
 * lock, so calls belong on the loop's thread.
 */
using Durak.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Durak.Engine.Assets;

// Pictures: loaded once per file, shared by every holder, freed with the last handle.
public sealed partial class AssetStore
{
    /// <summary>A picture by resource path ("Images/UI/coin" or with its extension).</summary>
    public Task<AssetHandle<Sprite>> LoadSpriteAsync(string path, CancellationToken cancellationToken = default) =>
        LoadFileAsync(ResolveFile(path, s_pictureExtensions), path, cancellationToken);

    /// <summary>A picture by key: the file name without extension anywhere under Images/ ("avatar_101", "emoji_3").</summary>
    public Task<AssetHandle<Sprite>> LoadSpriteByKeyAsync(string key, CancellationToken cancellationToken = default)
    {
        // An unknown key comes back as a faulted task and surfaces at the await, while an
        // unresolved path in `LoadSpriteAsync` throws at the call itself.
        if (!Keys.TryGetValue(key, out var file))
            return Task.FromException<AssetHandle<Sprite>>(new KeyNotFoundException($"No picture has the key '{key}' under {Path.Combine(Root, "Images")}."));
        return LoadFileAsync(file, key, cancellationToken);
    }

    public bool HasKey(string key) => Keys.ContainsKey(key);

    /// <summary>Every picture of a folder, in name order, loaded now and kept for the app's life.</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string folder)
    {
        var directory = Path.GetFullPath(Path.Combine(Root, Normalize(folder)));
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException($"Resource folder '{folder}' was not found under {Root}.");
        // Each `Acquire` here adds a hold that no handle gives back, so releasing handles to the
        // same file cannot bring its count to zero.
        return Directory.EnumerateFiles(directory)
            .Where(f => s_pictureExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .Select(file => Acquire(file, File.ReadAllBytes(file)))
            .ToList();
    }

    private async Task<AssetHandle<Sprite>> LoadFileAsync(string file, string key, CancellationToken cancellationToken)
    {
        Sprite sprite;
        if (_pictures.TryGetValue(file, out var entry) && entry.Sprite is not null)
        {
            entry.Holds++;
            sprite = entry.Sprite;
        }
        else
        {
            var bytes = await _readFile(file, cancellationToken);
            // The await resumed on the loop, where textures are made; another load may have won meanwhile.
            sprite = Acquire(file, bytes);
        }

        // The hold is already taken here, so it is given back before throwing; a cancelled sole
        // load goes from 1 to 0 and unloads its texture.
        if (cancellationToken.IsCancellationRequested)
        {
            Release(file);
            cancellationToken.ThrowIfCancellationRequested();
        }

        return new AssetHandle<Sprite>(sprite, key, () => Release(file));
    }

    private Sprite Acquire(string file, byte[] bytes)
    {
        // Two loads of one file can both be reading it; the second to arrive finds the entry, adds
        // a hold and drops its own bytes.
        if (_pictures.TryGetValue(file, out var existing) && existing.Sprite is not null)
        {
            existing.Holds++;
            return existing.Sprite;
        }

        var name = Path.GetFileNameWithoutExtension(file);
        var texture = _loader.Load(bytes, Path.GetExtension(file), name);
        var entry = new Entry { Sprite = new Sprite(texture, name), Holds = 1 };
        _pictures[file] = entry;
        return entry.Sprite;
    }

    private void Release(string file)
    {
        // With two holders the first release leaves 1 and stops here; the second reaches 0 and
        // goes on to unload.
        if (!_pictures.TryGetValue(file, out var entry) || --entry.Holds > 0)
            return;
        _pictures.Remove(file);
        if (entry.Sprite is { } sprite)
            _loader.Unload(sprite.Texture);
    }

    /// <summary>
    /// Built on first use and then kept, so files added later are not found by key.
    /// </summary>
    private Dictionary<string, string> Keys => _keys ??= IndexKeys();

    private Dictionary<string, string> IndexKeys()
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var images = Path.Combine(Root, "Images");
        if (!Directory.Exists(images))
            return keys;
        // Sorting makes the winner of a duplicate key predictable: `A/coin.png` comes before
        // `B/coin.png` and keeps "coin".
        foreach (var file in Directory.EnumerateFiles(images, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!s_pictureExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                continue;
            var key = Path.GetFileNameWithoutExtension(file);
            if (!keys.TryAdd(key, file))
                _logger.LogWarning("Picture key {Key} is used by {File} and {Other}; the first is used", key, keys[key], file);
        }

        return keys;
    }

    private sealed class Entry
    {
        public Sprite? Sprite { get; init; }
        public int Holds { get; set; }
    }
}
