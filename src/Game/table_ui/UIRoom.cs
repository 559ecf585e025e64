using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

/// <summary>
/// The presenter of one game at the table. It owns the game's <see cref="Room"/>, receives seat 0's
/// events and turns them into the views, the animations, the sounds, the quest reports and the
/// presentation events the seats, hints, bank and end-of-game window react to.
/// </summary>
public sealed partial class UIRoom : Component, IRoomReceiver
{
    /// <summary>Milliseconds between the last card of the first deal and the trump turning.</summary>
    public const int TRUMP_SET_DELAY = 100;

    /// <summary>Stored-settings key of the tutorial flag: 1 until the tutorial has run.</summary>
    public const string FIRST_GAME = "first_game";

    /// <summary>One opponent in ten reacts far more often than the others.</summary>
    public const double FREQUENT_EMOJI_SHARE = 0.1;
    public const float FREQUENT_EMOJI_MULTIPLER = 10f;
    public const float USUAL_EMOJI_MULTIPLER = 1.5f;

    private UIPlayer[] _players = [];
    private SceneObject? _discardPile;
    private SceneObject? _playerShowTrumpPoint;
    private UITableCellsPoints? _playersPoints;
    private Card _trumpCard;
    private int _addCardsCount;
    private int _playersCount;
    private CancellationTokenSource? _cancellationTS;
    // The current game's token: cancelled by Clear, fresh from StartGame.
    private CancellationToken _gameToken;

    private UIDeck _deck = null!;
    private UITable _table = null!;
    private UIPlayer _controlledPlayer = null!;
    private AttackZoneUI _attackZoneUI = null!;
    private QuestsData _questsData = null!;
    private SoundsPlayer _soundsPlayer = null!;
    private LeagueSettings _leagueSettings = null!;
    private IStoredSettings _storedSettings = null!;
    private Random _random = Random.Shared;

    public void Construct(UIDeck deck, UITable table, UIPlayer controlledPlayer, GameSettings gameSettings,
        AttackZoneUI attackZoneUI, QuestsData questsData, SoundsPlayer soundsPlayer, LeagueSettings leagueSettings,
        IStoredSettings storedSettings)
    {
        _deck = deck;
        _table = table;
        _controlledPlayer = controlledPlayer;
        _gameSettings = gameSettings;
        _attackZoneUI = attackZoneUI;
        _questsData = questsData;
        _soundsPlayer = soundsPlayer;
        _leagueSettings = leagueSettings;
        _storedSettings = storedSettings;
    }

    /// <summary>
    /// Scene data: the seat views (the human's first, the others carrying their <see cref="UIPlayer.LeftSide"/>),
    /// where beaten cards fly, where a shown card is held up, and the point sets of the opponents' seats.
    /// </summary>
    public void SetScene(IReadOnlyList<UIPlayer> players, SceneObject discardPile, SceneObject playerShowTrumpPoint,
        UITableCellsPoints playersPoints)
    {
        _players = players.ToArray();
        _discardPile = discardPile;
        _playerShowTrumpPoint = playerShowTrumpPoint;
        _playersPoints = playersPoints;
    }

    /// <summary>The current game's room; null between games.</summary>
    // Tests that drive the presenter without a room of its own set the room and the flag themselves.
    public Room? LogicRoom { get; internal set; }

    /// <summary>A transfer is currently offered to the human.</summary>
    public bool TransferAvaliable { get; internal set; }

    /// <summary>The game on the table or the last one played, as the human saw it, moment by moment.</summary>
    public GameRecord? LastGame { get; private set; }

    /// <summary>The trump suit of the current game.</summary>
    public CardSuit Trump => _trumpCard.Suit;

    /// <summary>The seat views; during a game the view at index i is seat i's, the unused ones hidden after them.</summary>
    public IReadOnlyList<UIPlayer> Players => _players;

    /// <summary>Tests and the simulator build the room on their own clock, deck and random source.</summary>
    internal Func<RoomContext>? RoomContextFactory { get; set; }

    /// <summary>Tests replace the draw of each opponent's emotion frequency.</summary>
    internal Random Random { set => _random = value; }

    /// <summary>The trump card as the room announces it (`OnInitDeck`).</summary>
    internal void SetTrumpCard(Card trump) => _trumpCard = trump;

    /// <summary>The seats of the current game, in seat order.</summary>
    private IEnumerable<UIPlayer> Seats => _players.Take(Math.Min(_playersCount, _players.Length));

    private UIPlayer Seat(int id) =>
        id >= 0 && id < _players.Length && id < _playersCount
            ? _players[id]
            : throw new ArgumentOutOfRangeException(nameof(id), id, $"No seat {id} at a table of {_playersCount}.");

    private bool IsHuman(UIPlayer? seat) => seat is not null && seat == _controlledPlayer;

