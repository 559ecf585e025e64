/*
 * Draws a coin and a cut gem as stacks of flat and gradient shapes. Sizes and stroke widths are
 * fractions of r around the given centre, so the same code serves a large picture or a small one
 * in a pile, as in Chest. The methods keep no state between calls; the gem's colours come from a
 * palette array that the caller may choose.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>Coin and crystal, the two currencies; drawn in a box so packs can reuse them.</summary>
public static class Currency
{
    public static void Coin(SKCanvas canvas, float cx, float cy, float r)
    {
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(80), r * 0.06f))
        {
            // The shadow is moved down by the same 6% of r that sets its softness, so it shows
            // beneath the coin's lower edge.
            canvas.DrawCircle(cx, cy + r * 0.06f, r, shadow);
        }
        using (var edge = Paints.Linear(new SKPoint(cx, cy - r), new SKPoint(cx, cy + r), SKColor.Parse("#F9C74F"), SKColor.Parse("#B86E0E")))
        {
            canvas.DrawCircle(cx, cy, r, edge);
        }
        using (var face = Paints.Radial(new SKPoint(cx - r * 0.3f, cy - r * 0.35f), r * 1.3f, SKColor.Parse("#FFF1A6"), SKColor.Parse("#FFC933"), SKColor.Parse("#E39A12")))
        {
            // The face covers 84% of the radius, and what remains of the darker disc forms the
            // coin's edge.
            canvas.DrawCircle(cx, cy, r * 0.84f, face);
        }
        using (var ring = Paints.Stroke(SKColor.Parse("#C98412"), r * 0.05f))
        {
            canvas.DrawCircle(cx, cy, r * 0.7f, ring);
        }
        using (var star = Shapes.Star(cx, cy + r * 0.03f, r * 0.48f, r * 0.2f, 5))
        {
            using var deep = Paints.Fill(SKColor.Parse("#D68910"));
            canvas.Save();
            // The same star is drawn twice, first dark and slightly lower, then bright in place.
            // The sliver left below makes it look raised; Restore keeps the shift from affecting
            // the second one.
            canvas.Translate(0, r * 0.04f);
            canvas.DrawPath(star, deep);
            canvas.Restore();
            using var bright = Paints.Linear(new SKPoint(cx, cy - r * 0.5f), new SKPoint(cx, cy + r * 0.5f), SKColor.Parse("#FFF8D0"), SKColor.Parse("#FFD24A"));
            canvas.DrawPath(star, bright);
        }
        using var glint = Paints.Fill(SKColors.White.WithAlpha(150));
        canvas.DrawOval(cx - r * 0.38f, cy - r * 0.5f, r * 0.18f, r * 0.08f, glint);
    }

    static readonly SKColor[] GemBlue = [SKColor.Parse("#BDF2FF"), SKColor.Parse("#5FD2FF"), SKColor.Parse("#2E8BF0"), SKColor.Parse("#1B4FC4"), SKColor.Parse("#8CE6FF")];

    /// <summary>A cut gem: crown facets on top, a pavilion below. Colours run light to dark, the last is the table.</summary>
    public static void Gem(SKCanvas canvas, float cx, float cy, float r, SKColor[]? palette = null)
    {
        // A palette needs at least five colours, or indexing throws. Entry 0 is the left crown
        // facet, 1 the right crown and left pavilion, 2 the middle pavilion, 3 the right pavilion
        // and 4 the table.
        var p = palette ?? GemBlue;
        var top = cy - r * 0.62f;
        var girdle = cy - r * 0.18f;
        var bottom = cy + r * 0.9f;
        var w = r;
        var tw = r * 0.55f;
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(90), r * 0.08f))
        using (var outline = Shapes.Polygon(new(cx - tw, top), new(cx + tw, top), new(cx + w, girdle), new(cx, bottom), new(cx - w, girdle)))
        {
            canvas.Save();
            canvas.Translate(0, r * 0.07f);
            canvas.DrawPath(outline, shadow);
            canvas.Restore();
        }
        // Facets meet along shared corner points, so a corner that is moved must be moved in each
        // facet that uses it.
        void Facet(SKColor color, params SKPoint[] pts)
        {
            using var path = Shapes.Polygon(pts);
            using var paint = Paints.Fill(color);
            canvas.DrawPath(path, paint);
        }
        // Crown.
        Facet(p[4], new(cx - tw * 0.45f, top), new(cx + tw * 0.45f, top), new(cx + tw * 0.6f, girdle), new(cx - tw * 0.6f, girdle));
        Facet(p[0], new(cx - tw, top), new(cx - tw * 0.45f, top), new(cx - tw * 0.6f, girdle), new(cx - w, girdle));
        Facet(p[1], new(cx + tw * 0.45f, top), new(cx + tw, top), new(cx + w, girdle), new(cx + tw * 0.6f, girdle));
        // Pavilion.
        Facet(p[1], new(cx - w, girdle), new(cx - tw * 0.6f, girdle), new(cx, bottom));
        // The three lower facets split the widest line at 0.6 tw on either side and run to one
        // point, darkening from left to right.
        Facet(p[2], new(cx - tw * 0.6f, girdle), new(cx + tw * 0.6f, girdle), new(cx, bottom));
        Facet(p[3], new(cx + tw * 0.6f, girdle), new(cx + w, girdle), new(cx, bottom));
        using (var edges = Paints.Stroke(SKColors.White.WithAlpha(120), r * 0.03f))
        {
            canvas.DrawLine(cx - w, girdle, cx + w, girdle, edges);
        }
        // The sparkle is placed over the left crown facet and drawn last, so the facet colours do
        // not cover it.
        using var sparkle = Shapes.Star(cx - tw * 0.55f, top + r * 0.16f, r * 0.22f, r * 0.05f, 4, 0);
        using var white = Paints.Fill(SKColors.White.WithAlpha(230));
        canvas.DrawPath(sparkle, white);
    }

    /// <summary>
    /// The public palettes can be passed straight to Gem and must keep its order of five entries;
    /// Chest uses the red and green ones.
    /// </summary>
    public static readonly SKColor[] GemGreen = [SKColor.Parse("#C8FFD8"), SKColor.Parse("#4FE08A"), SKColor.Parse("#1FA85A"), SKColor.Parse("#0E6E3A"), SKColor.Parse("#8DF2B2")];
    public static readonly SKColor[] GemRed = [SKColor.Parse("#FFD0D6"), SKColor.Parse("#FF5A72"), SKColor.Parse("#D61F3D"), SKColor.Parse("#8E0F26"), SKColor.Parse("#FF9AAA")];
    public static readonly SKColor[] GemWhite = [SKColor.Parse("#FFFFFF"), SKColor.Parse("#D8F3FF"), SKColor.Parse("#9FD6F2"), SKColor.Parse("#6BA8D6"), SKColor.Parse("#F0FBFF")];
}
