using System.Numerics;
using Durak.Engine.Input;

namespace BaseDurak.UI;

// Desktop habits: the hand card under a still mouse rises a little, and a playable one shows a hand pointer.
public sealed partial class CardControlInput
{
    private UICard? _hoveredCard;
    private Vector3 _hoverPointer;
    private long _hoverVersion = long.MinValue;

    private void UpdateHover()
    {
        // Nothing moved, neither the pointer nor anything in the scene: the answer is the last one.
        var version = Scene!.Version;
        if (_pointer == _hoverPointer && version == _hoverVersion && _state == ControlCardState.None)
            return;
        _hoverPointer = _pointer;
        _hoverVersion = version;
        var hand = _controlledPlayerHand!;
        UICard? hovered = null;
        if (_state == ControlCardState.None && _clickControl.GetMouseButton(0) == false && _clickControl.DisableRealInput == false)
        {
            hovered = HandCardAt(_pointer);
            // The risen card keeps the pointer that would be on it where it lay, so a pointer near its
            // lower edge does not make it drop and rise again every frame.
            if (hovered != _hoveredCard && _hoveredCard is { IsDestroyed: false } risen && hand.Cells.Any(c => c.Card == risen))
            {
                var lift = UIHand.HOVER_LIFT * risen.Object.LossyScale.Y;
                if (HandCardAt(_pointer with { Y = _pointer.Y + lift }) == risen)
                    hovered = risen;
            }
        }

        if (hovered != _hoveredCard)
        {
            _hoveredCard = hovered;
            hand.SetHovered(hovered);
        }

        var playable = _state == ControlCardState.Drag || (hovered is not null && hovered.Highlighted);
        _clickControl.SetCursor(playable ? CursorShape.PointingHand : CursorShape.Default);
    }

    private void ClearHover()
    {
        if (_hoveredCard is null)
            return;
        _hoveredCard = null;
        _controlledPlayerHand.SetHovered(null);
        _clickControl.SetCursor(CursorShape.Default);
    }
}
