using System.Numerics;
using Durak.Engine.Physics;
using Durak.Engine.Timing;

namespace BaseDurak.UI;

// Letting go of a card: a move for the room, or a tap remembered for a second one.
public sealed partial class CardControlInput
{
    /// <summary>A card the human tried to play (dropped on the table or tapped twice) that the room refused, and the card it was aimed at.</summary>
    public event Action<UICard, UICard?>? Refused;

    public void OnMouseUp(UICard? selectedCard, bool fastMove)
    {
        if (selectedCard is not null && !selectedCard.IsDestroyed)
            Release(selectedCard, fastMove);
        _state = ControlCardState.None;
    }

    private void Release(UICard card, bool fastMove)
    {
        var hand = _controlledPlayerHand!;
        var needCorrection = true;
        card.Object.LocalPosition = card.Object.LocalPosition with { Z = 0 };
        if (_state == ControlCardState.Drag || fastMove)
        {
            var accepted = TryAction(card, _highlightedCard, fastMove);
            needCorrection = !accepted;
            if (!accepted && (fastMove || HitsAttackZone()))
                Refused?.Invoke(card, _highlightedCard);
            if (_state == ControlCardState.Drag)
            {
                hand.DraggedCard = null;
                hand.SelectedCard = null;
                if (!accepted)
                    hand.CorrectPos(LIFT_DURATION);
            }
        }
        else
        {
            _oldSelectedCard = card;
            ForgetTap(card, _tapToken).Forget(Scene?.Logger);
            SinkLater(_tapToken).Forget(Scene?.Logger);
        }

        // An accepted card belongs to the table now; only one still in the hand goes home.
        if (needCorrection && hand.Cells.Any(c => c.Card == card))
        {
            card.GoToLocalPos(Vector3.Zero, Vector3.Zero);
            _table.HideTransferTemparary(false);
        }
    }

    /// <summary>Sends the move the drop or second tap means; true when the room accepted it.</summary>
    public bool TryAction(UICard selectedCard, UICard? target, bool fastMove)
    {
        if (_room.Moves is not { } room || _controlledPlayer is not { } human)
            return false;
        if (IsDefender && target is not null)
        {
            return target.GetComponent<TransferZone>() is not null
                ? room.Transfer(human.Id, selectedCard.Value)
                : room.Defend(human.Id, selectedCard.Value, target.Value);
        }

        var hits = Physics2D.GetRayIntersectionAll(Scene!, _pointer);
        if ((hits.Count == 0 && !fastMove) || !IsAttacker)
            return false;
        if (!fastMove && !hits.Any(h => h.Object.GetComponent<AttackZone>() is not null))
            return false;
        return _room.Attack(human.Id, selectedCard.Value);
    }

    private async Task ForgetTap(UICard card, CancellationToken token)
    {
        if (await Tasks.Wait(SECOND_TAP_MS, token) && _oldSelectedCard == card)
            _oldSelectedCard = null;
    }

    // The lifted card of a tap sinks back unless another card is picked first.
    private async Task SinkLater(CancellationToken token)
    {
        if (!await Tasks.Wait(SINK_MS, token))
            return;
        var hand = _controlledPlayerHand!;
        hand.SelectedCard = null;
        hand.CorrectPos(LIFT_DURATION);
    }
}
