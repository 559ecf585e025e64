/*
 * Starts from the built-in leagues and replaces the whole list when the backend sends a usable
 * one. LoadFromServer attaches the listener that feeds Receive, which swaps the list and selects
 * again through SetLeague. Until a selection succeeds, CurrentLeague holds League.None, whose bet
 * is 0.
 */
using Durak.Backend;
using Durak.Engine.Bindables;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>The league list and the league the player is in.</summary>
public sealed class LeagueSettings : IDisposable
{
    public static readonly IReadOnlyList<League> BuiltIn =
    [
        new(0, "Бриллиантовая лига", 3000),
        new(1, "Изумрудная лига", 15000),
        new(2, "Рубиновая лига", 75000),
        new(League.MASTER_ID, "Мастер-лига", 250000, League.MASTER_DESCRIPTION),
    ];

    private readonly Server _server;
    private readonly ILogger? _logger;
    private League[] _leagues = [.. BuiltIn];
    private IDisposable? _listener;

    public LeagueSettings(Server server, ILogger? logger = null)
    {
        _server = server;
        _logger = logger;
    }

    public Observable<League> CurrentLeague { get; } = new(League.None);

    public IReadOnlyList<League> Leagues => _leagues;

    /// <summary>
    /// While a listener is held, further calls do nothing; Dispose clears the field, so a later
    /// call attaches anew.
    /// </summary>
    public void LoadFromServer() => _listener ??= _server.Listen(ServerPaths.LEAGUES, Receive, _logger);

    public void Dispose()
    {
        _listener?.Dispose();
        _listener = null;
    }

    /// <summary>Selects the league at list position <paramref name="id"/>; a position outside the list changes nothing.</summary>
    public void SetLeague(int id)
    {
        if (id >= 0 && id < _leagues.Length)
            CurrentLeague.Value = _leagues[id];
    }

    private void Receive(DataSnapshot snapshot)
    {
        if (!snapshot.Exists)
            return;
        // Gathered aside first, so one malformed entry drops the whole update and leaves the
        // current list untouched.
        var received = new List<League>();
        foreach (var node in ServerJson.Elements(snapshot.Value))
        {
            if (ServerJson.TryRead(node, ServerRecordsJson.Default.League) is not { } league)
            {
                _logger?.LogWarning("League list is malformed; keeping the current one");
                return;
            }

            received.Add(league with { Name = league.Name ?? "" });
        }

        if (received.Count == 0)
            return;
        _leagues = [.. received];
        var current = CurrentLeague.Value.Id;
        // With nothing selected yet (None, id -1) position 0 is taken; otherwise the id serves as
        // the position, so id 2 picks the third entry with its new bet.
        SetLeague(current < 0 ? 0 : current);
    }
}
