using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;

namespace Durak.Engine.UI;

/// <summary>
/// Scrolls its content up and down inside its own rectangle (usually masked) by dragging or with
/// the wheel, keeping the content's top between the view's top and as far as its bottom allows.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The scrolled object, a child of this one.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Design pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnDrag(PointerEventData eventData) => ScrollBy(eventData.Delta.Y);

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public void OnScroll(PointerEventData eventData) => ScrollBy(-eventData.ScrollDelta * ScrollSensitivity);

    /// <summary>Moves the content up by <paramref name="pixels"/> (down when negative), within its limits.</summary>
    public void ScrollBy(float pixels)
    {
        if (Content is not { } content)
            return;
        var local = content.Object.LocalPosition;
        content.Object.LocalPosition = local with { Y = Clamp(local.Y + pixels) };
    }

    // Content that shrank (an item gone) or grew keeps within its new limits: no gap below, no cut top.
    protected override void Update()
    {
        if (Content is not { } content || IsDragging)
            return;
        var local = content.Object.LocalPosition;
        var clamped = Clamp(local.Y);
        if (clamped != local.Y)
            content.Object.LocalPosition = local with { Y = clamped };
    }

    /// <summary>The range of the content's local y that keeps it in view.</summary>
    public (float Min, float Max) Limits
    {
        get
        {
            if (Content is not { } content || Object.Rect is not { } view)
                return (0, 0);
            var viewRect = view.LocalRect;
            var height = content.Size.Y;
            var min = viewRect.YMax - (1 - content.Pivot.Y) * height;
            return (min, min + MathF.Max(0, height - viewRect.Height));
        }
    }

    private float Clamp(float y)
    {
        var (min, max) = Limits;
        return Math.Clamp(y, min, max);
    }
}
