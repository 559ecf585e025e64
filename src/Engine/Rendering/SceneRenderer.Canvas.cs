/*
 * Walks each root canvas depth-first and lets the enabled graphics paint themselves through a
 * shared painter. Alpha is passed down by value, so a group fades its own subtree and not its
 * siblings, while the clip rectangles live on a stack that mirrors the backend's scissor calls.
 */
using Durak.Engine.Rendering.Painting;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Engine.Rendering;

// The canvas pass: each root canvas by sort order, its subtree in hierarchy order; canvas groups
// multiply alpha downwards, masks clip their subtree through the backend's scissor.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// The top is the clip now in force, in design pixels, already cut by every mask above it.
    /// </summary>
    private readonly Stack<Rect> _scissors = new();

    /// <summary>Canvases that are not inside another canvas, in drawing order.</summary>
    public static IReadOnlyList<Canvas> RootCanvases(Scene scene) =>
        scene.FindAll<Canvas>()
            .Where(c => c.Enabled && c.Object.Parent?.GetComponentInParent<Canvas>() is null)
            .Select((canvas, index) => (canvas, index))
            .OrderBy(e => e.canvas.SortOrder).ThenBy(e => e.index)
            .Select(e => e.canvas)
            .ToList();

    private void DrawCanvases()
    {
        var painter = new CanvasPainter(_backend, DesignSize.Y);
        _scissors.Clear();
        foreach (var canvas in RootCanvases(_scene))
            Paint(canvas.Object, painter, 1f);
    }

    private void Paint(SceneObject obj, CanvasPainter painter, float alpha)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var group in obj.GetComponents<CanvasGroup>())
            if (group.Enabled)
                alpha *= group.Alpha;
        // Leaves before any scissor is pushed, so pushes and pops stay paired. Nested groups of
        // 0.5 and 0.5 give 0.25; one at 0 skips the whole subtree.
        if (alpha <= 0)
            return;

        var masked = obj.GetComponent<RectMask>() is { Enabled: true } && obj.Rect is not null;
        if (masked)
        {
            // These bounds are axis-aligned, so a rotated mask clips to the box around it, not to
            // its turned shape.
            var bounds = painter.DesignBounds(obj, obj.Rect!.LocalRect);
            if (_scissors.Count > 0)
                bounds = bounds.Intersect(_scissors.Peek());
            _scissors.Push(bounds);
            _backend.PushScissor(bounds);
        }

        foreach (var component in obj.Components)
            if (component is Graphic { Enabled: true } graphic)
                graphic.Paint(painter, alpha);
        foreach (var child in obj.Children)
            Paint(child, painter, alpha);
        // Overlays come after the children to lie on top of them, but before the pop, so this
        // object's mask still clips them.
        foreach (var component in obj.Components)
            if (component is ICanvasOverlay overlay && component.Enabled)
                overlay.PaintOverlay(painter, alpha);

        if (masked)
        {
            _scissors.Pop();
            _backend.PopScissor();
        }
    }
}
