using BaseDurak.Shared;

namespace BaseDurak;

/// <summary>What happened at one step of a recorded game.</summary>
public enum ReplayEvent
{
    Deal,
    ShowTrump,
    Attack,
    Defend,
    Transfer,
    Take,
    Skip,
    Beaten,
    Taken,
    Finished,
    GameOver,
}

/// <summary>One attack on the table with the card that beat it, if any.</summary>
public readonly record struct ReplayCell(Card Attack, Card? Defence);

/// <summary>
/// The table as seat 0 saw it after one event: its own hand, the cards face up on the table, the shown card, and of
/// the others only how many cards they hold. Nothing seat 0 never saw face up is in it.
/// </summary>
public sealed record ReplayMoment(
    ReplayEvent Event,
    int Seat,
    Card? Card,
    Card? Target,
    IReadOnlyList<Card> Hand,
    IReadOnlyList<ReplayCell> Table,
    IReadOnlyList<int> SeatCards,
    int Stock,
    int Discard,
    int Attacker,
    int Defender,
    IReadOnlyList<int> Finished);

/// <summary>A game as seat 0 saw it, moment by moment.</summary>
public sealed class GameRecord(int players)
{
    public int Players { get; } = players;

    /// <summary>The face-up card under the stock, whose suit is trumps; none before the deck is laid.</summary>
    public Card? Trump { get; internal set; }

    public List<ReplayMoment> Moments { get; } = [];
}

/// <summary>
/// Seat 0's receiver with a recorder in front of it: every event goes on to <paramref name="inner"/> unchanged, and
/// what it showed seat 0 becomes a moment of <see cref="Record"/>. The other seats' dealt cards are counted, never kept.
/// </summary>
public sealed class GameRecorder(IRoomReceiver inner, int players) : IRoomReceiver
{
    private readonly List<Card> _hand = [];
    private readonly List<ReplayCell> _table = [];
    private readonly int[] _seatCards = new int[players];
    private readonly List<int> _finished = [];
    private int _stock;
    private int _discard;
    private int _attacker = -1;
    private int _defender = -1;

    public GameRecord Record { get; } = new(players);

    public void OnInitDeck(int count, Card card)
    {
        _stock = count;
        Record.Trump = card;
        inner.OnInitDeck(count, card);
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        foreach (var pack in distributionCards)
        {
            _stock -= pack.Cards.Count;
            if (pack.PlayerId == 0)
                _hand.AddRange(pack.Cards);
            else if (pack.PlayerId < _seatCards.Length)
                _seatCards[pack.PlayerId] += pack.Cards.Count;
        }

        _seatCards[0] = _hand.Count;
        Add(ReplayEvent.Deal, -1);
        inner.OnDistribution(distributionCards, firstDistib);
    }

    public void OnPlayerShowTrump(int playerId, Card card)
    {
        Add(ReplayEvent.ShowTrump, playerId, card);
        inner.OnPlayerShowTrump(playerId, card);
    }

    public void OnAttack(int playerId, Card card)
    {
        Play(playerId, card);
        _table.Add(new ReplayCell(card, null));
        Add(ReplayEvent.Attack, playerId, card);
        inner.OnAttack(playerId, card);
    }

    public void OnTransfer(int id, Card card)
    {
        Play(id, card);
        _table.Add(new ReplayCell(card, null));
        Add(ReplayEvent.Transfer, id, card);
        inner.OnTransfer(id, card);
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        Play(playerId, defendCard);
        var index = _table.FindIndex(c => c.Attack == targetCard);
        if (index >= 0)
            _table[index] = _table[index] with { Defence = defendCard };
        Add(ReplayEvent.Defend, playerId, defendCard, targetCard);
        inner.OnDefend(playerId, defendCard, targetCard);
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        _attacker = attackerId;
        _defender = defenderId;
        inner.OnChangeRoles(attackerId, defenderId);
    }

    public void OnPass(int playerId)
    {
        Add(ReplayEvent.Take, playerId);
        inner.OnPass(playerId);
    }

    public void OnSkip(int playerId)
    {
        Add(ReplayEvent.Skip, playerId);
        inner.OnSkip(playerId);
    }

    public void OnFinishRound(bool beaten)
    {
        var count = _table.Sum(c => c.Defence is null ? 1 : 2);
        if (beaten)
            _discard += count;
        else if (_defender == 0)
            _hand.AddRange(_table.SelectMany(c => c.Defence is { } d ? new[] { c.Attack, d } : [c.Attack]));
        else if (_defender > 0 && _defender < _seatCards.Length)
            _seatCards[_defender] += count;
        _seatCards[0] = _hand.Count;
        var defender = _defender;
        _table.Clear();
        Add(beaten ? ReplayEvent.Beaten : ReplayEvent.Taken, defender);
        inner.OnFinishRound(beaten);
    }

    public void OnPlayerWin(int id, int count) => inner.OnPlayerWin(id, count);

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
        foreach (var id in ids)
        {
            _finished.Add(id);
            Add(ReplayEvent.Finished, id);
        }

        inner.OnPlayersWin(ids, count);
    }

    public void OnGameOver()
    {
        Add(ReplayEvent.GameOver, -1);
        inner.OnGameOver();
    }

    public void OnFakeDistribution(int playerId, int count) => inner.OnFakeDistribution(playerId, count);

    public void OnStartRound() => inner.OnStartRound();

    public void OnSetTimer(int id) => inner.OnSetTimer(id);

    public void OnStopTimers() => inner.OnStopTimers();

    private void Play(int seat, Card card)
    {
        if (seat == 0)
            _hand.Remove(card);
        else if (seat > 0 && seat < _seatCards.Length)
            _seatCards[seat]--;
        _seatCards[0] = _hand.Count;
    }

    private void Add(ReplayEvent kind, int seat, Card? card = null, Card? target = null) =>
        Record.Moments.Add(new ReplayMoment(kind, seat, card, target, [.. _hand], [.. _table], [.. _seatCards], _stock, _discard, _attacker,
            _defender, [.. _finished]));
}
