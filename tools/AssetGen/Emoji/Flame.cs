/*
 * Paints a flame as a soft round glow with three nested tongues over it, each traced by Tongue and
 * filled with its own vertical gradient.
 */
using SkiaSharp;

namespace Durak.AssetGen.Emoji;

public static class Flame
{
    /// <summary>
    /// Traces clockwise from the tip at (cx + lean, bottom - h). The left side has one more curve
    /// than the right, which forms a shoulder at half width. The caller disposes the path.
    /// </summary>
    static SKPath Tongue(float cx, float bottom, float w, float h, float lean)
    {
        var p = new SKPath();
        p.MoveTo(cx + lean, bottom - h);
        p.CubicTo(cx + w * 0.3f, bottom - h * 0.7f, cx + w, bottom - h * 0.45f, cx + w * 0.85f, bottom - h * 0.2f);
        p.CubicTo(cx + w * 0.75f, bottom, cx + w * 0.3f, bottom, cx, bottom);
        p.CubicTo(cx - w * 0.3f, bottom, cx - w * 0.75f, bottom, cx - w * 0.85f, bottom - h * 0.2f);
        p.CubicTo(cx - w, bottom - h * 0.5f, cx - w * 0.55f, bottom - h * 0.62f, cx - w * 0.5f, bottom - h * 0.78f);
        p.CubicTo(cx - w * 0.25f, bottom - h * 0.62f, cx - w * 0.1f, bottom - h * 0.75f, cx + lean, bottom - h);
        p.Close();
        return p;
    }

    public static void Draw(SKCanvas canvas)
    {
        using (var glow = Paints.Radial(new SKPoint(128, 170), 110, SKColor.Parse("#FF8A00").WithAlpha(90), SKColor.Parse("#FF8A00").WithAlpha(0)))
        {
            canvas.DrawCircle(128, 160, 110, glow);
        }
        // Order is back to front: each smaller tongue covers the middle of the one before, on a
        // common base at y 238. The first, 220 high with lean 10, has its tip at (138, 18).
        var layers = new (float W, float H, float Lean, SKColor Top, SKColor Bottom)[]
        {
            (92, 220, 10, SKColor.Parse("#FF5A1F"), SKColor.Parse("#D7261E")),
            (66, 160, -6, SKColor.Parse("#FF9A1F"), SKColor.Parse("#FF6A1F")),
            (40, 100, 4, SKColor.Parse("#FFF3A0"), SKColor.Parse("#FFD23F")),
        };
        foreach (var (w, h, lean, top, bottom) in layers)
        {
            using var path = Tongue(128, 238, w, h, lean);
            using var fill = Paints.Linear(new SKPoint(0, 238 - h), new SKPoint(0, 238), top, bottom);
            canvas.DrawPath(path, fill);
        }
    }
}
