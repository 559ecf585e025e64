using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Backend.Remote;

namespace Durak.ServerLoad;

internal sealed class Stats
{
    public ConcurrentBag<double> Latencies { get; } = [];

    /// <summary>Each answered request: when it was sent (ms since the start), its latency, and whether it was of a player's start.</summary>
    public ConcurrentBag<(double At, double Ms, bool Start)> Timeline { get; } = [];

    public long Began { get; } = Stopwatch.GetTimestamp();

    public int Unavailable;

    public int Waits;

    public int Answered;

    /// <summary>Requests sent and not yet answered, by the index of the instance they went to.</summary>
    public int[] InFlight { get; init; } = [];
}

/// <summary>
/// One simulated player: signs in, listens to its balances, is granted its starting balances, buys crystals with
/// signed receipts, starts games and is paid for some, buys an item on two sockets at once and is given a free one. It keeps its own books: what was
/// confirmed, and what was sent but never answered (the connection went), which may or may not have happened.
/// </summary>
internal sealed class Player
{
    public const int GRANT = 10_000;
    public const int START_CRYSTALS = 30;
    public const int BET = 3_000;

    // First of two in the first league: 190 % of the bet.
    public const int PAYOUT = 5_700;
    public const int PACK_CRYSTALS = 10;
    public const int AVATAR_COST = 40;
    public const string AVATAR = "avatar_101";
    public const string FREE_AVATAR = "avatar_2";

    private readonly Uri _server;
    private readonly Stats _stats;
    private readonly Random _random;

    private readonly int _serverIndex;
    private bool _starting;

    public Player(int index, Uri server, int serverIndex, Stats stats)
    {
        Index = index;
        _server = server;
        _serverIndex = serverIndex;
        _stats = stats;
        _random = new Random(index);
    }

    public int Index { get; }

    public BackendUser? User { get; private set; }

    public string? Token { get; private set; }

    /// <summary>True once every round ran and the coins' listener, attached again after any reconnect, shows the stored value.</summary>
    public bool Finished { get; private set; }

    /// <summary>Confirmed changes of the coins; changes sent but not answered are kept apart.</summary>
    public long ConfirmedCoins { get; private set; }

    public List<long> UncertainCoins { get; } = [];

    public int ConfirmedPacks { get; private set; }

    public int UncertainPacks { get; private set; }

    public bool AvatarConfirmed { get; private set; }

    /// <summary>The starting balances: granted (true), refused (false), or unknown when the connection went first (null).</summary>
    public bool? StartGranted { get; private set; } = false;

    public bool GiftConfirmed { get; private set; }

    public async Task RunAsync(int rounds, CancellationToken stop)
    {
        await using var backend = new RemoteBackend(new RemoteBackendOptions
        {
            Server = _server,
            Remember = (user, token) => (User, Token) = (user, token),
            FirstRetryDelay = TimeSpan.FromMilliseconds(200),
            MaxRetryDelay = TimeSpan.FromSeconds(2),
        });
        while (User is null)
        {
            stop.ThrowIfCancellationRequested();
            if (await Try(() => backend.Auth.SignInAnonymouslyAsync()) is null)
                await WaitForConnection(backend, stop);
        }

        var uid = User.UserId;
        var coins = backend.Database.Reference($"users/{uid}/coins");
        string? heard = null;
        using var listener = coins.AddValueListener(snapshot => Volatile.Write(ref heard, snapshot.ValueText ?? "null"));
        using var hard = backend.Database.Reference($"users/{uid}/hard_currency").AddValueListener(_ => { });

        _starting = true;
        StartGranted = await Coins(backend, () => backend.Functions.CallAsync(FunctionResults.START_BALANCES, FunctionResults.REGION, new Dictionary<string, object?>()), GRANT, stop);
        for (var pack = 0; pack < 5; pack++)
            await Credit(backend, $"order-{Index}-{pack}", stop);

        _starting = false;
        for (var round = 0; round < rounds; round++)
        {
            await Task.Delay(_random.Next(20, 200), stop);
            var start = await Measure(() => backend.Functions.CallAsync(FunctionResults.TRY_START_GAME, FunctionResults.REGION,
                new Dictionary<string, object?> { ["id"] = 0, ["seats"] = 2 }));
            var game = start.Value is JsonObject started && started["game"] is JsonValue id ? id.GetValue<string>() : null;
            if (game is not null)
                ConfirmedCoins -= BET;
            else if (start.Code == BackendErrorCode.Unavailable)
            {
                UncertainCoins.Add(-BET);
                await WaitForConnection(backend, stop);
            }

            if (game is not null && _random.Next(2) == 0)
            {
                await Coins(backend, () => backend.Functions.CallAsync(FunctionResults.GAME_PAYOUT, FunctionResults.REGION,
                    new Dictionary<string, object?> { ["game"] = game, ["place"] = 1 }), PAYOUT, stop);
            }
            if (round == 1)
            {
                // The same item bought on two sockets at once: it is paid once.
                var both = await Task.WhenAll(Call(backend, FunctionResults.ITEM_PURCHASE, AVATAR, stop), Call(backend, FunctionResults.ITEM_PURCHASE, AVATAR, stop));
                AvatarConfirmed |= both.Contains(FunctionResults.OK);
            }

            if (round == 2)
                GiftConfirmed |= await Call(backend, FunctionResults.GIVE_ITEM, FREE_AVATAR, stop) == FunctionResults.OK;
        }

        // The listener, attached again after any reconnect, ends on the value the account really has.
        for (var attempt = 0; attempt < 200 && !Finished; attempt++)
        {
            var final = await Try(async () => (await coins.GetValueAsync()).ValueText ?? "null");
            Finished = final is not null && final == Volatile.Read(ref heard);
            if (!Finished)
                await Task.Delay(50, stop);
        }
    }

