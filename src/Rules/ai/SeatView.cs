using BaseDurak.Shared;

namespace BaseDurak.AI;

/// <summary>
/// What one seat may know of a game, built from the room's events alone: its own hand, every card
/// shown face up (laid on the table, taken into a hand in sight of all, the lowest trump shown at the
/// start, the trump under the stock), the discard, how many cards each other seat and the stock hold,
/// the roles and the flags. The faces of the other seats' dealt cards, which the deal events carry, are
/// never read: the strong opponent decides from this and nothing else.
/// </summary>
public sealed class SeatView
{
    private readonly int[] _counts;
    private readonly ulong[] _known;
    private readonly bool[] _pass;
    private readonly bool[] _win;
    private readonly Table _table = new();

    public SeatView(int seat, int playersCount, bool transferOn, bool throwInOn)
    {
        Seat = seat;
        PlayersCount = playersCount;
        TransferOn = transferOn;
        ThrowInOn = throwInOn;
        _counts = new int[playersCount];
        _known = new ulong[playersCount];
        _pass = new bool[playersCount];
        _win = new bool[playersCount];
    }

    public int Seat { get; }
    public int PlayersCount { get; }
    public bool TransferOn { get; }
    public bool ThrowInOn { get; }

    /// <summary>The face-up trump card; its suit is the trump suit.</summary>
    public Card Trump { get; private set; }
    public int TrumpSuit => (int)Trump.Suit;
    public int DeckSize { get; private set; }
    public int StockCount { get; private set; }

    /// <summary>The seat's own cards, in the order they came.</summary>
    public CardPack Hand { get; } = new();
    public ulong Own { get; private set; }

    /// <summary>Cards out of play: beaten rounds.</summary>
    public ulong Discard { get; private set; }

    /// <summary>The mirror of the room's table, fed by its events.</summary>
    public Table Table => _table;

    public int Attacker { get; private set; } = -1;
    public int Defender { get; private set; } = -1;

    /// <summary>The seat that opened the current round: the refill serves it first.</summary>
    public int StartAttacker { get; private set; } = -1;

    /// <summary>Skips accepted in the current round.</summary>
    public int Skips { get; private set; }

    /// <summary>From the round's end (timers stopped) to the next round's start: no move would be accepted.</summary>
    public bool RoundEnding { get; private set; }

    public bool GameOver { get; private set; }

    /// <summary>Cards in seat <paramref name="seat"/>'s hand.</summary>
    public int Count(int seat) => seat == Seat ? Hand.Count : _counts[seat];

    /// <summary>Cards known to be in seat <paramref name="seat"/>'s hand: taken in sight of all, or shown.</summary>
    public ulong Known(int seat) => seat == Seat ? Own : _known[seat];

    public bool Pass(int seat) => _pass[seat];

    public bool Win(int seat) => _win[seat];

    public bool DefenderTook => Defender >= 0 && _pass[Defender];

    /// <summary>Every card whose place the seat does not know: somewhere in another hand or in the stock.</summary>
    public ulong Hidden
    {
        get
        {
            var hidden = CardBits.DeckOfSize(DeckSize) & ~Own & ~Discard & ~TableCards;
            for (var s = 0; s < PlayersCount; s++)
                hidden &= ~_known[s];
            if (StockCount > 0)
                hidden &= ~CardBits.Bit(Trump);
            return hidden;
        }
    }

    public ulong TableCards
    {
        get
        {
            var mask = 0UL;
            var cells = _table.Cells;
            for (var i = 0; i < cells.Count; i++)
            {
                mask |= CardBits.Bit(cells[i].AttackerCard!.Value);
                if (cells[i].DefenderCard is { } defence)
                    mask |= CardBits.Bit(defence);
            }

            return mask;
        }
    }

    /// <summary>The next seat still playing and holding cards after <paramref name="seat"/>, as the room walks them.</summary>
    public int NextInPlay(int seat)
    {
        for (var next = (seat + 1) % PlayersCount; next != seat; next = (next + 1) % PlayersCount)
        {
            if (!_win[next] && Count(next) > 0)
                return next;
        }

        return seat;
    }

    public void InitDeck(int count, Card trump)
    {
        DeckSize = count;
        StockCount = count;
        Trump = trump;
    }

