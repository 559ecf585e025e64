using SkiaSharp;

namespace Durak.AssetGen.Faces;

/// <summary>A round flat-vector portrait; outside the circle stays transparent.</summary>
public static class PortraitRenderer
{
    public static void Draw(SKCanvas canvas, PortraitSpec spec)
    {
        const float c = PortraitSet.SIZE / 2f;
        const float r = c - 2;
        using var clip = Shapes.Circle(c, c, r);
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        using (var bg = Paints.Radial(new SKPoint(c, c * 0.8f), r * 1.15f, spec.Background.Lighter(0.25f), spec.Background, spec.Background.Darker(0.2f)))
        {
            canvas.DrawCircle(c, c, r, bg);
        }
        using (var rays = Paints.Fill(SKColors.White.WithAlpha(22)))
        {
            for (var i = 0; i < 12; i += 2)
            {
                using var ray = new SKPath();
                ray.MoveTo(c, c);
                ray.ArcTo(new SKRect(0, 0, 2 * c, 2 * c), i * 30, 30, false);
                ray.Close();
                canvas.DrawPath(ray, rays);
            }
        }
        Hair.Back(canvas, spec);
        Clothes.Behind(canvas, spec);
        FaceFeatures.Head(canvas, spec);
        Clothes.Draw(canvas, spec);
        Hair.OverShoulders(canvas, spec);
        // Long hair covers the ears; short hair leaves them in front of the sideburns.
        var earsInFront = spec.HairStyle is not (HairStyle.Long or HairStyle.LongWavy or HairStyle.Bob or HairStyle.ShoulderLength);
        if (!earsInFront)
        {
            FaceFeatures.Ears(canvas, spec);
        }
        FaceFeatures.Face(canvas, spec);
        FacialHairs.Draw(canvas, spec);
        Hair.Front(canvas, spec);
        if (earsInFront)
        {
            FaceFeatures.Ears(canvas, spec);
        }
        Accessories.Earrings(canvas, spec);
        Accessories.Glasses(canvas, spec);
        Accessories.Hat(canvas, spec);
        canvas.Restore();
    }
}
