using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>The log's first line: which build ran where, so a report with a log attached needs no questions.</summary>
public static class StartupBanner
{
    public static string Version { get; } =
        typeof(StartupBanner).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(StartupBanner).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static void Write(ILogger logger) =>
        logger.LogInformation("Durak {Version} on {System} ({Architecture}), {Runtime}",
            Version, RuntimeInformation.OSDescription, RuntimeInformation.OSArchitecture, RuntimeInformation.FrameworkDescription);
}
