/*
 * Folds the messages of one game into running state: hand, card counts, table, roles, statuses and
 * turn timer. Apply is the way in for a live game and works mostly by differences, so each message
 * must be applied once and in the order sent. Snapshot writes the state out as one message, and
 * Load, reached through From or Apply, puts such a message in place of what was held. Seat 0 is
 * the picture's own seat, the one whose cards are known by face; for the others there is just a
 * count.
 */
using BaseDurak;

namespace Durak.Online;

/// <summary>
/// The table as one seat knows it, built from that seat's messages alone (seats numbered as the seat
/// sees them). The host keeps one per person's seat to answer a client that comes back; a client
/// keeps one of its own. Both read the same messages, so both hold the same picture.
/// </summary>
public sealed class SeatPicture
{
    /// <summary>
    /// Seat 0 is counted here too, so its entry and _hand have to change together.
    /// </summary>
    private readonly int[] _counts;
    private readonly SeatStatus[] _statuses;
    private readonly List<Card> _hand = new();
    private readonly List<int> _finished = new();
    /// <summary>
    /// Scratch list for FinishRound, emptied before each use; it carries nothing from one round to
    /// the next.
    /// </summary>
    private readonly List<Card> _roundCards = new();
    private readonly SeatDress?[] _dress;
    private readonly bool[] _standIns;
    private Table _table = new();
    /// <summary>
    /// A moment on the reader's clock, not a duration; it has meaning only while TimerSeat is 0 or
    /// more.
    /// </summary>
    private double _timerEndsAt;

    public SeatPicture(int players, DeckType deck, bool transfer, bool throwIn, IReadOnlyList<bool> humans, long? bank = null,
        IReadOnlyList<SeatDress?>? dress = null)
    {
        Players = players;
        Deck = deck;
        Transfer = transfer;
        ThrowIn = throwIn;
        Humans = humans.ToArray();
        Bank = bank;
        _counts = new int[players];
        _statuses = new SeatStatus[players];
        _dress = new SeatDress?[players];
        // Take cuts a list that is too long, which CopyTo would refuse; a short or missing list
        // leaves the remaining seats null.
        dress?.Take(players).ToArray().CopyTo(_dress, 0);
        _standIns = new bool[players];
    }

    /// <summary>Per seat: a person's name and portrait; null for a computer seat.</summary>
    public IReadOnlyList<SeatDress?> Dress => _dress;

    /// <summary>Per seat: a person's seat the stand-in plays now.</summary>
    public IReadOnlyList<bool> StandIns => _standIns;

    public int Players { get; }
    public DeckType Deck { get; }
    public bool Transfer { get; }
    public bool ThrowIn { get; }
    public IReadOnlyList<bool> Humans { get; }
    public long? Bank { get; }
    public Card? Trump { get; private set; }
    public int DeckSize { get; private set; }
    public int Stock { get; private set; }
    public IReadOnlyList<Card> Hand => _hand;
    public IReadOnlyList<int> Counts => _counts;
    public Table Table => _table;
    public int Attacker { get; private set; } = -1;
    public int Defender { get; private set; } = -1;
    public IReadOnlyList<SeatStatus> Statuses => _statuses;
    public IReadOnlyList<int> Finished => _finished;
    public bool RoundEnding { get; private set; }
    public bool GameOver { get; private set; }
    public int TimerSeat { get; private set; } = -1;

    /// <summary>
    /// An overrun timer reads 0, never a negative: with the end at 5000, a clock of 4200 gives 800
    /// and one of 5300 gives 0.
    /// </summary>
    public int TimerMsLeft(double nowMs) => TimerSeat < 0 ? 0 : (int)Math.Max(0, Math.Round(_timerEndsAt - nowMs));

    /// <summary>A picture from a snapshot, as a client that comes back builds it; <paramref name="nowMs"/> on the client's clock.</summary>
    public static SeatPicture From(TableSnapshot snapshot, double nowMs)
    {
        var picture = new SeatPicture(snapshot.Players, snapshot.Deck, snapshot.Transfer, snapshot.ThrowIn, snapshot.Humans, snapshot.Bank, snapshot.Dress);
        picture.Load(snapshot, nowMs);
        return picture;
    }

    /// <summary>
    /// The changing lists are copied, so a message already handed out keeps its content while the
    /// picture moves on. The timer goes out as time left, because the reader's clock may start from
    /// another zero.
    /// </summary>
    public TableSnapshot Snapshot(double nowMs) => new(
        Players, Deck, Transfer, ThrowIn, Humans, Trump, DeckSize, Stock, _hand.ToArray(), _counts.ToArray(),
        _table.Cells.Select(c => new TablePair(c.AttackerCard!.Value, c.DefenderCard)).ToArray(),
        Attacker, Defender, _statuses.ToArray(), _finished.ToArray(), RoundEnding, GameOver,
        TimerSeat, TimerMsLeft(nowMs), Bank, _dress.ToArray(), _standIns.ToArray());

