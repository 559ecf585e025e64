using System.Text.Json.Nodes;

namespace Durak.Backend;

/// <summary>
/// One node of the tree. Completions and listener calls are posted to the <see cref="SynchronizationContext"/>
/// that was current when the call was made or the listener attached (run directly when there is none).
/// </summary>
public interface IDatabaseReference
{
    /// <summary>The node's path without leading or trailing slashes; empty for the root.</summary>
    string Path { get; }

    /// <summary>The last segment of the path; empty for the root.</summary>
    string Key { get; }

    /// <summary>A reference below this one; <paramref name="path"/> may hold several segments.</summary>
    IDatabaseReference Child(string path);

    /// <summary>
    /// Calls <paramref name="handler"/> once with the current value (a snapshot with a null value when the node
    /// is absent) and again after every committed write that changes the value at, above or below this path.
    /// A refused read calls <paramref name="onError"/> once instead and the handler never runs.
    /// Disposing the result stops further calls, including ones already queued.
    /// </summary>
    IDisposable AddValueListener(Action<DataSnapshot> handler, Action<BackendException>? onError = null);

    /// <summary>Reads the current value once. Faults with <see cref="BackendException"/> when refused or unreachable.</summary>
    Task<DataSnapshot> GetValueAsync();

    /// <summary>
    /// Replaces the value at this path (null removes the node). Completes once the write is committed;
    /// faults with <see cref="BackendException"/> when refused or unreachable, and then nothing was written.
    /// </summary>
    Task SetValueAsync(JsonNode? value);
}