    /// <summary>A deal: the seat's own cards by face, every other seat's by count only.</summary>
    public void Deal(IReadOnlyList<DistributionPack> packs)
    {
        for (var i = 0; i < packs.Count; i++)
        {
            var pack = packs[i];
            var drawn = pack.Cards.Count;
            if (drawn == 0)
                continue;
            var emptiesStock = StockCount > 0 && drawn >= StockCount;
            StockCount = Math.Max(0, StockCount - drawn);
            if (pack.PlayerId == Seat)
            {
                Hand.Add(pack.Cards);
                Own |= CardBits.Of(pack.Cards);
                continue;
            }

            _counts[pack.PlayerId] += drawn;
            // The face-up trump is the stock's last card: whoever empties the stock holds it.
            if (emptiesStock)
                _known[pack.PlayerId] |= CardBits.Bit(Trump);
        }
    }

    /// <summary>Face-down cards handed to a seat (never sent by this room's deal).</summary>
    public void DealHidden(int seat, int count)
    {
        var emptiesStock = StockCount > 0 && count >= StockCount;
        StockCount = Math.Max(0, StockCount - count);
        if (seat == Seat)
            return;
        _counts[seat] += count;
        if (emptiesStock)
            _known[seat] |= CardBits.Bit(Trump);
    }

    public void ShowTrump(int seat, Card card)
    {
        if (seat != Seat)
            _known[seat] |= CardBits.Bit(card);
    }

    public void Attack(int seat, Card card)
    {
        Play(seat, card);
        _table.AddAttack(card);
    }

    public void Defend(int seat, Card card, Card target)
    {
        Play(seat, card);
        _table.AddDefend(card, target);
    }

    public void ChangeRoles(int attacker, int defender, bool afterTransfer)
    {
        if (Attacker < 0 || RoundEnding)
            StartAttacker = attacker;
        // The room clears the flag of a seat it makes attacker by a transfer or a new round, not by a skip;
        // and a seat that skipped as an attacker and now defends after a transfer has not taken.
        if (afterTransfer || RoundEnding)
            _pass[attacker] = false;
        if (afterTransfer)
            _pass[defender] = false;
        Attacker = attacker;
        Defender = defender;
    }

    public void Take(int seat) => _pass[seat] = true;

    public void Skip(int seat)
    {
        _pass[seat] = true;
        Skips++;
    }

    public void StopTimers()
    {
        RoundEnding = true;
        Skips = 0;
    }

    /// <summary>The table is cleared: to the discard when beaten, in sight of all into the defender's hand when taken.</summary>
    public void FinishRound(bool beaten)
    {
        var cards = TableCards;
        var cells = _table.Cells;
        var laid = 0;
        for (var i = 0; i < cells.Count; i++)
            laid += cells[i].NotDefend ? 1 : 2;
        if (beaten)
        {
            Discard |= cards;
        }
        else if (Defender == Seat)
        {
            foreach (var card in _table.GetAll())
                Hand.Add(card);
            Own |= cards;
        }
        else if (Defender >= 0)
        {
            _counts[Defender] += laid;
            _known[Defender] |= cards;
        }

        _table.Discard();
        ClearPasses();
    }

    public void PlayersWin(IReadOnlyList<int> ids)
    {
        for (var i = 0; i < ids.Count; i++)
            _win[ids[i]] = true;
    }

    public void StartRound()
    {
        RoundEnding = false;
        Skips = 0;
        ClearPasses();
    }

    public void EndGame() => GameOver = true;

    private void Play(int seat, Card card)
    {
        var bit = CardBits.Bit(card);
        if (seat == Seat)
        {
            Hand.Draw(card);
            Own &= ~bit;
            return;
        }

        _counts[seat] = Math.Max(0, _counts[seat] - 1);
        _known[seat] &= ~bit;
    }

    private void ClearPasses() => Array.Clear(_pass);

    /// <summary>Everything the seat knows, as one line: two views that print alike know the same.</summary>
    public string Describe()
    {
        var parts = new List<string>
        {
            $"seat={Seat} trump={Trump} deck={DeckSize} stock={StockCount} attacker={Attacker} defender={Defender} start={StartAttacker}",
            $"skips={Skips} ending={RoundEnding} over={GameOver} own={Own:x} hand=[{string.Join(",", Hand.Cards)}] discard={Discard:x}",
            $"table=[{string.Join(",", _table.Cells.Select(c => $"{c.AttackerCard}/{c.DefenderCard}"))}]",
        };
        for (var s = 0; s < PlayersCount; s++)
            parts.Add($"s{s}: count={Count(s)} known={_known[s]:x} pass={_pass[s]} win={_win[s]}");
        return string.Join(" | ", parts);
    }
}
