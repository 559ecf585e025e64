/*
 * Checks a key-value settings store kept in one JSON file: how it saves, what it does with
 * unreadable content, and how it recovers from a failed write. Each test case gets its own
 * temporary directory. What reached the disk is checked by opening a second store on the same
 * path, so values held only in the first one's memory cannot pass.
 */
using Durak.Engine.Settings;

namespace Durak.Engine.Tests.Settings;

public sealed class JsonFileSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("durak-settings-").FullName;
    /// <summary>
    /// The data subdirectory does not exist at first, so the store has to create it; tests that
    /// plant a file create it themselves.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "data", "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_change_is_on_disk_at_once_and_survives_a_restart()
    {
        var settings = new JsonFileSettings(FilePath);
        settings.SetInt("first_game", 1);
        settings.SetString("user_data", "{\"Name\":\"Игрок \\\"1\\\"\"}");
        settings.SetInt("sound", 1);
        settings.DeleteKey("sound");
        // Replaces an int by a string under the same key, so GetInt on that key must later fall
        // back to its default of 7.
        settings.SetString("first_game", "now a string");

        var reopened = new JsonFileSettings(FilePath);
        Assert.Equal("{\"Name\":\"Игрок \\\"1\\\"\"}", reopened.GetString("user_data"));
        Assert.Equal("now a string", reopened.GetString("first_game"));
        Assert.Equal(7, reopened.GetInt("first_game", 7));
        Assert.False(reopened.HasKey("sound"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are JSON that breaks off, valid JSON with an array at its root instead of an
    /// object, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"first_game\": 1,")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u00ff garbage")]
    public void Unreadable_file_is_set_aside_and_defaults_apply(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var logger = new ListLogger();

        var settings = new JsonFileSettings(FilePath, logger);

        Assert.False(settings.HasKey("first_game"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.Contains(logger.Lines, l => l.Contains(".bad", StringComparison.Ordinal));
        settings.SetInt("first_game", 0);
        // Reading 0 and not the default 5 shows that a stored zero is not taken for a missing key.
        Assert.Equal(0, new JsonFileSettings(FilePath).GetInt("first_game", 5));
    }

    [Fact]
    public void Values_of_other_kinds_are_skipped_keeping_the_rest()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"a\": 1.5, \"b\": true, \"c\": 3, \"d\": \"x\"}");
        var settings = new JsonFileSettings(FilePath, new ListLogger());
        Assert.Equal((false, false, 3, "x"), (settings.HasKey("a"), settings.HasKey("b"), settings.GetInt("c"), settings.GetString("d")));
    }

    [Fact]
    public void A_failed_write_is_kept_and_flushed_later()
    {
        var settings = new JsonFileSettings(FilePath, new ListLogger());
        settings.SetInt("x", 1);
        // A directory where the temporary file should go makes the next write fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        settings.SetInt("x", 2);
        // The failure does not throw: memory holds 2 and the flag is set, while the file still has
        // 1.
        Assert.True(settings.HasUnsavedChanges);
        Assert.Equal(1, new JsonFileSettings(FilePath).GetInt("x"));
        Directory.Delete(FilePath + ".tmp");
        // Writes the pending value without another Set call, now that the obstacle is gone.
        settings.Flush();
        Assert.False(settings.HasUnsavedChanges);
        Assert.Equal(2, new JsonFileSettings(FilePath).GetInt("x"));
    }
}
