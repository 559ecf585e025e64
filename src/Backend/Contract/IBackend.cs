namespace Durak.Backend;

/// <summary>One backend: its anonymous accounts, its realtime JSON database and its callable functions.</summary>
public interface IBackend
{
    IBackendAuth Auth { get; }

    IBackendDatabase Database { get; }

    IBackendFunctions Functions { get; }
}
