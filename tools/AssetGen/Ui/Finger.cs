/*
 * Draws the pointing hand from overlapping outlined shapes. The order matters, because each part
 * hides the outline of the one beneath: index finger, fist, folded fingers, thumb, then cuff.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>The tutorial's pointing hand, index finger up; the fingertip is at (112, 10) of the 256×256 picture.</summary>
public static class Finger
{
    public const int SIZE = 256;
    /// <summary>
    /// Lies on the centre line of the index finger, whose box runs from x 92 to 132 and starts at y
    /// 8. It must move along with that box.
    /// </summary>
    public static readonly SKPoint Tip = new(112, 10);

    public static void Draw(SKCanvas canvas)
    {
        var skin = SKColor.Parse("#FFD9B3");
        var edge = SKColor.Parse("#7A4A2A");
        using var fill = Paints.Linear(new SKPoint(0, 0), new SKPoint(SIZE, 0), skin.Lighter(0.2f), skin.Darker(0.08f));
        using var stroke = Paints.Stroke(edge, 6);
        using var crease = Paints.Stroke(edge.WithAlpha(150), 4);
        // Fills before stroking so that the outline stays whole. The path is still owned by the
        // caller.
        void Part(SKPath path)
        {
            canvas.DrawPath(path, fill);
            canvas.DrawPath(path, stroke);
        }
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(90), 8))
        {
            canvas.DrawRoundRect(new SKRect(84, 104, 214, 240), 40, 40, shadow);
        }
        // The finger reaches down to y 150, and the fist, starting at 100, covers its lower end.
        using (var index = Shapes.RoundRect(new SKRect(92, 8, 132, 150), 20))
        {
            Part(index);
        }
        using (var fist = Shapes.RoundRect(new SKRect(86, 100, 206, 220), 38))
        {
            Part(fist);
        }
        // Curled fingers across the fist.
        for (var i = 0; i < 3; i++)
        {
            // Tops at 104, 134 and 164 with a height of 32 make neighbouring fingers overlap by 2,
            // so no gap shows.
            var y = 104 + i * 30;
            using var folded = Shapes.RoundRect(new SKRect(118, y, 208, y + 32), 16);
            Part(folded);
        }
        using (var thumb = new SKPath())
        {
            thumb.MoveTo(88, 150);
            thumb.QuadTo(140, 150, 176, 178);
            thumb.QuadTo(188, 196, 170, 204);
            thumb.QuadTo(124, 200, 90, 206);
            thumb.Close();
            Part(thumb);
        }
        canvas.DrawLine(104, 56, 120, 56, crease);
        canvas.DrawLine(104, 92, 120, 92, crease);
        using var nail = Paints.Fill(SKColors.White.WithAlpha(150));
        canvas.DrawRoundRect(new SKRect(102, 16, 122, 36), 8, 8, nail);
        // The cuff starts at y 212 and covers the bottom of the fist, which ends at 220.
        using (var cuff = Paints.Linear(new SKPoint(0, 212), new SKPoint(0, 252), SKColor.Parse("#6EC3FF"), SKColor.Parse("#2467D6")))
        {
            canvas.DrawRoundRect(new SKRect(96, 212, 200, 252), 10, 10, cuff);
        }
        using var cuffEdge = Paints.Stroke(SKColor.Parse("#173F86"), 5);
        canvas.DrawRoundRect(new SKRect(96, 212, 200, 252), 10, 10, cuffEdge);
    }
}
