using Durak.Engine.Timing;

namespace Durak.Game.ServerData;

/// <summary>
/// Adds coins or crystals, one request at a time, each a second apart so the listener has brought the new
/// value back before the next. Each change is an increment on the backend: changes from anywhere else in the
/// meantime are kept, and none takes a balance below zero.
/// </summary>
public sealed class AddCoinsRequest
{
    public const int HOLD_MS = 1000;

    private readonly Server _server;
    private readonly UserData _userData;
    private readonly TaskService _tasks;
    private bool _requesting;

    public AddCoinsRequest(Server server, UserData userData, TaskService tasks)
    {
        _server = server;
        _userData = userData;
        _tasks = tasks;
    }

    /// <summary>Adds <paramref name="value"/> coins (negative to take); <see cref="RequestResult.NotEnoughCoins"/> when too few are left.</summary>
    public async Task<RequestResult> Add(int value)
    {
        await Acquire();
        try
        {
            if (!await _server.IsConnected())
                return RequestResult.ConnectionFail;
            var change = _server.TryAdd(_server.UserNode(ServerPaths.COINS), value);
            var hold = _tasks.Delay(HOLD_MS);
            await Task.WhenAll(change, hold);
            return await change;
        }
        finally
        {
            _requesting = false;
        }
    }

    /// <summary>Adds <paramref name="value"/> crystals.</summary>
    public async Task<RequestResult> AddCrystals(int value)
    {
        await Acquire();
        try
        {
            if (!await _server.IsConnected())
                return RequestResult.ConnectionFail;
            var change = await _server.TryAdd(_server.UserNode(ServerPaths.HARD_CURRENCY), value);
            if (change != RequestResult.Ok)
                return change;
            await _tasks.Delay(HOLD_MS);
            return RequestResult.Ok;
        }
        finally
        {
            _requesting = false;
        }
    }

    private async Task Acquire()
    {
        // Several waiters may see the mark cleared in the same frame; only the first to resume takes it.
        while (_requesting)
            await _tasks.WaitUntil(() => !_requesting);
        _requesting = true;
    }
}
