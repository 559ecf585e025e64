using System.Numerics;
using Durak.Engine.Rendering.Painting;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;

namespace Durak.Engine.Rendering;

/// <summary>
/// Draws a scene through a backend: the world pass (sprites by depth), then each canvas in
/// hierarchy order. It draws only when the scene changed or the window was resized, unless told to.
/// </summary>
public sealed partial class SceneRenderer
{
    private readonly Scene _scene;
    private readonly IRenderBackend _backend;
    private long _drawnVersion = -1;
    private Vector2 _drawnWindow;
    private bool _invalidated = true;

    public SceneRenderer(Scene scene, IRenderBackend backend, Vector2? designSize = null)
    {
        _scene = scene;
        _backend = backend;
        DesignSize = designSize ?? Viewport.DefaultDesignSize;
    }

    public Vector2 DesignSize { get; }

    /// <summary>Frames drawn so far; a static screen keeps this still.</summary>
    public long FramesDrawn { get; private set; }

    public Viewport Viewport => new(DesignSize, _backend.WindowSize);

    public bool NeedsDraw => _invalidated || _scene.Version != _drawnVersion || _backend.WindowSize != _drawnWindow;

    /// <summary>Forces the next <see cref="DrawIfChanged"/> to draw (the window was exposed).</summary>
    public void Invalidate() => _invalidated = true;

    /// <summary>Draws at the loop's draw phase whenever something changed.</summary>
    public void Attach(MainLoop loop) => loop.DrawPhase += () => DrawIfChanged();

    public bool DrawIfChanged()
    {
        _scene.FlushLate();
        if (!NeedsDraw)
            return false;
        Draw();
        return true;
    }

    public void Draw()
    {
        _scene.FlushLate();
        var camera = Camera.Main(_scene);
        _backend.BeginFrame(Viewport, camera?.BackgroundColor ?? Color.Black, ChangedArea());
        var cover = FindCover();
        if (cover < 0)
            DrawWorld(camera);
        DrawCanvases(Math.Max(0, cover));
        _backend.EndFrame();
        _drawnVersion = _scene.Version;
        _drawnWindow = _backend.WindowSize;
        _invalidated = false;
        FramesDrawn++;
    }

    /// <summary>
    /// The design-pixel bounds of everything that changed since the last drawn frame, when all of it
    /// was marked inside canvas rectangles; null when the whole frame must be drawn.
    /// </summary>
    public Rect? ChangedArea()
    {
        if (_invalidated || _backend.WindowSize != _drawnWindow || _scene.WholeChangeVersion > _drawnVersion)
            return null;
        var painter = new CanvasPainter(_backend, DesignSize.Y);
        Rect? area = null;
        foreach (var change in _scene.AreaChanges)
        {
            if (change.Version <= _drawnVersion)
                continue;
            // Only canvas space maps to the screen without a camera; a world object draws whole.
            if (change.Object.GetComponentInParent<UI.Canvas>() is null)
                return null;
            var bounds = painter.DesignBounds(change.Object, change.LocalRect);
            area = area is { } sum ? Rect.Union(sum, bounds) : bounds;
        }

        return area;
    }
}
