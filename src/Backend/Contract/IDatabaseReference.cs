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
    /// A refused read calls <paramref name="onError"/> once instead and the handler never runs. A value that
    /// cannot be read because stored data is damaged calls <paramref name="onError"/> with
    /// <see cref="BackendErrorCode.DataLoss"/>; the listener stays attached and fires again once the value is readable.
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

    /// <summary>
    /// Adds <paramref name="delta"/> to the integer at this path in one step on the backend, so changes that
    /// overlap never lose one; an absent node counts as 0. Completes with the new value once it is committed.
    /// A decrease that would take the value below zero faults with <see cref="BackendErrorCode.FailedPrecondition"/>
    /// and nothing is written; other refusals fault as <see cref="SetValueAsync"/> does.
    /// </summary>
    Task<long> IncrementAsync(long delta);
}
