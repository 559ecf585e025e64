/*
 * Builds two hand emoji from overlapping outlined shapes, painted back to front so that later
 * parts hide the joins of earlier ones. ThumbsUp places its shapes at fixed coordinates, while
 * Clap draws three short strokes and calls Palm twice, the second time mirrored. Both send their
 * skin and sleeve shapes through Part, which paints and then disposes them.
 */
using SkiaSharp;

namespace Durak.AssetGen.Emoji;

/// <summary>Cartoon hands: a thumbs-up and a pair of clapping palms.</summary>
public static class Hands
{
    static readonly SKColor Skin = SKColor.Parse("#FFCB4C");
    static readonly SKColor Edge = SKColor.Parse("#D98E1E");
    static readonly SKColor Sleeve = SKColor.Parse("#3C7FD6");

    /// <summary>
    /// Takes ownership of path and disposes it, so a caller must not use it afterwards. The
    /// gradient runs from y 30 to 230 in the current canvas coordinates, so it turns with a rotated
    /// palm.
    /// </summary>
    static void Part(SKCanvas canvas, SKPath path, SKColor fill)
    {
        using (path)
        using (var f = Paints.Linear(new SKPoint(0, 30), new SKPoint(0, 230), fill.Lighter(0.2f), fill))
        using (var s = Paints.Stroke(Edge, 5))
        {
            canvas.DrawPath(path, f);
            canvas.DrawPath(path, s);
        }
    }

    public static void ThumbsUp(SKCanvas canvas)
    {
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(60), 8))
        {
            canvas.DrawRoundRect(new SKRect(66, 100, 206, 234), 30, 30, shadow);
        }
        Part(canvas, Shapes.RoundRect(new SKRect(34, 108, 78, 236), 10), Sleeve);
        // Thumb first, the fist covers its base.
        using (var thumb = new SKPath())
        {
            thumb.MoveTo(92, 118);
            thumb.QuadTo(100, 70, 112, 40);
            thumb.QuadTo(122, 18, 142, 26);
            thumb.QuadTo(160, 36, 150, 70);
            thumb.LineTo(140, 112);
            thumb.Close();
            // Part disposes what it is given, so it gets a copy and the using block keeps its own
            // path.
            Part(canvas, new SKPath(thumb), Skin);
        }
        Part(canvas, Shapes.RoundRect(new SKRect(74, 104, 196, 230), 26), Skin);
        using var crease = Paints.Stroke(Edge, 5);
        for (var i = 0; i < 3; i++)
        {
            // Creases fall at y 134, 164 and 194 and stop 2 short of the fist's right edge.
            var y = 134 + i * 30;
            canvas.DrawLine(150, y, 194, y, crease);
        }
        canvas.DrawArc(new SKRect(120, 104, 200, 140), 180, 90, false, crease);
    }

    public static void Clap(SKCanvas canvas)
    {
        using (var lines = Paints.Stroke(SKColor.Parse("#F6A623"), 8))
        {
            canvas.DrawLine(128, 28, 128, 8, lines);
            canvas.DrawLine(92, 40, 78, 22, lines);
            canvas.DrawLine(164, 40, 178, 22, lines);
        }
        Palm(canvas, 92, 140, -12, mirrored: false);
        Palm(canvas, 164, 140, 12, mirrored: true);
    }

    static void Palm(SKCanvas canvas, float x, float y, float angle, bool mirrored)
    {
        // Save and Restore confine the transform to this hand. The flip happens inside the
        // rotation and about the same x, so angles -12 and 12 give symmetric hands.
        canvas.Save();
        canvas.RotateDegrees(angle, x, y);
        if (mirrored)
        {
            canvas.Scale(-1, 1, x, y);
        }
        for (var i = 0; i < 4; i++)
        {
            var fx = x - 34 + i * 19;
            // The middle fingers reach higher: for y 140 the tops are 66, 54, 54 and 66.
            var top = y - 92 + Math.Abs(i - 1.5f) * 12;
            Part(canvas, Shapes.RoundRect(new SKRect(fx, top, fx + 19, y), 9.5f), Skin);
        }
        // Starts 30 above the finger ends to cover them.
        Part(canvas, Shapes.RoundRect(new SKRect(x - 38, y - 30, x + 44, y + 64), 26), Skin);
        using (var thumb = new SKPath())
        {
            thumb.MoveTo(x + 36, y + 24);
            thumb.QuadTo(x + 58, y - 6, x + 70, y - 26);
            thumb.QuadTo(x + 82, y - 36, x + 86, y - 20);
            thumb.QuadTo(x + 80, y + 10, x + 44, y + 50);
            thumb.Close();
            Part(canvas, new SKPath(thumb), Skin);
        }
        Part(canvas, Shapes.RoundRect(new SKRect(x - 34, y + 58, x + 40, y + 94), 8), Sleeve);
        canvas.Restore();
    }
}
