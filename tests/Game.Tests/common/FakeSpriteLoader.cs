/*
 * Stands in for a sprite loader whose timing the test controls. LoadByKeyAsync either completes at
 * once or queues a task under its key, and Finish or Fail later settles the oldest queued task of
 * that key. Make builds the sprite and records its handle, so tests can check what was released.
 */
using Durak.Engine.Rendering;
using Durak.Game.Common;

namespace Durak.Game.Tests.Common;

/// <summary>Loads that finish only when the test says so, in any order; every handle it gave out is kept.</summary>
internal sealed class FakeSpriteLoader : ISpriteLoader
{
    private readonly Dictionary<string, List<TaskCompletionSource<(Sprite, IDisposable)>>> _pending = new(StringComparer.Ordinal);

    /// <summary>When true, loads finish at once.</summary>
    public bool Immediate { get; set; }

    /// <summary>Pixel size of the picture of a key; 100×100 unless given.</summary>
    public Dictionary<string, (int Width, int Height)> Sizes { get; } = new(StringComparer.Ordinal);

    public List<Handle> Handles { get; } = new();

    public List<string> Requests { get; } = new();

    public Task<(Sprite Sprite, IDisposable Handle)> LoadByKeyAsync(string key, CancellationToken cancellationToken = default)
    {
        Requests.Add(key);
        if (Immediate)
            return Task.FromResult(Make(key));
        // Awaiting code may run inside Finish or Fail, before they return. The cancellation token
        // is not consulted, so a queued load ends only through those two.
        var source = new TaskCompletionSource<(Sprite, IDisposable)>();
        if (!_pending.TryGetValue(key, out var list))
            _pending[key] = list = new();
        list.Add(source);
        return source.Task;
    }

    public void Finish(string key)
    {
        var source = Take(key);
        source.SetResult(Make(key));
    }

    public void Fail(string key) => Take(key).SetException(new KeyNotFoundException(key));

    public IEnumerable<Handle> HandlesOf(string key) => Handles.Where(h => h.Key == key);

    /// <summary>Handles not yet released.</summary>
    public IEnumerable<string> Held => Handles.Where(h => !h.Released).Select(h => h.Key);

    /// <summary>
    /// Requests for one key are served first in, first out. It throws if the key has no load
    /// waiting.
    /// </summary>
    private TaskCompletionSource<(Sprite, IDisposable)> Take(string key)
    {
        var list = _pending[key];
        var source = list[0];
        list.RemoveAt(0);
        return source;
    }

    private (Sprite, IDisposable) Make(string key)
    {
        // The size is read when the load completes, so an entry in Sizes may be added after the
        // request.
        var (width, height) = Sizes.GetValueOrDefault(key, (100, 100));
        var handle = new Handle(key);
        Handles.Add(handle);
        return (new Sprite(new FakeTexture(width, height, key), key), handle);
    }

    internal sealed class Handle(string key) : IDisposable
    {
        public string Key { get; } = key;
        /// <summary>
        /// Counts disposals instead of setting a flag, so a double release shows.
        /// </summary>
        public int Releases { get; private set; }
        public bool Released => Releases > 0;

        public void Dispose() => Releases++;
    }
}
