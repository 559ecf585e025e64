using System.Text.Json;
using System.Text.Json.Serialization;
using Durak.Engine.Settings;

namespace Durak.Game.ServerData;

/// <summary>What a run of games came to: how many, the places, the times left as the durak, the coins, the streaks.</summary>
public sealed class StatisticsLine
{
    public int Games { get; set; }

    /// <summary>Games finished at each place, first place first; the durak's place counts in <see cref="Durak"/> only.</summary>
    public int[] Places { get; set; } = new int[6];

    public int Durak { get; set; }

    /// <summary>Coins gained over the stake, summed over the games that gained.</summary>
    public long CoinsWon { get; set; }

    /// <summary>Coins short of the stake, summed over the games that lost.</summary>
    public long CoinsLost { get; set; }

    /// <summary>Games in a row not left as the durak, up to now.</summary>
    public int Streak { get; set; }

    public int BestStreak { get; set; }

    public void Add(int place, bool durak, int gain)
    {
        Games++;
        if (durak)
            Durak++;
        else if (place >= 1 && place <= Places.Length)
            Places[place - 1]++;
        if (gain > 0)
            CoinsWon += gain;
        else
            CoinsLost -= gain;
        Streak = durak ? 0 : Streak + 1;
        BestStreak = Math.Max(BestStreak, Streak);
    }
}

/// <summary>The stored record: the whole and its parts by league and by number of players.</summary>
public sealed class StatisticsRecord
{
    public StatisticsLine Total { get; set; } = new();

    public Dictionary<string, StatisticsLine> ByLeague { get; set; } = [];

    public Dictionary<string, StatisticsLine> ByPlayers { get; set; } = [];
}

[JsonSerializable(typeof(StatisticsRecord))]
internal sealed partial class StatisticsJson : JsonSerializerContext;

/// <summary>
/// The player's statistics, kept with the stored settings (one JSON value) and written after every game; an unreadable
/// value starts afresh rather than failing the game.
/// </summary>
public sealed class GameStatistics(IStoredSettings settings)
{
    public const string SAVE_KEY = "statistics";

    private StatisticsRecord? _record;

    public event Action? Changed;

    public StatisticsRecord Record => _record ??= Load();

    /// <summary>One finished game of <paramref name="players"/> seats in league <paramref name="leagueId"/>.</summary>
    public void Add(int leagueId, int players, int place, bool durak, int gain)
    {
        var record = Record;
        record.Total.Add(place, durak, gain);
        Line(record.ByLeague, leagueId).Add(place, durak, gain);
        Line(record.ByPlayers, players).Add(place, durak, gain);
        Save();
    }

    public void Reset()
    {
        _record = new StatisticsRecord();
        settings.DeleteKey(SAVE_KEY);
        Changed?.Invoke();
    }

    public StatisticsLine? League(int id) => Record.ByLeague.GetValueOrDefault(Key(id));

    public StatisticsLine? Players(int count) => Record.ByPlayers.GetValueOrDefault(Key(count));

    private static StatisticsLine Line(Dictionary<string, StatisticsLine> lines, int id)
    {
        if (!lines.TryGetValue(Key(id), out var line))
            lines[Key(id)] = line = new StatisticsLine();
        return line;
    }

    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Save()
    {
        settings.SetString(SAVE_KEY, JsonSerializer.Serialize(Record, StatisticsJson.Default.StatisticsRecord));
        Changed?.Invoke();
    }

    private StatisticsRecord Load()
    {
        var json = settings.GetString(SAVE_KEY, "");
        if (json.Length == 0)
            return new StatisticsRecord();
        try
        {
            return JsonSerializer.Deserialize(json, StatisticsJson.Default.StatisticsRecord) ?? new StatisticsRecord();
        }
        catch (JsonException)
        {
            return new StatisticsRecord();
        }
    }
}
