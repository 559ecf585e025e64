/*
 * Paints a beard, stubble, moustache or goatee in the hair colour; a value without a case draws
 * nothing. Beard and stubble share BeardShape, which trims a given outline to the lower face,
 * while beard, moustache and goatee end with Moustache at different widths. The mouth hole shows
 * what is already on the canvas, so head and mouth have to be painted first.
 */
using SkiaSharp;
using static Durak.AssetGen.Faces.FaceGeometry;

namespace Durak.AssetGen.Faces;

public static class FacialHairs
{
    public static void Draw(SKCanvas canvas, PortraitLook look)
    {
        var hair = look.Hair;
        switch (look.FacialHair)
        {
            case FacialHair.Beard:
                // This oval is larger than the head and ends at y 302 against 280, so the beard
                // juts out below the chin.
                using (var beard = BeardShape(Shapes.Ellipse(HX, HY + 12, 82, 100)))
                using (var fill = Paints.Fill(hair))
                using (var texture = Paints.Stroke(hair.Lighter(0.2f), 2.5f))
                {
                    canvas.DrawPath(beard, fill);
                    for (var i = -3; i <= 3; i++)
                    {
                        // Strands fan out and get shorter toward the sides: 22 tall at i = 0, 16
                        // at i = 3.
                        canvas.DrawLine(HX + i * 16, HY + 74 + MathF.Abs(i) * -4, HX + i * 18, HY + 96 - MathF.Abs(i) * 6, texture);
                    }
                }
                Moustache(canvas, hair, 24);
                break;
            case FacialHair.Stubble:
                // Uses the head oval itself, so the edge matches the face, and a translucent fill
                // that lets the skin show through.
                using (var stubble = BeardShape(HeadOval()))
                using (var fill = Paints.Fill(hair.WithAlpha(95)))
                {
                    canvas.DrawPath(stubble, fill);
                }
                break;
            case FacialHair.Moustache:
                Moustache(canvas, hair, 26);
                break;
            case FacialHair.Goatee:
                using (var chin = Paints.Fill(hair))
                {
                    canvas.DrawOval(HX, MOUTH_Y + 24, 18, 14, chin);
                }
                Moustache(canvas, hair, 20);
                break;
        }
    }

    // Lower face below the cheekbones, with sideburns and a hole for the mouth.
    static SKPath BeardShape(SKPath outline)
    {
        // The sideburn strips start at y 180, 66 to 90 off centre. The outer lines lie beyond both
        // outlines passed in, so the outline sets the outer edge.
        var lower = new SKPath();
        lower.MoveTo(HX - 90, HY - 10);
        lower.LineTo(HX - 66, HY - 10);
        lower.QuadTo(HX - 60, HY + 34, HX - 30, HY + 40);
        lower.LineTo(HX + 30, HY + 40);
        lower.QuadTo(HX + 60, HY + 34, HX + 66, HY - 10);
        lower.LineTo(HX + 90, HY - 10);
        lower.LineTo(HX + 90, 330);
        lower.LineTo(HX - 90, 330);
        lower.Close();
        // Intersect and Difference dispose their inputs, outline included, so the caller has just
        // the result to dispose.
        return Difference(Intersect(outline, lower), Shapes.Ellipse(HX, MOUTH_Y + 6, 22, 13));
    }

    static void Moustache(SKCanvas canvas, SKColor hair, float halfWidth)
    {
        using var path = new SKPath();
        var y = MOUTH_Y - 8;
        path.MoveTo(HX, y - 6);
        path.QuadTo(HX - halfWidth * 0.6f, y - 12, HX - halfWidth, y + 4);
        path.QuadTo(HX - halfWidth * 0.5f, y + 2, HX, y + 3);
        path.QuadTo(HX + halfWidth * 0.5f, y + 2, HX + halfWidth, y + 4);
        path.QuadTo(HX + halfWidth * 0.6f, y - 12, HX, y - 6);
        path.Close();
        using var fill = Paints.Fill(hair.Darker(0.05f));
        canvas.DrawPath(path, fill);
    }
}
