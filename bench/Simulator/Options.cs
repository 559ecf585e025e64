using BaseDurak;

namespace Durak.Simulator;

/// <summary>The command line of the simulator.</summary>
internal sealed record Options
{
    public int Games { get; init; } = 1000;
    public int? Players { get; init; }
    public DeckType? Deck { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Plays only this game index of the run, to replay a reported failure.</summary>
    public int? OnlyGame { get; init; }

    /// <summary>Detailed violations printed before the summary.</summary>
    public int ShowViolations { get; init; } = 10;

    /// <summary>Prints which types the run allocated most (sampled), to find allocation hot spots.</summary>
    public bool AllocationProfile { get; init; }

    /// <summary>Plays without the invariant checks, to measure what the game itself costs.</summary>
    public bool Unchecked { get; init; }

    /// <summary>Threads playing games side by side, each on its own loop.</summary>
    public int Threads { get; init; } = 1;

    /// <summary>Games played before the clock starts (not counted), so the timed games run compiled code.</summary>
    public int? Warmup { get; init; }

    public const int DEFAULT_WARMUP = 2000;

    /// <summary>Plays at the real table (presenter, views, card input), seat 0 through the pointer.</summary>
    public bool Table { get; init; }

    /// <summary>With <see cref="Table"/>: measures the table's frame cost instead of soaking.</summary>
    public bool Measure { get; init; }

    /// <summary>A head-to-head of two kinds of computer player ("strong:written"), in place of the soak.</summary>
    public string? Match { get; init; }

    /// <summary>With <see cref="Match"/>: playouts a strong decision spends.</summary>
    public int? Playouts { get; init; }

    /// <summary>With <see cref="Match"/>: the run fails when kind a is the durak this often or more.</summary>
    public double? MaxDurakRate { get; init; }

    public bool? Transfer { get; init; }
    public bool? ThrowIn { get; init; }

    public const string USAGE =
        "usage: Durak.Simulator --games N [--players 2..6] [--deck 24|36|52] [--seed S] [--game K] [--show V] [--alloc-profile] [--unchecked] [--threads T] [--warmup W] [--table [--measure]]\n"
        + "       Durak.Simulator --match strong:written --games N [--players P] [--deck D] [--seed S] [--playouts K] [--max-durak-rate R] [--transfer on|off] [--throw-in on|off] [--threads T]";

    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            options = name switch
            {
                "--games" => options with { Games = Positive(name, Value()) },
                "--players" => options with { Players = PlayersCount(Value()) },
                "--deck" => options with { Deck = DeckSize(Value()) },
                "--seed" => options with { Seed = Integer(name, Value()) },
                "--game" => options with { OnlyGame = NonNegative(name, Value()) },
                "--show" => options with { ShowViolations = NonNegative(name, Value()) },
                "--alloc-profile" => options with { AllocationProfile = true },
                "--unchecked" => options with { Unchecked = true },
                "--threads" => options with { Threads = Positive(name, Value()) },
                "--warmup" => options with { Warmup = NonNegative(name, Value()) },
                "--table" => options with { Table = true },
                "--measure" => options with { Measure = true },
                "--match" => options with { Match = Value() },
                "--playouts" => options with { Playouts = Positive(name, Value()) },
                "--max-durak-rate" => options with { MaxDurakRate = Rate(name, Value()) },
                "--transfer" => options with { Transfer = OnOff(name, Value()) },
                "--throw-in" => options with { ThrowIn = OnOff(name, Value()) },
                _ => throw new ArgumentException($"unknown option {name}"),
            };
        }

        if (options.Players is { } p && options.Deck is { } d && p * 6 > DeckSetups.CardsIn(d))
            throw new ArgumentException($"{p} players cannot be dealt six cards each from {DeckSetups.CardsIn(d)}");
        if (options.OnlyGame >= options.Games)
            throw new ArgumentException($"--game {options.OnlyGame} is outside a run of {options.Games} games");
        return options;
    }

    private static double Rate(string name, string text) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var rate) && rate is > 0 and <= 1
            ? rate
            : throw new ArgumentException($"{name} must be a share above 0 and at most 1");

    private static bool OnOff(string name, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new ArgumentException($"{name} must be on or off"),
    };

    /// <summary>The head-to-head these options ask for: 2 players, 36 cards, transfer and throw-in on unless told.</summary>
    public MatchOptions ToMatch()
    {
        var (a, b) = MatchOptions.Pair(Match ?? throw new InvalidOperationException("no --match given"));
        return new MatchOptions(a, b, Players ?? 2, Deck ?? DeckType.Medium36, Transfer ?? true, ThrowIn ?? true,
            Playouts ?? MatchOptions.SIMULATOR_PLAYOUTS);
    }

    private static int Integer(string name, string text) =>
        int.TryParse(text, out var value) ? value : throw new ArgumentException($"{name}: '{text}' is not a whole number");

    private static int Positive(string name, string text) =>
        Integer(name, text) is > 0 and var value ? value : throw new ArgumentException($"{name} must be positive");

    private static int NonNegative(string name, string text) =>
        Integer(name, text) is >= 0 and var value ? value : throw new ArgumentException($"{name} must not be negative");

    private static int PlayersCount(string text) =>
        Integer("--players", text) is >= 2 and <= 6 and var value ? value : throw new ArgumentException("--players must be 2 to 6");

    private static DeckType DeckSize(string text) => text switch
    {
        "24" => DeckType.Short24,
        "36" => DeckType.Medium36,
        "52" => DeckType.Full52,
        _ => throw new ArgumentException("--deck must be 24, 36 or 52"),
    };
}
