/*
 * Parses the options, exits with code 2 on a bad one, otherwise serves until shutdown.
 */
using Durak.Server;

var options = ServerOptions.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options is null)
{
    await Console.Error.WriteLineAsync(error);
    return 2;
}

await using var server = await ServerApp.StartAsync(options);
await server.WaitForShutdownAsync();
return 0;
