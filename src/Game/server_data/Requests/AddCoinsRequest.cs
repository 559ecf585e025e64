using System.Text.Json.Nodes;
using Durak.Engine.Timing;

namespace Durak.Game.ServerData;

/// <summary>
/// Asks the backend for coins or crystals, one request at a time, each held a second so the balance listener
/// has brought the new value back before the next. The backend decides every amount: a request names a
/// function (a stake, a reward, a claim) and the backend computes, bounds and pays it in one transaction.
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

    public Server Server => _server;

    /// <summary>The profile whose balances the backend's answers bring up to date.</summary>
    public UserData UserData => _userData;

    /// <summary>Calls <paramref name="function"/>; a refusal is <see cref="RequestResult.Other"/> or <see cref="RequestResult.NotEnoughCoins"/>.</summary>
    public async Task<(RequestResult Result, JsonNode? Answer)> Claim(string function, IDictionary<string, object?> argument)
    {
        await Acquire();
        try
        {
            if (!await _server.IsConnected())
                return (RequestResult.ConnectionFail, null);
            var call = _server.CallForAnswer(function, argument);
            var hold = _tasks.Delay(HOLD_MS);
            await Task.WhenAll(call, hold);
            var answer = await call;
            return (answer is null ? RequestResult.ConnectionFail : Server.ToResult(answer), answer);
        }
        finally
        {
            _requesting = false;
        }
    }

    /// <summary>As <see cref="Claim"/>, for the outcome alone.</summary>
    public async Task<RequestResult> Call(string function, IDictionary<string, object?> argument) => (await Claim(function, argument)).Result;

    private async Task Acquire()
    {
        // Several waiters may see the mark cleared in the same frame; only the first to resume takes it.
        while (_requesting)
            await _tasks.WaitUntil(() => !_requesting);
        _requesting = true;
    }
}
