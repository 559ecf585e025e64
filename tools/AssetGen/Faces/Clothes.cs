/*
 * Paints the torso of a portrait and the details of the chosen outfit. Draw fills the Body outline
 * with the clothing colour, then switches on the outfit and adds necklines, collars, lapels and
 * trims, partly through small helpers. Skin at the neck is painted on top of the cloth, not cut
 * out of it, so these steps depend on their order. Behind has to run before the neck is painted,
 * or the hood would cover it. An outfit without a case keeps the plain body.
 */
using SkiaSharp;
using static Durak.AssetGen.Faces.FaceGeometry;

namespace Durak.AssetGen.Faces;

public static class Clothes
{
    /// <summary>
    /// The outline runs on to y 420, past the 400 edge of the portrait, so its bottom edge stays
    /// out of view. The caller disposes the path.
    /// </summary>
    public static SKPath Body()
    {
        var p = new SKPath();
        p.MoveTo(20, 420);
        p.LineTo(34, 360);
        p.CubicTo(46, 322, 100, 306, 160, 300);
        p.LineTo(240, 300);
        p.CubicTo(300, 306, 354, 322, 366, 360);
        p.LineTo(380, 420);
        p.Close();
        return p;
    }

    /// <summary>Whatever sits behind the neck (a hood).</summary>
    public static void Behind(SKCanvas canvas, PortraitLook look)
    {
        if (look.Outfit == Outfit.Hoodie)
        {
            using var hood = Paints.Fill(look.Clothes.Darker(0.25f));
            // Reaches 84 to each side of the centre while the neck reaches 31, so the hood shows
            // on both sides of it.
            canvas.DrawOval(HX, 300, 84, 30, hood);
        }
    }

    public static void Draw(SKCanvas canvas, PortraitLook look)
    {
        var color = look.Clothes;
        // Both sides are darker than the middle, which makes the torso look round.
        using (var body = Body())
        using (var fill = Paints.Linear(new SKPoint(20, 0), new SKPoint(380, 0), color.Darker(0.18f), color, color, color.Darker(0.18f)))
        {
            canvas.DrawPath(body, fill);
        }
        switch (look.Outfit)
        {
            case Outfit.TShirt:
                Neckline(canvas, look.Skin, 30, 18);
                using (var rim = Paints.Stroke(color.Darker(0.25f), 6))
                {
                    // Angles grow clockwise from the right, so 0 to 180 draws the lower half of
                    // the oval.
                    canvas.DrawArc(new SKRect(HX - 33, 290, HX + 33, 338), 0, 180, false, rim);
                }
                // A null accent leaves the shirt plain. The stripe runs from x 40 to 360 and stays
                // on the cloth, which spans 34 to 366 at its top edge.
                if (look.Accent is { } logo)
                {
                    using var stripe = Paints.Fill(logo);
                    canvas.DrawRect(40, 360, 320, 14, stripe);
                }
                break;
            case Outfit.Shirt:
                Neckline(canvas, look.Skin, 26, 22);
                Collar(canvas, color.Lighter(0.2f));
                Buttons(canvas, color.Lighter(0.5f), 342);
                break;
            case Outfit.Suit:
                Suit(canvas, look);
                break;
            case Outfit.Hoodie:
                Neckline(canvas, look.Skin, 30, 16);
                using (var strings = Paints.Stroke(SKColors.White.WithAlpha(230), 4))
                {
                    canvas.DrawLine(HX - 18, 322, HX - 22, 372, strings);
                    canvas.DrawLine(HX + 18, 322, HX + 22, 372, strings);
                }
                using (var pocket = Paints.Stroke(color.Darker(0.2f), 4))
                {
                    canvas.DrawLine(110, 392, 290, 392, pocket);
                }
                break;
            case Outfit.Sweater:
                Neckline(canvas, look.Skin, 30, 16);
                using (var rib = Paints.Stroke(color.Darker(0.22f), 12))
                {
                    canvas.DrawArc(new SKRect(HX - 38, 286, HX + 38, 342), 0, 180, false, rib);
                }
                using (var knit = Paints.Stroke(color.Lighter(0.12f), 3))
                {
                    // Gives eleven V stitches, starting at x 70 to 330, each 16 wide with a gap of
                    // 10 before the next.
                    for (var x = 70f; x < 340; x += 26)
                    {
                        canvas.DrawLine(x, 366, x + 8, 378, knit);
                        canvas.DrawLine(x + 16, 366, x + 8, 378, knit);
                    }
                }
                break;
            case Outfit.Jacket:
                // The grey V is the layer under the jacket; the lapels must follow it to cover its
                // sides.
                Vee(canvas, SKColor.Parse("#9A9AA4"), 300, 372);
                Lapels(canvas, color.Lighter(0.12f));
                using (var zip = Paints.Stroke(SKColor.Parse("#C9CCD4"), 3))
                {
                    canvas.DrawLine(HX + 40, 330, HX + 54, 400, zip);
                }
                break;
            case Outfit.Blouse:
                Vee(canvas, look.Skin.Darker(0.06f), 300, 346);
                // The earrings flag also turns on the necklace.
                if (look.Earrings)
                {
                    using var chain = Paints.Stroke(SKColor.Parse("#E4B23A"), 2.5f);
                    // The sweep from 20 to 160 degrees is centred on the lowest point of the oval,
                    // y 334, where the pendant hangs.
                    canvas.DrawArc(new SKRect(HX - 26, 286, HX + 26, 334), 20, 140, false, chain);
                    using var pendant = Paints.Fill(SKColor.Parse("#E4B23A"));
                    canvas.DrawCircle(HX, 334, 5, pendant);
                }
                using (var trim = Paints.Stroke(color.Lighter(0.25f), 5))
                {
                    // Follows the slanted edges of the V, so it has to come after the fill.
                    canvas.DrawLine(HX - 30, 300, HX, 346, trim);
                    canvas.DrawLine(HX + 30, 300, HX, 346, trim);
                }
                break;
        }
    }

