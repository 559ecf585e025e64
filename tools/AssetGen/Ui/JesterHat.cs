/*
 * Draws the cap on a 320×240 canvas from back to front: the side points, the middle point over
 * them, the band over their bases, then diamonds and bells. Fill gives each path its gradient and
 * outline, and Bell draws a ball on each tip. All coordinates are fixed, and the right point
 * mirrors the left about x 160 (58 becomes 262), so a change to one side needs its twin on the
 * other.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>The fool's cap that drops onto the loser's portrait: three floppy points with bells over a band.</summary>
public static class JesterHat
{
    public const int W = 320, H = 240;

    public static void Draw(SKCanvas canvas)
    {
        var red = SKColor.Parse("#D62C3A");
        var yellow = SKColor.Parse("#F5C431");
        var purple = SKColor.Parse("#6A3FB5");
        using (var left = new SKPath())
        {
            left.MoveTo(58, 198);
            left.QuadTo(24, 170, 14, 124);
            left.CubicTo(26, 56, 92, 36, 122, 92);
            left.QuadTo(138, 130, 150, 186);
            left.Close();
            Fill(canvas, left, red);
        }
        using (var right = new SKPath())
        {
            right.MoveTo(262, 198);
            right.QuadTo(296, 170, 306, 124);
            right.CubicTo(294, 56, 228, 36, 198, 92);
            right.QuadTo(182, 130, 170, 186);
            right.Close();
            Fill(canvas, right, purple.Lighter(0.15f));
        }
        using (var middle = new SKPath())
        {
            middle.MoveTo(100, 192);
            middle.CubicTo(104, 110, 130, 50, 160, 18);
            middle.CubicTo(190, 50, 216, 110, 220, 192);
            middle.Close();
            Fill(canvas, middle, yellow);
        }
        // Band with diamonds.
        using (var band = new SKPath())
        {
            band.MoveTo(52, 188);
            band.QuadTo(160, 164, 268, 188);
            band.LineTo(268, 222);
            band.QuadTo(160, 200, 52, 222);
            band.Close();
            Fill(canvas, band, purple);
        }
        for (var i = 0; i < 5; i++)
        {
            var x = 84 + i * 38;
            // Lifts the diamonds along a half sine over the band's 216 px width, following its
            // curve: the middle one, x 160, sits at y 186, the first, x 84, at about 192.6.
            var y = 198 - MathF.Sin((x - 52) / 216f * MathF.PI) * 12;
            using var d = Shapes.Polygon(new(x, y - 9), new(x + 8, y), new(x, y + 9), new(x - 8, y));
            Fill(canvas, d, yellow);
        }
        // These are the outermost or top points of the three paths above and must move with them.
        foreach (var (x, y) in new[] { (14f, 124f), (160f, 18f), (306f, 124f) })
        {
            Bell(canvas, x, y);
        }
    }

    static void Fill(SKCanvas canvas, SKPath path, SKColor color)
    {
        // The gradient spans the whole canvas, not the path, so pieces at the same height are
        // shaded to the same degree.
        using var fill = Paints.Linear(new SKPoint(0, 0), new SKPoint(0, H), color.Lighter(0.2f), color.Darker(0.1f));
        using var edge = Paints.Stroke(color.Darker(0.45f), 3);
        canvas.DrawPath(path, fill);
        canvas.DrawPath(path, edge);
    }

    static void Bell(SKCanvas canvas, float x, float y)
    {
        using var gold = Paints.Radial(new SKPoint(x - 4, y - 4), 16, SKColor.Parse("#FFF3B0"), SKColor.Parse("#D9961C"));
        using var edge = Paints.Stroke(SKColor.Parse("#8A5A0C"), 2.5f);
        canvas.DrawCircle(x, y, 11, gold);
        canvas.DrawCircle(x, y, 11, edge);
        canvas.DrawLine(x - 6, y + 3, x + 6, y + 3, edge);
    }
}
