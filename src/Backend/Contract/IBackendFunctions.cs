using System.Text.Json.Nodes;

namespace Durak.Backend;

/// <summary>Callable backend functions, looked up by name and region.</summary>
public interface IBackendFunctions
{
    /// <summary>
    /// Calls function <paramref name="name"/> in <paramref name="region"/> with the argument object and yields
    /// the data it returned. Faults with <see cref="BackendException"/> when the function cannot be reached
    /// or raised an error.
    /// </summary>
    Task<JsonNode?> CallAsync(string name, string region, IDictionary<string, object?> argument);
}
