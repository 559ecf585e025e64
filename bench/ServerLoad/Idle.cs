using System.Globalization;
using Durak.Backend.Remote;

namespace Durak.ServerLoad;

/// <summary>
/// Signed-in sockets that only keep their connection, on one instance: what each costs the instance's memory
/// (its resident set, read from /proc), and how much of it comes back once they close.
/// </summary>
internal static class Idle
{
    public static async Task<int> RunAsync(Uri server, int sockets, int serverPid)
    {
        var before = Resident(serverPid);
        var backends = new RemoteBackend[sockets];
        var failed = 0;
        await Parallel.ForAsync(0, sockets, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
        {
            var backend = new RemoteBackend(new RemoteBackendOptions { Server = server });
            backends[i] = backend;
            try
            {
                await backend.Auth.SignInAnonymouslyAsync();
            }
            catch (Durak.Backend.BackendException)
            {
                Interlocked.Increment(ref failed);
            }
        });

        // Settled: the sign-ins' garbage has had its collections.
        await Task.Delay(TimeSpan.FromSeconds(5));
        var open = Resident(serverPid);
        var connected = backends.Count(b => b.IsConnected);
        foreach (var backend in backends)
            await backend.DisposeAsync();
        await Task.Delay(TimeSpan.FromSeconds(10));
        var after = Resident(serverPid);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle sockets={connected} failed={failed} rss_before_mb={before / 1048576.0:F1} rss_open_mb={open / 1048576.0:F1} rss_after_mb={after / 1048576.0:F1} per_socket_kb={(open - before) / 1024.0 / Math.Max(1, connected):F1} returned_pct={100.0 * (open - after) / Math.Max(1, open - before):F0}"));
        return failed == 0 && connected == sockets ? 0 : 1;
    }

    private static long Resident(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }
}
