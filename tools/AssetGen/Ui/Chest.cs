/*
 * Draws the chest in layers on a canvas with fixed coordinates. Draw picks the parts for the open
 * or closed state, and their order does the hiding: the open lid and treasure go behind the body,
 * the closed lid in front of it, and the lock on top. Planks and Bands supply wood and metal
 * details. The parts share edges, such as the top of the body near y 180, so moving one means
 * adjusting its neighbours.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>The daily chest, closed and open, 400×360.</summary>
public static class Chest
{
    public const int W = 400, H = 360;
    static readonly SKColor Wood = SKColor.Parse("#A0582A");
    static readonly SKColor WoodDark = SKColor.Parse("#6B3516");
    static readonly SKColor Metal = SKColor.Parse("#F2C14E");
    static readonly SKColor MetalDark = SKColor.Parse("#B7791F");

    public static void Draw(SKCanvas canvas, bool open)
    {
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(110), 10))
        {
            canvas.DrawOval(200, 334, 160, 18, shadow);
        }
        // These come before Body, whose front then hides their lower parts. The coin at y 170 with
        // radius 26 reaches 196, while the body's rim starts at 176.
        if (open)
        {
            Glow(canvas);
            OpenLid(canvas);
            Treasure(canvas);
        }
        Body(canvas);
        if (!open)
        {
            // Drawn after Body so that the lid's lower edge and trim cover the rim of the box.
            ClosedLid(canvas);
        }
        // The lock sits 20 higher on the closed chest, where its plate spans y 150 to 210 and
        // bridges the lid trim and the box.
        Lock(canvas, open ? 196f : 176f);
    }

    static void Planks(SKCanvas canvas, SKRect rect, float r)
    {
        using (var fill = Paints.Linear(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), Wood.Lighter(0.15f), Wood.Darker(0.1f)))
        {
            canvas.DrawRoundRect(rect, r, r, fill);
        }
        using var seam = Paints.Stroke(WoodDark.WithAlpha(160), 3);
        // Seams lie 40 apart, and the bound keeps them at least 10 clear of the bottom edge. For
        // the body, 180 to 330, that gives 220, 260 and 300.
        for (var y = rect.Top + 40; y < rect.Bottom - 10; y += 40)
        {
            canvas.DrawLine(rect.Left + 6, y, rect.Right - 6, y, seam);
        }
        using var rim = Paints.Stroke(WoodDark, 5);
        canvas.DrawRoundRect(rect, r, r, rim);
    }

    /// <summary>
    /// Draws two vertical metal straps between the given heights. Their x positions are fixed and
    /// mirror each other about 200: 84 to 108 and 292 to 316.
    /// </summary>
    static void Bands(SKCanvas canvas, float top, float bottom)
    {
        using var band = Paints.Linear(new SKPoint(0, top), new SKPoint(0, bottom), Metal, MetalDark);
        using var edge = Paints.Stroke(MetalDark.Darker(0.3f), 3);
        foreach (var x in new[] { 84f, 292f })
        {
            var rect = new SKRect(x, top, x + 24, bottom);
            canvas.DrawRect(rect, band);
            canvas.DrawRect(rect, edge);
            using var rivet = Paints.Fill(SKColor.Parse("#FFF0B0"));
            // Rivets start 14 below the top and stop short of the bottom. A strap from 180 to 330
            // gets four, at 194, 230, 266 and 302.
            for (var y = top + 14; y < bottom - 8; y += 36)
            {
                canvas.DrawCircle(x + 12, y, 3.5f, rivet);
            }
        }
    }

    static void Body(SKCanvas canvas)
    {
        Planks(canvas, new SKRect(52, 180, 348, 330), 14);
        Bands(canvas, 180, 330);
        using var rim = Paints.Linear(new SKPoint(0, 176), new SKPoint(0, 196), Metal, MetalDark);
        // The rim is 6 wider than the box on each side and is painted last, so it hides the top
        // ends of the straps.
        canvas.DrawRoundRect(new SKRect(46, 176, 354, 196), 6, 6, rim);
    }

    static void ClosedLid(SKCanvas canvas)
    {
        using var lid = new SKPath();
        lid.MoveTo(52, 184);
        lid.LineTo(52, 140);
        // The controls at y 70 pull the arch up to 87.5 in the middle, not to 70 itself.
        lid.CubicTo(52, 70, 348, 70, 348, 140);
        lid.LineTo(348, 184);
        lid.Close();
        using (var fill = Paints.Linear(new SKPoint(0, 80), new SKPoint(0, 184), Wood.Lighter(0.25f), Wood))
        {
            canvas.DrawPath(lid, fill);
        }
        using (var seam = Paints.Stroke(WoodDark.WithAlpha(160), 3))
        {
            canvas.DrawLine(60, 140, 340, 140, seam);
        }
        canvas.Save();
        // The straps start at y 60, above the arch, and the clip trims their tops to its curve.
        // The outline waits until after Restore, because the clip would cut off the outer half of
        // its stroke.
        canvas.ClipPath(lid, antialias: true);
        Bands(canvas, 60, 184);
        canvas.Restore();
        using var rim = Paints.Stroke(WoodDark, 5);
        canvas.DrawPath(lid, rim);
        using var trim = Paints.Linear(new SKPoint(0, 168), new SKPoint(0, 186), Metal, MetalDark);
        canvas.DrawRoundRect(new SKRect(46, 168, 354, 188), 6, 6, trim);
    }

    static void OpenLid(SKCanvas canvas)
    {
        // Seen from the front the thrown-back lid shows its dark inside above the box.
        using var inside = new SKPath();
        inside.MoveTo(62, 180);
        inside.LineTo(40, 70);
        inside.QuadTo(200, 40, 360, 70);
        inside.LineTo(338, 180);
        inside.Close();
        using (var fill = Paints.Linear(new SKPoint(0, 60), new SKPoint(0, 180), WoodDark.Darker(0.1f), WoodDark.Darker(0.5f)))
        {
            canvas.DrawPath(inside, fill);
        }
        using var rim = Paints.Stroke(WoodDark.Darker(0.4f), 5);
        canvas.DrawPath(inside, rim);
        using var trim = Paints.Stroke(Metal, 10);
        // A separate open path, so that the metal strip follows only the upper edge and not the
        // sides.
        using var top = new SKPath();
        top.MoveTo(40, 70);
        top.QuadTo(200, 40, 360, 70);
        canvas.DrawPath(top, trim);
    }

    static void Glow(SKCanvas canvas)
    {
        // The outer colour has zero alpha, so the glow fades out at radius 190 instead of ending
        // in a hard rim.
        using var glow = Paints.Radial(new SKPoint(200, 170), 190, SKColor.Parse("#FFF3B0").WithAlpha(230), SKColor.Parse("#FFD24A").WithAlpha(0));
        canvas.DrawCircle(200, 170, 190, glow);
        using var ray = Paints.Fill(SKColor.Parse("#FFF7C8").WithAlpha(90));
        for (var i = 0; i < 9; i++)
        {
            // The half step centres each ray in its 20 degree share of the upper half circle: 190,
            // 210 and so on to 350 degrees. None lies flat along the horizontal.
            var a = MathF.PI + (i + 0.5f) * MathF.PI / 9;
            using var path = Shapes.Polygon(new(200, 180),
                new(200 + 200 * MathF.Cos(a - 0.06f), 180 + 200 * MathF.Sin(a - 0.06f)),
                new(200 + 200 * MathF.Cos(a + 0.06f), 180 + 200 * MathF.Sin(a + 0.06f)));
            canvas.DrawPath(path, ray);
        }
    }

    static void Treasure(SKCanvas canvas)
    {
        // Later coins overlap earlier ones, and the gems follow so that no coin covers them.
        foreach (var (x, y, r) in new[] { (120f, 170f, 26f), (270f, 166f, 28f), (180f, 150f, 24f), (226f, 176f, 22f), (150f, 180f, 20f), (300f, 182f, 18f) })
        {
            Currency.Coin(canvas, x, y, r);
        }
        Currency.Gem(canvas, 206, 130, 30);
        Currency.Gem(canvas, 100, 148, 18, Currency.GemRed);
        Currency.Gem(canvas, 316, 142, 18, Currency.GemGreen);
    }

    /// <summary>
    /// Here y is the centre of the keyhole, not of the plate, which reaches 26 above it and 34
    /// below.
    /// </summary>
    static void Lock(SKCanvas canvas, float y)
    {
        using var plate = Paints.Linear(new SKPoint(0, y - 30), new SKPoint(0, y + 30), Metal.Lighter(0.2f), MetalDark);
        using var edge = Paints.Stroke(MetalDark.Darker(0.35f), 3);
        var rect = new SKRect(174, y - 26, 226, y + 34);
        canvas.DrawRoundRect(rect, 12, 12, plate);
        canvas.DrawRoundRect(rect, 12, 12, edge);
        using var hole = Paints.Fill(SKColor.Parse("#3A2210"));
        canvas.DrawCircle(200, y, 7, hole);
        using var slot = Shapes.Polygon(new(196, y + 2), new(204, y + 2), new(207, y + 20), new(193, y + 20));
        canvas.DrawPath(slot, hole);
    }
}
