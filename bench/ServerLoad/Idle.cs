using System.Globalization;
using Durak.Backend.Remote;

namespace Durak.ServerLoad;

/// <summary>
/// Signed-in sockets that only keep their connection, on one instance: what each costs the instance's memory
/// (its resident set, read from /proc), and whether closing them gives it back. Their memory outlives the
/// collections into the oldest generation, so the instance collects once a wave of them has closed (MemoryTrim);
/// a second wave of as many sockets, opened after the first closed, shows what the first still held: what it
/// adds on top of the first wave's peak.
/// </summary>
internal static class Idle
{
    public static async Task<int> RunAsync(Uri server, int sockets, int serverPid)
    {
        var before = Resident(serverPid);
        var (first, failedFirst) = await Wave(server, sockets);
        var open = Resident(serverPid);
        await Close(first);
        var closed = Resident(serverPid);
        var (second, failedSecond) = await Wave(server, sockets);
        var reopened = Resident(serverPid);
        await Close(second);
        var connected = first.Count(b => b.Connected);
        double Kb(long bytes) => bytes / 1024.0 / Math.Max(1, connected);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle sockets={connected} failed={failedFirst + failedSecond} rss_before_mb={before / 1048576.0:F1} rss_open_mb={open / 1048576.0:F1} rss_closed_mb={closed / 1048576.0:F1} rss_second_wave_mb={reopened / 1048576.0:F1} per_socket_kb={Kb(open - before):F1} second_wave_adds_kb={Kb(reopened - open):F1}"));
        return failedFirst + failedSecond == 0 && connected == sockets ? 0 : 1;
    }

    private static async Task<((RemoteBackend Backend, bool Connected)[] Backends, int Failed)> Wave(Uri server, int sockets)
    {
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
        return (backends.Select(b => (b, b.IsConnected)).ToArray(), failed);
    }

    private static async Task Close((RemoteBackend Backend, bool Connected)[] backends)
    {
        foreach (var (backend, _) in backends)
            await backend.DisposeAsync();
        await Task.Delay(TimeSpan.FromSeconds(10));
    }

    private static long Resident(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }
}
