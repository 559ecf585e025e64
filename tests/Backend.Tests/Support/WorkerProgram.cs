using System.Diagnostics;
using System.Globalization;
using Durak.Backend.Embedded;

namespace Durak.Backend.Tests.Support;

/// <summary>
/// The test assembly run as a program is a second process on a shared data folder: it plays a
/// <see cref="BalanceMix"/> there and prints what it applied.
/// </summary>
public static class WorkerProgram
{
    private const string BALANCE_WORKER = "--balance-worker";

    public static async Task<int> Main(string[] args)
    {
        if (args is not [BALANCE_WORKER, var folder, var rounds])
            return 2;
        await using var backend = new EmbeddedBackend(folder);
        await backend.Auth.SignInAnonymouslyAsync();
        var mix = await BalanceMix.Run(backend, int.Parse(rounds, CultureInfo.InvariantCulture));
        Console.WriteLine(mix.ToString());
        return 0;
    }

    /// <summary>Starts this assembly as a worker on <paramref name="folder"/>; completes with its coins and crystals applied.</summary>
    public static async Task<(long Coins, long Hard)> RunWorker(string folder, int rounds)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "exec", typeof(WorkerProgram).Assembly.Location, BALANCE_WORKER, folder, rounds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(process.ExitCode == 0, $"worker exited with {process.ExitCode}: {await errors}");
        var parts = (await output).Trim().Split(' ');
        return (long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
