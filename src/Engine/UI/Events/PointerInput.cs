using System.Numerics;
using Durak.Engine.Input;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;

namespace Durak.Engine.UI.Events;

/// <summary>
/// Reads the input source once per frame and routes the pointer to canvas handlers: enter and exit,
/// down, up, click (press and release on the same handler, no drag between), and drags; the focused
/// text field gets the keyboard. World code reads the pointer from here too.
/// </summary>
public sealed partial class PointerInput
{
    /// <summary>Design pixels the pointer must travel while down before a drag begins.</summary>
    public const float DragThreshold = 10f;

    private readonly Scene _scene;
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _entered = new();
    private bool _hasPosition;

    public PointerInput(Scene scene, IInputSource source, Vector2? designSize = null)
    {
        _scene = scene;
        Source = source;
        DesignSize = designSize ?? Viewport.DefaultDesignSize;
    }

    public IInputSource Source { get; }

    /// <summary>The window's pointer shape, told when the pointer is over a control; none in headless runs.</summary>
    public CursorRequest? Cursor { get; set; }

    public Vector2 DesignSize { get; }

    /// <summary>The pointer in design-screen pixels, origin bottom-left, y up.</summary>
    public Vector2 ScreenPosition { get; private set; }

    public bool Down => Source.PrimaryDown;
    public bool Pressed => Source.PrimaryPressed;
    public bool Released => Source.PrimaryReleased;

    /// <summary>The topmost canvas graphic under the pointer this frame, or null.</summary>
    public Graphic? HoveredGraphic { get; private set; }

    /// <summary>Whether the pointer is over a canvas graphic (world input should then leave it alone).</summary>
    public bool IsOverUi => HoveredGraphic is not null;

    public TextInput? FocusedInput { get; private set; }

    public void Attach(MainLoop loop) => loop.InputPhase += Process;

    /// <summary>Converts a window pixel to a design-screen point (y up).</summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        var design = new Viewport(DesignSize, Source.WindowSize).WindowToDesign(window);
        return new Vector2(design.X, DesignSize.Y - design.Y);
    }

    /// <summary>One frame of routing.</summary>
    public void Process()
    {
        var screen = WindowToScreen(Source.PointerPosition);
        _data.Delta = _hasPosition ? screen - ScreenPosition : Vector2.Zero;
        _hasPosition = true;
        ScreenPosition = screen;
        _data.Position = screen;

        HoveredGraphic = UiRaycaster.RaycastAll(_scene, screen).FirstOrDefault();
        var hovered = HoveredGraphic?.Object;
        _data.Hovered = hovered;
        UpdateHover(hovered);
        // Hover feedback of every control at once: a hand over whatever a click would press.
        if (Cursor is not null)
            Cursor.OverControl = hovered?.GetComponentInParent<Selectable>() is { } control && control is not TextInput && control.IsInteractable();

        if (Source.PrimaryPressed)
            PressOn(hovered);
        if ((Source.PrimaryDown || _data.Dragging) && _data.PointerDrag is not null)
            DragStep();
        if (Source.PrimaryReleased)
            Release(hovered);
        _data.ScrollDelta = Source.WheelDelta;
        if (Source.WheelDelta != 0 && Find<IScrollHandler>(hovered) is { } scrolled)
            foreach (var handler in Alive<IScrollHandler>(scrolled))
                handler.OnScroll(_data);
        RouteKeys();
    }

    private void UpdateHover(SceneObject? hovered)
    {
        var now = new List<SceneObject>();
        for (var o = hovered; o is not null; o = o.Parent)
            if (o.GetComponents<IPointerEnterHandler>().Any() || o.GetComponents<IPointerExitHandler>().Any())
                now.Add(o);
        foreach (var left in _entered.Where(o => !now.Contains(o)).ToArray())
            foreach (var handler in Alive<IPointerExitHandler>(left))
                handler.OnPointerExit(_data);
        foreach (var came in now.Where(o => !_entered.Contains(o)).ToArray())
            foreach (var handler in Alive<IPointerEnterHandler>(came))
                handler.OnPointerEnter(_data);
        _entered.Clear();
        _entered.AddRange(now);
    }
}
