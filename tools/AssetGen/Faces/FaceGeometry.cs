/*
 * Holds the shared face coordinates and the path helpers that the portrait drawing code builds on.
 */
using SkiaSharp;

namespace Durak.AssetGen.Faces;

/// <summary>Anchor points of a 400×400 portrait.</summary>
public static class FaceGeometry
{
    /// <summary>
    /// Centre and half-axes of the head oval, which spans x 124 to 276 and y 100 to 280.
    /// </summary>
    public const float HX = 200, HY = 190, RX = 76, RY = 90;
    public const float EYE_Y = 195, EYE_DX = 30, BROW_Y = 166, MOUTH_Y = 252;

    public static SKPath HeadOval() => Shapes.Ellipse(HX, HY, RX, RY);

    /// <summary>
    /// Disposes both operands, so pass paths that nothing else uses. A null Op result becomes an
    /// empty path.
    /// </summary>
    public static SKPath Intersect(SKPath a, SKPath b)
    {
        using (a)
        using (b)
        {
            return a.Op(b, SKPathOp.Intersect) ?? new SKPath();
        }
    }

    public static SKPath Difference(SKPath a, SKPath b)
    {
        using (a)
        using (b)
        {
            return a.Op(b, SKPathOp.Difference) ?? new SKPath();
        }
    }

    public static SKPath Rect(float l, float t, float r, float b)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(l, t, r, b));
        return p;
    }
}
