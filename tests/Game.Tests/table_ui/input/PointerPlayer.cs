using System.Numerics;
using BaseDurak;
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>
/// Plays seat 0 through the pointer only, as a person would: drags onto the attack zone, onto an
/// attack card and onto the transfer zone, second taps, the pass buttons, and now and then a card
/// the rules refuse, which must come back to the hand. Chooses from the room's legal moves.
/// </summary>
internal sealed class PointerPlayer(int seed)
{
    private readonly Random _random = new(seed);

    public int Moves { get; private set; }

    public int Refused { get; private set; }

    /// <summary>Moves the room took: the human's hand shrank or its pass was recorded.</summary>
    public int Accepted { get; private set; }

    public List<string> Faults { get; } = new();

    /// <summary>One move if it is the human's to make; the loop runs while the pointer moves.</summary>
    public void Act(InputFixture f)
    {
        if (f.Room.LogicRoom is not { } room || room.IsFinishing || room.Players[0].Win || !f.Room.IsSettled)
            return;
        var me = room.Players[0];
        var trump = room.Deck.Trump.Suit;
        var cards = me.Cards.ToList();
        var (count, pass) = (me.CardsCount, me.Pass);
        if (room.Defender == me && room.Table.NotDefendedCount > 0 && !me.Pass)
            Defend(f, room, cards, trump);
        else if (room.Attacker == me && !me.Pass)
            Attack(f, room, cards);
        if (me.CardsCount < count || me.Pass != pass)
            Accepted++;
    }

    private void Defend(InputFixture f, Room room, List<Card> cards, CardSuit trump)
    {
        var transfers = room.Table.GetValidTransfers(cards).ToList();
        if (f.Room.TransferAvaliable && transfers.Count > 0 && _random.NextDouble() < 0.4)
        {
            var card = f.Card(transfers[_random.Next(transfers.Count)]);
            if (_random.NextDouble() < 0.5)
                DoubleTap(f, card);
            else
                DragOnto(f, card, f.Table.TransferCard!);
            Moves++;
            return;
        }

        var pairs = room.Table.GetValidDefendPairs(cards, trump);
        if (pairs.Count > 0 && _random.NextDouble() < 0.85)
        {
            var (defence, attack) = pairs[_random.Next(pairs.Count)];
            var card = f.Card(defence);
            if (_random.NextDouble() < 0.5)
                DoubleTap(f, card);
            else
                DragOnto(f, card, f.Table.GetCellByAttack(attack)!.AttackerCard!);
            Moves++;
            return;
        }

        if (f.PassButtons.PressShown())
            Moves++;
    }

    private void Attack(InputFixture f, Room room, List<Card> cards)
    {
        var defender = room.Defender;
        var valid = defender is null || room.Table.IsFull(defender.CardsCount) ? [] : room.Table.GetValidAttack(cards).ToList();
        var invalid = cards.Except(room.Table.GetValidAttack(cards)).ToList();
        if (invalid.Count > 0 && _random.NextDouble() < 0.03)
        {
            Refuse(f, f.Card(invalid[_random.Next(invalid.Count)]));
            return;
        }

        // Opening a round is a must; throwing in is a choice.
        if (valid.Count > 0 && (room.Table.IsEmpty || _random.NextDouble() < 0.5))
        {
            var card = f.Card(valid[_random.Next(valid.Count)]);
            if (_random.NextDouble() < 0.5)
                DoubleTap(f, card);
            else
                f.Drag(card, InputFixture.ZoneCentre + new Vector3((float)_random.NextDouble() * 8 - 4, 0, 0));
            Moves++;
            return;
        }

        if (f.PassButtons.PressShown())
            Moves++;
    }

    private void Refuse(InputFixture f, UICard card)
    {
        var before = f.HandNames.ToList();
        f.Drag(card, InputFixture.ZoneCentre);
        Refused++;
        if (!f.HandNames.SequenceEqual(before))
            Faults.Add($"{f.Loop.Now:0} ms: a refused {card.Value} left the hand");
    }

    private static void DoubleTap(InputFixture f, UICard card)
    {
        f.Tap(card);
        f.Tap(card);
    }

    // The dragged card's centre is carried onto the target, so the target is the nearest candidate.
    private static void DragOnto(InputFixture f, UICard card, UICard target)
    {
        var offset = card.Object.Position - InputFixture.GripOf(card);
        f.Drag(card, target.Object.Position with { Z = 0 } - offset);
    }
}
