/*
 * Rebuilds hands, table, stock, roles and finished seats from the events one seat receives, and
 * adds a line to Faults whenever an event does not fit that picture. Handlers that follow the game
 * first call Event, which checks that the deck is known and the game is not over, then check the
 * event against the current state and only then update it. Nothing throws on a broken rule, so a
 * test has to read Faults after the run, and one early break can cause further faults later.
 */
using BaseDurak;
using BaseDurak.Shared;

namespace Durak.Game.Tests.Rules;

/// <summary>
/// Keeps its own picture of the game from the events alone, as a seat must, and notes every
/// break of the protocol it can see.
/// </summary>
internal sealed class MirrorReceiver : IRoomReceiver
{
    private readonly int _seat;
    private bool _deckKnown;
    private bool _gameOver;
    private int _stopsSinceTimer;

    public MirrorReceiver(int seat, int seats)
    {
        _seat = seat;
        Hands = Enumerable.Range(0, seats).Select(_ => new List<Card>()).ToArray();
        Wins = new bool[seats];
    }

    public int Seat => _seat;

    public List<Card>[] Hands { get; }
    public bool[] Wins { get; }
    public Table Table { get; } = new();
    public int Stock { get; private set; }
    public int Discarded { get; private set; }
    public int Attacker { get; private set; } = -1;
    /// <summary>
    /// Stays -1 until the first OnChangeRoles, so a transfer or defence sent before roles are given
    /// matches no seat and is reported.
    /// </summary>
    public int Defender { get; private set; } = -1;
    public int GameOvers { get; private set; }
    public int FinishedCount { get; private set; }
    public List<string> Faults { get; } = new();

    private void Check(bool condition, string fault)
    {
        if (!condition)
            Faults.Add($"seat {_seat}: {fault}");
    }

    /// <summary>When set, seat 0 writes the name of every event here (to replay a failing seed by hand).</summary>
    public static List<string>? Trace { get; set; }

    private void Event(string name)
    {
        // Trace is static and so shared by all mirrors; the seat number in front tells their lines
        // apart.
        Trace?.Add($"{_seat} {name}");
        Check(_deckKnown || name == nameof(OnInitDeck), $"{name} before OnInitDeck");
        Check(!_gameOver, $"{name} after OnGameOver");
    }

    /// <summary>
    /// The removal happens inside the condition, so this call both checks the move and takes the
    /// card out of the mirrored hand. Remove finds the card by equality, not by reference.
    /// </summary>
    private void Play(int seat, Card card) => Check(Hands[seat].Remove(card), $"seat {seat} played {card} it does not hold");

    public void OnInitDeck(int count, Card card)
    {
        Check(!_deckKnown, "a second OnInitDeck");
        _deckKnown = true;
        // This is the stock before any dealing: with 36 cards and two seats dealt six each,
        // OnDistribution brings it down to 24.
        Stock = count;
    }

    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib)
    {
        Event(nameof(OnDistribution));
        foreach (var pack in distributionCards)
        {
            Hands[pack.PlayerId].AddRange(pack.Cards);
            Stock -= pack.Cards.Count;
        }

        Check(Stock >= 0, "more cards dealt than the stock held");
    }

    public void OnAttack(int playerId, Card card)
    {
        Event(nameof(OnAttack));
        Trace?.Add($"  {playerId} {Cards.Name(card)}");
        Play(playerId, card);
        Table.AddAttack(card);
    }

    public void OnTransfer(int id, Card card)
    {
        Event(nameof(OnTransfer));
        Trace?.Add($"  {id} {Cards.Name(card)}");
        // Defender still names the old defender here, because the roles change only with the
        // OnChangeRoles that follows a transfer.
        Check(id == Defender, "a transfer by a seat that does not defend");
        Play(id, card);
        Table.AddAttack(card);
    }

    public void OnDefend(int playerId, Card defendCard, Card targetCard)
    {
        Event(nameof(OnDefend));
        Trace?.Add($"  {playerId} {Cards.Name(defendCard)} on {Cards.Name(targetCard)}");
        Check(playerId == Defender, "a defence by a seat that does not defend");
        Play(playerId, defendCard);
        Table.AddDefend(defendCard, targetCard);
    }

    public void OnFinishRound(bool beaten)
    {
        Event(nameof(OnFinishRound));
        Trace?.Add($"  beaten {beaten}, defender {Defender}, table {Cards.Names(Table.GetAll())}");
        // The trace line above reads the table first, while the round's cards still lie on it. A
        // taken round goes to Defender, which is right only as long as OnFinishRound arrives
        // before the roles of the next round.
        var cards = Table.Discard();
        if (beaten)
            Discarded += cards.Count;
        else
            Hands[Defender].AddRange(cards);
    }

    public void OnChangeRoles(int attackerId, int defenderId)
    {
        Event(nameof(OnChangeRoles));
        Trace?.Add($"  {attackerId} {defenderId}");
        Check(attackerId != defenderId, "a seat attacks itself");
        Check(!Wins[attackerId] && !Wins[defenderId], "a finished seat was given a role");
        Attacker = attackerId;
        Defender = defenderId;
    }

    public void OnPlayersWin(IReadOnlyList<int> ids, int count)
    {
        Event(nameof(OnPlayersWin));
        Check(Stock == 0, "seats finished with cards left in the stock");
        // The count excludes the seats in this event: if seats 0 and 2 finish first, it is 0, and
        // the next finisher comes with 2. FinishedCount is therefore raised only at the end.
        Check(count == FinishedCount, $"place count {count}, but {FinishedCount} seats finished before");
        Check(ids.SequenceEqual(ids.OrderBy(i => i)) && ids.Count > 0, "finishers not in seat order");
        foreach (var id in ids)
        {
            Check(Hands[id].Count == 0 && !Wins[id], $"seat {id} finished holding cards or twice");
            // Set inside the loop, so an id listed twice in one event fails the check on its
            // second pass.
            Wins[id] = true;
        }

        FinishedCount += ids.Count;
    }

    public void OnSetTimer(int id)
    {
        Event(nameof(OnSetTimer));
        _stopsSinceTimer = 0;
    }

    public void OnStopTimers()
    {
        Event(nameof(OnStopTimers));
        _stopsSinceTimer++;
    }

    public void OnGameOver()
    {
        Event(nameof(OnGameOver));
        // OnSetTimer resets the counter, so a stop from before the latest timer does not count.
        Check(_stopsSinceTimer > 0, "OnGameOver without OnStopTimers before it");
        Check(Wins.Count(w => !w) <= 1, "the game ended with two seats still playing");
        GameOvers++;
        // Set after Event has run, so the first OnGameOver passes and a second one is reported as
        // coming after the end.
        _gameOver = true;
    }

    /// <summary>
    /// The next four events change nothing in the mirror but still go through Event, so their
    /// timing is checked.
    /// </summary>
    public void OnPlayerShowTrump(int playerId, Card card) => Event(nameof(OnPlayerShowTrump));
    public void OnPass(int playerId) => Event(nameof(OnPass));
    public void OnSkip(int playerId) => Event(nameof(OnSkip));
    public void OnStartRound() => Event(nameof(OnStartRound));
    public void OnFakeDistribution(int playerId, int count) => Faults.Add("OnFakeDistribution is never sent");
    public void OnPlayerWin(int id, int count) => Faults.Add("OnPlayerWin is never sent");
}
