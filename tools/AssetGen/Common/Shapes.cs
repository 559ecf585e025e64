/*
 * Builds common outlines as paths for the drawing code to fill, stroke or combine. Each path
 * method returns a new path that the caller must dispose or pass to something that does.
 */
using SkiaSharp;

namespace Durak.AssetGen;

public static class Shapes
{
    /// <summary>
    /// Outer and inner corners alternate, so 5 points make 10 corners 36 degrees apart. As y grows
    /// downwards, the default rotation puts the first tip at the top.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = rotation + i * MathF.PI / points;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        var path = new SKPath();
        path.AddPoly(points, true);
        return path;
    }

    public static SKPath RoundRect(SKRect rect, float radius)
    {
        var path = new SKPath();
        path.AddRoundRect(rect, radius, radius);
        return path;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, r);
        return path;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    /// <summary>
    /// Needs at least one path. It starts from a copy, so the inputs stay unchanged and still
    /// belong to the caller.
    /// </summary>
    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath(paths[0]);
        for (var i = 1; i < paths.Length; i++)
        {
            using var next = result.Op(paths[i], SKPathOp.Union);
            result.Dispose();
            // Copied because next is disposed at the end of this pass, while result must live on.
            result = new SKPath(next);
        }
        return result;
    }

    public static SKPoint P(float x, float y) => new(x, y);
}