    static void Neckline(SKCanvas canvas, SKColor skin, float rx, float ry)
    {
        // Same tone as the neck in FaceFeatures.Head, so the painted opening blends into it.
        using var neck = Paints.Fill(skin.Darker(0.06f));
        canvas.DrawOval(HX, 306, rx, ry, neck);
    }

    static void Vee(SKCanvas canvas, SKColor color, float top, float bottom)
    {
        using var fill = Paints.Fill(color);
        // The top edge sits 4 above top: with 300 it lies at y 296, above the body's edge, so no
        // strip of cloth is left across the neck.
        using var path = Shapes.Polygon(new(HX - 32, top - 4), new(HX + 32, top - 4), new(HX, bottom));
        canvas.DrawPath(path, fill);
    }

    static void Collar(SKCanvas canvas, SKColor color)
    {
        using var fill = Paints.Fill(color);
        // The two halves mirror each other about HX; a change to one side's offsets needs the same
        // change on the other.
        using var left = Shapes.Polygon(new(HX - 34, 294), new(HX - 2, 322), new(HX - 20, 342), new(HX - 46, 306));
        using var right = Shapes.Polygon(new(HX + 34, 294), new(HX + 2, 322), new(HX + 20, 342), new(HX + 46, 306));
        canvas.DrawPath(left, fill);
        canvas.DrawPath(right, fill);
    }

    static void Buttons(SKCanvas canvas, SKColor color, float from)
    {
        using var fill = Paints.Fill(color);
        // From 342 this gives buttons at y 342, 368 and 394; the next would be 420, below the
        // portrait.
        for (var y = from; y < 400; y += 26)
        {
            canvas.DrawCircle(HX, y, 4, fill);
        }
    }

    static void Lapels(SKCanvas canvas, SKColor color)
    {
        using var fill = Paints.Fill(color);
        // The inner points end at y 392, 4 to each side of the centre line, so the lapels nearly
        // meet at the bottom of the suit's V.
        using var left = Shapes.Polygon(new(HX - 34, 298), new(HX - 4, 392), new(HX - 40, 340), new(HX - 62, 312));
        using var right = Shapes.Polygon(new(HX + 34, 298), new(HX + 4, 392), new(HX + 40, 340), new(HX + 62, 312));
        canvas.DrawPath(left, fill);
        canvas.DrawPath(right, fill);
    }

    static void Suit(SKCanvas canvas, PortraitLook look)
    {
        // Layers go from inside to outside: white shirt, tie, collar over the sides of the knot,
        // then the lapels over the shirt's edges.
        Vee(canvas, SKColors.White, 300, 392);
        var tie = look.Accent ?? SKColor.Parse("#C8323C");
        using (var fill = Paints.Fill(tie))
        using (var knot = Shapes.Polygon(new(HX - 9, 306), new(HX + 9, 306), new(HX + 6, 322), new(HX - 6, 322)))
        using (var blade = Shapes.Polygon(new(HX - 6, 322), new(HX + 6, 322), new(HX + 13, 378), new(HX, 394), new(HX - 13, 378)))
        {
            canvas.DrawPath(knot, fill);
            canvas.DrawPath(blade, fill);
        }
        Collar(canvas, SKColor.Parse("#F2F2F2"));
        Lapels(canvas, look.Clothes.Darker(0.22f));
    }
}
