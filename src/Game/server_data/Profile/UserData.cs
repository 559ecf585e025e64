using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Engine.Bindables;
using Durak.Engine.Settings;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>
/// The local profile: name, avatar and the two balances mirrored from the backend. The balances change only
/// through the backend's listeners; code that changes them writes the backend and waits for the echo.
/// </summary>
public sealed class UserData : IDisposable
{
    public const string SAVE_KEY = "user_data";

    private const string LATEST_VALUE = "latestValue";

    private readonly List<IDisposable> _listeners = [];
    private IStoredSettings? _settings;
    private Server _server = Server.Offline;
    private ILogger? _logger;
    private string _name = "";

    /// <summary>The display name, kept as <see cref="ProfileName.Clean"/> leaves it so the backend accepts it.</summary>
    public string Name
    {
        get => _name;
        set => _name = ProfileName.Clean(value);
    }

    public string Avatar { get; set; } = "";

    public Observable<int> Coins { get; } = new(0);

    public Observable<int> HardCurrency { get; } = new(0);

    /// <summary>
    /// Completes once the account's name and avatar have been read (and the device's given to an account that had
    /// none); never faults. Until then the name and avatar are the device's.
    /// </summary>
    public Task ProfileRead { get; internal set; } = Task.CompletedTask;

    /// <summary>
    /// Builds the shared record from the device's copy, then, with a signed-in user, starts the profile reads
    /// (not awaited) and attaches the balance listeners.
    /// </summary>
    public static UserData Load(GameContext context)
    {
        var logger = context.Logger;
        var server = context.Server;
        var data = FromJson(context.Settings.GetString(SAVE_KEY, ""), logger);
        data._settings = context.Settings;
        data._server = server;
        data._logger = logger;

        if (server.Database is null || server.UserId is null)
            return data;

        // Only a signal for the first-run popups: how the reads ended is theirs to log.
        data.ProfileRead = Task.WhenAll(
                ReadProfileString(server, ServerPaths.NAME, name => data.Name = name, () => data.Name, null, logger),
                ReadProfileString(server, ServerPaths.AVATAR, avatar => data.Avatar = avatar, () => data.Avatar, data.ForgetAvatar, logger))
            .ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (server.ListenUser(ServerPaths.COINS, s => CoinsChanged(null, s, data), logger) is { } coins)
            data._listeners.Add(coins);
        if (server.ListenUser(ServerPaths.HARD_CURRENCY, s => HardCurrencyChanged(null, s, data), logger) is { } hard)
            data._listeners.Add(hard);
        return data;
    }

    public static void CoinsChanged(object? sender, DataSnapshot args, UserData userData)
    {
        if (args.Exists && ServerJson.TryGetInt(args, out var value))
            userData.Coins.Value = value;
    }

    public static void HardCurrencyChanged(object? sender, DataSnapshot args, UserData userData)
    {
        if (args.Exists && ServerJson.TryGetInt(args, out var value))
            userData.HardCurrency.Value = value;
    }

    /// <summary>Stores the record on the device and writes name and avatar to the backend, without waiting.</summary>
    public void Save()
    {
        _settings?.SetString(SAVE_KEY, ToJson());
        _server.WriteAndForget(_server.UserNode(ServerPaths.NAME), JsonValue.Create(Name), _logger);
        _server.WriteAndForget(_server.UserNode(ServerPaths.AVATAR), JsonValue.Create(Avatar), _logger);
    }

    public string ToJson() => new JsonObject
    {
        ["Name"] = Name,
        ["Avatar"] = Avatar,
        ["Coins"] = new JsonObject { [LATEST_VALUE] = Coins.Value },
        ["HardCurrency"] = new JsonObject { [LATEST_VALUE] = HardCurrency.Value },
    }.ToJsonString(ServerJson.WriteOptions);

    /// <summary>A record from its stored JSON; missing members keep their defaults, and an unreadable text gives a fresh record.</summary>
    public static UserData FromJson(string json, ILogger? logger = null)
    {
        var data = new UserData();
        if (string.IsNullOrWhiteSpace(json))
            return data;
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }

        if (root is null)
        {
            // A damaged local copy must not stop the app: the backend still holds the balances and the profile.
            logger?.LogWarning("Stored user data is unreadable; starting from a fresh profile");
            return data;
        }

        if (root["Name"] is JsonValue name && name.GetValueKind() == JsonValueKind.String)
            data.Name = name.GetValue<string>();
        if (root["Avatar"] is JsonValue avatar && avatar.GetValueKind() == JsonValueKind.String)
            data.Avatar = avatar.GetValue<string>();
        if (ServerJson.TryGetInt((root["Coins"] as JsonObject)?[LATEST_VALUE], out var coins))
            data.Coins.Value = coins;
        if (ServerJson.TryGetInt((root["HardCurrency"] as JsonObject)?[LATEST_VALUE], out var hard))
            data.HardCurrency.Value = hard;
        return data;
    }

    // A fresh account may not wear an avatar the lost one had bought: the device forgets it, so the first-run
    // picker asks for one of the free ones instead of showing a portrait the account does not own.
    private void ForgetAvatar()
    {
        _logger?.LogWarning("The account may not wear the avatar {Avatar} kept on this device; a free one is asked for", Avatar);
        Avatar = "";
        _settings?.SetString(SAVE_KEY, ToJson());
    }

    // The account's value wins when it has one. An account without one (a fresh account after its save was lost,
    // or a save of the profile that never reached the backend) is given the device's, so that both show the
    // name and avatar the player chose rather than the backend keeping none until the next save.
    private static Task ReadProfileString(Server server, string leaf, Action<string> apply, Func<string> local, Action? refused, ILogger? logger)
    {
        if (server.UserNode(leaf) is not { } node)
            return Task.CompletedTask;
        return Read();

        async Task Read()
        {
            bool missing;
            try
            {
                var snapshot = await node.GetValueAsync();
                if (snapshot.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 } text)
                {
                    apply(text);
                    return;
                }

                missing = true;
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.DataLoss)
            {
                // A damaged value is lost either way; the device's takes its place.
                missing = true;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // A failed read leaves the local value in place, and the account's unknown.
                missing = false;
            }

            if (!missing || local() is not { Length: > 0 } own)
                return;
            logger?.LogInformation("The account has no {Leaf}; it is given the one kept on this device", leaf);
            try
            {
                await node.SetValueAsync(JsonValue.Create(own));
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.PermissionDenied && refused is not null)
            {
                refused();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger?.LogWarning("Write of {Path} failed: {Message}", node.Path, e.Message);
            }
        }
    }

    /// <summary>Detaches the balance listeners: the world that loaded this profile is gone.</summary>
    public void Dispose()
    {
        foreach (var listener in _listeners)
            listener.Dispose();
        _listeners.Clear();
    }
}
