using Durak.Engine.UI.Events;

namespace Durak.Engine.UI;

/// <summary>A clickable: raises <see cref="Click"/> when pressed and released on it while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public event Action? Click;

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as the pointer would: nothing happens unless it is interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable())
            return false;
        Click?.Invoke();
        return true;
    }
}
