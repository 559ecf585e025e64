using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;

namespace Durak.Game.ServerData;

/// <summary>Writes the human's finished game into the statistics: its place or the durak's, and the coins it came to.</summary>
public sealed class StatisticsRecorder : Component
{
    private UIRoom _room = null!;
    private UIPlayer _human = null!;
    private LeagueSettings _leagues = null!;
    private GameStatistics _statistics = null!;

    public void Construct(UIRoom room, UIPlayer controlledPlayer, LeagueSettings leagues, GameStatistics statistics)
    {
        if (_room is not null)
            _room.PlayerWin -= OnPlayerWin;
        _room = room;
        _human = controlledPlayer;
        _leagues = leagues;
        _statistics = statistics;
        room.PlayerWin += OnPlayerWin;
    }

    private void OnPlayerWin(UIPlayer seat, int place, bool durak)
    {
        if (seat != _human || _room is not { } room)
            return;
        var players = room.Players.Count(p => p.Object.ActiveSelf);
        var league = _leagues.CurrentLeague.Value.Id;
        // The bank writes the seat's gain in the same broadcast, in whatever order the handlers run.
        Record(league, players, place, durak, seat).Forget(Scene?.Logger);
    }

    private async Task Record(int league, int players, int place, bool durak, UIPlayer seat)
    {
        await Tasks.NextFrame();
        _statistics.Add(league, players, place, durak, seat.Reward);
    }
}
