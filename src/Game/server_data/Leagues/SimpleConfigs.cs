/*
 * Mirrors one backend number into an observable: LoadFromServer attaches a single listener, held
 * until Dispose, that writes each readable value to VideoReward.
 */
using Durak.Engine.Bindables;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>Single numbers of the backend's configuration.</summary>
public sealed class SimpleConfigs : IDisposable
{
    private readonly Server _server;
    private readonly ILogger? _logger;
    private IDisposable? _listener;

    public SimpleConfigs(Server server, ILogger? logger = null)
    {
        _server = server;
        _logger = logger;
    }

    /// <summary>Coins granted by the main menu's video button.</summary>
    public Observable<int> VideoReward { get; } = new(0);

    public void Dispose()
    {
        _listener?.Dispose();
        _listener = null;
    }

    public void LoadFromServer() => _listener ??= _server.Listen(ServerPaths.VIDEO_REWARD, s =>
    {
        // A missing value, or one that does not read as an integer, keeps the last reward, which
        // is 0 until a first one arrives.
        if (s.Exists && ServerJson.TryGetInt(s, out var reward))
            VideoReward.Value = reward;
    }, _logger);
}
