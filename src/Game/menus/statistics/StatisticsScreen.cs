/*
 * Shows the player's game statistics as three text blocks and offers a reset behind a confirmation
 * popup. SetScene supplies the labels and the reset button, Construct the data; Refresh then
 * rewrites the labels on Show and whenever the statistics report a change. Whole formats the full
 * block, Short the one-line summaries.
 */
using System.Globalization;
using System.Text;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>The player's statistics over the menu: the whole, by league and by number of players, and a reset that asks first.</summary>
public sealed class StatisticsScreen : Component
{
    public const string TITLE = "Статистика";
    public const string RESET = "Сбросить";
    public const string RESET_TITLE = "СБРОС";
    public const string RESET_TEXT = "Сбросить всю статистику?\nЭто нельзя отменить.";
    public const string EMPTY = "Пока не сыграно ни одной игры.";

    private Text? _total;
    private Text? _leagues;
    private Text? _players;
    private GameStatistics _statistics = null!;
    private LeagueSettings _leagueSettings = null!;
    private UIDisconnectPopup _popup = null!;

    public void SetScene(Text total, Text leagues, Text players, Button reset)
    {
        _total = total;
        _leagues = leagues;
        _players = players;
        reset.Click += AskReset;
    }

    public void Construct(GameStatistics statistics, LeagueSettings leagueSettings, UIDisconnectPopup popup)
    {
        // A repeated Construct first detaches from the former statistics, so one change doesn't
        // refresh the screen twice.
        if (_statistics is not null)
            _statistics.Changed -= Refresh;
        _statistics = statistics;
        _leagueSettings = leagueSettings;
        _popup = popup;
        statistics.Changed += Refresh;
    }

    public bool IsShown => Object.ActiveInHierarchy;

    public string TotalText => _total?.Content ?? "";

    public void Show()
    {
        Object.SetActive(true);
        Refresh();
    }

    public void Close() => Object.SetActive(false);

    /// <summary>
    /// Only the popup's first callback resets; the second does nothing, so declining leaves the
    /// statistics as they are.
    /// </summary>
    public void AskReset() => _popup.Show(() => _statistics.Reset(), () => { }, RESET_TITLE, RESET_TEXT, RESET);

    public void Refresh()
    {
        // Show may run before Construct; the labels then keep their text.
        if (_statistics is not { } statistics)
            return;
        var total = statistics.Record.Total;
        if (_total is not null)
            _total.Content = total.Games == 0 ? EMPTY : Whole(total);
        if (_leagues is not null)
            _leagues.Content = "По лигам\n" + string.Join("\n", _leagueSettings.Leagues
                .Select(l => $"{l.Name}: {Short(statistics.League(l.Id))}"));
        // Range(2, 5) starts at 2 and yields five values, 2 to 6. The noun follows the Russian
        // plural: "игрока" for 2 to 4, "игроков" for 5 and 6.
        if (_players is not null)
            _players.Content = "По числу игроков\n" + string.Join("\n", Enumerable.Range(2, 5)
                .Select(n => $"{n} {(n < 5 ? "игрока" : "игроков")}: {Short(statistics.Players(n))}"));
    }

    public static string Whole(StatisticsLine line)
    {
        var text = new StringBuilder();
        text.Append("Сыграно игр: ").Append(line.Games).Append('\n');
        // The index is zero-based and places without a finish are dropped: counts 3, 0, 2 give
        // "1-е — 3, 3-е — 2".
        var places = line.Places.Select((count, i) => (count, i)).Where(p => p.count > 0).Select(p => $"{p.i + 1}-е — {p.count}");
        // When every game ended as durak, a dash stands in for the list; this also covers zero
        // games.
        text.Append("Места: ").Append(line.Games == line.Durak ? "—" : string.Join(", ", places)).Append('\n');
        text.Append("Дураком: ").Append(line.Durak).Append('\n');
        text.Append("Выиграно монет: ").Append(Coins(line.CoinsWon)).Append('\n');
        text.Append("Проиграно монет: ").Append(Coins(line.CoinsLost)).Append('\n');
        text.Append("Лучшая серия без дурака: ").Append(line.BestStreak);
        return text.ToString();
    }

    /// <summary>
    /// A missing line and one with no games read the same. Past that check, Places must hold at
    /// least one entry, as the first is read directly.
    /// </summary>
    public static string Short(StatisticsLine? line) => line is null or { Games: 0 }
        ? "нет игр"
        : $"игр {line.Games}, первых мест {line.Places[0]}, дураком {line.Durak}, +{Coins(line.CoinsWon)} / −{Coins(line.CoinsLost)}";

    /// <summary>
    /// The invariant culture groups by commas whatever the system's locale, which makes the
    /// replacement reliable: 1234567 becomes "1 234 567", and 0 stays "0".
    /// </summary>
    private static string Coins(long coins) => coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
