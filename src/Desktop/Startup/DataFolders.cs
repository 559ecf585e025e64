namespace Durak.Desktop.Startup;

/// <summary>
/// Where the game keeps its files. On Linux the account and settings go to $XDG_DATA_HOME/durak
/// (~/.local/share/durak) and the log to $XDG_STATE_HOME/durak (~/.local/state/durak); elsewhere both go to
/// the platform's application data folder. --data-dir puts everything, the log too, in the one folder.
/// </summary>
public sealed record DataFolders(string Data, string LogRoot)
{
    public const string APP_FOLDER = "durak";

    /// <summary>The folders for this machine; <paramref name="dataDirOption"/> is --data-dir.</summary>
    public static DataFolders Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), CurrentSystem());

    public static DataFolders Resolve(string? dataDirOption, Func<string, string?> environment, string home, HostSystem system)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            var folder = Path.GetFullPath(dataDirOption);
            return new DataFolders(folder, folder);
        }

        switch (system)
        {
            case HostSystem.Windows:
            {
                var folder = Path.Combine(environment("APPDATA") is { Length: > 0 } appData ? appData : Path.Combine(home, "AppData", "Roaming"), APP_FOLDER);
                return new DataFolders(folder, folder);
            }
            case HostSystem.MacOS:
            {
                var folder = Path.Combine(home, "Library", "Application Support", APP_FOLDER);
                return new DataFolders(folder, Path.Combine(home, "Library", "Logs", APP_FOLDER));
            }
            default:
                return new DataFolders(
                    Path.Combine(XdgBase(environment, "XDG_DATA_HOME", home, ".local/share"), APP_FOLDER),
                    Path.Combine(XdgBase(environment, "XDG_STATE_HOME", home, ".local/state"), APP_FOLDER));
        }
    }

    /// <summary>Where earlier versions kept everything by default (the folder .NET calls ApplicationData).</summary>
    public static string? EarlierDefault() =>
        EarlierDefault(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), CurrentSystem());

    public static string? EarlierDefault(Func<string, string?> environment, string home, HostSystem system) => system switch
    {
        HostSystem.Windows => null,
        _ => Path.Combine(XdgBase(environment, "XDG_CONFIG_HOME", home, ".config"), APP_FOLDER),
    };

    public static HostSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Unix;

    /// <summary>
    /// Moves the data of an earlier version from <paramref name="earlier"/> into <paramref name="data"/> when the
    /// new folder holds nothing yet, so an update does not greet a player with a new account. Returns the
    /// folder to use: <paramref name="data"/>, or the earlier one when it cannot be moved (another filesystem,
    /// another copy running on it). <paramref name="note"/> says what happened, for the log.
    /// </summary>
    public static string MoveEarlierData(string? earlier, string data, out string? note)
    {
        note = null;
        if (earlier is null || Path.GetFullPath(earlier) == Path.GetFullPath(data) || !HoldsGameData(earlier)
            || (Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any()))
            return data;
        try
        {
            using (var free = DataFolderLock.TryAcquire(earlier))
            {
                if (free is null)
                    return earlier;
            }

            if (Path.GetDirectoryName(Path.GetFullPath(data)) is { } parent)
                Directory.CreateDirectory(parent);
            if (Directory.Exists(data))
                Directory.Delete(data);
            Directory.Move(earlier, data);
            note = $"Moved the data of an earlier version from {earlier} to {data}";
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = $"The data of an earlier version cannot be moved from {earlier} to {data} ({e.Message}); it is used where it is";
            return earlier;
        }
    }

    private static bool HoldsGameData(string folder) =>
        File.Exists(Path.Combine(folder, "backend.db")) || File.Exists(Path.Combine(folder, "settings.json"));

    // A relative value is invalid by the XDG rules and is ignored.
    private static string XdgBase(Func<string, string?> environment, string variable, string home, string fallback) =>
        environment(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : Path.Combine(home, fallback);
}

public enum HostSystem
{
    Unix,
    Windows,
    MacOS,
}
