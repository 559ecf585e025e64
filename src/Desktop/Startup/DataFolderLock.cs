namespace Durak.Desktop.Startup;

/// <summary>
/// One running copy per data folder: two copies on one folder would each create an account, and their
/// settings files would overwrite each other. The lock is an exclusive hold on a file in the folder, let go
/// by the system however the process ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "durak.lock";

    /// <summary>The exit code of a copy that found its data folder in use.</summary>
    public const int IN_USE_EXIT_CODE = 3;

    private readonly FileStream _hold;

    private DataFolderLock(FileStream hold) => _hold = hold;

    /// <summary>Takes the folder's lock; null when another running copy holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    /// <summary>What the second copy tells before it exits.</summary>
    public static string InUseMessage(string dataFolder) =>
        $"Another copy of the game is already running with the data folder {dataFolder}. "
        + "Switch to that window, or start this copy with --data-dir and another folder.";

    public void Dispose() => _hold.Dispose();
}
