/*
 * Paints a portrait's hair in three passes, so that the head, clothes and face can be drawn
 * between them. PortraitRenderer calls Back before the head, OverShoulders after the clothes and
 * Front after the face; a style that a pass does not handle gets nothing from it. Front usually
 * cuts an oval with a hairline region made by one of the path builders. The builders return new
 * paths, which Fill draws and disposes. Positions mix offsets from HX and HY with absolute canvas
 * coordinates, so moving the head means checking both kinds.
 */
using SkiaSharp;
using static Durak.AssetGen.Faces.FaceGeometry;

namespace Durak.AssetGen.Faces;

/// <summary>Hair in two layers: what falls behind the head and shoulders, and what lies over the forehead.</summary>
public static class Hair
{
    public static void Back(SKCanvas canvas, PortraitLook look)
    {
        // The rear layer is a shade darker than the front one, which keeps the two apart where
        // they meet.
        var color = look.Hair.Darker(0.12f);
        switch (look.HairStyle)
        {
            case HairStyle.Long:
            case HairStyle.LongWavy:
                // The second argument is the absolute y of the lower edge: 368 here, 300 for
                // shoulder length.
                Fill(canvas, LongBack(look.HairStyle == HairStyle.LongWavy, 368), color);
                break;
            case HairStyle.ShoulderLength:
                Fill(canvas, LongBack(false, 300), color);
                break;
            case HairStyle.Bob:
                Fill(canvas, Intersect(Shapes.Ellipse(HX, HY + 4, 98, 104), Rect(0, 0, 400, 272)), color);
                break;
            case HairStyle.Afro:
                // Sixteen bumps on a radius of 118 have centres about 46 apart, less than the 60
                // of a bump's diameter, so neighbours overlap and leave no gaps in the outline.
                Fill(canvas, Bumpy(HX, HY - 20, 118, 16, 30), color);
                break;
            case HairStyle.Bun:
                // The knot keeps the undarkened hair colour. It spans HY - 144 to HY - 64, and the
                // cap that Front draws later starts at HY - 102 and hides its lower part.
                Fill(canvas, Shapes.Circle(HX, HY - 104, 40), look.Hair);
                using (var band = Paints.Stroke(look.Hair.Darker(0.3f), 4))
                {
                    canvas.DrawArc(new SKRect(HX - 30, HY - 134, HX + 30, HY - 74), 20, 140, false, band);
                }
                break;
        }
    }

    /// <summary>Strands that fall in front of the shoulders, drawn after the clothes.</summary>
    public static void OverShoulders(SKCanvas canvas, PortraitLook look)
    {
        if (look.HairStyle is not (HairStyle.Long or HairStyle.LongWavy))
        {
            return;
        }
        // Multiplying each sideways offset by side mirrors the strand: its first point is HX + 66
        // for side 1 and HX - 66 for side -1.
        foreach (var side in new[] { -1f, 1f })
        {
            using var strand = new SKPath();
            var x = HX + side * 78;
            strand.MoveTo(x - side * 12, 180);
            strand.QuadTo(x + side * 22, 260, x + side * 14, 352);
            strand.QuadTo(x - side * 6, 366, x - side * 22, 346);
            strand.QuadTo(x - side * 14, 270, x - side * 28, 200);
            strand.Close();
            if (look.HairStyle == HairStyle.LongWavy)
            {
                using var waves = Paints.Fill(look.Hair);
                // Gives five circles, at y 220, 246, 272, 298 and 324. They are painted before the
                // strand, which covers their inner parts and leaves bumps along its outer edge.
                for (var y = 220f; y < 350; y += 26)
                {
                    canvas.DrawCircle(x + side * (6 + MathF.Sin(y / 13) * 5), y, 17, waves);
                }
            }
            // Fill disposes the strand, so it cannot be drawn again after this call.
            Fill(canvas, strand, look.Hair);
            using var sheen = Paints.Stroke(look.Hair.Lighter(0.25f), 3);
            canvas.DrawLine(x + side * 2, 230, x + side * 4, 320, sheen);
        }
    }

