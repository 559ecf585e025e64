using Durak.Online;

namespace BaseDurak.UI;

// A game played at a table on the hosted server: the room is there, this presenter hears seat 0's messages
// through a TableClient and sends the human's moves through a RemoteRoom. A snapshot (the first message, and
// the first again after every reconnect) is built as a still picture, with no deal or flight replayed.
public sealed partial class UIRoom
{
    private TableClient? _client;
    private RemoteRoom? _remote;
    private Action? _leaveOnline;
    private GameSettings? _ownSettings;

    /// <summary>The game on the table is played on the server.</summary>
    public bool IsOnline => _client is not null;

    /// <summary>The seats' moves: the local room's, or the server table's; null between games.</summary>
    public IRoom? Moves => (IRoom?)LogicRoom ?? _remote;

    /// <summary>A game is being played, here or on the server.</summary>
    public bool HasRoom => Moves is not null;

    /// <summary>Each seat's stake at an online table, from its bank; null for a local game.</summary>
    public int? OnlineBet { get; private set; }

    /// <summary>The client of the online game on the table, for the pieces that dress its seats from its messages.</summary>
    public TableClient? OnlineClient => _client;

    /// <summary>An online game was seated: its seats laid out and its picture built. Raised with its client and its moves.</summary>
    public event Action<TableClient, RemoteRoom>? OnlineSeated;

    /// <summary>
    /// Seats an online game: the table's options stand in for the stored ones while it lasts (not saved), the
    /// seats are laid out, and from the client's picture on every message is the server's.
    /// <paramref name="leave"/> is called once the table is put away.
    /// </summary>
    public void StartOnline(TableClient client, RemoteRoom room, Action? leave = null)
    {
        var settings = _gameSettings ?? throw new InvalidOperationException("UIRoom.Construct was not called.");
        var points = _playersPoints ?? throw new InvalidOperationException("UIRoom.SetScene was not called.");
        var picture = client.Picture ?? throw new InvalidOperationException("An online game starts from the table's snapshot.");
        if (_players.Length < picture.Players)
            throw new InvalidOperationException($"The table has {_players.Length} seat views; a game of {picture.Players} needs one each.");
        if (LogicRoom is not null || IsOnline)
            Clear();

        _ownSettings = Copy(settings);
        settings.NumberOfPlayers = picture.Players;
        settings.DeckType = picture.Deck;
        settings.Transfer = picture.Transfer;
        settings.ThrowIn = picture.ThrowIn;
        settings.TurnTime = Constants.TimeToTurn;
        OnlineBet = picture.Bank is { } bank ? (int)(bank / picture.Players) : 0;

        IsFirstGame = false;
        HasGame = true;
        Object.SetActive(true);
        _gameToken = Restart(ref _cancellationTS);
        _gameEnded = false;
        RoundIsEnd = false;
        _addCardsCount = 0;
        _playersCount = picture.Players;
        _client = client;
        _remote = room;
        _leaveOnline = leave;
        var recorder = new GameRecorder(this, _playersCount);
        LastGame = recorder.Record;
        SeatPlayers(points, settings);

        client.Receiver = recorder;
        client.Received += OnOnlineMessage;
        BuildPicture(picture);
        _attackZoneUI.Show(true, _playersCount > 2);
        OnlineSeated?.Invoke(client, room);
    }

    private void OnOnlineMessage(TableMessage message)
    {
        if (message is TableSnapshot && _client?.Picture is { } picture)
            BuildPicture(picture);
    }

