namespace Durak.Engine.Timing;

/// <summary>
/// A failure that must stop the loop rather than be logged and lived with: wherever it is raised on the loop
/// (a component's call, a posted callback, a fire-and-forget task), the frame that sees it throws it out of
/// <see cref="MainLoop.RunFrame"/>, so the start ends with it.
/// </summary>
public class LoopStopException(string message, Exception? inner = null) : Exception(message, inner);
