using Durak.Engine.Scenes;
using Durak.Engine.Tweens;
using Durak.Engine.UI.Events;

namespace Durak.Desktop.Scenes;

/// <summary>Raises its object a little on a click and lowers it on the next, like picking a card from a hand.</summary>
public sealed class LiftOnClick : Component, IPointerClickHandler
{
    private float? _restY;
    private Tween? _move;

    public float Height { get; set; } = 60;

    public float Seconds { get; set; } = 0.15f;

    public bool IsLifted { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        _restY ??= Object.LocalPosition.Y;
        IsLifted = !IsLifted;
        _move?.Kill();
        _move = Object.LocalMoveYTo(_restY.Value + (IsLifted ? Height : 0), Seconds);
    }
}
