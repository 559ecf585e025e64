/*
 * Draws the stretchable button, popup and speech bubble backgrounds, each painted from back to
 * front: shadow first, then the fills, then the thin outline on top. UiSet.Generate makes one
 * button per row of ButtonColors, one popup, and a bubble for each tail side. Corner radii and
 * insets are fixed pixel values that do not grow with the canvas, so a caller must pass a canvas
 * of the size the method assumes.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>
/// Stretchable backgrounds. Each keeps its decoration within its corner radius, so a 9-slice with
/// margins of the radius (buttons 40 px, popup 56 px, bubbles 44 px) scales it cleanly.
/// </summary>
public static class Panels
{
    public static readonly (string Name, SKColor Top, SKColor Bottom)[] ButtonColors =
    [
        ("green", SKColor.Parse("#7ED957"), SKColor.Parse("#2E9E3E")),
        ("blue", SKColor.Parse("#6EC3FF"), SKColor.Parse("#2467D6")),
        ("red", SKColor.Parse("#FF7A6E"), SKColor.Parse("#D12B2B")),
        ("grey", SKColor.Parse("#C9CED6"), SKColor.Parse("#7C8593")),
        ("yellow", SKColor.Parse("#FFE066"), SKColor.Parse("#F0A010")),
    ];

    public const int BUTTON_W = 240, BUTTON_H = 100;

    public static void Button(SKCanvas canvas, SKColor top, SKColor bottom)
    {
        // With the 4 px inset the curve ends 40 px from the side, exactly the button's slice
        // margin; a larger radius would let the corners stretch.
        const float r = 36;
        var body = new SKRect(4, 4, BUTTON_W - 4, BUTTON_H - 10);
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(90), 3))
        {
            canvas.DrawRoundRect(new SKRect(4, 10, BUTTON_W - 4, BUTTON_H - 2), r, r, shadow);
        }
        // The darker lip under the face makes the button look raised.
        using (var lip = Paints.Fill(bottom.Darker(0.3f)))
        {
            // Ends at y 96 while the face ends at y 90, so 6 px of it stay visible. It has to be
            // painted before the face.
            canvas.DrawRoundRect(new SKRect(4, 10, BUTTON_W - 4, BUTTON_H - 4), r, r, lip);
        }
        using (var face = Paints.Linear(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom), top, bottom))
        {
            canvas.DrawRoundRect(body, r, r, face);
        }
        using (var shine = Paints.Linear(new SKPoint(0, body.Top), new SKPoint(0, body.MidY), SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(10)))
        {
            // Covers only the upper half of the face, inset from its edges, with smaller radii to
            // suit the smaller shape.
            canvas.DrawRoundRect(new SKRect(body.Left + 10, body.Top + 5, body.Right - 10, body.MidY), r - 10, r - 14, shine);
        }
        using var rim = Paints.Stroke(bottom.Darker(0.35f), 3);
        canvas.DrawRoundRect(body, r, r, rim);
    }

    public static void Popup(SKCanvas canvas, int size)
    {
        const float r = 44;
        var rect = new SKRect(10, 8, size - 10, size - 14);
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(110), 6))
        {
            canvas.DrawRoundRect(new SKRect(10, 14, size - 10, size - 6), r, r, shadow);
        }
        using (var border = Paints.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), SKColor.Parse("#FFD98A"), SKColor.Parse("#C9872E")))
        {
            canvas.DrawRoundRect(rect, r, r, border);
        }
        // A negative inflate shrinks the rectangle. The radius drops by the same 9 px, from 44 to
        // 35, which keeps the border equally wide around the corners; the inner line repeats this
        // with 6 px more.
        var inner = SKRect.Inflate(rect, -9, -9);
        using (var fill = Paints.Linear(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom), SKColor.Parse("#FFF9EC"), SKColor.Parse("#F3E3C3")))
        {
            canvas.DrawRoundRect(inner, r - 9, r - 9, fill);
        }
        using var line = Paints.Stroke(SKColor.Parse("#E2C48F"), 2);
        canvas.DrawRoundRect(SKRect.Inflate(inner, -6, -6), r - 15, r - 15, line);
    }

    public const int BUBBLE_W = 200, BUBBLE_H = 120;

    /// <summary>Speech bubble with its tail at the bottom-left (left) or bottom-right.</summary>
    public static void Bubble(SKCanvas canvas, bool tailLeft)
    {
        if (!tailLeft)
        {
            // Mirrors about the middle, x 100, so the tail tip at x 10 lands at 190. It applies to
            // everything drawn after it, so the path is built once for both sides.
            canvas.Scale(-1, 1, BUBBLE_W / 2f, 0);
        }
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(6, 4, BUBBLE_W - 6, BUBBLE_H - 26), 34, 34);
        using var tail = new SKPath();
        tail.MoveTo(22, BUBBLE_H - 40);
        tail.LineTo(10, BUBBLE_H - 6);
        tail.LineTo(56, BUBBLE_H - 30);
        tail.Close();
        // Merging the two paths lets the rim follow one outline, with no line across the base of
        // the tail. Op returns null when it fails, and then the bubble is drawn without a tail.
        // The fallback is a copy because path and shape are each disposed.
        using var shape = path.Op(tail, SKPathOp.Union) ?? new SKPath(path);
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(80), 3))
        {
            canvas.Save();
            canvas.Translate(0, 3);
            canvas.DrawPath(shape, shadow);
            canvas.Restore();
        }
        using (var fill = Paints.Fill(SKColors.White))
        {
            canvas.DrawPath(shape, fill);
        }
        using var rim = Paints.Stroke(SKColor.Parse("#C7CDD6"), 3);
        canvas.DrawPath(shape, rim);
    }
}
