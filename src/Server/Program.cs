using Durak.Server;

var options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options is null)
{
    await Console.Error.WriteLineAsync(error);
    return 2;
}

// Store work blocks a pool thread per transaction; enough threads from the start keep sockets served.
ThreadPool.GetMinThreads(out var workers, out var io);
ThreadPool.SetMinThreads(Math.Max(workers, options.ParallelTransactions * 2), io);

await using var server = await ServerApp.StartAsync(options);
await server.WaitForShutdownAsync();
return 0;
