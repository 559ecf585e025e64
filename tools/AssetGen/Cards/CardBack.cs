/*
 * Paints a card back in layers on top of the blank card, from the bottom up: a rounded field, a
 * lattice and vignette clipped to that field, two ornament frames, and the medallion. Draw runs
 * the sequence and hands the field rectangle and style to DrawLattice and DrawMedallion, so both
 * follow any change of the margin. Each layer covers the one before it, which makes the call order
 * part of the design.
 */
using SkiaSharp;

namespace Durak.AssetGen.Cards;

/// <summary>A lattice back: white margin, a dark field crossed by diagonal bands, a medallion with the four suits.</summary>
public static class CardBack
{
    /// <summary>
    /// The lattice's fine lines and the medallion plate use darker and lighter shades of Field, so
    /// a new back needs just these three colours.
    /// </summary>
    public sealed record Style(SKColor Field, SKColor Band, SKColor Ornament);

    public static readonly Style Red = new(SKColor.Parse("#7E1424"), SKColor.Parse("#B23246"), SKColor.Parse("#E9C46A"));
    public static readonly Style Blue = new(SKColor.Parse("#17306B"), SKColor.Parse("#3A5BA8"), SKColor.Parse("#E9C46A"));

    public static void Draw(SKCanvas canvas, Style style)
    {
        CardGeometry.DrawBlank(canvas);
        var field = SKRect.Inflate(CardGeometry.Bounds, -13, -13);
        using var fieldPath = Shapes.RoundRect(field, 12);
        using (var fill = Paints.Fill(style.Field))
        {
            canvas.DrawPath(fieldPath, fill);
        }
        // The lattice lines run far beyond the field, so this clip is what keeps them off the
        // white margin; Restore lifts it again before the frames.
        canvas.Save();
        canvas.ClipPath(fieldPath, antialias: true);
        DrawLattice(canvas, field, style);
        // The shade stays clear up to 0.55 of the radius, about 147 units from the centre, and
        // darkens from there towards the corners.
        using (var vignette = Paints.Radial(new SKPoint(field.MidX, field.MidY), field.Height * 0.62f,
            [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(90)], [0, 0.55f, 1]))
        {
            canvas.DrawRect(field, vignette);
        }
        canvas.Restore();
        using (var frame = Paints.Stroke(style.Ornament, 2.5f))
        {
            canvas.DrawRoundRect(SKRect.Inflate(field, -7, -7), 8, 8, frame);
        }
        using (var thin = Paints.Stroke(style.Ornament.WithAlpha(150), 1))
        {
            canvas.DrawRoundRect(SKRect.Inflate(field, -12, -12), 6, 6, thin);
        }
        DrawMedallion(canvas, field, style);
    }

    static void DrawLattice(SKCanvas canvas, SKRect field, Style style)
    {
        const float step = 26;
        using var band = Paints.Stroke(style.Band, 5);
        band.StrokeCap = SKStrokeCap.Butt;
        using var fine = Paints.Stroke(style.Field.Darker(0.35f), 1.2f);
        fine.StrokeCap = SKStrokeCap.Butt;
        // A 45-degree line moves sideways by the field's height on its way down, so offsets from
        // minus the height to the width are needed to reach all corners. Width plus height on both
        // sides covers that with room to spare.
        var span = field.Width + field.Height;
        for (var d = -span; d < span; d += step)
        {
            canvas.DrawLine(field.Left + d, field.Top, field.Left + d + field.Height, field.Bottom, band);
            canvas.DrawLine(field.Right - d, field.Top, field.Right - d - field.Height, field.Bottom, band);
        }
        // A second pass, because fine lines drawn together with the bands would be cut by the
        // bands that come after them.
        for (var d = -span; d < span; d += step)
        {
            canvas.DrawLine(field.Left + d, field.Top, field.Left + d + field.Height, field.Bottom, fine);
            canvas.DrawLine(field.Right - d, field.Top, field.Right - d - field.Height, field.Bottom, fine);
        }
        // Small gold dots in the middle of every lattice cell.
        using var dot = Paints.Fill(style.Ornament.WithAlpha(200));
        var half = step / 2;
        for (var y = field.Top - step; y < field.Bottom + step; y += half)
        {
            // Rounding absorbs float drift in y. The two rows above the field give -2 and -1, and
            // -1 % 2 is -1, so comparing with 0 still tells odd rows from even ones.
            var row = (int)MathF.Round((y - field.Top) / half);
            for (var x = field.Left - step; x < field.Right + step; x += step)
            {
                var cx = x + (row % 2 == 0 ? 0 : half);
                canvas.DrawCircle(cx + half, y + 0.5f, 1.8f, dot);
            }
        }
    }

    static void DrawMedallion(SKCanvas canvas, SKRect field, Style style)
    {
        var cx = field.MidX;
        var cy = field.MidY;
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(120), 6))
        {
            // Slightly larger than the plate and 3 units lower, so a dark rim shows around it.
            canvas.DrawOval(cx, cy + 3, 74, 98, shadow);
        }
        // The gradient is centred 20 units above the middle, which makes the plate look lit from
        // above.
        using (var plate = Paints.Radial(new SKPoint(cx, cy - 20), 110, style.Field.Lighter(0.12f), style.Field.Darker(0.25f)))
        {
            canvas.DrawOval(cx, cy, 72, 96, plate);
        }
        using (var ring = Paints.Stroke(style.Ornament, 4))
        {
            canvas.DrawOval(cx, cy, 72, 96, ring);
        }
        using (var ring2 = Paints.Stroke(style.Ornament.WithAlpha(160), 1.5f))
        {
            canvas.DrawOval(cx, cy, 62, 86, ring2);
        }
        // Offsets from the medallion's centre: 44 up and down but 30 sideways, since the oval is
        // taller than it is wide.
        var spots = new (Suit Suit, float X, float Y)[]
        {
            (Suit.Spade, 0, -44), (Suit.Heart, 30, 0), (Suit.Club, 0, 44), (Suit.Diamond, -30, 0),
        };
        foreach (var (suit, x, y) in spots)
        {
            SuitShapes.Draw(canvas, suit, cx + x, cy + y, 17, style.Ornament);
        }
        using var star = Shapes.Star(cx, cy, 11, 4.5f, 4);
        using var starPaint = Paints.Fill(style.Ornament);
        canvas.DrawPath(star, starPaint);
    }
}
