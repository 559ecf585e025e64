using Durak.Engine.Rendering.Painting;

namespace Durak.Engine.UI;

/// <summary>A component that draws over its object's subtree on the canvas (a text field's caret).</summary>
public interface ICanvasOverlay
{
    void PaintOverlay(CanvasPainter painter, float groupAlpha);
}