    /// <summary>Takes in one message; <paramref name="nowMs"/> places the turn timer on the reader's clock.</summary>
    public void Apply(TableMessage message, double nowMs)
    {
        // A message with no case here, such as SeatSaid, leaves the picture as it was.
        switch (message)
        {
            case TableSnapshot snapshot:
                Load(snapshot, nowMs);
                break;
            case DeckInitialised deck:
                Trump = deck.Trump;
                DeckSize = deck.Count;
                Stock = deck.Count;
                break;
            case CardsDealt deal:
                foreach (var pack in deal.Packs)
                {
                    // Each pack raises its seat's count and lowers the stock, which stops at 0;
                    // faces are added only for seat 0, and only if the pack carries them.
                    _counts[pack.Seat] += pack.Count;
                    Stock = Math.Max(0, Stock - pack.Count);
                    if (pack.Seat == 0 && pack.Cards is { } cards)
                        _hand.AddRange(cards);
                }

                break;
            case CardAttacked attack:
                Play(attack.Seat, attack.Card);
                _table.AddAttack(attack.Card);
                break;
            case CardTransferred transfer:
                Play(transfer.Seat, transfer.Card);
                // A transferred card lies on the table as one more attack; the roles stay put
                // until RolesChanged arrives.
                _table.AddAttack(transfer.Card);
                break;
            case CardDefended defence:
                Play(defence.Seat, defence.Card);
                _table.AddDefend(defence.Card, defence.Target);
                break;
            case RolesChanged roles:
                SetRoles(roles.Attacker, roles.Defender);
                break;
            case SeatTook took:
                _statuses[took.Seat] = SeatStatus.Took;
                break;
            case SeatSkipped skipped:
                _statuses[skipped.Seat] = SeatStatus.Skipped;
                break;
            case RoundFinished round:
                FinishRound(round.Beaten);
                break;
            case SeatsFinished finished:
                foreach (var seat in finished.Seats)
                {
                    _statuses[seat] = SeatStatus.Won;
                    _finished.Add(seat);
                }

                break;
            case RoundStarted:
                RoundEnding = false;
                break;
            case TimerSet timer:
                TimerSeat = timer.Seat;
                // The message carries a duration: 30000 ms applied at 1000 ends at 31000.
                _timerEndsAt = nowMs + timer.Ms;
                break;
            case TimersStopped:
                TimerSeat = -1;
                RoundEnding = true;
                break;
            // The cast turns a negative seat into a huge number, so one comparison rejects both
            // ends of the range and such a message is ignored.
            case SeatStandIn standIn when (uint)standIn.Seat < (uint)Players:
                _standIns[standIn.Seat] = standIn.Active;
                break;
            case GameEnded:
                GameOver = true;
                Attacker = Defender = -1;
                break;
        }
    }

    private void Play(int seat, Card card)
    {
        // The count drops whoever plays, but a card leaves _hand only for seat 0. Remove compares
        // by suit and value and does nothing if the card is not there.
        _counts[seat]--;
        if (seat == 0)
            _hand.Remove(card);
    }

    private void SetRoles(int attacker, int defender)
    {
        // A seat that a transfer made the defender has not taken, even if it skipped as an attacker.
        // A seat the attack comes back to keeps its skip, as the room keeps it.
        if (defender != Defender && _statuses[defender] != SeatStatus.Won)
            _statuses[defender] = SeatStatus.None;
        // Assigned last, since the check above needs the previous defender to tell whether the
        // role has moved.
        Attacker = attacker;
        Defender = defender;
    }

    private void FinishRound(bool beaten)
    {
        _roundCards.Clear();
        _table.Discard(_roundCards);
        if (!beaten && Defender >= 0)
        {
            // The defender picks up attacks and defences alike: two attacks with one beaten make
            // three cards, so a count of 4 becomes 7.
            _counts[Defender] += _roundCards.Count;
            if (Defender == 0)
                _hand.AddRange(_roundCards);
        }

        // Won outlives the round; the other labels are cleared for the next one.
        for (var seat = 0; seat < Players; seat++)
        {
            if (_statuses[seat] != SeatStatus.Won)
                _statuses[seat] = SeatStatus.None;
        }

        // Reset only now, because the pick-up above still needs to know who defended.
        Attacker = Defender = -1;
    }

    /// <summary>
    /// Replaces the state that changes during play; the player count, deck, rules, humans and bank
    /// stay as the constructor set them.
    /// </summary>
    private void Load(TableSnapshot snapshot, double nowMs)
    {
        Trump = snapshot.Trump;
        DeckSize = snapshot.DeckSize;
        Stock = snapshot.Stock;
        _hand.Clear();
        _hand.AddRange(snapshot.Hand);
        snapshot.Counts.ToArray().CopyTo(_counts, 0);
        snapshot.Statuses.ToArray().CopyTo(_statuses, 0);
        _table = new Table();
        foreach (var cell in snapshot.Cells)
        {
            // The attack goes down first, as the defence names it as its target.
            _table.AddAttack(cell.Attack);
            if (cell.Defence is { } defence)
                _table.AddDefend(defence, cell.Attack);
        }

        Attacker = snapshot.Attacker;
        Defender = snapshot.Defender;
        _finished.Clear();
        _finished.AddRange(snapshot.Finished);
        RoundEnding = snapshot.RoundEnding;
        GameOver = snapshot.GameOver;
        TimerSeat = snapshot.TimerSeat;
        // Time left is set against this reader's clock: 12000 ms loaded at 500 ends at 12500.
        _timerEndsAt = nowMs + snapshot.TimerMs;
        // Cleared first, or a missing or short list would leave old entries standing.
        Array.Clear(_dress);
        snapshot.Dress?.Take(Players).ToArray().CopyTo(_dress, 0);
        Array.Clear(_standIns);
        snapshot.StandIns?.Take(Players).ToArray().CopyTo(_standIns, 0);
    }
}
