/*
 * Paints nine white button icons on a 128×128 canvas. All pairs each icon's name with its draw
 * action, and UiSet.Generate loops over it to write one PNG per entry, using the name as the file
 * name. Each icon method passes its drawing as a callback to Shadowed, which runs it twice: first
 * as a dark copy shifted down, then in white. A callback must therefore draw the same picture both
 * times and leave the canvas transform as it found it.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>White line icons on transparent ground, 128×128, for buttons (tinted by the game if wanted).</summary>
public static class Icons
{
    public const int SIZE = 128;

    public static readonly (string Name, Action<SKCanvas> Draw)[] All =
    [
        ("icon_sound_on", c => Speaker(c, true)),
        ("icon_sound_off", c => Speaker(c, false)),
        ("icon_close", Close),
        ("icon_back", Back),
        ("icon_settings", Gear),
        ("icon_plus", Plus),
        ("icon_check", Check),
        ("icon_lock", Lock),
        ("icon_video", Video),
    ];

    static SKPaint Line(float width = 12) => Paints.Stroke(SKColors.White, width);

    static void Shadowed(SKCanvas canvas, Action<SKCanvas> draw)
    {
        // A faint dark copy underneath keeps the white icon readable on light buttons.
        canvas.Save();
        canvas.Translate(0, 4);
        // SrcIn keeps only the layer's coverage and replaces its colour, so the white drawing
        // turns black at 70/255 opacity without the callback knowing about it.
        using (var layer = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColors.Black.WithAlpha(70), SKBlendMode.SrcIn) })
        {
            canvas.SaveLayer(layer);
            draw(canvas);
            // This restore merges the layer and applies the filter; the next one drops the 4 px
            // shift, so the second draw lands in place.
            canvas.Restore();
        }
        canvas.Restore();
        draw(canvas);
    }

    static void Speaker(SKCanvas canvas, bool on) => Shadowed(canvas, c =>
    {
        using var body = Shapes.Polygon(new(20, 48), new(42, 48), new(70, 22), new(70, 106), new(42, 80), new(20, 80));
        using var fill = Paints.Fill(SKColors.White);
        c.DrawPath(body, fill);
        using var line = Line(9);
        if (on)
        {
            // Angles run clockwise from three o'clock, so -50 with a sweep of 100 opens each wave
            // evenly to the right. Both ovals are centred on y 64, the middle of the speaker.
            c.DrawArc(new SKRect(58, 40, 92, 88), -50, 100, false, line);
            c.DrawArc(new SKRect(56, 24, 112, 104), -50, 100, false, line);
        }
        else
        {
            c.DrawLine(84, 46, 112, 82, line);
            c.DrawLine(112, 46, 84, 82, line);
        }
    });

    static void Close(SKCanvas canvas) => Shadowed(canvas, c =>
    {
        using var line = Line(16);
        c.DrawLine(32, 32, 96, 96, line);
        c.DrawLine(96, 32, 32, 96, line);
    });

    static void Back(SKCanvas canvas) => Shadowed(canvas, c =>
    {
        using var line = Line(16);
        using var path = new SKPath();
        path.MoveTo(72, 26);
        path.LineTo(34, 64);
        path.LineTo(72, 102);
        c.DrawPath(path, line);
        c.DrawLine(40, 64, 100, 64, line);
    });

    static void Gear(SKCanvas canvas) => Shadowed(canvas, c =>
    {
        using var fill = Paints.Fill(SKColors.White);
        for (var i = 0; i < 8; i++)
        {
            c.Save();
            // Save and Restore around the turn stop the angles adding up. The tooth is centred on
            // x 64, and its inner end at y 40 lies under the disc, whose top is at y 28.
            c.RotateDegrees(i * 45, 64, 64);
            c.DrawRoundRect(new SKRect(55, 12, 73, 40), 4, 4, fill);
            c.Restore();
        }
        c.DrawCircle(64, 64, 36, fill);
        // Clear erases to transparency instead of painting. On the second run there is no layer,
        // so the hole also cuts through the dark copy below it.
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawCircle(64, 64, 15, hole);
    });

    static void Plus(SKCanvas canvas) => Shadowed(canvas, c =>
    {
        using var line = Line(18);
        c.DrawLine(64, 24, 64, 104, line);
        c.DrawLine(24, 64, 104, 64, line);
    });

    static void Check(SKCanvas canvas) => Shadowed(canvas, c =>
    {
        using var line = Line(16);
        using var path = new SKPath();
        path.MoveTo(26, 66);
        path.LineTo(52, 92);
        path.LineTo(102, 36);
        c.DrawPath(path, line);
    });

    static void Lock(SKCanvas canvas) => Shadowed(canvas, c =>
    {
        using var line = Line(12);
        // The upper half of the oval ends at y 46, where the two legs start. They run to y 60, 4
        // px into the body, so no gap shows.
        c.DrawArc(new SKRect(38, 18, 90, 74), 180, 180, false, line);
        c.DrawLine(38, 46, 38, 60, line);
        c.DrawLine(90, 46, 90, 60, line);
        using var fill = Paints.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(26, 56, 102, 112), 12, 12, fill);
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawCircle(64, 80, 8, hole);
        c.DrawRect(60, 80, 8, 18, hole);
    });

    static void Video(SKCanvas canvas) => Shadowed(canvas, c =>
    {
        using var fill = Paints.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(12, 32, 88, 96), 14, 14, fill);
        using var lens = Shapes.Polygon(new(84, 64), new(118, 40), new(118, 88));
        c.DrawPath(lens, fill);
        using var play = Shapes.Polygon(new(40, 48), new(64, 64), new(40, 80));
        using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
        c.DrawPath(play, hole);
    });
}
