using System.Text.Json.Nodes;
using Durak.Engine.Timing;

namespace Durak.Game.ServerData;

/// <summary>
/// Adds coins or crystals, one request at a time. Each write is an absolute value computed from the local
/// mirror, so after a write the next request waits a second for the listener to bring the new value back.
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

    /// <summary>Adds <paramref name="value"/> coins (negative to take); the caller checks the balance first.</summary>
    public async Task<RequestResult> Add(int value)
    {
        await Acquire();
        try
        {
            if (!await _server.IsConnected())
                return RequestResult.ConnectionFail;
            var write = _server.TryWrite(_server.UserNode(ServerPaths.COINS), JsonValue.Create(_userData.Coins.Value + value));
            var hold = _tasks.Delay(HOLD_MS);
            await Task.WhenAll(write, hold);
            return await write ? RequestResult.Ok : RequestResult.ConnectionFail;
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
            if (!await _server.TryWrite(_server.UserNode(ServerPaths.HARD_CURRENCY), JsonValue.Create(_userData.HardCurrency.Value + value)))
                return RequestResult.ConnectionFail;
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
