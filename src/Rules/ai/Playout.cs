using System.Numerics;

namespace BaseDurak.AI;

/// <summary>
/// A whole game on bit masks, played to its end in microseconds: the room's rules (throw-in limits,
/// transfers, the skips that hand the attack on, the refill order, who finishes) without its events,
/// timers or allocations. The search fills one with a guess at the hidden cards and plays it out.
/// </summary>
internal sealed partial class Playout
{
    public const int MAX_SEATS = 6;
    private const int MAX_CELLS = 6;
    private const int HAND = 6;

    // A game among these rules of thumb can circle for ever once the stock is gone; after this many
    // moves it counts as unfinished.
    private const int MAX_STEPS = 600;

    private readonly ulong[] _hands = new ulong[MAX_SEATS];
    private readonly int[] _stock = new int[CardBits.CARDS];
    private readonly int[] _attack = new int[MAX_CELLS];
    private readonly int[] _defence = new int[MAX_CELLS];
    private int _players;
    private int _trump;
    private bool _transferOn;
    private bool _throwInOn;
    private int _stockTop;
    private int _stockEnd;
    private int _cells;
    private int _open;
    private ulong _tableValues;
    private ulong _tableCards;
    private int _attacker;
    private int _defender;
    private int _startAttacker;
    private bool _taken;
    private int _passed;
    private int _won;
    private int _skips;
    private bool _over;
    private int _durak;
    private bool _roundEnded;

    /// <summary>Moves played out since the search last cleared it: the measure of a decision's work.</summary>
    public long Steps { get; set; }

    public int Players => _players;
    public int Attacker => _attacker;
    public int Defender => _defender;
    public bool Over => _over;

    /// <summary>The seat left holding cards at the end, or −1 when the last seats ran out together.</summary>
    public int Durak => _durak;

    public ulong Hand(int seat) => _hands[seat];

    public ulong TableCards => _tableCards;

    public bool Taken => _taken;

    public bool HasFinished(int seat) => HasWon(seat);

    public int StockCount => _stockEnd - _stockTop;

    public void Reset(int players, int trump, bool transferOn, bool throwInOn)
    {
        _players = players;
        _trump = trump;
        _transferOn = transferOn;
        _throwInOn = throwInOn;
        Array.Clear(_hands);
        _stockTop = _stockEnd = 0;
        _cells = _open = 0;
        _tableValues = _tableCards = 0;
        _attacker = _defender = _startAttacker = 0;
        _taken = _over = _roundEnded = false;
        _passed = _won = _skips = 0;
        _durak = -1;
    }

    public void CopyFrom(Playout other)
    {
        _players = other._players;
        _trump = other._trump;
        _transferOn = other._transferOn;
        _throwInOn = other._throwInOn;
        Array.Copy(other._hands, _hands, MAX_SEATS);
        _stockTop = other._stockTop;
        _stockEnd = other._stockEnd;
        Array.Copy(other._stock, _stock, CardBits.CARDS);
        _cells = other._cells;
        _open = other._open;
        Array.Copy(other._attack, _attack, MAX_CELLS);
        Array.Copy(other._defence, _defence, MAX_CELLS);
        _tableValues = other._tableValues;
        _tableCards = other._tableCards;
        _attacker = other._attacker;
        _defender = other._defender;
        _startAttacker = other._startAttacker;
        _taken = other._taken;
        _passed = other._passed;
        _won = other._won;
        _skips = other._skips;
        _over = other._over;
        _durak = other._durak;
        _roundEnded = false;
    }

    public void SetHand(int seat, ulong cards) => _hands[seat] = cards;

    /// <summary>The stock, top first; its last card is the face-up trump.</summary>
    public void AddToStock(int card) => _stock[_stockEnd++] = card;

    public void AddCell(int attack, int defence)
    {
        _attack[_cells] = attack;
        _defence[_cells] = defence;
        _cells++;
        _tableCards |= 1UL << attack;
        _tableValues |= 1UL << CardBits.ValueOf(attack);
        if (defence < 0)
        {
            _open++;
        }
        else
        {
            _tableCards |= 1UL << defence;
            _tableValues |= 1UL << CardBits.ValueOf(defence);
        }
    }

    public void SetRound(int attacker, int defender, int startAttacker, bool taken, int skips)
    {
        _attacker = attacker;
        _defender = defender;
        _startAttacker = startAttacker;
        _taken = taken;
        _skips = skips;
    }

    public void SetPassed(int seat) => _passed |= 1 << seat;

    public void SetWon(int seat) => _won |= 1 << seat;

    private int CountOf(int seat) => BitOperations.PopCount(_hands[seat]);

    private bool HasWon(int seat) => (_won & (1 << seat)) != 0;

    /// <summary>The room's test: six cells, as many unanswered cards as the defender holds, or four beaten cells of two values.</summary>
    private bool IsFull()
    {
        if (_cells >= MAX_CELLS || CountOf(_defender) == _open)
            return true;
        if (_cells != 4 || _open != 0)
            return false;
        var attack = CardBits.ValueOf(_attack[0]);
        var defence = CardBits.ValueOf(_defence[0]);
        for (var i = 1; i < 4; i++)
        {
            if (CardBits.ValueOf(_attack[i]) != attack || CardBits.ValueOf(_defence[i]) != defence)
                return false;
        }

        return true;
    }

    private bool SkipsAreOver()
    {
        if (!_throwInOn)
            return true;
        var playing = 0;
        for (var s = 0; s < _players; s++)
        {
            if (!HasWon(s) && _hands[s] != 0)
                playing++;
        }

        return _skips >= playing - 1;
    }

    /// <summary>The next seat still playing and holding cards, or the seat itself if none.</summary>
    public int NextInPlay(int seat)
    {
        for (var next = seat + 1 == _players ? 0 : seat + 1; next != seat; next = next + 1 == _players ? 0 : next + 1)
        {
            if (!HasWon(next) && _hands[next] != 0)
                return next;
        }

        return seat;
    }

    /// <summary>Cards the current attacker may lay now (none when the table is full).</summary>
    public ulong ValidAttacks()
    {
        var hand = _hands[_attacker];
        if (IsFull())
            return 0;
        return _cells == 0 ? hand : hand & CardBits.OfValues(_tableValues);
    }

    /// <summary>Cards the defender may transfer with: no card beaten yet, and the value of the first attack.</summary>
    public ulong ValidTransfers()
    {
        if (!_transferOn || _cells == 0 || _open != _cells || _taken)
            return 0;
        return _hands[_defender] & CardBits.Rank(CardBits.ValueOf(_attack[0]));
    }
}
