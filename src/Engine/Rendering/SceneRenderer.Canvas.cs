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

    // Paint operations (graphics and overlays) in drawing order; those before _firstShown lie under an opaque cover.
    private int _op;
    private int _firstShown;
    private int _cover;
    private bool _finding;

    private void DrawCanvases(int firstShown)
    {
        var painter = new CanvasPainter(_backend, DesignSize.Y);
        _scissors.Clear();
        _op = 0;
        _firstShown = firstShown;
        _finding = false;
        foreach (var canvas in RootCanvases(_scene))
            Paint(canvas.Object, painter, 1f);
    }

    /// <summary>
    /// The last paint operation that hides the whole design screen (a menu's opaque background over the table),
    /// or -1. Everything drawn before it, the world included, would be painted over: under a software renderer a
    /// screen of hidden pixels costs as much as a shown one. Only where the design screen falls on whole window
    /// pixels, so the cover's edges are the scissor's and no pixel of what it hides shows at its border.
    /// </summary>
    private int FindCover()
    {
        var window = Viewport.DesignToWindow(new Rect(0, 0, DesignSize.X, DesignSize.Y));
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
        if (!Whole(window.X) || !Whole(window.Y) || !Whole(window.Width) || !Whole(window.Height))
            return -1;
        var painter = new CanvasPainter(_backend, DesignSize.Y);
        _scissors.Clear();
        _op = 0;
        _cover = -1;
        _finding = true;
        foreach (var canvas in RootCanvases(_scene))
            Paint(canvas.Object, painter, 1f);
        _finding = false;
        return _cover;
    }

    private void Paint(SceneObject obj, CanvasPainter painter, float alpha)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var group in obj.GetComponents<CanvasGroup>())
            if (group.Enabled)
                alpha *= group.Alpha;
        if (alpha <= 0)
            return;

        var masked = obj.GetComponent<RectMask>() is { Enabled: true } && obj.Rect is not null;
        if (masked)
        {
            var bounds = painter.DesignBounds(obj, obj.Rect!.LocalRect);
            if (_scissors.Count > 0)
                bounds = bounds.Intersect(_scissors.Peek());
            _scissors.Push(bounds);
            if (!_finding)
                _backend.PushScissor(bounds);
        }

        foreach (var component in obj.Components)
        {
            if (component is not Graphic { Enabled: true } graphic)
                continue;
            if (_finding)
            {
                // Inside a mask a graphic covers at most the mask.
                if (_scissors.Count == 0 && graphic.Hides(painter, alpha, new Rect(0, 0, DesignSize.X, DesignSize.Y)))
                    _cover = _op;
            }
            else if (_op >= _firstShown)
            {
                graphic.Paint(painter, alpha);
            }

            _op++;
        }

        foreach (var child in obj.Children)
            Paint(child, painter, alpha);
        foreach (var component in obj.Components)
        {
            if (component is not ICanvasOverlay overlay || !component.Enabled)
                continue;
            if (!_finding && _op >= _firstShown)
                overlay.PaintOverlay(painter, alpha);
            _op++;
        }

        if (masked)
        {
            _scissors.Pop();
            if (!_finding)
                _backend.PopScissor();
        }
    }
}
