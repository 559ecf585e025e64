/*
 * Checks that a data folder admits one holder at a time, and that a game started on a held folder
 * reports it and quits. Each test gets its own temporary folder, and its locks are released at the
 * end of the test body, before Dispose deletes that folder.
 */
using Durak.Desktop.Startup;

namespace Durak.Desktop.Tests;

[Collection(DesktopAppRuns.NAME)]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "durak-lock-tests", Guid.NewGuid().ToString("N"));

    public DataFolderLockTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void One_copy_holds_a_folder_until_it_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_folder))
        {
            Assert.NotNull(first);
            // The refusal is a null result, not an exception, even when both attempts come from
            // one process.
            Assert.Null(DataFolderLock.TryAcquire(_folder));
        }

        using var again = DataFolderLock.TryAcquire(_folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_second_copy_on_a_held_folder_says_so_and_exits_before_anything_else()
    {
        using var first = DataFolderLock.TryAcquire(_folder);
        var options = CommandLine.Parse(["--data-dir", _folder], out _)!;
        var errors = new StringWriter();
        // Console.Error is shared by the whole process, so the old writer is put back even if Run
        // throws.
        var previous = Console.Error;
        int exitCode;
        Console.SetError(errors);
        try
        {
            exitCode = DesktopApp.Run(options, null);
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(DataFolderLock.IN_USE_EXIT_CODE, exitCode);
        Assert.Contains($"Another copy of the game is already running with the data folder {_folder}", errors.ToString(), StringComparison.Ordinal);
        // The lock file alone in the folder shows that the refused run created no database,
        // settings or log there.
        Assert.Equal([DataFolderLock.FILE_NAME], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
