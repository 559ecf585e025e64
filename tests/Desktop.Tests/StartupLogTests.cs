/*
 * Runs the real start-up with no display and reads the log it leaves behind. The collection class
 * below both keeps such runs from overlapping and supplies the helper that hides DISPLAY while one
 * is under way.
 */
using System.Runtime.InteropServices;
using Durak.Desktop.Startup;
using Durak.Engine.Logging;

namespace Durak.Desktop.Tests;

[Collection(DesktopAppRuns.NAME)]
public sealed class StartupLogTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test instance, so lines[0] belongs to this run and not to an earlier
    /// log.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "durak-startup-log-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_log_opens_with_the_version_the_system_and_the_runtime_even_when_no_window_can_open()
    {
        var options = CommandLine.Parse(["--data-dir", _folder], out _)!;

        // The run is expected to give up with exit code 1, yet the log must already be written by
        // then.
        var exitCode = DesktopAppRuns.WithoutDisplay(() => DesktopApp.Run(options, null));

        Assert.Equal(1, exitCode);
        var lines = File.ReadAllLines(GameLogging.LogFile(_folder));
        Assert.Contains($"Durak {StartupBanner.Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("DISPLAY is not set", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // A folder that was never created also ends up in this catch, since
        // DirectoryNotFoundException is an IOException; cleaning up then cannot hide the test's
        // own result.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Tests that run the whole start-up; they change the process's DISPLAY, so they run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class DesktopAppRuns
{
    public const string NAME = "desktop app runs";

    public static T WithoutDisplay<T>(Func<T> run)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        // Setting null removes the variable for the whole process, which is why these runs must
        // not overlap.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            return run();
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }
}
