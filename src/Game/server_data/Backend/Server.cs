using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>
/// The game's way to its backend: the database when there is one, the signed-in user's nodes, the connection
/// gate and the callable functions with their answers turned into <see cref="RequestResult"/>. One per world:
/// the application makes it around the backend it opened and injects it. The backend's own failures (refused,
/// unreachable, a lost socket) become <see cref="RequestResult.ConnectionFail"/> or false; anything else is a
/// fault of the game, logged as an error and thrown on.
/// </summary>
public sealed class Server(IBackend? backend, ILogger? logger = null)
{
    /// <summary>A world without a database: every read is absent, every write and call fails as a lost connection.</summary>
    public static Server Offline { get; } = new(null);

    public IBackend? Backend { get; } = backend;

    /// <summary>The database, or null when none is available.</summary>
    public IBackendDatabase? Database => Backend?.Database;

    public string? UserId => Backend?.Auth.CurrentUser?.UserId;

    /// <summary>The signed-in user's node <paramref name="leaf"/>; null without a database or a user.</summary>
    public IDatabaseReference? UserNode(string leaf) =>
        Database is { } db && UserId is { } uid ? db.Reference(ServerPaths.User(uid, leaf)) : null;

    /// <summary>Listens to <paramref name="path"/> if the database is available; null when it is not.</summary>
    public IDisposable? Listen(string path, Action<DataSnapshot> handler, ILogger? logger = null) =>
        Database?.Reference(path).AddValueListener(handler, e => Refused(path, e, logger));

    /// <summary>Listens to the signed-in user's node; null without a database or a user.</summary>
    public IDisposable? ListenUser(string leaf, Action<DataSnapshot> handler, ILogger? logger = null) =>
        UserNode(leaf)?.AddValueListener(handler, e => Refused(leaf, e, logger));

    private readonly ILogger _logger = logger ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    // What the backend or its transport raises when it cannot do what was asked.
    private static bool IsBackendFailure(Exception e) =>
        e is BackendException or IOException or TimeoutException or System.Net.WebSockets.WebSocketException
            or System.Net.Http.HttpRequestException or System.Data.Common.DbException;

    // An exception filter that logs a fault of the game and lets it go on up, with its stack intact.
    private bool Unexpected(Exception e, string what)
    {
        if (e is not OperationCanceledException && !IsBackendFailure(e))
            _logger.LogError(e, "Unexpected failure of {What}", what);
        return false;
    }

    // Damaged data on the backend is not a refusal: the account's value is unknown until it is written anew.
    private static void Refused(string what, BackendException error, ILogger? logger)
    {
        if (error.Code == BackendErrorCode.DataLoss)
            logger?.LogError("The backend cannot read {What}: its stored data is damaged ({Error}); the last known value stays in place", what, error.Message);
        else
            logger?.LogWarning("Listener of {What} refused: {Error}", what, error.Message);
    }

    /// <summary>The connection gate: one read of ".info/connected"; open only when it reads true.</summary>
    public async Task<bool> IsConnected()
    {
        if (Database is not { } db)
            return false;
        try
        {
            var snapshot = await db.Reference(IBackendDatabase.CONNECTED_PATH).GetValueAsync();
            return snapshot.Value is JsonValue value && value.GetValueKind() == JsonValueKind.True;
        }
        catch (Exception e) when (Unexpected(e, "the connection check") || IsBackendFailure(e))
        {
            return false;
        }
    }

    /// <summary>Writes <paramref name="value"/>; true when the backend committed it.</summary>
    public async Task<bool> TryWrite(IDatabaseReference? node, JsonNode? value)
    {
        if (node is null)
            return false;
        try
        {
            await node.SetValueAsync(value);
            return true;
        }
        catch (Exception e) when (Unexpected(e, "the write of " + node.Path) || IsBackendFailure(e))
        {
            return false;
        }
    }

    /// <summary>A write nobody waits for: a failure is logged, never thrown.</summary>
    public void WriteAndForget(IDatabaseReference? node, JsonNode? value, ILogger? logger)
    {
        if (node is null)
            return;
        _ = Run();

        async Task Run()
        {
            if (!await TryWrite(node, value))
                logger?.LogWarning("Write of {Path} failed", node.Path);
        }
    }

    /// <summary>
    /// Adds <paramref name="delta"/> to the balance at <paramref name="node"/> in one step on the backend, so no
    /// other change is lost: <see cref="RequestResult.NotEnoughCoins"/> when it would go below zero (nothing is
    /// written), <see cref="RequestResult.ConnectionFail"/> when refused or unreachable.
    /// </summary>
    public async Task<RequestResult> TryAdd(IDatabaseReference? node, int delta)
    {
        if (node is null)
            return RequestResult.ConnectionFail;
        try
        {
            await node.IncrementAsync(delta);
            return RequestResult.Ok;
        }
        catch (BackendException e) when (e.Code == BackendErrorCode.FailedPrecondition)
        {
            return RequestResult.NotEnoughCoins;
        }
        catch (Exception e) when (Unexpected(e, "the change of " + node.Path) || IsBackendFailure(e))
        {
            return RequestResult.ConnectionFail;
        }
    }

    /// <summary>A balance change nobody waits for (a payout, a doubled reward): a failure is logged, never thrown.</summary>
    public void AddAndForget(IDatabaseReference? node, int delta, ILogger? logger)
    {
        if (node is null)
            return;
        _ = Run();

        async Task Run()
        {
            if (await TryAdd(node, delta) is not RequestResult.Ok and var result)
                logger?.LogWarning("Change of {Path} by {Delta} failed: {Result}", node.Path, delta, result);
        }
    }

    /// <summary>Calls a backend function in region "europe-west1" with {"id": <paramref name="id"/>}.</summary>
    public async Task<RequestResult> Call(string name, object id)
    {
        if (Backend is not { } backend)
            return RequestResult.ConnectionFail;
        JsonNode? data;
        try
        {
            data = await backend.Functions.CallAsync(name, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = id });
        }
        catch (Exception e) when (Unexpected(e, "the call of " + name) || IsBackendFailure(e))
        {
            return RequestResult.ConnectionFail;
        }

        return ToResult(data);
    }

    /// <summary>A function's answer: a member name as written, or its number; anything else is <see cref="RequestResult.Other"/>.</summary>
    public static RequestResult ToResult(JsonNode? data)
    {
        var text = data switch
        {
            null => null,
            JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
            _ => data.ToJsonString(),
        };
        return text switch
        {
            nameof(RequestResult.Ok) => RequestResult.Ok,
            nameof(RequestResult.ConnectionFail) => RequestResult.ConnectionFail,
            nameof(RequestResult.NotEnoughCoins) => RequestResult.NotEnoughCoins,
            nameof(RequestResult.Other) => RequestResult.Other,
            _ when int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && Enum.IsDefined((RequestResult)n) => (RequestResult)n,
            _ => RequestResult.Other,
        };
    }
}
