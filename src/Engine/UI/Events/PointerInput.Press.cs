/*
 * Turns the frame's pointer state into press, drag, release and click calls, and sends keys to the
 * focused text field. Process calls PressOn, DragStep and Release in that order and RouteKeys
 * last, so one frame can carry a press and its release. PressOn stores its targets in the shared
 * _data, and the later steps work from those until Release clears them.
 */
using Durak.Engine.Input;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI.Events;

// Press, drag, release and click; and the keyboard for the focused field.
public sealed partial class PointerInput
{
    /// <summary>
    /// Set by each press and cleared when a drag begins, so a drag that ends over its starting
    /// object does not also click.
    /// </summary>
    private bool _clickEligible;

    private void PressOn(SceneObject? hovered)
    {
        _data.PressPosition = ScreenPosition;
        _data.Dragging = false;
        var down = Find<IPointerDownHandler>(hovered);
        var click = Find<IPointerClickHandler>(hovered);
        // With no down handler, the click handler's object counts as pressed, so Release has
        // something to match.
        _data.PointerPress = down ?? click;
        _data.PointerDrag = Find<IDragHandler>(hovered);
        _clickEligible = true;
        if (down is not null)
            foreach (var handler in Alive<IPointerDownHandler>(down))
                handler.OnPointerDown(_data);

        // Read after the down handlers have run, so a field that took focus in one of them is
        // kept.
        var field = hovered?.GetComponentInParent<TextInput>();
        if (FocusedInput is { } focused && focused != field)
            focused.Unfocus();
        FocusedInput = field is { IsFocused: true } ? field : null;
    }

    private void DragStep()
    {
        if (_data.PointerDrag is not { } target)
            return;
        if (!_data.Dragging)
        {
            // Pressing at (100, 100) and moving to (106, 108) is a distance of exactly 10, which
            // starts the drag. Without a drag target this is not reached, and the press can still
            // click however far it moves.
            if (!Source.PrimaryDown || (ScreenPosition - _data.PressPosition).Length() < DragThreshold)
                return;
            _data.Dragging = true;
            _clickEligible = false;
            foreach (var handler in Alive<IBeginDragHandler>(target))
                handler.OnBeginDrag(_data);
        }

        if (_data.Delta != System.Numerics.Vector2.Zero)
            foreach (var handler in Alive<IDragHandler>(target))
                handler.OnDrag(_data);
    }

    private void Release(SceneObject? hovered)
    {
        var pressed = _data.PointerPress;
        if (pressed is not null)
            foreach (var handler in Alive<IPointerUpHandler>(pressed))
                handler.OnPointerUp(_data);
        // The nearest click handler under the pointer now must be the very object recorded at the
        // press.
        if (pressed is not null && _clickEligible && Find<IPointerClickHandler>(hovered) == pressed)
            foreach (var handler in Alive<IPointerClickHandler>(pressed))
                handler.OnPointerClick(_data);
        if (_data.Dragging && _data.PointerDrag is { } dragged)
            foreach (var handler in Alive<IEndDragHandler>(dragged))
                handler.OnEndDrag(_data);
        var field = hovered?.GetComponentInParent<TextInput>();
        if (field is { IsFocused: true })
            FocusedInput = field;
        // Cleared only after the handlers, which can still read these values from the event data.
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
    }

    private void RouteKeys()
    {
        if (FocusedInput is { IsFocused: false })
            FocusedInput = null;
        // A field focused by code (a popup opening) is found at the first key meant for it, an editing key too.
        if (FocusedInput is null && (Source.TypedCharacters.Count > 0 || EditingKeyPressed()))
            FocusedInput = _scene.FindAll<TextInput>().FirstOrDefault(t => t.IsFocused);
        FocusedInput?.ProcessKeys(Source);
    }

    private bool EditingKeyPressed() =>
        Source.IsKeyPressed(Key.Backspace) || Source.IsKeyPressed(Key.Delete) || Source.IsKeyPressed(Key.Left) || Source.IsKeyPressed(Key.Right)
        || Source.IsKeyPressed(Key.Home) || Source.IsKeyPressed(Key.End) || Source.IsKeyPressed(Key.Enter) || Source.IsKeyPressed(Key.Escape);

    /// <summary>The nearest object from <paramref name="start"/> up that has an alive handler of the kind.</summary>
    private static SceneObject? Find<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
            if (Alive<T>(o).Any())
                return o;
        return null;
    }

    /// <summary>
    /// The array is a snapshot, so a handler may add or remove components while the caller loops.
    /// </summary>
    private static IEnumerable<T> Alive<T>(SceneObject obj) where T : class =>
        obj.Components.Where(c => c.IsActiveAndEnabled).OfType<T>().ToArray();
}