    /// <summary>
    /// Has a case for each HairStyle value. Runs after the face so that fringes lie over the
    /// forehead; there is no default case, so a new style would have no front hair until one is
    /// added.
    /// </summary>
    public static void Front(SKCanvas canvas, PortraitLook look)
    {
        var hair = look.Hair;
        switch (look.HairStyle)
        {
            case HairStyle.Crop:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 8, 82, 98), CropLine()), hair);
                Highlight(canvas, hair, 130);
                break;
            case HairStyle.SidePart:
                // The oval is shifted 4 left and reaches HY - 122, against HY - 106 for Crop,
                // which gives the hair volume on one side.
                Fill(canvas, Cap(Shapes.Ellipse(HX - 4, HY - 16, 86, 106), SidePartLine()), hair);
                using (var part = Paints.Stroke(hair.Darker(0.3f), 3))
                {
                    canvas.DrawLine(HX - 30, HY - 102, HX - 24, HY - 70, part);
                }
                Highlight(canvas, hair, 118);
                break;
            case HairStyle.Buzz:
                // Skin colour mixed into the hair and an oval slightly smaller than Crop's make
                // the layer look short and close to the scalp.
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 2, 79, 93), CropLine(-6)), Colors.Lerp(look.Skin, hair, 0.75f));
                break;
            case HairStyle.BaldSides:
                Fill(canvas, Intersect(Shapes.Ellipse(HX, HY, 82, 94), SideBands()), hair);
                break;
            case HairStyle.Curly:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 10, 84, 98), CropLine(-2)), hair);
                // Curls come after the cap because they have to break up its smooth edge.
                Curls(canvas, hair);
                break;
            case HairStyle.Mohawk:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 2, 79, 93), CropLine(-6)), Colors.Lerp(look.Skin, hair, 0.45f));
                // The crest goes over the faint layer above, which is nearer to skin colour than
                // the one for Buzz.
                Fill(canvas, Mohawk(), hair);
                break;
            case HairStyle.Long:
            case HairStyle.LongWavy:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 12, 88, 100), SweptFringe()), hair);
                Highlight(canvas, hair, 122);
                break;
            case HairStyle.ShoulderLength:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 12, 88, 100), CurtainLine()), hair);
                break;
            case HairStyle.Bob:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 10, 90, 100), BobBangs()), hair);
                Highlight(canvas, hair, 122);
                break;
            case HairStyle.Bun:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 6, 80, 96), PulledBackLine()), hair);
                break;
            case HairStyle.Afro:
                Fill(canvas, Cap(Shapes.Ellipse(HX, HY - 14, 88, 100), CropLine(-10)), hair);
                break;
        }
    }

    /// <summary>
    /// Outline of hair hanging behind the head, closed at y = bottom. The wavy flag moves the lower
    /// corners out by only 6 on each side; the visible waves come from OverShoulders.
    /// </summary>
    static SKPath LongBack(bool wavy, float bottom)
    {
        var p = new SKPath();
        p.MoveTo(HX - 96, HY);
        // A curve with both controls at HY - 130 does not reach them: its top is three quarters of
        // the way up, at HY - 97.5.
        p.CubicTo(HX - 100, HY - 130, HX + 100, HY - 130, HX + 96, HY);
        p.LineTo(HX + (wavy ? 104 : 98), bottom - 20);
        p.QuadTo(HX + 90, bottom, HX + 60, bottom);
        p.LineTo(HX - 60, bottom);
        p.QuadTo(HX - 90, bottom, HX - (wavy ? 104 : 98), bottom - 20);
        p.Close();
        return p;
    }

    /// <summary>
    /// Merges a circle and a ring of evenly spaced smaller circles into one outline, which the
    /// caller must dispose.
    /// </summary>
    static SKPath Bumpy(float cx, float cy, float r, int bumps, float bumpRadius)
    {
        var result = Shapes.Circle(cx, cy, r);
        for (var i = 0; i < bumps; i++)
        {
            var a = i * 2 * MathF.PI / bumps;
            using var bump = Shapes.Circle(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), bumpRadius);
            // Op returns null when the union fails; the copy then keeps the shape so far and skips
            // that bump, and the old path can be disposed either way.
            var next = result.Op(bump, SKPathOp.Union) ?? new SKPath(result);
            result.Dispose();
            result = next;
        }
        return result;
    }

    /// <summary>
    /// Keeps what lies in both shapes: the oval sets the outer contour and the region sets the
    /// hairline.
    /// </summary>
    static SKPath Cap(SKPath oval, SKPath above) => Intersect(oval, above);

    // Region above the hairline: a band over the head with a forehead curve and sideburns.
    static SKPath CropLine(float lift = 0)
    {
        var p = new SKPath();
        // The outer corners need only lie beyond the oval, since Cap cuts them away.
        p.MoveTo(60, 20);
        p.LineTo(340, 20);
        p.LineTo(340, HY + 12);
        p.LineTo(HX + 70, HY + 12);
        p.LineTo(HX + 68, HY - 28);
        // Lift is added to y, so a negative value raises the forehead curve: -6 puts its middle at
        // HY - 66. The temples stay at HY - 28, so the sideburns do not move.
        p.QuadTo(HX + 52, HY - 64 + lift, HX, HY - 60 + lift);
        p.QuadTo(HX - 52, HY - 64 + lift, HX - 68, HY - 28);
        p.LineTo(HX - 70, HY + 12);
        p.LineTo(60, HY + 12);
        p.Close();
        return p;
    }

    /// <summary>
    /// Like CropLine but lopsided: the two curves meet left of centre, at HX - 20, and the left
    /// temple sits 14 lower than the right.
    /// </summary>
    static SKPath SidePartLine()
    {
        var p = new SKPath();
        p.MoveTo(60, 20);
        p.LineTo(340, 20);
        p.LineTo(340, HY + 8);
        p.LineTo(HX + 70, HY + 8);
        p.LineTo(HX + 68, HY - 34);
        p.QuadTo(HX + 40, HY - 78, HX - 20, HY - 62);
        p.QuadTo(HX - 56, HY - 54, HX - 68, HY - 20);
        p.LineTo(HX - 70, HY + 8);
        p.LineTo(60, HY + 8);
        p.Close();
        return p;
    }

    /// <summary>
    /// The hairline peaks at HX + 30 and falls to HY - 6 on the left, so the fringe crosses the
    /// forehead. The sides continue down to HY + 60.
    /// </summary>
    static SKPath SweptFringe()
    {
        var p = new SKPath();
        p.MoveTo(60, 20);
        p.LineTo(340, 20);
        p.LineTo(340, HY + 60);
        p.LineTo(HX + 74, HY + 60);
        p.QuadTo(HX + 66, HY - 30, HX + 30, HY - 58);
        p.QuadTo(HX - 30, HY - 44, HX - 66, HY - 6);
        p.LineTo(HX - 74, HY + 60);
        p.LineTo(60, HY + 60);
        p.Close();
        return p;
    }

    /// <summary>
    /// Symmetrical opening that peaks at HY - 66 in the middle and widens down to HY + 40, like
    /// parted curtains.
    /// </summary>
    static SKPath CurtainLine()
    {
        var p = new SKPath();
        p.MoveTo(60, 20);
        p.LineTo(340, 20);
        p.LineTo(340, HY + 40);
        p.LineTo(HX + 74, HY + 40);
        p.QuadTo(HX + 62, HY - 48, HX, HY - 66);
        p.QuadTo(HX - 62, HY - 48, HX - 74, HY + 40);
        p.LineTo(60, HY + 40);
        p.Close();
        return p;
    }

    /// <summary>
    /// Nearly straight fringe, at HY - 36 on the sides and HY - 42 in the middle. The side pieces
    /// may run to y 272, the level at which Back cuts the bob, unless the oval ends them sooner.
    /// </summary>
    static SKPath BobBangs()
    {
        var p = new SKPath();
        p.MoveTo(60, 20);
        p.LineTo(340, 20);
        p.LineTo(340, 272);
        p.LineTo(HX + 62, 272);
        p.LineTo(HX + 60, HY - 36);
        p.QuadTo(HX, HY - 48, HX - 60, HY - 36);
        p.LineTo(HX - 62, 272);
        p.LineTo(60, 272);
        p.Close();
        return p;
    }

    static SKPath PulledBackLine()
    {
        var p = new SKPath();
        p.MoveTo(60, 20);
        p.LineTo(340, 20);
        p.LineTo(340, HY);
        p.LineTo(HX + 72, HY);
        // The control point has the same height as the end point, so both halves meet level at HY
        // - 70 without a corner.
        p.QuadTo(HX + 60, HY - 70, HX, HY - 70);
        p.QuadTo(HX - 60, HY - 70, HX - 72, HY);
        p.LineTo(60, HY);
        p.Close();
        return p;
    }

    /// <summary>
    /// The bands reach 90 from the centre but the oval they are cut with is 82 wide at most, so its
    /// curve forms their outer edge.
    /// </summary>
    static SKPath SideBands()
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(HX - 90, HY - 44, HX - 58, HY + 24), 14, 14);
        p.AddRoundRect(new SKRect(HX + 58, HY - 44, HX + 90, HY + 24), 14, 14);
        return p;
    }

    /// <summary>
    /// Spiked crest standing on a base at HY - 60. It is not passed through Cap, so the points can
    /// rise above the head, up to HY - 156.
    /// </summary>
    static SKPath Mohawk()
    {
        var p = new SKPath();
        p.MoveTo(HX - 20, HY - 60);
        p.LineTo(HX - 26, HY - 120);
        p.LineTo(HX - 12, HY - 112);
        p.LineTo(HX - 10, HY - 150);
        p.LineTo(HX + 4, HY - 128);
        p.LineTo(HX + 14, HY - 156);
        p.LineTo(HX + 20, HY - 118);
        p.LineTo(HX + 32, HY - 124);
        p.LineTo(HX + 22, HY - 60);
        p.Close();
        return p;
    }

    static void Curls(SKCanvas canvas, SKColor hair)
    {
        using var fill = Paints.Fill(hair);
        using var ring = Paints.Stroke(hair.Lighter(0.18f), 2.5f);
        // The inclusive bound gives thirteen curls at 15 degree steps. Since y grows downwards,
        // angles from PI to 2 PI run from the left over the top to the right; i = 6 lands at HX,
        // HY - 110.
        for (var i = 0; i <= 12; i++)
        {
            var a = MathF.PI + i * MathF.PI / 12;
            var x = HX + 80 * MathF.Cos(a);
            var y = HY - 18 + 92 * MathF.Sin(a);
            canvas.DrawCircle(x, y, 19, fill);
            canvas.DrawArc(new SKRect(x - 10, y - 10, x + 10, y + 10), 200, 200, false, ring);
        }
        for (var i = 0; i < 5; i++)
        {
            // Five curls from HX - 48 to HX + 48 along the hairline; 24 apart with a radius of 14,
            // they overlap.
            var x = HX - 48 + i * 24;
            canvas.DrawCircle(x, HY - 62, 14, fill);
            canvas.DrawArc(new SKRect(x - 8, HY - 70, x + 8, HY - 54), 20, 200, false, ring);
        }
    }

    /// <summary>
    /// Strokes a short translucent arc on the upper left of the hair. Here y is an absolute canvas
    /// position, not an offset from HY.
    /// </summary>
    static void Highlight(SKCanvas canvas, SKColor hair, float y)
    {
        using var sheen = Paints.Stroke(hair.Lighter(0.28f).WithAlpha(170), 5);
        canvas.DrawArc(new SKRect(HX - 60, y - 20, HX + 10, y + 30), 200, 60, false, sheen);
    }

    /// <summary>
    /// Takes ownership of the path and disposes it even if drawing throws, so callers can pass a
    /// freshly built path directly.
    /// </summary>
    static void Fill(SKCanvas canvas, SKPath path, SKColor color)
    {
        using (path)
        using (var paint = Paints.Fill(color))
        {
            canvas.DrawPath(path, paint);
        }
    }
}
