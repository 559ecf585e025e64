using System.Numerics;

namespace Durak.Engine.Rendering.Painting;

public static class Affine
{
    /// <summary>The affine map taking (0,0), (1,0), (0,1) to the three given points.</summary>
    public static Matrix3x2 FromPoints(Vector2 origin, Vector2 unitX, Vector2 unitY) =>
        new(unitX.X - origin.X, unitX.Y - origin.Y, unitY.X - origin.X, unitY.Y - origin.Y, origin.X, origin.Y);
}
