/*
 * Pins down how arguments become options: which spellings are read, what stays unset without
 * arguments, and the exact message for refused input. The tests call CommandLine.Parse, which
 * gives options and a null error on success, or null and a message on refusal.
 */
using Durak.Desktop.Startup;

namespace Durak.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Values come both as a separate argument and after an equals sign, while the two switches
        // at the end stand alone.
        var parsed = CommandLine.Parse(
            ["--data-dir", "/tmp/d", "--scene=widgets", "--screenshot", "shot.png", "--frames=5", "--backend", "embedded", "--step", "--backend-switch"], out var error);

        Assert.Null(error);
        Assert.NotNull(parsed);
        Assert.Equal("/tmp/d", parsed.DataDir);
        Assert.Equal("widgets", parsed.Scene);
        Assert.Equal("shot.png", parsed.ScreenshotFile);
        Assert.Equal(5, parsed.Frames);
        Assert.Equal("embedded", parsed.Backend);
        Assert.True(parsed.Step);
        Assert.True(parsed.BackendSwitch);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080")]
    [InlineData("https://durak.example.org")]
    [InlineData("ws://127.0.0.1:8080/v1/socket")]
    public void A_server_address_names_the_backend(string address)
    {
        // The address must come back just as typed, with its scheme, port and path unchanged.
        var parsed = CommandLine.Parse(["--backend", address], out var error);

        Assert.Null(error);
        Assert.Equal(address, parsed!.Backend);
    }

    [Fact]
    public void No_arguments_start_the_game_in_the_default_data_folder()
    {
        var parsed = CommandLine.Parse([], out _)!;

        Assert.Null(parsed.Scene);
        Assert.Null(parsed.ScreenshotFile);
        // Only the folder's own name and the path being absolute are pinned, so its parent may
        // differ between machines.
        Assert.Equal("durak", Path.GetFileName(parsed.ResolveDataDir()));
        Assert.True(Path.IsPathFullyQualified(parsed.ResolveDataDir()));
    }

    /// <summary>
    /// "--scene --frames 3" shows that the name of another option is not taken as a value. "-3" is
    /// taken as one, so it gets the message about whole numbers instead.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown argument '--bogus'")]
    [InlineData("widgets", "Unknown argument 'widgets'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --frames 3", "--scene needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'")]
    [InlineData("--frames -3", "--frames needs a whole number of at least 1, not '-3'")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not 'ten'")]
    [InlineData("--backend hosted", "Unknown backend 'hosted': 'embedded' or a server's http://, https://, ws:// or wss:// address")]
    [InlineData("--backend ftp://127.0.0.1", "Unknown backend 'ftp://127.0.0.1': 'embedded' or a server's http://, https://, ws:// or wss:// address")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--step=1", "--step takes no value")]
    [InlineData("--backend-switch=on", "--backend-switch takes no value")]
    [InlineData("--msaa 4", "--msaa needs on or off, not '4'")]
    public void Bad_arguments_are_refused_with_a_reason(string args, string expected)
    {
        // Splitting at spaces turns "--frames ten" into two arguments and leaves "--data-dir=" as
        // one, so a case here cannot hold a value with a space in it.
        var parsed = CommandLine.Parse(args.Split(' '), out var error);

        Assert.Null(parsed);
        Assert.Equal(expected, error);
    }
}
