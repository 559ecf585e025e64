using System.Text.Json.Nodes;
using Durak.Backend.Store;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Embedded;

/// <summary>What a backend keeps of an attached value listener to hand it a value.</summary>
internal interface IAttachedListener
{
    DbPath Path { get; }

    Action<DataSnapshot> Handler { get; }

    SynchronizationContext? Context { get; }

    bool IsDisposed { get; }
}

/// <summary>Brings completions back to the context the caller was on when it started the operation.</summary>
internal static class Callbacks
{
    public static void Post(SynchronizationContext? context, Action action)
    {
        if (context is null)
            action();
        else
            context.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>
    /// A completion source for <paramref name="context"/>: with a context the continuation runs inline in the
    /// posted callback; without one it must not run on the backend's own queue.
    /// </summary>
    public static TaskCompletionSource<T> Completion<T>(SynchronizationContext? context) =>
        new(context is null ? TaskCreationOptions.RunContinuationsAsynchronously : TaskCreationOptions.None);

    /// <summary>Posts <paramref name="json"/> to the listener's context unless it is detached by then; a handler that throws is logged.</summary>
    public static void PostValue(IAttachedListener listener, string? json, ILogger logger)
    {
        var snapshot = new DataSnapshot(listener.Path.Text, json is null ? null : JsonNode.Parse(json));
        Post(listener.Context, () =>
        {
            if (listener.IsDisposed)
                return;
            try
            {
                listener.Handler(snapshot);
            }
            catch (Exception e)
            {
                logger.LogError(e, "Value listener of {Path} threw", listener.Path);
            }
        });
    }
}
