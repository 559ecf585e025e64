/*
 * Turns the program's arguments into an immutable record of options. Parse starts from the
 * defaults, walks the arguments once from left to right and replaces the record with a changed
 * copy for each option it accepts, so a repeated option keeps its last value. The first bad
 * argument ends the walk through Fail. Values are checked here, so start-up code can use them
 * directly: BackendChoice.Open, for one, builds its Uri from Backend without a check of its own.
 */
using System.Globalization;

namespace Durak.Desktop.Startup;

/// <summary>What the game was started with; see <see cref="Usage"/>.</summary>
public sealed record CommandLine
{
    public const string EmbeddedBackend = "embedded";

    /// <summary>
    /// The defaults and ranges told here are repeated in the property initialisers and in the
    /// checks of Parse, so a change to one must be made in the others.
    /// </summary>
    public const string Usage = """
        Usage: Durak.Desktop [options]
          --data-dir DIR     folder for settings, logs, saves and screenshots (default on Linux:
                             $XDG_DATA_HOME/durak, the log in $XDG_STATE_HOME/durak; elsewhere
                             the user's application data folder + durak/)
          --scene NAME       open a visual test scene instead of the game
          --screenshot FILE  draw until the screen has settled (or --frames frames), write FILE as PNG, exit
          --frames N         with --screenshot: capture after N frames instead of waiting to settle;
                             alone: run N frames, then exit
          --backend NAME|URL  backend to play against: "embedded" (default, the store in the data folder)
                             or a server's address, such as http://127.0.0.1:8080
        Options of the scene "game" (a real game, the human at the bottom, played with the mouse):
          --players N        seats at the table, 2 to 6 (default 2)
          --deck N           cards in the deck: 24, 36 or 52 (default 36)
          --transfer on|off  the transfer variant ("Переводной") (default off)
          --throw-in on|off  throwing in by every seat, not only the attacker (default off)
          --first-game on|off  play the tutorial game with the finger (default off)
          --step             with --scene: run the scene's steps one per Space or right-arrow press
          --debug-log        write debug lines to the log too (the scene "game" logs its targets)
          --backend-switch   SIGUSR1 cuts the embedded backend off, SIGUSR2 brings it back (for scripts)
          --msaa on|off      smooth edges with 4x multisampling, kept for later launches
                             (default: on when the last launch was drawn by a graphics card)
          --help             show this text
        """;

    /// <summary>
    /// Null means the platform's folders, and lets DesktopApp.Run move an earlier version's data
    /// there; a given folder turns that move off.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>
    /// Null sets no limit: a plain run lasts until it is closed, and a screenshot waits for the
    /// screen to settle.
    /// </summary>
    public int? Frames { get; init; }
    public string Backend { get; init; } = EmbeddedBackend;
    public bool ShowHelp { get; init; }
    public bool DebugLog { get; init; }

    /// <summary>Let SIGUSR1 and SIGUSR2 take the backend offline and back (see <see cref="Startup.BackendSwitch"/>).</summary>
    public bool BackendSwitch { get; init; }
    /// <summary>Multisampling as asked for; null leaves the stored choice.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Run a visual scene's steps one per key press.</summary>
    public bool Step { get; init; }

    /// <summary>The match options for the scene "game".</summary>
    public int Players { get; init; } = 2;
    public int Deck { get; init; } = 36;
    public bool Transfer { get; init; }
    public bool ThrowIn { get; init; }
    public bool FirstGame { get; init; }

