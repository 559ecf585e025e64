namespace Durak.Server;

/// <summary>What one server instance is started with; every limit applies per instance.</summary>
public sealed record ServerOptions
{
    /// <summary>Npgsql connection string of the shared database.</summary>
    public required string ConnectionString { get; init; }

    /// <summary>Where Kestrel listens, such as "http://127.0.0.1:8080" (port 0 picks a free one).</summary>
    public string Urls { get; init; } = "http://127.0.0.1:8080";

    /// <summary>Requests an account (or a socket not signed in) may make a second, on average.</summary>
    public double RequestsPerSecond { get; init; } = 50;

    /// <summary>Requests an account may make at once after a quiet spell.</summary>
    public double RequestBurst { get; init; } = 200;

    /// <summary>New accounts one address may create a minute, on average.</summary>
    public double SignUpsPerMinute { get; init; } = 30;

    /// <summary>New accounts one address may create at once.</summary>
    public double SignUpBurst { get; init; } = 30;

    public int MaxListenersPerSocket { get; init; } = 256;

    /// <summary>Sockets one address may hold open on this instance; more are closed at once, saying why.</summary>
    public int MaxSocketsPerAddress { get; init; } = 256;

    /// <summary>Sockets one account may hold signed in on this instance.</summary>
    public int MaxSocketsPerAccount { get; init; } = 8;

    /// <summary>The in-app store's public key (base64 SubjectPublicKeyInfo) that receipts are checked with.</summary>
    public string StorePublicKey { get; init; } = Durak.Backend.StoreReceipts.STAND_IN_PUBLIC_KEY;

    /// <summary>Transactions running at once; the rest wait their turn.</summary>
    public int ParallelTransactions { get; init; } = 32;

    /// <summary>The backend's clock (the day of the daily gifts); the system clock when null.</summary>
    public TimeProvider? Time { get; init; }

    /// <summary>How tables played by people are hosted.</summary>
    public Tables.TableServerOptions Tables { get; init; } = new();

    /// <summary>Reads options from the command line and DURAK_* variables; null with a message on a bad one.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        error = null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, variable) in Keys)
        {
            if (environment(variable) is { Length: > 0 } fromEnvironment)
                values[key] = fromEnvironment;
        }

        for (var i = 0; i < args.Count; i++)
        {
            var key = args[i];
            if (!Keys.Any(k => k.Option == key) || i + 1 >= args.Count)
            {
                error = $"Unknown option or missing value: '{key}'. Options: {string.Join(", ", Keys.Select(k => k.Option + " (" + k.Variable + ")"))}";
                return null;
            }

            values[key] = args[++i];
        }

        if (!values.TryGetValue("--db", out var db))
        {
            error = "The database is needed: --db CONNECTION-STRING or DURAK_DB";
            return null;
        }

        var options = new ServerOptions { ConnectionString = db };
        try
        {
            if (values.TryGetValue("--urls", out var urls))
                options = options with { Urls = urls };
            if (values.TryGetValue("--rps", out var rps))
                options = options with { RequestsPerSecond = Positive(rps), RequestBurst = Math.Max(options.RequestBurst, Positive(rps) * 4) };
            if (values.TryGetValue("--signups-per-minute", out var signUps))
                options = options with { SignUpsPerMinute = Positive(signUps), SignUpBurst = Positive(signUps) };
            if (values.TryGetValue("--parallel", out var parallel))
                options = options with { ParallelTransactions = (int)Positive(parallel) };
            if (values.TryGetValue("--sockets-per-address", out var perAddress))
                options = options with { MaxSocketsPerAddress = (int)Positive(perAddress) };
            if (values.TryGetValue("--sockets-per-account", out var perAccount))
                options = options with { MaxSocketsPerAccount = (int)Positive(perAccount) };
            if (values.TryGetValue("--match-wait", out var matchWait))
                options = options with { Tables = options.Tables with { MatchWait = TimeSpan.FromSeconds(Positive(matchWait)) } };
            if (values.TryGetValue("--table-connect-wait", out var connectWait))
                options = options with { Tables = options.Tables with { ConnectWait = TimeSpan.FromSeconds(Positive(connectWait)) } };
            if (values.TryGetValue("--table-clock-scale", out var clockScale))
                options = options with { Tables = options.Tables with { ClockScale = Positive(clockScale) } };
            if (values.TryGetValue("--table-address", out var tableAddress))
                options = options with { Tables = options.Tables with { PublicAddress = new Uri(tableAddress) } };
            if (values.TryGetValue("--store-key", out var storeKey))
                options = options with { StorePublicKey = Durak.Backend.StoreReceipts.IsPublicKey(storeKey) ? storeKey : throw new FormatException("--store-key is not a base64 public key") };
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }

        return options;
    }

    private static readonly (string Option, string Variable)[] Keys =
    [
        ("--db", "DURAK_DB"),
        ("--urls", "DURAK_URLS"),
        ("--rps", "DURAK_RPS"),
        ("--signups-per-minute", "DURAK_SIGNUPS_PER_MINUTE"),
        ("--parallel", "DURAK_PARALLEL"),
        ("--sockets-per-address", "DURAK_SOCKETS_PER_ADDRESS"),
        ("--sockets-per-account", "DURAK_SOCKETS_PER_ACCOUNT"),
        ("--store-key", "DURAK_STORE_KEY"),
        ("--match-wait", "DURAK_MATCH_WAIT"),
        ("--table-address", "DURAK_TABLE_ADDRESS"),
        ("--table-clock-scale", "DURAK_TABLE_CLOCK_SCALE"),
        ("--table-connect-wait", "DURAK_TABLE_CONNECT_WAIT"),
    ];

    private static double Positive(string text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"'{text}' is not a positive number");
}
