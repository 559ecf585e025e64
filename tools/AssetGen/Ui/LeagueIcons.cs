/*
 * Draws a league's badge in fixed coordinates on a 400-unit square, painting from back to front:
 * shadow, gold shield, coloured inner field, half-width shine, laurel, gem, then stars. The league
 * number picks the colours from Themes and also sets the star count, so one index drives the whole
 * picture. Each step paints over the last, so their order decides what stays visible.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>Badges of the leagues: diamond (0), emerald (1), ruby (2), the master league's amethyst (3); more stars for higher stakes.</summary>
public static class LeagueIcons
{
    /// <summary>
    /// Draw and Laurel use literal coordinates made for this size, so changing it alone does not
    /// rescale the badge.
    /// </summary>
    public const int SIZE = 400;

    // Before the themes: static fields start in the order they are written.
    static readonly SKColor[] GemViolet = [SKColor.Parse("#F0E0FF"), SKColor.Parse("#B57BFF"), SKColor.Parse("#7A2FE0"), SKColor.Parse("#45138F"), SKColor.Parse("#D9B8FF")];

    public static readonly (SKColor Light, SKColor Dark, SKColor[] Gem)[] Themes =
    [
        (SKColor.Parse("#7FC8F8"), SKColor.Parse("#1F5FA8"), Currency.GemWhite),
        (SKColor.Parse("#6EE7A0"), SKColor.Parse("#136B3C"), Currency.GemGreen),
        (SKColor.Parse("#FF8A9A"), SKColor.Parse("#8E1030"), Currency.GemRed),
        (SKColor.Parse("#C9A2FF"), SKColor.Parse("#2E0E52"), GemViolet),
    ];

    /// <summary>
    /// League must be 0 to 3, an index into Themes; any other value throws before anything is
    /// drawn.
    /// </summary>
    public static void Draw(SKCanvas canvas, int league)
    {
        var (light, dark, gem) = Themes[league];
        using var shield = new SKPath();
        shield.MoveTo(200, 40);
        shield.CubicTo(250, 66, 300, 74, 336, 70);
        shield.CubicTo(340, 200, 300, 300, 200, 366);
        shield.CubicTo(100, 300, 60, 200, 64, 70);
        shield.CubicTo(100, 74, 150, 66, 200, 40);
        shield.Close();
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(110), 10))
        {
            canvas.Save();
            canvas.Translate(0, 8);
            canvas.DrawPath(shield, shadow);
            canvas.Restore();
        }
        using (var rim = Paints.Linear(new SKPoint(0, 40), new SKPoint(0, 366), SKColor.Parse("#FFE9A8"), SKColor.Parse("#C8881E")))
        {
            canvas.DrawPath(shield, rim);
        }
        // Transform changes a path in place, so a copy is shrunk. Scaling by 0.86 about (200, 200)
        // moves the top from y 40 to 62.4, leaving the gold showing as a border.
        using var inner = new SKPath(shield);
        inner.Transform(SKMatrix.CreateScale(0.86f, 0.86f, 200, 200));
        using (var fill = Paints.Radial(new SKPoint(200, 150), 220, light, dark))
        {
            canvas.DrawPath(inner, fill);
        }
        using (var shine = Paints.Linear(new SKPoint(0, 60), new SKPoint(0, 200), SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0)))
        {
            canvas.Save();
            canvas.ClipPath(inner, antialias: true);
            canvas.DrawRect(0, 0, 200, 400, shine);
            canvas.Restore();
        }
        Laurel(canvas);
        Currency.Gem(canvas, 200, 186, 82, gem);
        for (var i = 0; i <= league; i++)
        {
            // Centres the row on x 200 at 46 apart: league 0 gives 200, league 3 gives 131, 177,
            // 223 and 269. The division must stay in floats, or odd leagues would sit off centre.
            var x = 200 + (i - league / 2f) * 46;
            using var star = Shapes.Star(x, 30, 22, 9, 5);
            using var gold = Paints.Linear(new SKPoint(0, 8), new SKPoint(0, 52), SKColor.Parse("#FFF3B0"), SKColor.Parse("#F0A818"));
            using var edge = Paints.Stroke(SKColor.Parse("#9A5E0C"), 3);
            canvas.DrawPath(star, gold);
            canvas.DrawPath(star, edge);
        }
    }

    static void Laurel(SKCanvas canvas)
    {
        using var leaf = Paints.Fill(SKColor.Parse("#F2C14E"));
        using var vein = Paints.Stroke(SKColor.Parse("#A8701A"), 2);
        foreach (var side in new[] { -1f, 1f })
        {
            for (var i = 0; i < 6; i++)
            {
                // Y grows downwards, so π/2 is the bottom of the circle. Leaves start 0.5 radians
                // to either side, leaving a gap there, and climb to 1.8 radians, just above the
                // middle.
                var a = MathF.PI / 2 + side * (0.5f + i * 0.26f);
                var x = 200 + 118 * MathF.Cos(a);
                var y = 200 + 118 * MathF.Sin(a);
                canvas.Save();
                canvas.Translate(x, y);
                canvas.RotateRadians(a + side * MathF.PI / 2.6f);
                canvas.DrawOval(0, 0, 20, 8, leaf);
                canvas.DrawLine(-16, 0, 16, 0, vein);
                canvas.Restore();
            }
        }
    }
}
