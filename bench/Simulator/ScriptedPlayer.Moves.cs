/*
 * Chooses and plays the scripted seat's moves, and checks the room's answer to each against the
 * rules as this seat sees them. Act rolls once to do nothing, try a forbidden move or play a legal
 * one. Legal moves come from CollectLegal, forbidden ones are random moves that Predict rejects,
 * and both go through Play, which reports any mismatch to the checker. The choices share one
 * random generator, so an added or reordered draw changes the later ones.
 */
using BaseDurak;

namespace Durak.Simulator;

internal sealed partial class ScriptedPlayer
{
    private const int IDLE_PERCENT = 8;
    private const int NOTHING_PERCENT = 8;
    private const int ILLEGAL_PERCENT = 15;
    private const int MAX_THINK_MS = 4000;

    private enum MoveKind { Attack, Defend, Transfer, Take, Skip }

    private readonly record struct Move(MoveKind Kind, Card Card = default, Card Target = default);

    /// <summary>
    /// These three lists are reused from call to call, so each must be cleared before it is filled.
    /// </summary>
    private readonly List<Move> _legal = new();
    private readonly List<Card> _cards = new();
    private readonly List<(Card Defence, Card Attack)> _pairs = new();

    private void Act(IRoom room)
    {
        // Before the roles are announced a person cannot know whose turn it is.
        if (_attacker < 0)
            return;
        var roll = _random.Next(100);
        if (roll < NOTHING_PERCENT)
            return;
        // Rolls 0 to 7 do nothing, 8 to 22 try a forbidden move, and 23 to 99 play a legal one.
        if (roll < NOTHING_PERCENT + ILLEGAL_PERCENT)
        {
            TryIllegal(room);
            return;
        }

        CollectLegal();
        if (_legal.Count == 0)
            return;
        var move = _legal[_random.Next(_legal.Count)];
        MovesTried++;
        // CollectLegal and Predict state the rules separately, so this checks one against the
        // other. After a report the move is still played as one the room must accept.
        if (!Predict(move))
            _checker.Report(SEAT, $"the scripted player offered {move} although the rules forbid it");
        Play(room, move, expected: true);
    }

    /// <summary>What a careful person in seat 0 could do now: the moves the table view would allow.</summary>
    private void CollectLegal()
    {
        _legal.Clear();
        var me = _hands[SEAT].Cards;
        if (_attacker == SEAT && !_pass[SEAT] && !_finishing)
        {
            // The limit on attacks depends on how many cards the defender holds, not the attacker.
            if (!_table.IsFull(_hands[_defender].Count))
            {
                _cards.Clear();
                _table.AddValidAttacks(me, _cards);
                foreach (var card in _cards)
                    _legal.Add(new Move(MoveKind.Attack, card));
            }

            // Skipping is offered only once cards are on the table and they are all beaten or the
            // defender has passed.
            if (!_table.IsEmpty && (_table.Defended || _pass[_defender]))
                _legal.Add(new Move(MoveKind.Skip));
        }

        if (_defender == SEAT && !_pass[SEAT] && !_table.IsEmpty && !_table.Defended)
        {
            _pairs.Clear();
            _table.AddValidDefendPairs(me, _trump.Suit, _pairs);
            foreach (var (defence, attack) in _pairs)
                _legal.Add(new Move(MoveKind.Defend, defence, attack));
            _legal.Add(new Move(MoveKind.Take));
            if (_transferOn)
            {
                var next = NextInPlay(SEAT);
                // A transfer adds one card to the open attacks, and the next seat must be able to
                // answer them all: with two open it needs at least three cards. NextInPlay returns
                // SEAT itself when nobody else can receive them.
                if (next != SEAT && _hands[next].Count > _table.NotDefendedCount)
                {
                    _cards.Clear();
                    _table.AddValidTransfers(me, _cards);
                    foreach (var card in _cards)
                        _legal.Add(new Move(MoveKind.Transfer, card));
                }
            }
        }
    }

    /// <summary>A random move; played only when the rules forbid it, and then it must leave no trace.</summary>
    private void TryIllegal(IRoom room)
    {
        // The 5 is the number of MoveKind members and must grow with the enum.
        var kind = (MoveKind)_random.Next(5);
        var move = new Move(kind, RandomCard(), RandomTarget());
        // A random move that turns out to be allowed is dropped, so this turn passes without a
        // move. Predict is wider than CollectLegal in places: it allows Take without looking at
        // the table, for example.
        if (Predict(move))
            return;
        IllegalMovesTried++;
        Play(room, move, expected: false);
    }

