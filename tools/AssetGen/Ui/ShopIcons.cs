/*
 * Writes the 256×256 shop pictures: one phrase bubble, four coin packs and six crystal packs.
 * Generate hands output.Png a path and a draw callback for each. Coins and Crystals both paint a
 * Glow and then the entries of one pile row in table order, so later pieces overlap earlier ones.
 * Pack numbers start at 1 and table rows at 0, so the loop limits must match the row counts.
 */
using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>Shop pictures of coin packs (coins_1..4) and crystal packs (crystals_1..6), growing with the pack.</summary>
public static class ShopIcons
{
    const int SIZE = 256;

    public static void Generate(AssetOutput output, Fonts fonts)
    {
        output.Png("Images/Shop/phrase.png", SIZE, SIZE, c => Phrase(c, fonts));
        for (var i = 1; i <= 4; i++)
        {
            // A for loop shares one variable among its lambdas, so each callback captures its own
            // copy and keeps its number whenever it is run.
            var n = i;
            output.Png($"Images/Shop/coins_{n}.png", SIZE, SIZE, c => Coins(c, n));
        }
        for (var i = 1; i <= 6; i++)
        {
            var n = i;
            output.Png($"Images/Shop/crystals_{n}.png", SIZE, SIZE, c => Crystals(c, n));
        }
    }

    // Piles as (x, y, radius), back to front.
    static readonly (float X, float Y, float R)[][] CoinPiles =
    [
        [(128, 132, 78)],
        [(92, 112, 54), (166, 118, 54), (128, 162, 62)],
        [(70, 100, 44), (128, 86, 46), (186, 100, 44), (96, 150, 50), (164, 150, 50), (128, 186, 52)],
        [(54, 90, 36), (104, 70, 38), (156, 70, 38), (204, 90, 36), (74, 136, 42), (128, 120, 44), (184, 136, 42), (96, 184, 46), (162, 184, 46)],
    ];

    static void Coins(SKCanvas canvas, int pack)
    {
        Glow(canvas, SKColor.Parse("#FFD24A"), pack);
        // Pack 1 reads row 0. The rows hold 1, 3, 6 and 9 coins, and a pack without a row throws.
        foreach (var (x, y, r) in CoinPiles[pack - 1])
        {
            Currency.Coin(canvas, x, y, r);
        }
    }

    /// <summary>
    /// Rows hold 1, 2, 3, 5, 8 and 10 gems, listed back to front, with radii that shrink as the
    /// count grows so the pile still fits.
    /// </summary>
    static readonly (float X, float Y, float R, int Palette)[][] GemPiles =
    [
        [(128, 124, 84, 0)],
        [(92, 124, 58, 0), (168, 132, 58, 0)],
        [(84, 108, 48, 0), (172, 108, 48, 0), (128, 154, 58, 0)],
        [(70, 96, 40, 0), (128, 80, 44, 0), (186, 96, 40, 0), (96, 160, 48, 0), (162, 160, 48, 0)],
        [(56, 96, 34, 0), (106, 72, 38, 0), (158, 72, 38, 0), (204, 96, 34, 0), (76, 150, 42, 0), (128, 128, 46, 0), (182, 150, 42, 0), (128, 196, 40, 0)],
        [(44, 108, 30, 0), (88, 76, 34, 0), (128, 56, 36, 0), (168, 76, 34, 0), (212, 108, 30, 0), (66, 156, 38, 0), (128, 120, 42, 0), (190, 156, 38, 0), (100, 198, 38, 0), (158, 198, 38, 0)],
    ];

    static void Crystals(SKCanvas canvas, int pack)
    {
        Glow(canvas, SKColor.Parse("#7FD4FF"), pack);
        foreach (var (x, y, r, _) in GemPiles[pack - 1])
        {
            Currency.Gem(canvas, x, y, r);
        }
    }

    // Icon of the phrase items: a speech bubble with letters in it.
    static void Phrase(SKCanvas canvas, Fonts fonts)
    {
        using var bubble = new SKPath();
        bubble.AddRoundRect(new SKRect(24, 40, 232, 184), 48, 48);
        using var tail = Shapes.Polygon(new(66, 170), new(48, 226), new(118, 178));
        // The union gives the white rim a single outline around bubble and tail; if it fails, a
        // copy of the bubble alone is used.
        using var shape = bubble.Op(tail, SKPathOp.Union) ?? new SKPath(bubble);
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(90), 6))
        {
            canvas.Save();
            canvas.Translate(0, 6);
            canvas.DrawPath(shape, shadow);
            canvas.Restore();
        }
        using (var fill = Paints.Linear(new SKPoint(0, 40), new SKPoint(0, 226), SKColor.Parse("#7CC8FF"), SKColor.Parse("#2A6FE0")))
        {
            canvas.DrawPath(shape, fill);
        }
        using (var rim = Paints.Stroke(SKColors.White, 8))
        {
            canvas.DrawPath(shape, rim);
        }
        using var font = new SKFont(fonts.Bold, 84) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var text = Paints.Fill(SKColors.White);
        // Y is the text baseline, not its middle, so 142 puts the letters around the bubble's
        // centre at y 112. The bold typeface needs Cyrillic glyphs, as DrawText does no font
        // fallback.
        canvas.DrawText("Аа!", 128, 142, SKTextAlign.Center, font, text);
    }

    static void Glow(SKCanvas canvas, SKColor color, int pack)
    {
        // Bigger packs glow more strongly: alpha is 78 for pack 1 and 168 for pack 6. The byte
        // holds up to pack 10 (240); pack 11 would give 258 and no longer fit.
        using var glow = Paints.Radial(new SKPoint(128, 132), 128, color.WithAlpha((byte)(60 + pack * 18)), color.WithAlpha(0));
        canvas.DrawCircle(128, 132, 128, glow);
    }
}
