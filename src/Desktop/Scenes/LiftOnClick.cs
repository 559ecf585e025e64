using System.Numerics;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;

namespace Durak.Desktop.Scenes;

/// <summary>Raises its object a little on a click and lowers it on the next, like picking a card from a hand.</summary>
public sealed class LiftOnClick : Component, IPointerClickHandler
{
    public float Height { get; set; } = 60;

    public bool IsLifted { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        IsLifted = !IsLifted;
        Object.LocalPosition += new Vector3(0, IsLifted ? Height : -Height, 0);
    }
}
