using SkiaSharp;

namespace Durak.AssetGen.Cards;

/// <summary>Sizes of a card picture: twice the 160×230 it is drawn at.</summary>
public static class CardGeometry
{
    public const int WIDTH = 320;
    public const int HEIGHT = 460;
    public const float RADIUS = 22;

    public static readonly SKRect Bounds = new(1, 1, WIDTH - 1, HEIGHT - 1);

    // Court cards' picture frame, inside the corner indices.
    public static readonly SKRect CourtFrame = new(64, 40, 256, 420);

    public static void DrawBlank(SKCanvas canvas)
    {
        using var shadowless = Shapes.RoundRect(Bounds, RADIUS);
        using var fill = Paints.Linear(new SKPoint(0, 0), new SKPoint(WIDTH, HEIGHT),
            SKColor.Parse("#FFFFFF"), SKColor.Parse("#F3F1EA"));
        canvas.DrawPath(shadowless, fill);
        using var edge = Paints.Stroke(SKColor.Parse("#A8A49A"), 2);
        canvas.DrawPath(shadowless, edge);
    }
}