    /// <summary>Starts a new game: a room from the match options and the league, the seats laid out, the deal begun.</summary>
    public void StartGame()
    {
        var settings = _gameSettings ?? throw new InvalidOperationException("UIRoom.Construct was not called.");
        var points = _playersPoints ?? throw new InvalidOperationException("UIRoom.SetScene was not called.");
        if (_players.Length < settings.NumberOfPlayers)
            throw new InvalidOperationException($"The table has {_players.Length} seat views; a game of {settings.NumberOfPlayers} needs one each.");
        // A game still running would go on broadcasting to this presenter beside the new one.
        if (LogicRoom is not null || IsOnline)
            Clear();

        IsFirstGame = _storedSettings.GetInt(FIRST_GAME, 1) == 1;
        // Before the table shows: what comes alive with it sees the new game.
        HasGame = true;
        Object.SetActive(true);
        _gameToken = Restart(ref _cancellationTS);
        _gameEnded = false;
        RoundIsEnd = false;
        _addCardsCount = 0;
        _playersCount = settings.NumberOfPlayers;

        var league = _leagueSettings.CurrentLeague.Value ?? League.None;
        var cheatChance = league.GetCheatChance();
        var context = (RoomContextFactory?.Invoke() ?? new RoomContext(Tasks, Scene!.Logger, Random.Shared))
            with { Opponents = league.GetOpponentKind() };
        // The room speaks to this presenter through a recorder of what the human sees, for the replay.
        var recorder = new GameRecorder(this, _playersCount);
        LastGame = recorder.Record;
        LogicRoom = new Room(_playersCount, settings.DeckType, settings.Transfer, settings.ThrowIn, recorder, IsFirstGame,
            cheatChance, context) { TurnTimeMs = settings.TurnTime * 1000 };
        SeatPlayers(points, settings);

        LogicRoom.Start();
        _attackZoneUI.Show(true, _playersCount > 2);
    }

    /// <summary>Lays out a seat view for each of the game's players, the human's hand sorted as it asked.</summary>
    private void SeatPlayers(UITableCellsPoints points, GameSettings settings)
    {
        if (_controlledPlayer is { } human)
            human.Hand.ByRank = settings.SortByRank;

        var seatPoints = points.GetPointsByCount(_playersCount - 1)
                         ?? throw new InvalidOperationException($"No seat point set holds {_playersCount - 1} points.");
        _players = SortPlayers(seatPoints);
        // The views this game leaves out go first, so a seat shown now is not kept from a look of one about to go.
        for (var i = _playersCount; i < _players.Length; i++)
            _players[i].Object.SetActive(false);
        for (var i = 0; i < _playersCount; i++)
            PlaceSeat(_players[i], i, seatPoints);
        foreach (var seat in Seats.Skip(1))
            seat.DressIfLookalike();
    }

    private void PlaceSeat(UIPlayer seat, int index, IReadOnlyList<SceneObject> points)
    {
        seat.Id = index;
        seat.EmojiMultipler = _random.NextDouble() > FREQUENT_EMOJI_SHARE ? USUAL_EMOJI_MULTIPLER : FREQUENT_EMOJI_MULTIPLER;
        seat.Object.SetActive(true);
        if (index == 0)
            return;
        var point = points[index - 1];
        seat.Object.Position = point.Position;
        seat.Object.LocalEulerAngles = point.EulerAnglesWorld;
        seat.Avatar.CorrectPosition();
    }

    /// <summary>
    /// The human's view first, then for each point the first unused view drawn for that point's side
    /// of the table, then every view still unused. Every point consumes a view.
    /// </summary>
    public UIPlayer[] SortPlayers(IReadOnlyList<SceneObject> points)
    {
        if (_players.Length == 0)
            return [];
        var result = new List<UIPlayer>(_players.Length) { _players[0] };
        var candidates = _players.Skip(1).ToList();
        foreach (var point in points)
        {
            var left = point.Position.X < 0;
            if (candidates.FirstOrDefault(c => c.LeftSide == left && !result.Contains(c)) is { } seat)
                result.Add(seat);
        }

        result.AddRange(candidates.Where(c => !result.Contains(c)));
        return result.ToArray();
    }

    /// <summary>The shown, unfinished seat after <paramref name="player"/>; the first of them after the last or for a seat not among them.</summary>
    public UIPlayer GetNextPlayer(UIPlayer player)
    {
        var playing = _players.Where(p => p.Object.ActiveSelf && !p.Win).ToList();
        if (playing.Count == 0)
            return player;
        var index = playing.IndexOf(player);
        return index < 0 || index == playing.Count - 1 ? playing[0] : playing[index + 1];
    }

    /// <summary>The tutorial is over: this game and the next are ordinary.</summary>
    public void FirstGameDisable()
    {
        IsFirstGame = false;
        // A presenter driven by hand in a test is not served and stores nothing.
        if (Constructed)
            _storedSettings.SetInt(FIRST_GAME, 0);
    }

    /// <summary>Offers or withdraws a transfer to the human; nothing when the match has no transfers.</summary>
    public void SetTransfer(bool value, bool correctPos)
    {
        if (_gameSettings is not { Transfer: true })
            return;
        _table.SetTransferZoneRequired(value, correctPos);
        TransferAvaliable = value;
    }

    /// <summary>Ends the current game, finished or not, and empties the table: nothing of it runs or stays on screen.</summary>
    public void Clear()
    {
        TransferAvaliable = false;
        if (LogicRoom is { } room)
        {
            LogicRoom = null;
            room.Destroy();
        }

        EndOnline();
        Cancel(ref _cancellationTS);
        HasGame = false;
        WinsCount = 0;
        Attacker = null;
        Defender = null;
        foreach (var seat in _players)
            seat.Clear();
        DestroyLooseCards();
        if (HasLoop)
            Tweens.KillAll();
        if (!Constructed)
            return;
        _table.Clear();
        _deck.Clear();
    }

    protected override void OnDisable()
    {
        if (Constructed)
            _attackZoneUI.Show(false, true);
        Clear();
    }
}