    /// <summary>Parses the arguments; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            // Split at the first equals sign: --data-dir=a=b gives --data-dir and a=b. An argument
            // with a single dash stays whole, so -h=x ends as unknown.
            var eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=', StringComparison.Ordinal) : -1;
            if (eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            if (arg is "--step")
            {
                // A value is refused rather than ignored, so --step=off cannot turn stepping on.
                if (inline is not null)
                    return Fail($"{arg} takes no value", out error);
                result = result with { Step = true };
                continue;
            }

            if (arg is "--debug-log")
            {
                if (inline is not null)
                    return Fail($"{arg} takes no value", out error);
                result = result with { DebugLog = true };
                continue;
            }

            if (arg is "--backend-switch")
            {
                if (inline is not null)
                    return Fail($"{arg} takes no value", out error);
                result = result with { BackendSwitch = true };
                continue;
            }

            if (arg is "--help" or "-h")
            {
                if (inline is not null)
                    return Fail($"{arg} takes no value", out error);
                // Help does not end the walk: a bad argument after it still makes Parse fail.
                result = result with { ShowHelp = true };
                continue;
            }

            // Checked before a value is taken, while i still points at this argument, so the
            // message shows it as typed. A new option with a value must be added both here and in
            // the switch below; without a case there it would be accepted and do nothing.
            if (arg is not ("--data-dir" or "--scene" or "--screenshot" or "--frames" or "--backend" or "--players" or "--deck"
                or "--transfer" or "--throw-in" or "--first-game" or "--msaa"))
                return Fail($"Unknown argument '{args[i]}'", out error);

            // Taking the next argument moves i on, so the loop does not read the value as an
            // option. At the end of the list the value is null and is refused below.
            var value = inline ?? (i + 1 < args.Count ? args[++i] : null);
            // A following argument with two dashes counts as the next option: --scene --step fails
            // with "--scene needs a value". Such a value can still be given inline, as in
            // --scene=--odd.
            if (string.IsNullOrWhiteSpace(value) || (inline is null && value.StartsWith("--", StringComparison.Ordinal)))
                return Fail($"{arg} needs a value", out error);

            switch (arg)
            {
                case "--data-dir":
                    result = result with { DataDir = value };
                    break;
                case "--scene":
                    result = result with { Scene = value };
                    break;
                case "--screenshot":
                    result = result with { ScreenshotFile = value };
                    break;
                case "--frames":
                    // NumberStyles.None takes digits alone, so +5, -1 and a number with spaces are
                    // refused, as is one too large for an int; 0 parses but fails the range check.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return Fail($"--frames needs a whole number of at least 1, not '{value}'", out error);
                    result = result with { Frames = frames };
                    break;
                case "--players":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var players) || players is < 2 or > 6)
                        return Fail($"--players needs a number from 2 to 6, not '{value}'", out error);
                    result = result with { Players = players };
                    break;
                case "--deck":
                    // Compared as text, so 036 is refused and int.Parse below cannot fail.
                    if (value is not ("24" or "36" or "52"))
                        return Fail($"--deck needs 24, 36 or 52, not '{value}'", out error);
                    result = result with { Deck = int.Parse(value, CultureInfo.InvariantCulture) };
                    break;
                case "--msaa":
                    if (value is not ("on" or "off"))
                        return Fail($"{arg} needs on or off, not '{value}'", out error);
                    result = result with { Msaa = value == "on" };
                    break;
                case "--transfer" or "--throw-in" or "--first-game":
                    if (value is not ("on" or "off"))
                        return Fail($"{arg} needs on or off, not '{value}'", out error);
                    var on = value == "on";
                    // The last arm stands for --first-game; a name added to this case without its
                    // own arm would set FirstGame.
                    result = arg switch
                    {
                        "--transfer" => result with { Transfer = on },
                        "--throw-in" => result with { ThrowIn = on },
                        _ => result with { FirstGame = on },
                    };
                    break;
                case "--backend":
                    // TryCreate accepts any absolute URI, so the scheme is checked too:
                    // localhost:8080 parses with the scheme "localhost" and is refused.
                    if (value != EmbeddedBackend && !(Uri.TryCreate(value, UriKind.Absolute, out var server) && server.Scheme is "http" or "https" or "ws" or "wss"))
                        return Fail($"Unknown backend '{value}': '{EmbeddedBackend}' or a server's http://, https://, ws:// or wss:// address", out error);
                    result = result with { Backend = value };
                    break;
            }
        }

        return result;
    }

    /// <summary>The folders to use: the given one for everything, else the platform's places (see <see cref="DataFolders"/>).</summary>
    public DataFolders ResolveFolders() => DataFolders.Resolve(DataDir);

    /// <summary>The folder of the account and settings.</summary>
    public string ResolveDataDir() => ResolveFolders().Data;

    private static CommandLine? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
