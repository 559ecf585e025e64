namespace Durak.Desktop.Startup;

/// <summary>
/// Checks at start-up that the game can write where it keeps its files. A read-only folder would otherwise
/// surface much later as an error about some file in it (the backend's store, the settings) or a crash.
/// </summary>
public static class DataFolderAccess
{
    /// <summary>The exit code of a copy whose data or log folder cannot be created or written.</summary>
    public const int NOT_WRITABLE_EXIT_CODE = 4;

    private const string PROBE_NAME = ".durak-write-check";

    // Files written in place; the settings are replaced by a rename, which the folder's own check covers. The
    // lock file is left to the lock: a running copy holds it, and opening it here would fail for that.
    private static readonly string[] WrittenInPlace = ["backend.db", "backend.db-wal", "backend.db-shm"];

    /// <summary>Creates the folder when missing; null when a file can be made in it and its stores written, else why not.</summary>
    public static string? WhyNotWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $"{PROBE_NAME}-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            foreach (var name in WrittenInPlace)
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path))
                {
                    using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                }
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>What the game tells before it exits; <paramref name="what"/> is "data folder" or "log folder".</summary>
    public static string NotWritableMessage(string what, string folder, string reason) =>
        $"The {what} {folder} cannot be written to: {reason} "
        + "Give your user write access to it, or start the game with --data-dir and another folder.";
}
