/*
 * Checks that the desktop app ends its start with a set exit code and a message naming the path
 * when its data folder, store or log folder cannot be written. Start runs the app in this process,
 * without a display and with the error stream captured. The permission tests build a folder as a
 * played game leaves it, take write access away, start the app and then give the access back.
 * WritePermissionsFact skips them where file modes do not stop writes.
 */
using System.Runtime.Versioning;
using Durak.Desktop.Startup;

namespace Durak.Desktop.Tests;

/// <summary>
/// Tests of one collection do not run in parallel with each other, which matters because Start
/// replaces the process-wide Console.Error.
/// </summary>
[Collection(DesktopAppRuns.NAME)]
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderAccessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "durak-access-tests", Guid.NewGuid().ToString("N"));

    public DataFolderAccessTests() => Directory.CreateDirectory(_root);

    [Theory]
    [InlineData("/proc")] // no one may make a file there, root included
    [InlineData("{file}/durak")] // under a file: the folder cannot be made
    public void A_data_folder_that_cannot_be_written_ends_the_start_with_a_message_naming_it(string folder)
    {
        // No folder can be made below a plain file, not even by root, so this case needs no
        // permission probe. The "/proc" case has no placeholder and passes through the replacement
        // unchanged.
        var file = Path.Combine(_root, "plain-file");
        File.WriteAllText(file, "");
        folder = folder.Replace("{file}", file, StringComparison.Ordinal);

        var (exitCode, errors) = Start(folder);

        Assert.Equal(DataFolderAccess.NOT_WRITABLE_EXIT_CODE, exitCode);
        Assert.StartsWith($"The data folder {folder} cannot be written to: ", errors, StringComparison.Ordinal);
        Assert.Contains("--data-dir and another folder", errors, StringComparison.Ordinal);
    }

    [WritePermissionsFact]
    public void A_played_folder_made_read_only_is_named_and_left_as_it_was()
    {
        var folder = PlayedFolder();
        var before = Listing(folder);
        // Read and execute still let the app list and enter the folder, but not create, rename or
        // delete entries in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (exitCode, errors) = Start(folder);

            Assert.Equal(DataFolderAccess.NOT_WRITABLE_EXIT_CODE, exitCode);
            Assert.StartsWith($"The data folder {folder} cannot be written to: ", errors, StringComparison.Ordinal);
        }
        finally
        {
            // Write access must come back even after a failed assertion, or Dispose could not
            // delete the folder's entries.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.Equal(before, Listing(folder));
    }

    [WritePermissionsFact]
    public void A_read_only_store_or_log_folder_is_named_before_anything_opens()
    {
        var folder = PlayedFolder();
        // The folder itself stays writable, so a check of the folder alone would not notice this
        // file.
        File.SetUnixFileMode(Path.Combine(folder, "backend.db"), UnixFileMode.UserRead);
        var (exitCode, errors) = Start(folder);
        Assert.Equal(DataFolderAccess.NOT_WRITABLE_EXIT_CODE, exitCode);
        Assert.Contains($"{folder}/backend.db", errors, StringComparison.Ordinal);
        // Not taken for damage and set aside: the account in it is still there.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.Contains(".corrupt", StringComparison.Ordinal));

        // The store is made writable again so that the log folder is the only thing left to
        // report.
        File.SetUnixFileMode(Path.Combine(folder, "backend.db"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var logs = Path.Combine(folder, "logs");
        File.SetUnixFileMode(logs, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            (exitCode, errors) = Start(folder);
        }
        finally
        {
            File.SetUnixFileMode(logs, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Assert.Equal(DataFolderAccess.NOT_WRITABLE_EXIT_CODE, exitCode);
        Assert.StartsWith($"The log folder {logs} cannot be written to: ", errors, StringComparison.Ordinal);
    }

    private static (int ExitCode, string Errors) Start(string folder)
    {
        var options = CommandLine.Parse(["--data-dir", folder], out _)!;
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            // Tuple elements are evaluated from left to right, so the text is read after the run
            // has ended and holds what the run wrote.
            return (DesktopAppRuns.WithoutDisplay(() => DesktopApp.Run(options, null)), errors.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    // What a folder holds after a game was played in it.
    private string PlayedFolder()
    {
        var folder = Path.Combine(_root, "played");
        Directory.CreateDirectory(Path.Combine(folder, "logs"));
        // Each file holds just its own name as text. The store is no real database, which is
        // enough here because the start is expected to end before anything opens it.
        foreach (var name in new[] { "backend.db", "settings.json", DataFolderLock.FILE_NAME, "logs/durak.log" })
            File.WriteAllText(Path.Combine(folder, name), name);
        return folder;
    }

    /// <summary>
    /// Lists paths, not contents, and sorts them because the file system returns entries in no
    /// guaranteed order.
    /// </summary>
    private static string[] Listing(string folder) =>
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // A leftover temp folder should not fail a test, so an IOException is swallowed.
        // UnauthorizedAccessException is not one, which is another reason for tests to restore the
        // modes first.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A test of folder permissions: skipped where they do not stop writes (a run as root).</summary>
public sealed class WritePermissionsFactAttribute : FactAttribute
{
    /// <summary>
    /// Being static, the probe runs once per process and its answer serves each use of the
    /// attribute. Null means that the tests can run.
    /// </summary>
    private static readonly string? WhyNot = Probe();

    public WritePermissionsFactAttribute()
    {
        if (WhyNot is not null)
            Skip = WhyNot;
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows())
            return "Unix file modes only";
        var folder = Path.Combine(Path.GetTempPath(), "durak-permission-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            // Getting here means that the write succeeded in spite of the folder's mode, so the
            // permission tests would prove nothing.
            return "a read-only folder does not stop writes here (running as root?)";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            // The probe file may have been written, and deleting it needs write access to its
            // folder.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(folder, recursive: true);
        }
    }
}
