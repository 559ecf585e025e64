using Durak.AssetGen.Cards;
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>
/// The window's icon: two fanned cards, a back and an ace of spades, on a rounded square of table felt.
/// The same drawing, at the sizes Windows asks for, goes into icon.ico, which the Windows build embeds in its executable.
/// </summary>
public static class WindowIcon
{
    public const int SIZE = 256;
    public const string FILE = "icon.png";
    public const string WINDOWS_FILE = "icon.ico";
    static readonly int[] WindowsSizes = [16, 20, 24, 32, 40, 48, 64, 128, 256];

    public static void Generate(AssetOutput output)
    {
        output.Png(FILE, SIZE, SIZE, Draw);
        output.WriteBytes(WINDOWS_FILE, IcoFile.Pack(WindowsSizes.Select(size => (size, Render(size))).ToList()));
    }

    // Drawn at each size rather than shrunk from the largest, so the small ones are as sharp as they can be.
    static byte[] Render(int size)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / (float)SIZE);
            Draw(canvas);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static void Draw(SKCanvas canvas)
    {
        var tile = new SKRect(8, 8, SIZE - 8, SIZE - 8);
        using var tilePath = Shapes.RoundRect(tile, 44);
        using (var felt = Paints.Radial(new SKPoint(SIZE * 0.45f, SIZE * 0.4f), SIZE * 0.75f, Colors.Hex("#2F8A4C"), Colors.Hex("#14502A")))
        {
            canvas.DrawPath(tilePath, felt);
        }
        using (var rim = Paints.Stroke(Colors.Hex("#E9C46A"), 5))
        {
            canvas.DrawPath(tilePath, rim);
        }

        // Cards are drawn at their own 320×460 and scaled down around the tile's lower middle.
        const float scale = 0.38f;
        // The back goes first so that the ace overlaps it. Opposite tilts and offsets fan them,
        // with centres at x 94 and 158.
        Card(canvas, -14, -34, scale, c => CardBack.Draw(c, CardBack.Red));
        Card(canvas, 12, 30, scale, c =>
        {
            CardGeometry.DrawBlank(c);
            SuitShapes.Draw(c, Suit.Spade, CardGeometry.WIDTH / 2f, CardGeometry.HEIGHT / 2f, 112);
        });
    }

    static void Card(SKCanvas canvas, float degrees, float offsetX, float scale, Action<SKCanvas> draw)
    {
        canvas.Save();
        // Points pass through these steps from last to first: the card's centre moves to the
        // origin, is scaled and turned there, then goes to its place. Another order would swing
        // the card away from its centre.
        canvas.Translate(SIZE / 2f + offsetX, SIZE * 0.52f);
        canvas.RotateDegrees(degrees);
        canvas.Scale(scale);
        canvas.Translate(-CardGeometry.WIDTH / 2f, -CardGeometry.HEIGHT / 2f);
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(110), 10))
        {
            // Drawn in card units, so the 10 unit drop shrinks to 3.8 px and tilts with the card.
            canvas.DrawRoundRect(new SKRect(6, 10, CardGeometry.WIDTH + 6, CardGeometry.HEIGHT + 10), CardGeometry.RADIUS, CardGeometry.RADIUS, shadow);
        }
        draw(canvas);
        canvas.Restore();
    }
}
