/*
 * Paints the optional extras of a portrait from the choices in PortraitLook, placed by the
 * FaceGeometry anchors. Earrings, Glasses and Hat don't depend on each other: each reads the look
 * and draws straight onto the canvas. An option that is switched off, or a hat value without a
 * case, draws nothing. Within glasses and hats the drawing order matters, since later shapes cover
 * the edges of earlier ones.
 */
using SkiaSharp;
using static Durak.AssetGen.Faces.FaceGeometry;

namespace Durak.AssetGen.Faces;

/// <summary>Glasses, earrings and hats.</summary>
public static class Accessories
{
    static readonly SKColor Frame = SKColor.Parse("#2B2326");
    static readonly SKColor Gold = SKColor.Parse("#E4B23A");

    public static void Earrings(SKCanvas canvas, PortraitLook look)
    {
        if (!look.Earrings)
        {
            return;
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // Same x as the ear centres in FaceFeatures.Ears, 126 and 274. With y at 220 the jewel
            // sits on the lobe, as the ear oval ends at 221.
            var x = HX + side * (RX - 2);
            var y = HY + 30;
            if (look.Feminine)
            {
                using var hoop = Paints.Stroke(Gold, 4);
                // Centred one radius below y, so the ring hangs from the lobe.
                canvas.DrawCircle(x, y + 10, 10, hoop);
            }
            else
            {
                using var stud = Paints.Fill(SKColor.Parse("#D8DCE4"));
                canvas.DrawCircle(x, y, 4.5f, stud);
            }
        }
    }

    public static void Glasses(SKCanvas canvas, PortraitLook look)
    {
        // The enum needs the Faces prefix because this method's own name hides it.
        if (look.Glasses == Faces.Glasses.None)
        {
            return;
        }
        using var frame = Paints.Stroke(Frame, 5);
        using var arms = Paints.Stroke(Frame, 4);
        // Index 0 is the lens on the viewer's left; the bridge and the arms below rely on that
        // order.
        var lenses = new SKRect[2];
        for (var i = 0; i < 2; i++)
        {
            var x = HX + (i == 0 ? -EYE_DX : EYE_DX);
            // Centres are at x 170 and 230. Round lenses are 44 wide and leave a gap of 16 for the
            // bridge; the other styles are 52 wide and leave 8.
            lenses[i] = look.Glasses == Faces.Glasses.Round
                ? new SKRect(x - 22, EYE_Y - 22, x + 22, EYE_Y + 22)
                : new SKRect(x - 26, EYE_Y - 18, x + 26, EYE_Y + 18);
        }
        foreach (var lens in lenses)
        {
            if (look.Glasses == Faces.Glasses.Sun)
            {
                using var dark = Paints.Linear(new SKPoint(lens.Left, lens.Top), new SKPoint(lens.Right, lens.Bottom),
                    SKColor.Parse("#3A4358"), SKColor.Parse("#0F1118"));
                canvas.DrawRoundRect(lens, 12, 12, dark);
                using var glint = Paints.Stroke(SKColors.White.WithAlpha(140), 4);
                canvas.DrawLine(lens.Left + 10, lens.Bottom - 12, lens.Left + 22, lens.Top + 8, glint);
            }
            else
            {
                using var glass = Paints.Fill(SKColors.White.WithAlpha(45));
                // Radius 22 is half of the 44 square, which turns the round lens into a full
                // circle.
                canvas.DrawRoundRect(lens, look.Glasses == Faces.Glasses.Round ? 22 : 9, look.Glasses == Faces.Glasses.Round ? 22 : 9, glass);
            }
            // The frame goes on after the glass to cover its edge, and must use the same corner
            // radius: 22 for round, 12 for sun, 9 otherwise.
            canvas.DrawRoundRect(lens, look.Glasses == Faces.Glasses.Round ? 22 : look.Glasses == Faces.Glasses.Sun ? 12 : 9,
                look.Glasses == Faces.Glasses.Round ? 22 : look.Glasses == Faces.Glasses.Sun ? 12 : 9, frame);
        }
        using var bridge = new SKPath();
        bridge.MoveTo(lenses[0].Right, EYE_Y - 4);
        // The control point is 10 above the ends, so the bridge arches up by 5.
        bridge.QuadTo(HX, EYE_Y - 14, lenses[1].Left, EYE_Y - 4);
        canvas.DrawPath(bridge, frame);
        // The arms end at x 126 and 274, where the ears are centred.
        canvas.DrawLine(lenses[0].Left, EYE_Y - 6, HX - RX + 2, EYE_Y - 10, arms);
        canvas.DrawLine(lenses[1].Right, EYE_Y - 6, HX + RX - 2, EYE_Y - 10, arms);
    }

