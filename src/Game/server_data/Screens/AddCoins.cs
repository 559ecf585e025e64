using Durak.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>A developer's tool: adds coins with no gate and no result. No screen uses it.</summary>
public sealed class AddCoins : Component
{
    private Server _server = Server.Offline;
    private UserData? _userData;
    private ILogger? _logger;

    public void Construct(Server server, UserData userData, ILogger? logger = null)
    {
        _server = server;
        _userData = userData;
        _logger = logger;
    }

    public void AddCoinsx(int count)
    {
        if (_userData is null)
            return;
        _server.AddAndForget(_server.UserNode(ServerPaths.COINS), count, _logger);
    }
}
