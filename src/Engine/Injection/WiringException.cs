using Durak.Engine.Timing;

namespace Durak.Engine.Injection;

/// <summary>
/// Registrations that the scene's Construct methods need and no installer made, all of them at once. It stops
/// the start: a half-wired scene would only fail later, one silent call at a time.
/// </summary>
public sealed class WiringException(IReadOnlyList<string> missing)
    : LoopStopException("The scene cannot be served; not registered:" + string.Concat(missing.Select(m => "\n  " + m)))
{
    /// <summary>One line for each missing registration: who needs it, under which parameter, and its type.</summary>
    public IReadOnlyList<string> Missing { get; } = missing;
}