    public static void Hat(SKCanvas canvas, PortraitLook look)
    {
        var color = look.HatColor ?? SKColor.Parse("#3C6FB4");
        switch (look.Hat)
        {
            case Faces.Hat.Cap:
                // The clip keeps the part of the ellipse above y 134, which gives the crown a flat
                // base. Intersect disposes both of its inputs, so only the result needs a using.
                using (var crown = Intersect(Shapes.Ellipse(HX, HY - 52, 84, 78), Rect(0, 0, 400, HY - 56)))
                using (var fill = Paints.Fill(color))
                {
                    canvas.DrawPath(crown, fill);
                }
                // A narrower ellipse on the crown's centre, clipped at the same height; it has to
                // follow the crown or it would be hidden.
                using (var panel = Paints.Fill(look.Accent ?? SKColor.Parse("#F2F2F2")))
                using (var front = Intersect(Shapes.Ellipse(HX, HY - 52, 44, 76), Rect(0, 0, 400, HY - 56)))
                {
                    canvas.DrawPath(front, panel);
                }
                using (var seam = Paints.Stroke(color.Darker(0.18f), 3))
                {
                    canvas.DrawLine(HX, HY - 128, HX, HY - 58, seam);
                }
                using (var button = Paints.Fill(color.Darker(0.15f)))
                {
                    // Sits on the very top of the crown: 138 - 78 is y 60.
                    canvas.DrawCircle(HX, HY - 130, 6, button);
                }
                // The bill points at the viewer: a curved band over the forehead.
                using (var bill = new SKPath())
                {
                    bill.MoveTo(HX - 88, HY - 58);
                    // The upper edge lies over the crown's flat cut at y 134 and hides it. The
                    // lower edge reaches y 164, just above the brows at 166.
                    bill.QuadTo(HX, HY - 72, HX + 88, HY - 58);
                    bill.QuadTo(HX + 70, HY - 26, HX, HY - 26);
                    bill.QuadTo(HX - 70, HY - 26, HX - 88, HY - 58);
                    bill.Close();
                    using var billFill = Paints.Linear(new SKPoint(0, HY - 66), new SKPoint(0, HY - 26), color.Darker(0.1f), color.Darker(0.35f));
                    canvas.DrawPath(bill, billFill);
                }
                break;
            case Faces.Hat.Beanie:
                using (var dome = Intersect(Shapes.Ellipse(HX, HY - 44, 86, 84), Rect(0, 0, 400, HY - 50)))
                using (var fill = Paints.Fill(color))
                {
                    canvas.DrawPath(dome, fill);
                }
                using (var rib = Paints.Stroke(color.Darker(0.12f), 3))
                {
                    for (var x = HX - 60; x <= HX + 60; x += 20)
                    {
                        // Rib tops follow the dome, from y 94 at the centre to 115 at 60 off
                        // centre. They end at y 126, under the band that is drawn next.
                        canvas.DrawLine(x, HY - 96 + MathF.Abs(x - HX) * 0.35f, x, HY - 64, rib);
                    }
                }
                using (var band = Paints.Fill(color.Darker(0.2f)))
                {
                    // Spans y 118 to 152, which covers both the rib ends and the dome's cut at
                    // 140.
                    canvas.DrawRoundRect(new SKRect(HX - 90, HY - 72, HX + 90, HY - 38), 16, 16, band);
                }
                using (var pom = Paints.Fill(SKColor.Parse("#F2F2F2")))
                {
                    // Centred on the top of the dome, y 62.
                    canvas.DrawCircle(HX, HY - 128, 18, pom);
                }
                break;
            case Faces.Hat.Fedora:
                using (var brim = Paints.Fill(color.Darker(0.15f)))
                {
                    // The brim comes first: the crown then stands on its centre line at y 134 and
                    // leaves the front half in view.
                    canvas.DrawOval(HX, HY - 56, 128, 24, brim);
                }
                using (var crown = new SKPath())
                {
                    crown.MoveTo(HX - 66, HY - 56);
                    crown.LineTo(HX - 60, HY - 128);
                    // The two curves meet in a dip at y 66, which forms the pinch in the crown.
                    crown.QuadTo(HX - 30, HY - 140, HX, HY - 124);
                    crown.QuadTo(HX + 30, HY - 140, HX + 60, HY - 128);
                    crown.LineTo(HX + 66, HY - 56);
                    crown.Close();
                    using var fill = Paints.Fill(color);
                    canvas.DrawPath(crown, fill);
                }
                using (var ribbon = Paints.Fill(look.Accent ?? SKColor.Parse("#E2B23A")))
                {
                    canvas.DrawRect(HX - 65, HY - 82, 130, 16, ribbon);
                }
                break;
        }
    }
}
