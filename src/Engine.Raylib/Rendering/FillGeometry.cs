using System.Numerics;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>Outlines of partly filled unit quads, in the quad's own (u, v) space with v down.</summary>
public static class FillGeometry
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    // The square's corners in the order a clock hand starting at 12 meets them.
    private static readonly (float Degrees, Vector2 Point)[] Corners =
    [
        (45, new Vector2(1, 0)),
        (135, new Vector2(1, 1)),
        (225, new Vector2(0, 1)),
        (315, new Vector2(0, 0)),
    ];

    /// <summary>
    /// The rim of a pie cut from 12 o'clock clockwise (as seen with v down) through
    /// <paramref name="amount"/> × 360°: the first point is the top middle, the last the end of
    /// the sweep. Fans from <see cref="Centre"/> over consecutive points cover the pie exactly.
    /// Writes into <paramref name="rim"/> (at least 6 long) and returns the count; 0 for nothing to draw.
    /// </summary>
    public static int RadialRim(float amount, Span<Vector2> rim)
    {
        if (rim.Length < 6)
            throw new ArgumentException("The rim needs room for six points", nameof(rim));
        if (!(amount > 0))
            return 0;
        amount = MathF.Min(amount, 1);

        var end = amount * 360f;
        var count = 0;
        rim[count++] = new Vector2(0.5f, 0);
        foreach (var (degrees, point) in Corners)
        {
            if (degrees < end)
                rim[count++] = point;
        }

        rim[count++] = PointAt(end);
        return count;
    }

    /// <summary>Where a hand turned <paramref name="degrees"/> clockwise from 12 o'clock leaves the unit square.</summary>
    public static Vector2 PointAt(float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
        var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        var point = Centre + direction * reach;
        // Snap the rounding dust so a full turn closes exactly on the top edge.
        return new Vector2(Snap(point.X), Snap(point.Y));
    }

    private static float Snap(float value) => MathF.Abs(value - MathF.Round(value * 2) / 2) < 1e-5f ? MathF.Round(value * 2) / 2 : value;
}
