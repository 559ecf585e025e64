using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;

namespace Durak.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The shared part of buttons, toggles and text inputs: whether it reacts, and the tint of its
/// target graphic for the normal, hovered, pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            RefreshState();
        }
    }

    /// <summary>The graphic tinted by state; by default the first graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? Object.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            RefreshState();
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public SelectionState CurrentState { get; private set; }

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself, enabled, alive and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Object);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        RefreshState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPressed = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPressed = false;
        RefreshState();
    }

    // A selectable coming into view shows its state at once: a fade from a tint nobody saw would only cost
    // frames (a menu opening drew three more for its buttons), and one going out of view has nothing to fade.
    protected override void OnEnable() => RefreshState(instant: true);

    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        RefreshState(instant: true);
    }

    /// <summary>The colour of a state in this selectable's colour set; white for a state it has none for.</summary>
    public Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Normal => NormalColor,
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => Color.White,
    };

    /// <summary>Shows a state; by default tints the target graphic with the state's colour.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (TargetGraphic is { } graphic)
            graphic.StateTint = ColorFor(state);
    }

    internal void RefreshState(bool instant = false)
    {
        CurrentState = !IsInteractable() ? SelectionState.Disabled
            : IsPressed ? SelectionState.Pressed
            : IsHovered ? SelectionState.Highlighted
            : SelectionState.Normal;
        DoStateTransition(CurrentState, instant);
    }
}
