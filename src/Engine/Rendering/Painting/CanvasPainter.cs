using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.Rendering.Painting;

/// <summary>
/// Draws canvas graphics: maps an object's local space (design pixels, y up) through its world
/// matrix to the backend's design space (y down).
/// </summary>
public sealed class CanvasPainter(IRenderBackend backend, float designHeight)
{
    public IRenderBackend Backend { get; } = backend;

    public float DesignHeight { get; } = designHeight;

    public Vector2 ToDesign(Vector3 canvasPoint) => new(canvasPoint.X, DesignHeight - canvasPoint.Y);

    /// <summary>The unit quad's (u,v) (v down) onto <paramref name="rect"/> in <paramref name="obj"/>'s local space.</summary>
    public Matrix3x2 RectQuad(SceneObject obj, Rect rect)
    {
        var world = obj.WorldMatrix;
        Vector2 Map(float u, float v) => ToDesign(Vector3.Transform(new Vector3(rect.X + u * rect.Width, rect.YMax - v * rect.Height, 0), world));
        return Affine.FromPoints(Map(0, 0), Map(1, 0), Map(0, 1));
    }

    /// <summary>Text space (pixels, y down) with its origin at <paramref name="localTopLeft"/> in <paramref name="obj"/>'s local space.</summary>
    public Matrix3x2 TextSpace(SceneObject obj, Vector2 localTopLeft)
    {
        var world = obj.WorldMatrix;
        Vector2 Map(float x, float y) => ToDesign(Vector3.Transform(new Vector3(localTopLeft.X + x, localTopLeft.Y - y, 0), world));
        return Affine.FromPoints(Map(0, 0), Map(1, 0), Map(0, 1));
    }

    /// <summary>The design-space bounds of a local rectangle of <paramref name="obj"/>.</summary>
    public Rect DesignBounds(SceneObject obj, Rect rect)
    {
        var world = obj.WorldMatrix;
        Span<Vector2> corners =
        [
            ToDesign(Vector3.Transform(new Vector3(rect.X, rect.Y, 0), world)),
            ToDesign(Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), world)),
            ToDesign(Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), world)),
            ToDesign(Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), world)),
        ];
        return Rect.Bounds(corners);
    }
}
