namespace Durak.Backend.Embedded;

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
}
