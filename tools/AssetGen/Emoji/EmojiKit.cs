/*
 * Paints the building blocks of an emoji onto a given canvas. Nothing is kept between calls, so
 * order matters: Face covers its area and has to come first, then eyes, mouth and extras go on
 * top. Most parts build a path and pass it to Fill or Stroke, which dispose it. Positions are
 * absolute pixels, with the face centred on (C, C).
 */
using SkiaSharp;

namespace Durak.AssetGen.Emoji;

/// <summary>Parts of a round emotion face on a 256×256 picture.</summary>
public sealed class EmojiKit(SKCanvas canvas)
{
    /// <summary>
    /// The face spans 18 to 238, which leaves 18 pixels on each side for the shadow and its blur.
    /// </summary>
    public const float C = 128, R = 110;
    public static readonly SKColor Ink = SKColor.Parse("#5A3312");
    public static readonly SKColor MouthDark = SKColor.Parse("#6B2314");
    public static readonly SKColor Tongue = SKColor.Parse("#F06A7A");
    public static readonly SKColor Tear = SKColor.Parse("#5FB6F2");

    public SKCanvas Canvas { get; } = canvas;

    public void Face(SKColor top, SKColor bottom)
    {
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(70), 6))
        {
            Canvas.DrawCircle(C, C + 5, R, shadow);
        }
        // The light centre lies 50 pixels up and left of the middle. The far edge is thus 160
        // away, inside the radius of 176, so the rim gets close to the bottom colour without quite
        // reaching it.
        using (var fill = Paints.Radial(new SKPoint(C - 30, C - 40), R * 1.6f, top, bottom))
        {
            Canvas.DrawCircle(C, C, R, fill);
        }
        using (var rim = Paints.Stroke(bottom.Darker(0.25f), 4))
        {
            // With width 4 on radius R - 1 the line covers 107 to 111, hiding the edge of the
            // fill.
            Canvas.DrawCircle(C, C, R - 1, rim);
        }
        // Fades out at y = 108, just below the oval, which spans y 32 to 100, so its lower edge is
        // barely visible.
        using var shine = Paints.Linear(new SKPoint(0, C - R), new SKPoint(0, C - 20), SKColors.White.WithAlpha(120), SKColors.White.WithAlpha(0));
        Canvas.DrawOval(C - 22, C - 62, 60, 34, shine);
    }

    public void YellowFace() => Face(SKColor.Parse("#FFE873"), SKColor.Parse("#F6A623"));

    /// <summary>
    /// Takes over the path and disposes it, so callers can pass a new one inline but must not use
    /// it afterwards.
    /// </summary>
    public void Fill(SKPath path, SKColor color)
    {
        using (path)
        using (var paint = Paints.Fill(color))
        {
            Canvas.DrawPath(path, paint);
        }
    }

    public void Stroke(SKPath path, SKColor color, float width)
    {
        using (path)
        using (var paint = Paints.Stroke(color, width))
        {
            Canvas.DrawPath(path, paint);
        }
    }

    public void Eye(float x, float y, float rx = 10, float ry = 15)
    {
        Fill(Shapes.Ellipse(x, y, rx, ry), Ink);
        // The glint scales with the eye: at the default size it sits 3 left and 6 up. Both eyes
        // have it on the same side, as if lit by one source.
        Fill(Shapes.Ellipse(x - rx * 0.3f, y - ry * 0.4f, rx * 0.35f, ry * 0.28f), SKColors.White);
    }

    public void Eyes(float y = 100, float dx = 36, float rx = 10, float ry = 15)
    {
        Eye(C - dx, y, rx, ry);
        Eye(C + dx, y, rx, ry);
    }

    /// <summary>An arc through three points: closed happy eyes (bend up) or sleepy ones (bend down).</summary>
    public void Curve(float x0, float y0, float cx, float cy, float x1, float y1, float width = 7, SKColor? color = null)
    {
        var path = new SKPath();
        path.MoveTo(x0, y0);
        // The middle point is a control point that pulls the line only halfway: with ends at y =
        // 100 and cy = 80 the peak is at 90.
        path.QuadTo(cx, cy, x1, y1);
        Stroke(path, color ?? Ink, width);
    }

    public void Line(float x0, float y0, float x1, float y1, float width = 7, SKColor? color = null)
    {
        using var paint = Paints.Stroke(color ?? Ink, width);
        Canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    /// <summary>Open smiling mouth: dark inside, teeth on top, tongue below.</summary>
    public void OpenSmile(float top, float halfWidth, float depth, bool teeth = true, bool tongue = true)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(C - halfWidth, top);
        // The upper lip sags by 3 pixels in the middle, half of the control point's 6.
        mouth.QuadTo(C, top + 6, C + halfWidth, top);
        mouth.QuadTo(C + halfWidth * 0.9f, top + depth, C, top + depth);
        mouth.QuadTo(C - halfWidth * 0.9f, top + depth, C - halfWidth, top);
        mouth.Close();
        using (var fill = Paints.Fill(MouthDark))
        {
            Canvas.DrawPath(mouth, fill);
        }
        Canvas.Save();
        // Teeth and tongue are simple shapes larger than the opening, and the clip trims them to
        // the mouth. It has to be lifted by Restore, or later parts would be cut as well.
        Canvas.ClipPath(mouth, antialias: true);
        if (teeth)
        {
            // Starts 10 above the mouth so the rounded upper corners are clipped away; at depth 50
            // the teeth end 14 below the top.
            Fill(Shapes.RoundRect(new SKRect(C - halfWidth, top - 10, C + halfWidth, top + depth * 0.28f), 6), SKColors.White);
        }
        if (tongue)
        {
            // Centred on the bottom edge, so only the upper half can show.
            Fill(Shapes.Ellipse(C, top + depth, halfWidth * 0.55f, depth * 0.42f), Tongue);
        }
        Canvas.Restore();
    }

    public void Heart(float x, float y, float s, SKColor color, float rotation = 0)
    {
        Canvas.Save();
        // Turns the whole drawing about the heart's centre, so gradient and glint tilt along with
        // the shape.
        Canvas.RotateDegrees(rotation, x, y);
        using var path = Cards.SuitShapes.At(Cards.Suit.Heart, x, y, s);
        using (var fill = Paints.Linear(new SKPoint(x, y - s), new SKPoint(x, y + s), color.Lighter(0.25f), color))
        {
            Canvas.DrawPath(path, fill);
        }
        Fill(Shapes.Ellipse(x - s * 0.45f, y - s * 0.45f, s * 0.22f, s * 0.14f), SKColors.White.WithAlpha(170));
        Canvas.Restore();
    }

    public void TearDrop(float x, float y, float s)
    {
        // Not disposed here because Fill does it.
        var p = new SKPath();
        p.MoveTo(x, y - s * 1.5f);
        p.QuadTo(x + s, y - s * 0.2f, x + s, y + s * 0.3f);
        // Half a circle from the right side through the bottom to the left. Its centre is at y +
        // 0.3s, so it begins exactly where the right-hand curve ended. With s = 20 the drop
        // reaches from 30 above y to 26 below.
        p.ArcTo(new SKRect(x - s, y - s * 0.7f, x + s, y + s * 1.3f), 0, 180, false);
        p.QuadTo(x - s, y - s * 0.2f, x, y - s * 1.5f);
        p.Close();
        Fill(p, Tear);
        Fill(Shapes.Ellipse(x - s * 0.35f, y, s * 0.22f, s * 0.35f), SKColors.White.WithAlpha(180));
    }
}
