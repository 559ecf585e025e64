namespace BaseDurak.AI;

/// <summary>
/// Chooses a move from a seat's view alone: it deals the hidden cards at random in a way that fits
/// everything the seat has seen, plays each candidate move out to the end of the game on every such
/// deal, and takes the move that left it the durak least often. Every candidate is played on the same
/// deals, so they differ by the move and not by luck.
/// </summary>
public sealed class StrongSearch
{
    /// <summary>Playouts a decision at the table may spend: well inside 50 ms on one core.</summary>
    public const int TABLE_PLAYOUTS = 4000;

    private const int MIN_DEALS = 8;

    // A decision's work is bounded in moves played out, not only in playouts: long games (six seats, 52
    // cards, circling endgames) would otherwise cost many times the usual, and the table would wait.
    private const int STEPS_PER_PLAYOUT = 80;

    // The position with every known card in place; a copy of it takes each deal of the hidden cards;
    // a copy of that plays one candidate out.
    private readonly Playout _template = new();
    private readonly Playout _position = new();
    private readonly Playout _game = new();
    private readonly List<StrongMove> _candidates = new();
    private readonly List<Card> _cards = new();
    private readonly List<(Card Defence, Card Attack)> _pairs = new();
    private readonly int[] _hidden = new int[CardBits.CARDS];
    private int _hiddenCount;
    private double[] _scores = new double[16];

    public StrongSearch(int playouts = TABLE_PLAYOUTS) => Playouts = Math.Max(1, playouts);

    public int Playouts { get; }

    /// <summary>The moves the seat may make now, in the order it prefers among equals; empty when it is not its turn.</summary>
    public IReadOnlyList<StrongMove> Candidates(SeatView view)
    {
        var candidates = _candidates;
        candidates.Clear();
        if (view.GameOver || view.RoundEnding || view.Attacker < 0 || view.Defender < 0)
            return candidates;
        var table = view.Table;
        var own = view.Hand.Cards;
        var trump = view.Trump.Suit;
        if (view.Defender == view.Seat)
        {
            if (view.Pass(view.Seat) || table.IsEmpty || table.Defended)
                return candidates;
            _pairs.Clear();
            table.AddValidDefendPairs(own, trump, _pairs);
            _pairs.Sort((a, b) => a.Defence.GetPower(trump).CompareTo(b.Defence.GetPower(trump)));
            foreach (var (defence, attack) in _pairs)
                candidates.Add(new StrongMove(StrongMoveKind.Defend, defence, attack));
            if (view.TransferOn)
            {
                var next = view.NextInPlay(view.Seat);
                if (next != view.Seat && view.Count(next) > table.NotDefendedCount)
                {
                    _cards.Clear();
                    table.AddValidTransfers(own, _cards);
                    _cards.Sort((a, b) => a.GetPower(trump).CompareTo(b.GetPower(trump)));
                    foreach (var card in _cards)
                        candidates.Add(new StrongMove(StrongMoveKind.Transfer, card));
                }
            }

            candidates.Add(new StrongMove(StrongMoveKind.Take));
            return candidates;
        }

        if (view.Attacker != view.Seat)
            return candidates;
        var defenderCount = view.Count(view.Defender);
        if (defenderCount <= table.NotDefendedCount || !(view.DefenderTook || table.Defended || table.IsEmpty))
            return candidates;
        if (!table.IsEmpty)
            candidates.Add(new StrongMove(StrongMoveKind.Skip));
        _cards.Clear();
        if (!table.IsFull(defenderCount))
            table.AddValidAttacks(own, _cards);
        _cards.Sort((a, b) => a.GetPower(trump).CompareTo(b.GetPower(trump)));
        foreach (var card in _cards)
            candidates.Add(new StrongMove(StrongMoveKind.Attack, card));
        return candidates;
    }