    private Card RandomCard()
    {
        // Half the draws use a held card, so that some attempts fail on a rule other than not
        // owning the card.
        var mine = _hands[SEAT].Cards;
        if (mine.Count > 0 && _random.Next(2) == 0)
            return mine[_random.Next(mine.Count)];
        return new Card((CardSuit)_random.Next(4), (CardValue)_random.Next(13));
    }

    private Card RandomTarget()
    {
        // Three times in four the target is an attack card really on the table; otherwise it can
        // be any card.
        var cells = _table.Cells;
        if (cells.Count > 0 && _random.Next(4) != 0)
            return cells[_random.Next(cells.Count)].AttackerCard!.Value;
        return new Card((CardSuit)_random.Next(4), (CardValue)_random.Next(13));
    }

    private void Play(IRoom room, Move move, bool expected)
    {
        // Comparing this count after the call shows whether the room sent any event during it.
        var deliveries = _checker.Deliveries;
        // Only a move that must be refused needs proof that it changed nothing.
        var before = expected ? 0 : _checker.RoomFingerprint();
        var accepted = false;
        switch (move.Kind)
        {
            case MoveKind.Attack:
                accepted = room.Attack(SEAT, move.Card);
                break;
            case MoveKind.Defend:
                accepted = room.Defend(SEAT, move.Card, move.Target);
                break;
            case MoveKind.Transfer:
                accepted = room.Transfer(SEAT, move.Card);
                break;
            case MoveKind.Take:
                room.Take(SEAT);
                break;
            default:
                room.Skip(SEAT);
                break;
        }

        var delivered = _checker.Deliveries != deliveries;
        // Take and Skip give no result to read here, so an event sent during the call counts as
        // acceptance.
        var acted = move.Kind is MoveKind.Take or MoveKind.Skip ? delivered : accepted;

        if (acted != expected)
            _checker.Report(SEAT, $"{move} was {(acted ? "accepted" : "refused")}, the rules say it must be {(expected ? "accepted" : "refused")}");
        // This can fire only for Attack, Defend and Transfer, since for the other two acceptance
        // is itself judged by delivery.
        if (acted && !delivered)
            _checker.Report(SEAT, $"{move} was accepted but seat 0 heard nothing of it");
        // A refusal must send no event and leave the room's fingerprint as it was before the call.
        if (!acted && !expected && (delivered || _checker.RoomFingerprint() != before))
            _checker.Report(SEAT, $"{move} was refused but the room changed or sent events");
    }

    /// <summary>The room's rules, judged on this seat's own picture.</summary>
    private bool Predict(Move move)
    {
        var me = _hands[SEAT].Cards;
        // A defence is ruled out when every attack is beaten and the table is full for this hand's
        // size.
        return move.Kind switch
        {
            MoveKind.Attack => _attacker == SEAT && !_table.IsFull(_hands[_defender].Count) && !_finishing
                && _table.IsValidAttack(me, move.Card),
            MoveKind.Defend => _defender == SEAT && !(_table.Defended && _table.IsFull(me.Count))
                && _table.IsValidDefendPair(me, move.Card, move.Target, _trump.Suit),
            MoveKind.Transfer => _defender == SEAT && _table.IsValidTransfer(me, move.Card),
            MoveKind.Take => _defender == SEAT && !_pass[SEAT],
            // The defender's skip is refused: its Pass would mean a take.
            _ => (_attacker == SEAT || _pass[_attacker]) && _defender != SEAT,
        };
    }

    /// <summary>The next seat after <paramref name="seat"/> still playing and holding cards.</summary>
    private int NextInPlay(int seat)
    {
        var count = _hands.Length;
        // Seats are tried in a circle: with four hands, seat 2 looks at 3, 0, then 1. If none
        // qualifies, the starting seat comes back, which callers must test for.
        for (var next = (seat + 1) % count; next != seat; next = (next + 1) % count)
        {
            if (!_win[next] && _hands[next].Count > 0)
                return next;
        }

        return seat;
    }
}
