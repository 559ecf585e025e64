/*
 * Chooses seat 0's moves for long simulated games. The test loop calls Act after each time step;
 * Act first plans a moment to move, and on a later call, once that moment has come, lets Move make
 * one choice. Choices come from a seeded generator, so a seed replays the same game as long as the
 * calls and the table are the same.
 */
using BaseDurak;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>
/// Seat 0 played straight on the room, as the card input would: legal moves chosen at random after
/// a think of 100 to 1500 ms, transfers when the presenter offers them, and now and then a long
/// idle spell so the turn timer decides instead.
/// </summary>
internal sealed class ScriptedHuman(int seed, double idleChance = 0.05)
{
    private readonly Random _random = new(seed);
    /// <summary>
    /// Loop time of the planned move; negative when none is planned.
    /// </summary>
    private double _nextMoveAt = -1;

    public int Moves { get; private set; }

    public void Act(TableFixture table)
    {
        if (table.Room.LogicRoom is not { } room || room.IsFinishing || room.Players[0].Win)
            return;
        var now = table.Loop.Now;
        if (_nextMoveAt < 0)
        {
            _nextMoveAt = now + Think();
            return;
        }

        if (now < _nextMoveAt)
            return;
        // Cleared before the move, so a refused or skipped one also leads to a fresh think.
        _nextMoveAt = -1;
        if (Move(table, room))
            Moves++;
    }

    private double Think() => _random.NextDouble() < idleChance ? 31_000 : _random.Next(100, 1500);

    private bool Move(TableFixture table, Room room)
    {
        var me = room.Players[0];
        var cards = me.Cards.ToList();
        var trump = room.Deck.Trump.Suit;
        if (room.Defender == me)
        {
            if (room.Table.NotDefendedCount == 0 || me.Pass)
                return false;
            var transfers = room.Table.GetValidTransfers(cards).ToList();
            // With both a transfer and a defence possible, this gives 50% transfers, 42.5%
            // defences (half of 85%) and 7.5% takes.
            if (table.Room.TransferAvaliable && transfers.Count > 0 && _random.NextDouble() < 0.5)
                return room.Transfer(0, transfers[_random.Next(transfers.Count)]);
            var pairs = room.Table.GetValidDefendPairs(cards, trump);
            if (pairs.Count > 0 && _random.NextDouble() < 0.85)
            {
                var (defence, attack) = pairs[_random.Next(pairs.Count)];
                return room.Defend(0, defence, attack);
            }

            room.Take(0);
            return true;
        }

        if (room.Attacker != me || me.Pass)
            return false;
        var attacks = room.Table.GetValidAttack(cards).ToList();
        if (room.Table.IsEmpty)
            return attacks.Count > 0 && room.Attack(0, attacks[_random.Next(attacks.Count)], table.Room.IsFirstGame);
        var defenderDone = room.Table.Defended || room.Defender!.Pass;
        // Adds a card about half the time, within what the defender's hand can still answer.
        if (attacks.Count > 0 && !room.Table.IsFull(room.Defender!.CardsCount) && _random.NextDouble() < 0.5)
            return room.Attack(0, attacks[_random.Next(attacks.Count)], table.Room.IsFirstGame);
        // Waits instead of skipping while the defender still has cards to beat.
        if (!defenderDone)
            return false;
        room.Skip(0);
        return true;
    }
}
