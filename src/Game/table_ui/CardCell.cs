using System.Numerics;
using Durak.Engine.Physics;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;

namespace BaseDurak.UI;

/// <summary>One card of a hand and the empty slot it sits in; the hand lays out the slots.</summary>
public sealed class CardCell
{
    public const float DEFAULT_DURATION = 0.5f;

    private Tween? _animSequence;

    public CardCell(UICard card, SceneObject parent, bool controlledHand)
    {
        Card = card;
        // Only the human's cards are picked by the pointer.
        if (controlledHand)
            card.Object.GetOrAddComponent<BoxCollider2D>();
        Slot = new SceneObject("cardCell", parent);
    }

    public UICard Card { get; }

    public SceneObject Slot { get; }

    /// <summary>The slot's running movement, if any.</summary>
    internal Tween? AnimSequence => _animSequence;

    /// <summary>Flies the card into its slot; it turns to the hand's side just before it lands.</summary>
    public void StartAnimation(bool faceDown)
    {
        var card = Card;
        Card.GoToTransform(Slot, 0, 0.5f, 0, faceDown ? card.SetToBack : card.SetToFront);
    }

    public void GoToLocalPos(Vector3 position, Vector3 rotate, float duration = DEFAULT_DURATION)
    {
        _animSequence?.Kill();
        _animSequence = CardMotion.Slide(Slot, position, rotate, duration * Constants.CardMoveTimeMultipler);
    }

    public void StopMoving() => _animSequence?.Kill();

    /// <summary>Frees the card from the hand: the slot goes, the card stays where it is seen.</summary>
    public void DestroySlot()
    {
        _animSequence?.Kill();
        Card.ShowHighlight(false);
        if (Card.GetComponent<BoxCollider2D>() is { } collider)
            Card.Object.RemoveComponent(collider);
        if (!Card.IsDestroyed)
            Card.Object.SetParent(Slot.Parent, worldPositionStays: true);
        Slot.Destroy();
    }

    public void DestroyFull()
    {
        _animSequence?.Kill();
        Slot.Destroy();
        if (!Card.IsDestroyed)
            Card.Object.Destroy();
    }
}