    /// <summary>A second launch with the kept token on <paramref name="server"/>: true when it is the same account.</summary>
    public async Task<bool> RelaunchAsync(Uri server)
    {
        await using var backend = new RemoteBackend(new RemoteBackendOptions { Server = server, User = User, Token = Token });
        for (var attempt = 0; attempt < 20; attempt++)
        {
            if (await Try(() => backend.Auth.SignInAnonymouslyAsync()) is { } user)
                return user.UserId == User!.UserId;
            await Task.Delay(250);
        }

        return false;
    }

    // True when the change was confirmed, null when its answer was lost with the connection.
    private async Task<bool?> Coins(RemoteBackend backend, Func<Task<JsonNode?>> change, long delta, CancellationToken stop)
    {
        var outcome = await Measure(change);
        if (outcome.Ok && outcome.Value?.GetValue<string>() == FunctionResults.OK)
        {
            ConfirmedCoins += delta;
            return true;
        }

        if (outcome.Code != BackendErrorCode.Unavailable)
            return false;
        UncertainCoins.Add(delta);
        await WaitForConnection(backend, stop);
        return null;
    }

    private async Task Credit(RemoteBackend backend, string purchase, CancellationToken stop)
    {
        // A store purchase is delivered again until it is confirmed; the backend credits it once.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var receipt = StoreReceipts.SignAsStandIn("pack_1", purchase, User!.UserId);
            var answer = await Call(backend, FunctionResults.CREDIT_PURCHASE, new Dictionary<string, object?> { ["purchase"] = purchase, ["product"] = "pack_1", ["receipt"] = receipt }, stop);
            if (answer == FunctionResults.OK)
            {
                ConfirmedPacks++;
                return;
            }
        }

        UncertainPacks++;
    }

    private async Task<string?> Call(RemoteBackend backend, string name, object id, CancellationToken stop)
    {
        var outcome = await Measure(() => backend.Functions.CallAsync(name, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = id }));
        if (outcome.Ok)
            return outcome.Value?.GetValue<string>();
        if (outcome.Code == BackendErrorCode.Unavailable)
            await WaitForConnection(backend, stop);
        return null;
    }

    private async Task<(bool Ok, JsonNode? Value, BackendErrorCode? Code)> Measure<T>(Func<Task<T>> request)
    {
        var clock = Stopwatch.StartNew();
        var at = Stopwatch.GetElapsedTime(_stats.Began).TotalMilliseconds;
        var starting = _starting;
        Interlocked.Increment(ref _stats.InFlight[_serverIndex]);
        try
        {
            var result = await request();
            _stats.Latencies.Add(clock.Elapsed.TotalMilliseconds);
            _stats.Timeline.Add((at, clock.Elapsed.TotalMilliseconds, starting));
            return (true, result as JsonNode, null);
        }
        catch (BackendException e)
        {
            _stats.Latencies.Add(clock.Elapsed.TotalMilliseconds);
            _stats.Timeline.Add((at, clock.Elapsed.TotalMilliseconds, starting));
            if (e.Code == BackendErrorCode.Unavailable)
                Interlocked.Increment(ref _stats.Unavailable);
            return (false, null, e.Code);
        }
        finally
        {
            Interlocked.Decrement(ref _stats.InFlight[_serverIndex]);
            Interlocked.Increment(ref _stats.Answered);
        }
    }

    private async Task<T?> Try<T>(Func<Task<T>> request)
        where T : class
    {
        try
        {
            return await request();
        }
        catch (BackendException)
        {
            return null;
        }
    }

    private async Task WaitForConnection(RemoteBackend backend, CancellationToken stop)
    {
        Interlocked.Increment(ref _stats.Waits);
        while (!backend.IsConnected)
            await Task.Delay(50, stop);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"player {Index} ({User?.UserId})");
}