    /// <summary>
    /// The table as the picture has it, at once: the stock and its trump, every hand (the others face down), the
    /// cards on the table, roles, statuses, finishers and the running timer. Routines of the old picture stop.
    /// </summary>
    internal void BuildPicture(SeatPicture picture)
    {
        _gameToken = Restart(ref _cancellationTS);
        foreach (var seat in Seats)
            seat.Clear();
        DestroyLooseCards();
        _table.Clear();
        _deck.Clear();
        TransferAvaliable = false;
        Attacker = null;
        Defender = null;
        _gameEnded = picture.GameOver;
        RoundIsEnd = picture.RoundEnding;

        if (picture.Trump is { } trump)
        {
            _trumpCard = trump;
            // The stock shows its count and, while it lasts, the trump under it.
            _deck.SetCount(picture.Stock);
            if (picture.Stock > 0)
                _deck.SetTrump(trump);
        }

        for (var i = 0; i < _playersCount; i++)
        {
            var hand = _players[i].Hand;
            if (i == 0)
            {
                foreach (var card in picture.Hand)
                    hand.FakeAdd(card);
                if (hand.IsVisible)
                    ShowFaces(hand);
            }
            else
            {
                hand.FakeAdd(picture.Counts[i]);
            }
        }

        var table = RequireTable();
        var deck = _deck ?? throw new InvalidOperationException("UIRoom.Construct was not called.");
        foreach (var cell in picture.Table.Cells)
        {
            if (cell.AttackerCard is not { } attack)
                continue;
            table.AddAttack(deck.Lay(attack));
            if (cell.DefenderCard is { } defence)
                table.AddDefend(deck.Lay(defence), attack);
        }

        WinsCount = picture.Finished.Count;
        for (var i = 0; i < _playersCount; i++)
        {
            _players[i].SetTextStatus(picture.Statuses[i] switch
            {
                SeatStatus.Took => TextStatus.Take,
                SeatStatus.Skipped => TextStatus.Beaten,
                SeatStatus.Won => TextStatus.Win,
                _ => TextStatus.None,
            });
        }

        if (picture.Attacker >= 0 && picture.Defender >= 0 && !picture.GameOver)
            OnChangeRoles(picture.Attacker, picture.Defender);
        if (picture.TimerSeat >= 0 && _client is not null)
        {
            var left = picture.TimerMsLeft(Scene?.Loop?.Clock.NowMs ?? 0) / 1000f;
            foreach (var seat in Seats)
            {
                if (seat.Id == picture.TimerSeat)
                    seat.Avatar.SetTimer(left, IsHuman(seat) ? () => _soundsPlayer.PlayTimerTick() : null);
                else
                    seat.Avatar.StopTimer();
            }
        }

        // Nothing flies: every card is where the picture has it before the next frame.
        if (HasLoop)
        {
            foreach (var tween in Tweens.Active.ToList())
                tween.Complete();
        }
    }

    // The human's hand came in face down, as every hand built at once does: it turns up in place.
    private void ShowFaces(UIHand hand)
    {
        foreach (var card in hand.UICards)
            card.SetToFront();
        hand.SortCards(Trump);
        hand.CorrectPos(0);
    }

    /// <summary>An attack: the tutorial's flag for a local game, a request to the server online.</summary>
    internal bool Attack(int seat, Card card) =>
        LogicRoom is { } room ? room.Attack(seat, card, IsFirstGame) : _remote?.Attack(seat, card) ?? false;

    // The online game goes with the table: the stored options come back and the server is told the seat has left the screen.
    private void EndOnline()
    {
        if (_client is { } client)
        {
            client.Received -= OnOnlineMessage;
            client.Receiver = null;
        }

        _client = null;
        _remote = null;
        OnlineBet = null;
        if (_ownSettings is { } own && _gameSettings is { } settings)
        {
            settings.NumberOfPlayers = own.NumberOfPlayers;
            settings.DeckType = own.DeckType;
            settings.Transfer = own.Transfer;
            settings.ThrowIn = own.ThrowIn;
            settings.TurnTime = own.TurnTime;
        }

        _ownSettings = null;
        var leave = _leaveOnline;
        _leaveOnline = null;
        leave?.Invoke();
    }

    private static GameSettings Copy(GameSettings settings) => new()
    {
        NumberOfPlayers = settings.NumberOfPlayers,
        DeckType = settings.DeckType,
        Transfer = settings.Transfer,
        ThrowIn = settings.ThrowIn,
        TurnTime = settings.TurnTime,
        SortByRank = settings.SortByRank,
    };
}
