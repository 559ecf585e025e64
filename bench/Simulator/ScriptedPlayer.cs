using BaseDurak;
using BaseDurak.Shared;
using Durak.Engine.Timing;

namespace Durak.Simulator;

/// <summary>
/// Seat 0, played the way a careless person would: random legal moves at random moments, now and
/// then a move the rules forbid (which the room must refuse without a trace), and sometimes nothing,
/// so the turn timers run out. It keeps its own picture of the game from the events, like the table
/// presenter does, and reads nothing of the room but its answers.
/// </summary>
internal sealed partial class ScriptedPlayer : IRoomReceiver
{
    public const int SEAT = 0;

    private readonly Random _random;
    private readonly MainLoop _loop;
    private readonly InvariantChecker _checker;
    private readonly bool _transferOn;
    private readonly CardPack[] _hands;
    private readonly bool[] _pass;
    private readonly bool[] _win;
    private readonly Table _table = new();
    private readonly List<Card> _roundCards = new();
    private Card _trump;
    private int _stock;
    private int _attacker = -1;
    private int _defender = -1;
    private bool _finishing;
    private bool _over;
    private EventKind _last;
    private long _lastFrame;
    private ulong _outOfPlay;
    private double _wakeAt = double.PositiveInfinity;
    private bool _waking;
    private int _timersSet;

    public ScriptedPlayer(int playersCount, bool transferOn, Random random, MainLoop loop, InvariantChecker checker)
    {
        _random = random;
        _loop = loop;
        _checker = checker;
        _transferOn = transferOn;
        _hands = new CardPack[playersCount];
        for (var i = 0; i < playersCount; i++)
            _hands[i] = new CardPack();
        _pass = new bool[playersCount];
        _win = new bool[playersCount];
    }

    public IRoom? Room { get; set; }

    // The picture, for the checker.
    public IReadOnlyList<CardPack> Hands => _hands;
    internal CardPack[] HandPacks => _hands;
    public Table Table => _table;
    public int Stock => _stock;
    public int Attacker => _attacker;
    public int Defender => _defender;
    public ulong OutOfPlay => _outOfPlay;
    public bool IsWin(int seat) => _win[seat];
    public int MovesTried { get; private set; }
    public int IllegalMovesTried { get; private set; }

    public void OnPlayerShowTrump(int playerId, Card card) => Heard(EventKind.ShowTrump);

    public void OnAttack(int playerId, Card card)
    {
        _hands[playerId].Draw(card);
        _table.AddAttack(card);
        Heard(EventKind.Attack);
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        _hands[playerId].Draw(defendCard);
        _table.AddDefend(defendCard, targetCard);
        Heard(EventKind.Defend);
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        // The room clears flags on its own schedule; follow it so the predictions stay exact. A
        // transfer clears the new attacker's flag, a skip that hands the attack on clears none (it
        // comes in the same call as its OnSkip), and a new round clears every flag.
        if (_last == EventKind.Transfer)
            _pass[attackerId] = false;
        else if (_last != EventKind.Skip || _lastFrame != _loop.Frame)
            Array.Clear(_pass);
        _attacker = attackerId;
        _defender = defenderId;
        Heard(EventKind.ChangeRoles);
    }

    public void OnFakeDistribution(int playerId, int count)
    {
        _checker.Report(SEAT, $"OnFakeDistribution({playerId}, {count}) was sent; this room never sends it");
        Heard(EventKind.FakeDistribution);
    }

    public void OnPass(int playerId)
    {
        _pass[playerId] = true;
        Heard(EventKind.Pass);
    }

    public void OnSkip(int playerId)
    {
        _pass[playerId] = true;
        Heard(EventKind.Skip);
    }

    public void OnInitDeck(int count, Card card)
    {
        _stock = count;
        _trump = card;
        Heard(EventKind.InitDeck);
    }

    public void OnTransfer(int id, Card card)
    {
        OnAttack(id, card);
        Heard(EventKind.Transfer);
    }

    public void OnFinishRound(bool beaten)
    {
        var cards = _roundCards;
        cards.Clear();
        _table.Discard(cards);
        if (beaten)
            _outOfPlay |= CardMask.Of(cards);
        else if (_defender >= 0)
            _hands[_defender].Add(cards);
        Heard(EventKind.FinishRound);
    }

    public void OnPlayerWin(int id, int count)
    {
        _win[id] = true;
        Heard(EventKind.PlayerWin);
    }

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
        for (var i = 0; i < ids.Count; i++)
            _win[ids[i]] = true;
        Heard(EventKind.PlayersWin);
    }

    public void OnStartRound()
    {
        _finishing = false;
        Heard(EventKind.StartRound);
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        for (var i = 0; i < distributionCards.Count; i++)
        {
            var pack = distributionCards[i];
            _stock -= pack.Cards.Count;
            _hands[pack.PlayerId].Add(pack.Cards);
        }

        Heard(EventKind.Distribution);
    }

    public void OnSetTimer(int id)
    {
        _timersSet++;
        Heard(EventKind.SetTimer);
        ScheduleWake();
    }

    public void OnStopTimers()
    {
        _finishing = true;
        Heard(EventKind.StopTimers);
    }

    public void OnGameOver()
    {
        _over = true;
        Heard(EventKind.GameOver);
        CancelWake();
    }

    private void Heard(EventKind kind)
    {
        _last = kind;
        _lastFrame = _loop.Frame;
    }

    private void CancelWake()
    {
        _wakeAt = double.PositiveInfinity;
        if (_over)
            _wakeWait.Cancel();
    }

    /// <summary>
    /// Moves the next wake-up; now and then leaves none, so the turn timer decides. One wait is
    /// pending at most: a wake-up moved later makes it wait again, one moved earlier happens when
    /// the pending wait ends (a person does not always react at once).
    /// </summary>
    private void ScheduleWake()
    {
        if (_over)
            return;
        if (_random.Next(100) < IDLE_PERCENT)
        {
            _wakeAt = double.PositiveInfinity;
            return;
        }

        _wakeAt = _loop.Time + _random.Next(1, MAX_THINK_MS);
        if (!_waking)
            Wake();
    }

    // One cached continuation on pooled loop waits: the scripted seat wakes up hundreds of times a
    // game, and an async method per wake-up would cost a state machine and a delegate each time.
    private LoopWait.Awaiter _wakeWait;
    private Action? _onWakeWaitEnded;

    private void Wake()
    {
        _waking = true;
        ContinueWaking();
    }

    private void OnWakeWaitEnded()
    {
        if (_wakeWait.GetResult())
            ContinueWaking();
    }

    private void ContinueWaking()
    {
        if (!_over && _wakeAt > _loop.Time && !double.IsPositiveInfinity(_wakeAt))
        {
            _wakeWait = _loop.Tasks.Wait(_wakeAt - _loop.Time).GetAwaiter();
            _wakeWait.UnsafeOnCompleted(_onWakeWaitEnded ??= OnWakeWaitEnded);
            return;
        }

        _waking = false;
        if (_over || Room is null || double.IsPositiveInfinity(_wakeAt))
            return;
        _wakeAt = double.PositiveInfinity;
        var timersBefore = _timersSet;
        try
        {
            Act(Room);
        }
        catch (Exception e)
        {
            _checker.Report(SEAT, $"a move threw {e}");
        }

        // A move that started no timer (refused, idle, or held back in the second-card window) wakes again later.
        if (_timersSet == timersBefore && !_over)
            ScheduleWake();
    }
}
