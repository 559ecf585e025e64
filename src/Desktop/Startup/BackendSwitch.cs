using System.Runtime.InteropServices;
using Durak.Backend;
using Durak.Backend.Embedded;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>
/// With --backend-switch, a script cuts the embedded backend off and brings it back from outside the window,
/// as a lost network would: SIGUSR1 takes it offline, SIGUSR2 online again. Linux only; elsewhere nothing is
/// registered.
/// </summary>
public sealed class BackendSwitch : IDisposable
{
    // Raw numbers: PosixSignal names only the portable signals. Linux numbering.
    private const int SIGUSR1 = 10;
    private const int SIGUSR2 = 12;

    public const string OFFLINE_LINE = "Backend cut off by SIGUSR1";
    public const string ONLINE_LINE = "Backend back by SIGUSR2";

    private readonly List<PosixSignalRegistration> _registrations = [];

    private BackendSwitch(EmbeddedBackend backend, ILogger logger)
    {
        _registrations.Add(PosixSignalRegistration.Create((PosixSignal)SIGUSR1, signal =>
        {
            signal.Cancel = true;
            backend.Offline = true;
            logger.LogInformation("{Line}", OFFLINE_LINE);
        }));
        _registrations.Add(PosixSignalRegistration.Create((PosixSignal)SIGUSR2, signal =>
        {
            signal.Cancel = true;
            backend.Offline = false;
            logger.LogInformation("{Line}", ONLINE_LINE);
        }));
    }

    /// <summary>Registers the two signals, or returns null where there are none or the backend is not the embedded one.</summary>
    public static BackendSwitch? TryRegister(IBackend? backend, ILogger logger)
    {
        if (backend is not EmbeddedBackend embedded || !OperatingSystem.IsLinux())
            return null;
        return new BackendSwitch(embedded, logger);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }
}
