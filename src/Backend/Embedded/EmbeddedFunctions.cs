/*
 * Runs a client's function call as one operation of the embedded backend, converting its argument
 * before the call returns.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Shared;

namespace Durak.Backend.Embedded;

internal sealed class EmbeddedFunctions : IBackendFunctions
{
    private readonly EmbeddedBackend _backend;

    public EmbeddedFunctions(EmbeddedBackend backend) => _backend = backend;

    public Task<JsonNode?> CallAsync(string name, string region, IDictionary<string, object?> argument)
    {
        JsonObject data;
        try
        {
            data = ClientValues.Argument(argument);
        }
        catch (BackendException e)
        {
            // A refused argument fails the returned task instead of throwing, and nothing is run.
            return Task.FromException<JsonNode?>(e);
        }

        return _backend.Run(() => _backend.CallForClient(name, region, data));
    }
}
