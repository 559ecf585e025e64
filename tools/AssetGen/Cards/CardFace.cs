/*
 * Paints a card's front on the blank card: a court figure, an ace or a layout of pips, chosen by
 * rank, and then the corner index twice. Draw makes the choice and passes the suit down, and the
 * drawing methods take their colours from SuitShapes. The index goes on last, so it lies over the
 * picture.
 */
using SkiaSharp;

namespace Durak.AssetGen.Cards;

/// <summary>
/// The font set is used for the index alone, so one instance can draw all the cards.
/// </summary>
public sealed class CardFace(Fonts fonts)
{
    // Russian indices: В(алет), Д(ама), К(ороль), Т(уз).
    public static string IndexText(Rank rank) => rank switch
    {
        Rank.Jack => "В",
        Rank.Queen => "Д",
        Rank.King => "К",
        Rank.Ace => "Т",
        _ => ((int)rank).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public void Draw(SKCanvas canvas, Suit suit, Rank rank)
    {
        CardGeometry.DrawBlank(canvas);
        // The range test relies on Jack, Queen and King being consecutive in Rank.
        if (rank >= Rank.Jack && rank <= Rank.King)
        {
            CourtFigure.Draw(canvas, suit, rank);
        }
        else if (rank == Rank.Ace)
        {
            DrawAce(canvas, suit);
        }
        else
        {
            DrawPips(canvas, suit, rank);
        }
        DrawIndex(canvas, suit, rank);
        canvas.Save();
        // Half a turn about the card's centre takes the index from (32, 60) to (288, 400), upside
        // down in the opposite corner.
        canvas.RotateDegrees(180, CardGeometry.WIDTH / 2f, CardGeometry.HEIGHT / 2f);
        DrawIndex(canvas, suit, rank);
        canvas.Restore();
    }

    void DrawIndex(SKCanvas canvas, Suit suit, Rank rank)
    {
        var text = IndexText(rank);
        using var font = new SKFont(fonts.Bold, 46) { Subpixel = true, Edging = SKFontEdging.Antialias };
        // Only "10" has two characters; it is narrowed to 78% to fit the strip left of the court
        // frame, which starts at x = 64.
        if (text.Length > 1)
        {
            font.ScaleX = 0.78f;
        }
        using var paint = Paints.Fill(SuitShapes.ColorOf(suit));
        canvas.DrawText(text, 32, 60, SKTextAlign.Center, font, paint);
        SuitShapes.Draw(canvas, suit, 32, 86, 15);
    }

    static void DrawPips(SKCanvas canvas, Suit suit, Rank rank)
    {
        const float top = 100, bottom = 360, half = 27;
        foreach (var (column, row) in PipLayout.For(rank))
        {
            // Column 0 is the middle of the card, and row runs from 0 at y = 100 to 1 at y = 360.
            // A row of exactly 0.5 lands at y = 230 and stays upright; pips below it are turned
            // over.
            var x = CardGeometry.WIDTH / 2f + column * 60;
            var y = top + row * (bottom - top);
            SuitShapes.Draw(canvas, suit, x, y, half, upsideDown: row > 0.5f);
        }
    }

    static void DrawAce(SKCanvas canvas, Suit suit)
    {
        var cx = CardGeometry.WIDTH / 2f;
        var cy = CardGeometry.HEIGHT / 2f;
        var color = SuitShapes.ColorOf(suit);
        using (var ring = Paints.Stroke(color.WithAlpha(70), 2))
        {
            canvas.DrawOval(cx, cy, 112, 150, ring);
            canvas.DrawOval(cx, cy, 104, 142, ring);
        }
        using (var dots = Paints.Fill(color.WithAlpha(90)))
        {
            for (var i = 0; i < 24; i++)
            {
                // 24 dots, 15 degrees apart, on an oval of 108 by 146, midway between the two
                // rings.
                var a = i * MathF.PI / 12;
                canvas.DrawCircle(cx + 108 * MathF.Cos(a), cy + 146 * MathF.Sin(a), 2.6f, dots);
            }
        }
        SuitShapes.Draw(canvas, suit, cx, cy, 74);
        // A soft highlight gives the big pip some depth without leaving the flat printed look.
        using var pip = SuitShapes.At(suit, cx, cy, 74);
        // The clip uses the same centre and size as the pip just drawn, so the sheen stays inside
        // it; change the 74 in both calls together.
        canvas.Save();
        canvas.ClipPath(pip, antialias: true);
        using var sheen = Paints.Linear(new SKPoint(cx - 60, cy - 70), new SKPoint(cx + 30, cy + 40),
            SKColors.White.WithAlpha(60), SKColors.White.WithAlpha(0));
        canvas.DrawRect(cx - 80, cy - 80, 160, 160, sheen);
        canvas.Restore();
    }
}
