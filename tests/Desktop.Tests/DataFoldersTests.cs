/*
 * Checks where the game keeps its data and logs on each platform, and how a folder left by an
 * earlier version is taken over. The path tests pass the environment, home folder and system in as
 * arguments, so they give the same answers on any machine. The moving tests work on real folders
 * under a temporary root, which Dispose removes.
 */
using Durak.Desktop.Startup;

namespace Durak.Desktop.Tests;

public sealed class DataFoldersTests : IDisposable
{
    private const string HOME = "/home/ivan";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "durak-folders-tests", Guid.NewGuid().ToString("N"));

    // --data-dir, XDG_DATA_HOME, XDG_STATE_HOME, system, then the data folder and the folder the log goes under
    [Theory]
    [InlineData(null, null, null, HostSystem.Unix, "/home/ivan/.local/share/durak", "/home/ivan/.local/state/durak")]
    [InlineData(null, "/data", "/state", HostSystem.Unix, "/data/durak", "/state/durak")]
    [InlineData(null, "", "relative/state", HostSystem.Unix, "/home/ivan/.local/share/durak", "/home/ivan/.local/state/durak")]
    [InlineData("/tmp/d", "/data", "/state", HostSystem.Unix, "/tmp/d", "/tmp/d")]
    [InlineData("/tmp/d", null, null, HostSystem.MacOS, "/tmp/d", "/tmp/d")]
    [InlineData(null, "/data", null, HostSystem.MacOS, "/home/ivan/Library/Application Support/durak", "/home/ivan/Library/Logs/durak")]
    public void Files_go_to_the_platform_places_unless_a_data_folder_is_given(
        string? dataDir, string? xdgData, string? xdgState, HostSystem system, string data, string logRoot)
    {
        // A null value here reads the same as a variable that is not set, because the lookup
        // returns null for both.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["XDG_STATE_HOME"] = xdgState };

        var folders = DataFolders.Resolve(dataDir, v => environment.GetValueOrDefault(v), HOME, system);

        // Covers both paths in one comparison. An empty or relative XDG value counts as unset:
        // "relative/state" still gives /home/ivan/.local/state/durak.
        Assert.Equal(new DataFolders(data, logRoot), folders);
    }

    [Fact]
    public void On_windows_everything_stays_in_the_roaming_application_data()
    {
        var folders = DataFolders.Resolve(null, v => v == "APPDATA" ? @"C:\Users\ivan\AppData\Roaming" : null, @"C:\Users\ivan", HostSystem.Windows);

        Assert.Equal(folders.Data, folders.LogRoot);
        // The expected path is joined with Path.Combine, as the separator depends on the system
        // running the test, not on the HostSystem passed in.
        Assert.Equal(Path.Combine(@"C:\Users\ivan\AppData\Roaming", "durak"), folders.Data);
        // Null means there is no earlier place to move from on Windows.
        Assert.Null(DataFolders.EarlierDefault(_ => null, @"C:\Users\ivan", HostSystem.Windows));
    }

    [Fact]
    public void An_earlier_versions_folder_moves_to_the_new_place_once_with_the_account_in_it()
    {
        // Either file marks the folder as game data; the account travels in backend.db.
        var earlier = Earlier("backend.db", "settings.json");
        var data = Path.Combine(_root, "share", "durak");

        Assert.Equal(data, DataFolders.MoveEarlierData(earlier, data, out var note));

        Assert.Contains($"from {earlier} to {data}", note, StringComparison.Ordinal);
        Assert.False(Directory.Exists(earlier));
        // Earlier writes each file's own name into it, so this shows that the content arrived and
        // not just an empty file.
        Assert.Equal("backend.db", File.ReadAllText(Path.Combine(data, "backend.db")));

        // A later launch finds the new folder in use and leaves a newer earlier-folder alone.
        var again = Earlier("settings.json");
        Assert.Equal(data, DataFolders.MoveEarlierData(again, data, out note));
        Assert.Null(note);
        Assert.True(File.Exists(Path.Combine(again, "settings.json")));
    }

    [Fact]
    public void An_earlier_folder_that_another_copy_runs_on_is_used_where_it_is()
    {
        var earlier = Earlier("backend.db");
        var data = Path.Combine(_root, "share", "durak");
        using var running = DataFolderLock.TryAcquire(earlier);

        // Moving files under a running copy would split its data, so the old path is returned and
        // the new folder is not even created.
        Assert.Equal(earlier, DataFolders.MoveEarlierData(earlier, data, out _));
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_folder_without_game_data_is_no_earlier_version()
    {
        // A file the game does not know must not trigger a move, so the folder stays and no note
        // is given.
        var earlier = Earlier("notes.txt");
        var data = Path.Combine(_root, "share", "durak");

        Assert.Equal(data, DataFolders.MoveEarlierData(earlier, data, out var note));
        Assert.Null(note);
        Assert.True(Directory.Exists(earlier));
    }

    private string Earlier(params string[] files)
    {
        // The random part keeps two earlier folders in one test apart, while the last segment
        // stays "durak".
        var folder = Path.Combine(_root, "config-" + Guid.NewGuid().ToString("N")[..6], "durak");
        Directory.CreateDirectory(folder);
        foreach (var file in files)
            File.WriteAllText(Path.Combine(folder, file), file);
        return folder;
    }

    /// <summary>
    /// The path tests never create the root. Deleting it then throws DirectoryNotFoundException,
    /// which is an IOException and is swallowed here.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
