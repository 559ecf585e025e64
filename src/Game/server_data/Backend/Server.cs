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

    /// <summary>The game this world last started on the backend, whose payouts name it.</summary>
    public PlayedGame Game { get; } = new();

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

    /// <summary>A function call nobody waits for (a payout): a refusal or failure is logged, never thrown.</summary>
    public void CallAndForget(string name, IDictionary<string, object?> argument, ILogger? logger)
    {
        _ = Run();

        async Task Run()
        {
            if (await Call(name, argument) is not RequestResult.Ok and var result)
                logger?.LogWarning("Backend function {Name} answered {Result}", name, result);
        }
    }

    /// <summary>Calls a backend function in region "europe-west1" with {"id": <paramref name="id"/>}.</summary>
    public Task<RequestResult> Call(string name, object id) => Call(name, new Dictionary<string, object?> { ["id"] = id });

    /// <summary>Calls a backend function in region "europe-west1" with <paramref name="argument"/>.</summary>
    public async Task<RequestResult> Call(string name, IDictionary<string, object?> argument) =>
        await CallForAnswer(name, argument) is { } answer ? ToResult(answer) : RequestResult.ConnectionFail;

    /// <summary>A function's whole answer; null when it could not be reached or failed.</summary>
    public async Task<JsonNode?> CallForAnswer(string name, IDictionary<string, object?> argument)
    {
        if (Backend is not { } backend)
            return null;
        try
        {
            return await backend.Functions.CallAsync(name, FunctionResults.REGION, argument) ?? JsonValue.Create(nameof(RequestResult.Other));
        }
        catch (Exception e) when (Unexpected(e, "the call of " + name) || IsBackendFailure(e))
        {
            return null;
        }
    }

    /// <summary>A function's answer: a member name as written, or its number; anything else is <see cref="RequestResult.Other"/>.</summary>
    public static RequestResult ToResult(JsonNode? data)
    {
        var text = data switch
        {
            null => null,
            JsonObject answer => answer["result"] is JsonValue r && r.GetValueKind() == JsonValueKind.String ? r.GetValue<string>() : null,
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
