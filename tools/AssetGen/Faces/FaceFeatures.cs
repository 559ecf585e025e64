/*
 * Paints the neck, head, ears and facial features, with positions taken from the FaceGeometry
 * anchors and colours mostly from PortraitLook. Face has to run after Head, whose filled oval
 * would otherwise cover the features. It lays down blush, freckles and wrinkles, then calls Eyes,
 * Brows, Nose and Mouth. Paired features loop over side, -1 for the viewer's left and 1 for the
 * right, and multiply offsets by it to mirror them.
 */
using SkiaSharp;
using static Durak.AssetGen.Faces.FaceGeometry;

namespace Durak.AssetGen.Faces;

/// <summary>Head, ears, eyes, brows, nose and mouth.</summary>
public static class FaceFeatures
{
    static readonly SKColor Ink = SKColor.Parse("#2A1E1A");

    public static void Head(SKCanvas canvas, PortraitLook look)
    {
        // Neck and chin shadow come first because the head oval must cover their upper parts. The
        // shadow spans y 258 to 294 and the oval ends at 280, so just a crescent shows under the
        // chin.
        var shade = look.Skin.Darker(0.14f);
        // Neck with the chin's shadow.
        using (var neck = Paints.Fill(look.Skin.Darker(0.06f)))
        {
            canvas.DrawRoundRect(new SKRect(HX - 31, HY + 50, HX + 31, 330), 22, 22, neck);
        }
        using (var chinShadow = Paints.Fill(shade))
        {
            canvas.DrawOval(HX, HY + 86, 34, 18, chinShadow);
        }
        // The gradient's centre is up and to the left of the head's middle, so the light seems to
        // come from there.
        using (var head = Paints.Radial(new SKPoint(HX - 18, HY - 25), RY * 1.3f, look.Skin.Lighter(0.08f), look.Skin, look.Skin.Darker(0.05f)))
        using (var oval = HeadOval())
        {
            canvas.DrawPath(oval, head);
        }
    }

    public static void Ears(SKCanvas canvas, PortraitLook look)
    {
        var shade = look.Skin.Darker(0.14f);
        foreach (var side in new[] { -1f, 1f })
        {
            using var ear = Paints.Fill(look.Skin);
            // Centred 2 inside the head's widest point, so ear and head overlap without a gap.
            canvas.DrawOval(HX + side * (RX - 2), HY + 10, 14, 21, ear);
            using var inner = Paints.Stroke(shade, 3.5f);
            // The start angle changes with the side so that the arc traces the half away from the
            // face: from 90 it goes bottom, left, top, and from -90 it goes top, right, bottom.
            canvas.DrawArc(new SKRect(HX + side * (RX - 2) - 7, HY - 2, HX + side * (RX - 2) + 7, HY + 22), side < 0 ? 90 : -90, 180, false, inner);
        }
    }

    public static void Face(SKCanvas canvas, PortraitLook look)
    {
        var shade = look.Skin.Darker(0.18f);
        if (look.Feminine || look.Freckles)
        {
            // Built on a unit circle at the origin. The translate and scale below place it and
            // stretch it to a 40 by 28 oval, so one paint serves both cheeks. Freckles without
            // Feminine get the fainter alpha of 60.
            using var blush = Paints.Radial(new SKPoint(0, 0), 1, Blush(look).WithAlpha(look.Feminine ? (byte)110 : (byte)60), Blush(look).WithAlpha(0));
            foreach (var side in new[] { -1f, 1f })
            {
                canvas.Save();
                canvas.Translate(HX + side * 44, HY + 40);
                canvas.Scale(20, 14);
                canvas.DrawCircle(0, 0, 1, blush);
                canvas.Restore();
            }
        }
        if (look.Freckles)
        {
            using var dot = Paints.Fill(SKColor.Parse("#B86A45").WithAlpha(170));
            // One generator serves both cheeks, so the second continues the sequence and is no
            // mirror image of the first.
            var rng = new Rng(101);
            foreach (var side in new[] { -1f, 1f })
            {
                for (var i = 0; i < 7; i++)
                {
                    // Offsets of 28 to 58 from the centre line and y 218 to 236 keep the dots on
                    // the cheeks.
                    canvas.DrawCircle(HX + side * (28 + (float)rng.Range(0, 30)), HY + 28 + (float)rng.Range(0, 18), 2.2f, dot);
                }
            }
        }
        if (look.Wrinkles)
        {
            using var line = Paints.Stroke(shade.WithAlpha(150), 2.5f);
            // Both forehead lines are symmetric about the top of their ovals: 200 to 340 degrees
            // here, 205 to 335 for the next.
            canvas.DrawArc(new SKRect(HX - 34, HY - 66, HX + 34, HY - 44), 200, 140, false, line);
            canvas.DrawArc(new SKRect(HX - 26, HY - 56, HX + 26, HY - 38), 205, 130, false, line);
            foreach (var side in new[] { -1f, 1f })
            {
                canvas.DrawLine(HX + side * 32, HY + 38, HX + side * 38, HY + 62, line);
            }
        }
        // The features follow the skin marks so that blush, freckles and wrinkles stay beneath
        // them.
        Eyes(canvas, look);
        Brows(canvas, look);
        Nose(canvas, shade);
        Mouth(canvas, look);
    }

