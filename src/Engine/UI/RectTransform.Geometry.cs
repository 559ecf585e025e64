using System.Numerics;

namespace Durak.Engine.UI;

// Corners and hit tests in the canvas space, where a point is a design-screen pixel, y up.
public sealed partial class RectTransform
{
    /// <summary>Corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = LocalRect;
        return
        [
            Object.TransformPoint(new Vector3(r.X, r.Y, 0)),
            Object.TransformPoint(new Vector3(r.X, r.YMax, 0)),
            Object.TransformPoint(new Vector3(r.XMax, r.YMax, 0)),
            Object.TransformPoint(new Vector3(r.XMax, r.Y, 0)),
        ];
    }

    /// <summary>The axis-aligned bounds of the world corners, in canvas space.</summary>
    public Rendering.Rect WorldBounds
    {
        get
        {
            var c = GetWorldCorners();
            Span<Vector2> points = [new(c[0].X, c[0].Y), new(c[1].X, c[1].Y), new(c[2].X, c[2].Y), new(c[3].X, c[3].Y)];
            return Rendering.Rect.Bounds(points);
        }
    }

    /// <summary>Whether a canvas-space point (a design-screen pixel, y up) lies on the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Object.WorldMatrix, out var inverse))
            return false;
        var local = Vector3.Transform(new Vector3(point, Object.Position.Z), inverse);
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }
}
