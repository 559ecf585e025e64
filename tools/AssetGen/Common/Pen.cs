using SkiaSharp;

namespace Durak.AssetGen;

/// <summary>Draws paths with an inked outline, the look of printed court cards and flat icons; disposes the paths it gets.</summary>
public sealed class Pen(SKCanvas canvas, SKColor? ink = null, float width = 2f)
{
    public SKCanvas Canvas { get; } = canvas;
    public SKColor Ink { get; } = ink ?? SKColor.Parse("#1B1B1F");
    public float Width { get; } = width;

    public void FillStroke(SKPath path, SKColor fill, float? width = null)
    {
        using (path)
        using (var f = Paints.Fill(fill))
        using (var s = Paints.Stroke(Ink, width ?? Width))
        {
            Canvas.DrawPath(path, f);
            Canvas.DrawPath(path, s);
        }
    }

    public void Fill(SKPath path, SKColor fill)
    {
        using (path)
        using (var f = Paints.Fill(fill))
        {
            Canvas.DrawPath(path, f);
        }
    }

    public void Stroke(SKPath path, SKColor color, float width)
    {
        using var s = Paints.Stroke(color, width);
        Canvas.DrawPath(path, s);
    }

    public void Line(float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var s = Paints.Stroke(color, width);
        Canvas.DrawLine(x0, y0, x1, y1, s);
    }

    /// <summary>Upper half of the ellipse in the box: brows, smiles turned down.</summary>
    public void Arc(float left, float top, float right, float bottom, SKColor color, float width, float start = 200, float sweep = 140)
    {
        using var s = Paints.Stroke(color, width);
        using var path = new SKPath();
        path.AddArc(new SKRect(left, top, right, bottom + (bottom - top)), start, sweep);
        Canvas.DrawPath(path, s);
    }
}
