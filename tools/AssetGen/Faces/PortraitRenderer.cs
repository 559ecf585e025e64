/*
 * Paints one portrait from back to front inside a circular clip. The order of calls carries the
 * layering: each step covers what earlier ones left, so moving one changes what hides what. The
 * same canvas and look go to each step.
 */
using SkiaSharp;

namespace Durak.AssetGen.Faces;

/// <summary>A round flat-vector portrait; outside the circle stays transparent.</summary>
public static class PortraitRenderer
{
    public static void Draw(SKCanvas canvas, PortraitLook look)
    {
        const float c = PortraitSet.SIZE / 2f;
        // Radius 198 on the 400 canvas, which leaves a margin of 2 for the smoothed edge.
        const float r = c - 2;
        using var clip = Shapes.Circle(c, c, r);
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        using (var bg = Paints.Radial(new SKPoint(c, c * 0.8f), r * 1.15f, look.Background.Lighter(0.25f), look.Background, look.Background.Darker(0.2f)))
        {
            canvas.DrawCircle(c, c, r, bg);
        }
        using (var rays = Paints.Fill(SKColors.White.WithAlpha(22)))
        {
            // Steps of two give six wedges of 30 degrees, starting at 0, 60 and so on to 300, with
            // equal gaps between.
            for (var i = 0; i < 12; i += 2)
            {
                using var ray = new SKPath();
                ray.MoveTo(c, c);
                // With false the arc continues the contour, adding the line from the centre to its
                // start.
                ray.ArcTo(new SKRect(0, 0, 2 * c, 2 * c), i * 30, 30, false);
                ray.Close();
                canvas.DrawPath(ray, rays);
            }
        }
        Hair.Back(canvas, look);
        Clothes.Behind(canvas, look);
        FaceFeatures.Head(canvas, look);
        Clothes.Draw(canvas, look);
        Hair.OverShoulders(canvas, look);
        // Long hair covers the ears; short hair leaves them in front of the sideburns.
        var earsInFront = look.HairStyle is not (HairStyle.Long or HairStyle.LongWavy or HairStyle.Bob or HairStyle.ShoulderLength);
        if (!earsInFront)
        {
            FaceFeatures.Ears(canvas, look);
        }
        FaceFeatures.Face(canvas, look);
        FacialHairs.Draw(canvas, look);
        Hair.Front(canvas, look);
        if (earsInFront)
        {
            FaceFeatures.Ears(canvas, look);
        }
        Accessories.Earrings(canvas, look);
        Accessories.Glasses(canvas, look);
        Accessories.Hat(canvas, look);
        canvas.Restore();
    }
}
