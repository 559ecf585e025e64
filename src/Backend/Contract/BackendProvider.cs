namespace Durak.Backend;

/// <summary>
/// The process-wide backend. The game's services take no backend in their constructors, so they read it
/// here; null means no database is available. The desktop start-up sets it, tests set their own.
/// </summary>
public static class BackendProvider
{
    private static volatile IBackend? _default;

    public static IBackend? Default
    {
        get => _default;
        set => _default = value;
    }
}