    /// <summary>The move to make now, or <see cref="StrongMove.None"/> when the seat has none.</summary>
    public StrongMove Decide(SeatView view, Random random)
    {
        var candidates = Candidates(view);
        if (candidates.Count <= 1)
            return candidates.Count == 1 ? candidates[0] : StrongMove.None;
        if (_scores.Length < candidates.Count)
            _scores = new double[candidates.Count * 2];
        Array.Clear(_scores, 0, candidates.Count);

        var deals = Math.Max(MIN_DEALS, Playouts / candidates.Count);
        var work = (long)Playouts * STEPS_PER_PLAYOUT;
        _game.Steps = 0;
        Load(view);
        for (var d = 0; d < deals && _game.Steps < work; d++)
        {
            DealHidden(view, random);
            for (var c = 0; c < candidates.Count; c++)
            {
                _game.CopyFrom(_position);
                Apply(_game, candidates[c]);
                _scores[c] += _game.PlayOut(view.Seat);
            }

            // The hands dealt for this round of playouts are taken back for the next deal.
            _position.CopyFrom(_template);
        }

        var best = 0;
        for (var c = 1; c < candidates.Count; c++)
        {
            if (_scores[c] < _scores[best])
                best = c;
        }

        return candidates[best];
    }

    /// <summary>The position with every known card in place; the hidden ones are dealt per playout.</summary>
    private void Load(SeatView view)
    {
        var p = _template;
        p.Reset(view.PlayersCount, view.TrumpSuit, view.TransferOn, view.ThrowInOn);
        for (var s = 0; s < view.PlayersCount; s++)
        {
            p.SetHand(s, view.Known(s));
            if (view.Win(s))
                p.SetWon(s);
            if (view.Pass(s) && s != view.Defender)
                p.SetPassed(s);
        }

        foreach (var cell in view.Table.Cells)
        {
            p.AddCell(CardBits.Index(cell.AttackerCard!.Value), cell.DefenderCard is { } defence ? CardBits.Index(defence) : -1);
        }

        p.SetRound(view.Attacker, view.Defender, view.StartAttacker < 0 ? view.Attacker : view.StartAttacker, view.DefenderTook, view.Skips);

        var hidden = view.Hidden;
        _hiddenCount = 0;
        while (hidden != 0)
        {
            _hidden[_hiddenCount++] = System.Numerics.BitOperations.TrailingZeroCount(hidden);
            hidden &= hidden - 1;
        }

        _position.CopyFrom(p);
    }

    /// <summary>Deals the hidden cards at random: first the other seats' unknown cards, then the stock above the trump.</summary>
    private void DealHidden(SeatView view, Random random)
    {
        var cards = _hidden;
        var n = _hiddenCount;
        for (var i = n - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }

        var next = 0;
        for (var s = 0; s < view.PlayersCount; s++)
        {
            if (s == view.Seat)
                continue;
            var missing = view.Count(s) - CardBits.Count(view.Known(s));
            var hand = _position.Hand(s);
            for (var k = 0; k < missing && next < n; k++)
                hand |= 1UL << cards[next++];
            _position.SetHand(s, hand);
        }

        if (view.StockCount > 0)
        {
            for (var k = 0; k < view.StockCount - 1 && next < n; k++)
                _position.AddToStock(cards[next++]);
            _position.AddToStock(CardBits.Index(view.Trump));
        }
    }

    private static void Apply(Playout game, StrongMove move)
    {
        switch (move.Kind)
        {
            case StrongMoveKind.Attack:
                game.Attack(CardBits.Index(move.Card));
                break;
            case StrongMoveKind.Defend:
                game.Defend(CardBits.Index(move.Card), CardBits.Index(move.Target));
                break;
            case StrongMoveKind.Transfer:
                game.Transfer(CardBits.Index(move.Card));
                break;
            case StrongMoveKind.Take:
                game.Take();
                break;
            case StrongMoveKind.Skip:
                game.Skip();
                break;
        }
    }
}
