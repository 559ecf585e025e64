namespace BaseDurak.UI;

// What the seat views, the hints, the bank and the end-of-game window react to and read. The room's
// handlers raise the events; tests and visual scenes may also raise them through the internal methods.
// Subscribers are many and unsubscribe themselves when they are destroyed.
public sealed partial class UIRoom
{
    private GameSettings _gameSettings = null!;

    /// <summary>The end of the first deal.</summary>
    public event Action? PlayerStart;

    /// <summary>The end of every refill deal.</summary>
    public event Action? PlayerDraw;

    public event Action? StartRound;

    /// <summary>An attack card, not a transfer, laid on a table that already held cards; the attacking seat.</summary>
    public event Action<UIPlayer>? PlayerAdditionalAttack;

    /// <summary>The transferring seat.</summary>
    public event Action<UIPlayer>? PlayerTransfer;

    /// <summary>A round ended with the attack beaten off; the defender.</summary>
    public event Action<UIPlayer>? PlayerBeat;

    /// <summary>A round ended with the defender taking; the defender.</summary>
    public event Action<UIPlayer>? PlayerTake;

    /// <summary>A seat finished (fail false) or was left as the loser (fail true), with its place.</summary>
    public event Action<UIPlayer, int, bool>? PlayerWin;

    /// <summary>How many handlers listen to the seat reaction event named <paramref name="name"/>, for the tests of who listens.</summary>
    internal int Listeners(string name) => (name switch
    {
        nameof(PlayerStart) => PlayerStart,
        nameof(PlayerDraw) => PlayerDraw,
        nameof(PlayerAdditionalAttack) => PlayerAdditionalAttack,
        nameof(PlayerTransfer) => PlayerTransfer,
        nameof(PlayerBeat) => PlayerBeat,
        nameof(PlayerTake) => PlayerTake,
        nameof(PlayerWin) => (Delegate?)PlayerWin,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "not a seat reaction event"),
    })?.GetInvocationList().Length ?? 0;

    /// <summary>A group of seats finished (fail false), or the loser alone (fail true), with the last place given.</summary>
    public event Action<IReadOnlyList<UIPlayer>, int, bool>? PlayersWin;

    /// <summary>The attacker's seat view as last announced; null between rounds and after the game.</summary>
    public UIPlayer? Attacker { get; internal set; }

    /// <summary>The defender's seat view as last announced; null between rounds and after the game.</summary>
    public UIPlayer? Defender { get; internal set; }

    /// <summary>True from the end of a round until the next round starts.</summary>
    public bool RoundIsEnd { get; internal set; }

    /// <summary>The number of seats that have finished so far.</summary>
    public int WinsCount { get; internal set; }

    /// <summary>
    /// A game is on the table, from <see cref="StartGame"/> (called once its stake is taken) until <see cref="Clear"/>.
    /// Between games the table shows no game's pot.
    /// </summary>
    public bool HasGame { get; internal set; }

    /// <summary>This is the tutorial game.</summary>
    public bool IsFirstGame { get; internal set; }

    /// <summary>
    /// At most one seat is still playing. When the last seats go out together no one is left, and
    /// the game is just as over as with a loser.
    /// </summary>
    public bool GameIsOver => _gameSettings is not null && WinsCount + 1 >= _gameSettings.NumberOfPlayers;

    /// <summary>The match options the current game was built from.</summary>
    internal void SetGameSettings(GameSettings gameSettings) => _gameSettings = gameSettings;

    internal void RaisePlayerStart() => PlayerStart?.Invoke();

    internal void RaisePlayerDraw() => PlayerDraw?.Invoke();

    internal void RaiseStartRound() => StartRound?.Invoke();

    internal void RaisePlayerAdditionalAttack(UIPlayer seat) => PlayerAdditionalAttack?.Invoke(seat);

    internal void RaisePlayerTransfer(UIPlayer seat) => PlayerTransfer?.Invoke(seat);

    internal void RaisePlayerBeat(UIPlayer seat) => PlayerBeat?.Invoke(seat);

    internal void RaisePlayerTake(UIPlayer seat) => PlayerTake?.Invoke(seat);

    internal void RaisePlayerWin(UIPlayer seat, int place, bool fail) => PlayerWin?.Invoke(seat, place, fail);

    internal void RaisePlayersWin(IReadOnlyList<UIPlayer> seats, int place, bool fail) => PlayersWin?.Invoke(seats, place, fail);
}
