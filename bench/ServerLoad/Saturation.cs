using System.Diagnostics;
using System.Globalization;
using Durak.Backend;
using Durak.Backend.Remote;
using Npgsql;

namespace Durak.ServerLoad;

/// <summary>
/// The server at its limit: signed-in clients send the load test's request mix back to back, with no think
/// time, until a fixed number of requests is answered. The rate counts from the first answer to the last, so
/// sign-ins and start-up are left out.
/// </summary>
internal static class Saturation
{
    // One cycle of the players' mix: a store credit, two games (one paid), a purchase and a gift.
    public const int CYCLE = 6;

    public static async Task<int> RunAsync(Uri[] servers, int clients, int requests, int warmup)
    {
        var backends = new RemoteBackend[clients];
        var uids = new string[clients];
        await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        {
            var backend = new RemoteBackend(new RemoteBackendOptions { Server = servers[i % servers.Length] });
            var user = await backend.Auth.SignInAnonymouslyAsync();
            backends[i] = backend;
            uids[i] = user.UserId;
            // Listeners as the game holds them: each write's own listener is served as well.
            backend.Database.Reference($"users/{user.UserId}/coins").AddValueListener(_ => { });
            backend.Database.Reference($"users/{user.UserId}/hard_currency").AddValueListener(_ => { });
            await backend.Functions.CallAsync(FunctionResults.START_BALANCES, FunctionResults.REGION, new Dictionary<string, object?>());
        });

        if (warmup > 0)
            await Drive(backends, uids, warmup, "warm");
        var answers = new long[requests];
        var latencies = new double[requests];
        var errors = await Drive(backends, uids, requests, "run", answers, latencies);
        Array.Sort(answers);
        Array.Sort(latencies);
        var seconds = Stopwatch.GetElapsedTime(answers[0], answers[^1]).TotalSeconds;
        double Percentile(double p) => latencies[Math.Min(latencies.Length - 1, (int)(p * latencies.Length))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"saturation clients={clients} requests={requests} rps={(requests - 1) / seconds:F0} p50_ms={Percentile(0.5):F2} p99_ms={Percentile(0.99):F2} errors={errors}"));
        foreach (var backend in backends)
            await backend.DisposeAsync();
        return errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// One client's single cycle of the mix between two marker statements in the database's log, so the SQL
    /// the server sends for it can be taken from there and replayed with pgbench.
    /// </summary>
    public static async Task<int> CaptureAsync(Uri server, string db, string uidFile)
    {
        await using var backend = new RemoteBackend(new RemoteBackendOptions { Server = server });
        var user = await backend.Auth.SignInAnonymouslyAsync();
        backend.Database.Reference($"users/{user.UserId}/coins").AddValueListener(_ => { });
        backend.Database.Reference($"users/{user.UserId}/hard_currency").AddValueListener(_ => { });
        await backend.Functions.CallAsync(FunctionResults.START_BALANCES, FunctionResults.REGION, new Dictionary<string, object?>());
        await Cycle(backend, user.UserId, 0, null, tag: "capture");
        await Task.Delay(500);
        await using var connection = new NpgsqlConnection(db);
        await connection.OpenAsync();
        await Marker(connection, "capture_start");
        await Cycle(backend, user.UserId, 1, null, tag: "capture");
        await Task.Delay(500);
        await Marker(connection, "capture_end");
        await File.WriteAllTextAsync(uidFile, user.UserId);
        return 0;
    }

    private static async Task Marker(NpgsqlConnection connection, string name)
    {
        await using var command = new NpgsqlCommand($"SELECT '{name}';", connection);
        await command.ExecuteScalarAsync();
    }

    private static async Task<int> Drive(RemoteBackend[] backends, string[] uids, int requests, string tag, long[]? answers = null, double[]? latencies = null)
    {
        var next = -1;
        var errors = 0;
        await Task.WhenAll(backends.Select((backend, i) => Task.Run(async () =>
        {
            var cycle = 0;
            while (true)
            {
                var failed = await Cycle(backend, uids[i], cycle++, () =>
                {
                    var n = Interlocked.Increment(ref next);
                    return n < requests ? n : -1;
                }, answers, latencies, tag);
                Interlocked.Add(ref errors, failed);
                if (Volatile.Read(ref next) >= requests - 1)
                    return;
            }
        })));
        return errors;
    }

    // The cycle's requests, each only once a slot of the fixed number is taken; failures counted.
    private static async Task<int> Cycle(RemoteBackend backend, string uid, int cycle, Func<int>? slot,
        long[]? answers = null, double[]? latencies = null, string tag = "")
    {
        var failed = 0;
        string? game = null;
        var calls = new (string Name, Func<Dictionary<string, object?>> Argument)[]
        {
            (FunctionResults.CREDIT_PURCHASE, () => new() { ["id"] = new Dictionary<string, object?> { ["purchase"] = $"{tag}-{cycle}", ["product"] = "pack_1", ["receipt"] = StoreReceipts.SignAsStandIn("pack_1", $"{tag}-{cycle}", uid) } }),
            (FunctionResults.TRY_START_GAME, () => new() { ["id"] = 0, ["seats"] = 2 }),
            (FunctionResults.GAME_PAYOUT, () => new() { ["game"] = game, ["place"] = 1 }),
            (FunctionResults.TRY_START_GAME, () => new() { ["id"] = 0, ["seats"] = 2 }),
            (FunctionResults.ITEM_PURCHASE, () => new() { ["id"] = Player.AVATAR }),
            (FunctionResults.GIVE_ITEM, () => new() { ["id"] = Player.FREE_AVATAR }),
        };
        foreach (var (name, argument) in calls)
        {
            var n = slot?.Invoke() ?? 0;
            if (n < 0)
                break;
            var clock = Stopwatch.StartNew();
            try
            {
                var result = await backend.Functions.CallAsync(name, FunctionResults.REGION, argument());
                if (name == FunctionResults.TRY_START_GAME && result is System.Text.Json.Nodes.JsonObject started && started["game"] is { } id)
                    game = id.GetValue<string>();
            }
            catch (BackendException)
            {
                failed++;
            }

            if (answers is not null)
            {
                answers[n] = Stopwatch.GetTimestamp();
                latencies![n] = clock.Elapsed.TotalMilliseconds;
            }
        }

        return failed;
    }
}
