namespace Durak.Game.Common;

/// <summary>The way out of the program: the window's host listens, the quit button and Ctrl+Q ask.</summary>
public sealed class AppExit
{
    public event Action? Requested;

    public bool WasRequested { get; private set; }

    public void Request()
    {
        WasRequested = true;
        Requested?.Invoke();
    }
}
