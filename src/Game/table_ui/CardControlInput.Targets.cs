using System.Numerics;

namespace BaseDurak.UI;

// Which card on the table a dragged or double-tapped card goes to.
public sealed partial class CardControlInput
{
    /// <summary>Lights the drop target under the dragged card: the attack zone for the attacker, the nearest beatable card or the transfer zone for the defender.</summary>
    public void TryHighlightTarget()
    {
        if (_highlightedCard is { } lit)
        {
            if (!lit.IsDestroyed)
                lit.ShowHover(false);
            _highlightedCard = null;
        }

        _attackZone.Hover(false);
        if (_clickControl.GetMouseButton(0) != true || _selectedCard is not { } card)
            return;
        var defender = IsDefender;
        if (!(defender && _state == ControlCardState.Drag) && !IsAttacker)
            return;
        if (!HitsAttackZone())
            return;
        if (!defender)
        {
            _attackZone.Hover(true);
            return;
        }

        var target = Nearest(DropCandidates(card), card.Object.Position);
        if (target is null)
            return;
        _highlightedCard = target;
        target.ShowHover(true);
    }

    private List<UICard> DropCandidates(UICard card)
    {
        var candidates = new List<UICard>();
        if (_table is null || _room is null)
            return candidates;
        foreach (var cell in _table.NotDefendedCells)
        {
            if (cell.AttackerCard is { } attack && attack.Value.Less(card.Value, _room.Trump))
                candidates.Add(attack);
        }

        if (_table.TransferZoneObject is { ActiveInHierarchy: true } && _table.TransferCard is { } zone
            && _table.Table.GetValidTransfers([card.Value]).Any())
            candidates.Add(zone);
        return candidates;
    }

    private static UICard? Nearest(List<UICard> candidates, Vector3 position)
    {
        UICard? best = null;
        var bestDistance = float.MaxValue;
        foreach (var candidate in candidates)
        {
            var at = candidate.Object.Position;
            var distance = Vector2.DistanceSquared(new Vector2(at.X, at.Y), new Vector2(position.X, position.Y));
            // Strictly nearer only: on a tie the earlier place wins.
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// The target of a defender's second tap: the highest attack card the card beats, except that a
    /// trump goes where plain cards help least; the transfer zone when the card can only transfer.
    /// </summary>
    public UICard? GetBestDefendCard(UICard card)
    {
        if (_table is null || _room is null || _controlledPlayerHand is null)
            return null;
        var trump = _room.Trump;
        var table = _table.Table;
        var pairs = table.GetValidDefendPairs(_controlledPlayerHand.Cards, trump);
        var targets = pairs.Where(p => p.Defence == card.Value).Select(p => p.Attack).OrderBy(a => a.GetPower(trump)).ToList();
        if (targets.Count == 0)
        {
            // Only an offered transfer: the room itself does not know whether the variant is on.
            return _room.TransferAvaliable && table.GetValidTransfers(_controlledPlayerHand.Cards).Contains(card.Value)
                ? _table.TransferCard
                : null;
        }

        var others = pairs.Any(p => p.Defence.Suit != trump && p.Defence != card.Value);
        if (card.Value.Suit == trump && targets[^1].Suit != trump && others)
        {
            var counts = new List<(Card Attack, int Count)>();
            foreach (var (defence, attack) in pairs)
            {
                if (defence.Suit == trump)
                    continue;
                var index = counts.FindIndex(c => c.Attack == attack);
                if (index < 0)
                    counts.Add((attack, 1));
                else
                    counts[index] = (attack, counts[index].Count + 1);
            }

            var fewest = counts[0];
            foreach (var entry in counts)
            {
                if (entry.Count < fewest.Count)
                    fewest = entry;
            }

            return AttackCardOf(fewest.Attack);
        }

        return AttackCardOf(targets[^1]);
    }

    private UICard? AttackCardOf(Card attack) =>
        _table!.NotDefendedCells.FirstOrDefault(c => c.AttackerCard?.Value == attack)?.AttackerCard;
}