    // Pink reads as a smudge on darker skin; mix it with the skin instead.
    static SKColor Blush(PortraitLook look) => Colors.Lerp(SKColor.Parse("#F07A86"), look.Skin, look.Skin.Red < 200 ? 0.55f : 0f);

    static void Eyes(SKCanvas canvas, PortraitLook look)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var x = HX + side * EYE_DX;
            using (var white = Paints.Fill(SKColors.White))
            {
                canvas.DrawOval(x, EYE_Y, 15, look.Feminine ? 12 : 10.5f, white);
            }
            using (var iris = Paints.Fill(look.Eyes))
            {
                // Iris, pupil and glint use offsets that are not multiplied by side, so both eyes
                // look the same way and catch the light on the same side.
                canvas.DrawCircle(x + 1, EYE_Y + 1, 8.5f, iris);
            }
            using (var pupil = Paints.Fill(SKColor.Parse("#151012")))
            {
                canvas.DrawCircle(x + 1, EYE_Y + 1, 4.4f, pupil);
            }
            using (var glint = Paints.Fill(SKColors.White))
            {
                canvas.DrawCircle(x - 2.5f, EYE_Y - 2.5f, 2.6f, glint);
            }
            using var lid = Paints.Stroke(Ink, look.Feminine ? 4 : 3);
            using var lidPath = new SKPath();
            // The arc runs from 195 to 345 degrees, over the top of the eye. It peaks 0.5 above
            // the white: 12.5 against 12, or 11 against 10.5.
            lidPath.AddArc(new SKRect(x - 16, EYE_Y - (look.Feminine ? 12.5f : 11), x + 16, EYE_Y + 12), 195, 150);
            canvas.DrawPath(lidPath, lid);
            if (look.Feminine)
            {
                using var lash = Paints.Stroke(Ink, 2.6f);
                for (var i = 0; i < 3; i++)
                {
                    // Lashes step outward and down along the lid and get flatter: over a width of
                    // 6 the first rises 5 and the third rises 3.
                    var bx = x + side * (9 + i * 3.5f);
                    var by = EYE_Y - 10 + i * 3.2f;
                    canvas.DrawLine(bx, by, bx + side * 6, by - 5 + i, lash);
                }
            }
        }
    }

    static void Brows(SKCanvas canvas, PortraitLook look)
    {
        // Brows follow the hair colour, slightly darkened; BaldSides takes a much darker shade of
        // it.
        var color = look.HairStyle == HairStyle.BaldSides ? look.Hair.Darker(0.35f) : look.Hair.Darker(0.1f);
        using var brow = Paints.Stroke(color, look.Feminine ? 4.5f : 7.5f);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = HX + side * EYE_DX;
            using var path = new SKPath();
            if (look.Feminine)
            {
                // Subtracting side * 15 gives the end nearer the nose, so the path runs from the
                // inner end outward on both sides.
                path.MoveTo(x - side * 15, BROW_Y + 4);
                path.QuadTo(x + side * 2, BROW_Y - 8, x + side * 17, BROW_Y + 2);
            }
            else
            {
                path.MoveTo(x - side * 15, BROW_Y + 1);
                path.QuadTo(x, BROW_Y - 5, x + side * 16, BROW_Y + 1);
            }
            canvas.DrawPath(path, brow);
        }
    }

    static void Nose(SKCanvas canvas, SKColor shade)
    {
        using var stroke = Paints.Stroke(shade, 3.5f);
        using var path = new SKPath();
        // The bridge is a single line that bends to the viewer's left; the nostril curve below it
        // is symmetric about HX.
        path.MoveTo(HX + 2, HY + 12);
        path.QuadTo(HX - 9, HY + 36, HX - 3, HY + 42);
        canvas.DrawPath(path, stroke);
        using var nostrils = new SKPath();
        nostrils.MoveTo(HX - 11, HY + 40);
        nostrils.QuadTo(HX, HY + 47, HX + 11, HY + 40);
        canvas.DrawPath(nostrils, stroke);
    }

    static void Mouth(SKCanvas canvas, PortraitLook look)
    {
        // A lip colour takes precedence over a beard: this branch returns before FacialHair is
        // checked.
        if (look.Lips is { } lips)
        {
            using var fill = Paints.Fill(lips);
            using var upper = new SKPath();
            upper.MoveTo(HX - 22, MOUTH_Y);
            upper.QuadTo(HX - 11, MOUTH_Y - 9, HX, MOUTH_Y - 4);
            upper.QuadTo(HX + 11, MOUTH_Y - 9, HX + 22, MOUTH_Y);
            upper.QuadTo(HX, MOUTH_Y + 5, HX - 22, MOUTH_Y);
            upper.Close();
            canvas.DrawPath(upper, fill);
            using var lower = new SKPath();
            lower.MoveTo(HX - 22, MOUTH_Y);
            // With both ends at MOUTH_Y, a curve goes half as deep as its control point: this edge
            // reaches 11 below, the next one 3.
            lower.QuadTo(HX, MOUTH_Y + 22, HX + 22, MOUTH_Y);
            lower.QuadTo(HX, MOUTH_Y + 6, HX - 22, MOUTH_Y);
            lower.Close();
            using var lowerFill = Paints.Fill(lips.Lighter(0.1f));
            canvas.DrawPath(lower, lowerFill);
            using var line = Paints.Stroke(lips.Darker(0.35f), 2);
            using var parting = new SKPath();
            parting.MoveTo(HX - 21, MOUTH_Y);
            // Runs 3.5 deep with a width of 2, so at the centre it covers 2.5 to 4.5 and hides the
            // seam between the upper lip, ending at 2.5, and the lower, starting at 3.
            parting.QuadTo(HX, MOUTH_Y + 7, HX + 21, MOUTH_Y);
            canvas.DrawPath(parting, line);
            using var shine = Paints.Fill(SKColors.White.WithAlpha(110));
            canvas.DrawOval(HX + 7, MOUTH_Y + 8, 5, 2, shine);
            return;
        }
        if (look.FacialHair == FacialHair.Beard)
        {
            // The beard hides the lips; an open smile reads better through it.
            using var open = Paints.Fill(SKColor.Parse("#7A2A2A"));
            using var path = new SKPath();
            // Must fit the hole cut by FacialHairs.BeardShape, x 178 to 222 and y 245 to 271. This
            // opening takes x 184 to 216 and y 254 to 263.
            path.MoveTo(HX - 16, MOUTH_Y + 2);
            path.QuadTo(HX, MOUTH_Y + 20, HX + 16, MOUTH_Y + 2);
            path.Close();
            canvas.DrawPath(path, open);
            using var teeth = Paints.Fill(SKColors.White);
            // Starts 5 in from each corner, where the opening is already about 4.7 deep, so the
            // strip of height 4 does not spill over the curve.
            canvas.DrawRect(HX - 11, MOUTH_Y + 2, 22, 4, teeth);
            return;
        }
        // Reached with neither lips nor a beard; stubble, moustache and goatee keep this plain
        // smile.
        using var smile = Paints.Stroke(SKColor.Parse("#8A3A34"), 4.5f);
        using var curve = new SKPath();
        curve.MoveTo(HX - 20, MOUTH_Y - 1);
        curve.QuadTo(HX, MOUTH_Y + 14, HX + 20, MOUTH_Y - 1);
        canvas.DrawPath(curve, smile);
    }
}
