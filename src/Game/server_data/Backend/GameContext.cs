using Durak.Engine.Settings;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Game.ServerData;

/// <summary>
/// What the records loaded by name (<see cref="UserData.Load(GameContext)"/> and the like) take from their
/// world: its backend, the device's settings and the log. The composition root makes one per application,
/// so two worlds in one process never share a backend.
/// </summary>
public sealed class GameContext(Server server, IStoredSettings settings, ILogger? logger = null)
{
    public Server Server { get; } = server;

    public IStoredSettings Settings { get; } = settings;

    public ILogger Logger { get; } = logger ?? NullLogger.Instance;
}
