/*
 * Draws a court card's picture inside CardGeometry.CourtFrame. Draw paints the paper, then runs
 * DrawHalf twice under a clip and a transform, so King, Queen and Jack work in local coordinates
 * with the frame's top left corner as the origin and know nothing of the turned copy. They build
 * the figure from shared pieces such as Robe, Head and Crown, and the borders go on last. Nothing
 * hides shapes except later shapes, so the order of calls decides what lies in front.
 */
using SkiaSharp;

namespace Durak.AssetGen.Cards;

/// <summary>
/// Jack, queen and king as double-headed half figures in a frame, the way printed cards show them:
/// the top half is drawn, then the same half turned by 180 degrees.
/// </summary>
public static class CourtFigure
{
    /// <summary>
    /// Height of one half figure, half of the frame's 380. Shapes that run down to the divider end
    /// at HALF + 2, so their bottom edge falls outside the clip and leaves no line there.
    /// </summary>
    const float HALF = 190;
    /// <summary>
    /// The figure's vertical axis. The frame is 192 wide, so the axis stands 4 units right of its
    /// middle at 96.
    /// </summary>
    const float CX = 100;

    public static void Draw(SKCanvas canvas, Suit suit, Rank rank)
    {
        var frame = CardGeometry.CourtFrame;
        var palette = CourtPalette.For(suit);
        using (var paper = Paints.Fill(CourtPalette.Paper))
        {
            canvas.DrawRect(frame, paper);
        }
        // On the second pass the canvas is turned about the frame's centre before the clip is set,
        // so the same upper-half clip and the same drawing land in the lower half. Save and
        // Restore keep the turn from leaking into the borders.
        for (var turn = 0; turn < 2; turn++)
        {
            canvas.Save();
            if (turn == 1)
            {
                canvas.RotateDegrees(180, frame.MidX, frame.MidY);
            }
            // The clip is given in card coordinates, so it has to come before the Translate that
            // makes the frame's corner the origin.
            canvas.ClipRect(new SKRect(frame.Left, frame.Top, frame.Right, frame.MidY));
            canvas.Translate(frame.Left, frame.Top);
            DrawHalf(new Pen(canvas), suit, rank, palette);
            canvas.Restore();
        }
        var color = SuitShapes.ColorOf(suit);
        using (var divider = Paints.Stroke(color, 2))
        {
            // Drawn after both halves, so it covers the seam where they meet.
            canvas.DrawLine(frame.Left, frame.MidY, frame.Right, frame.MidY, divider);
        }
        using (var border = Paints.Stroke(color, 3))
        {
            border.StrokeCap = SKStrokeCap.Butt;
            canvas.DrawRect(frame, border);
        }
        using var inner = Paints.Stroke(CourtPalette.Gold, 1.5f);
        canvas.DrawRect(SKRect.Inflate(frame, -5, -5), inner);
    }

    /// <summary>
    /// Any rank other than king or queen is drawn as a jack; CardFace calls in here only for Jack
    /// to King. The small suit pip comes last so that no part of the figure covers it.
    /// </summary>
    static void DrawHalf(Pen pen, Suit suit, Rank rank, CourtPalette pal)
    {
        switch (rank)
        {
            case Rank.King: King(pen, pal, suit); break;
            case Rank.Queen: Queen(pen, pal, suit); break;
            default: Jack(pen, pal, suit); break;
        }
        SuitShapes.Draw(pen.Canvas, suit, 22, 24, 12);
    }

    // Red kings and black kings differ by what they hold: swords for hearts and spades, sceptres for the others.
    static void King(Pen pen, CourtPalette pal, Suit suit)
    {
        // The sword or sceptre is drawn before the robe, which then hides part of it. The sword's
        // crossguard and the hand come at the end, in front of the robe, so the king seems to grip
        // it.
        var sword = suit is Suit.Heart or Suit.Spade;
        if (sword)
        {
            pen.FillStroke(Shapes.Polygon(new(CX + 62, 14), new(CX + 68, 26), new(CX + 68, 150), new(CX + 56, 150), new(CX + 56, 26)),
                SKColor.Parse("#D5D9E0"));
            pen.Line(CX + 62, 28, CX + 62, 146, SKColor.Parse("#9AA0AC"), 1.5f);
        }
        else
        {
            Sceptre(pen, CX + 62, 34, 150, pal);
        }
        Robe(pen, pal.Robe);
        // Central panel with a column of small diamonds.
        pen.FillStroke(Shapes.Polygon(new(CX - 20, 124), new(CX + 20, 124), new(CX + 26, HALF + 2), new(CX - 26, HALF + 2)), pal.Trim);
        // Gives three diamonds, at y = 144, 162 and 180.
        for (var y = 144f; y < HALF; y += 18)
        {
            pen.Fill(Shapes.Polygon(new(CX, y - 6), new(CX + 5, y), new(CX, y + 6), new(CX - 5, y)), pal.Accent);
        }
        // Ermine collar.
        using (var collar = new SKPath())
        {
            collar.MoveTo(CX - 78, 146);
            collar.QuadTo(CX - 60, 112, CX - 22, 112);
            collar.LineTo(CX + 22, 112);
            collar.QuadTo(CX + 60, 112, CX + 78, 146);
            collar.QuadTo(CX, 128, CX - 78, 146);
            collar.Close();
            // The pen gets a copy, so the local path remains this method's own to dispose; the
            // other paths built here follow the same pattern.
            pen.FillStroke(new SKPath(collar), SKColors.White);
        }
        foreach (var x in new[] { -54f, -30, 30, 54 })
        {
            // The outer spots sit a little lower (129.4 against 127) to follow the collar's slope.
            pen.Fill(Shapes.Ellipse(CX + x, 124 + MathF.Abs(x) * 0.1f, 2.4f, 4.5f), CourtPalette.Ink);
        }
        // Slightly larger than the face that Head draws over it, so only a rim of hair stays
        // visible.
        pen.FillStroke(Shapes.Ellipse(CX, 80, 31, 33), pal.Hair);
        Head(pen, 78);
        // Full beard and moustache.
        using (var beard = new SKPath())
        {
            // The outer edge runs from cheek to cheek through the point at y = 136, and the inner
            // edge returns near y = 103, leaving the eyes and nose bare.
            beard.MoveTo(CX - 25, 80);
            beard.QuadTo(CX - 27, 122, CX, 136);
            beard.QuadTo(CX + 27, 122, CX + 25, 80);
            beard.QuadTo(CX + 18, 104, CX, 103);
            beard.QuadTo(CX - 18, 104, CX - 25, 80);
            beard.Close();
            pen.FillStroke(new SKPath(beard), pal.Hair);
        }
        // i takes -1 and 1, which mirrors the beard strand about the axis.
        for (var i = -1; i <= 1; i += 2)
        {
            pen.Line(CX + i * 6, 112, CX + i * 9, 126, pal.Hair.Lighter(0.35f), 1.4f);
        }
        // The king of hearts is the one without a moustache, as on the old patterns.
        if (suit != Suit.Heart)
        {
            Moustache(pen, pal.Hair, 96);
        }
        // The mouth follows the beard and moustache, which would otherwise cover it.
        pen.Line(CX - 4, 103, CX + 4, 103, SKColor.Parse("#A0303A"), 2);
        Crown(pen, 50, 18, 5, pal);
        if (sword)
        {
            pen.FillStroke(Shapes.Polygon(new(CX + 46, 138), new(CX + 78, 138), new(CX + 78, 144), new(CX + 46, 144)), CourtPalette.Gold);
        }
        pen.FillStroke(Shapes.Ellipse(CX + 62, 156, 11, 9), CourtPalette.Skin);
    }

    /// <summary>
    /// The layers go from back to front: robe, hair, neckline and trim, face, fringe, crown, then
    /// the held object and the hand. The long hair must precede the face, and the fringe must
    /// follow it.
    /// </summary>
    static void Queen(Pen pen, CourtPalette pal, Suit suit)
    {
        Robe(pen, pal.Robe);
        // Long hair falling over the shoulders.
        using (var hair = new SKPath())
        {
            hair.MoveTo(CX - 30, 70);
            hair.QuadTo(CX - 44, 120, CX - 40, 160);
            hair.QuadTo(CX - 28, 168, CX - 18, 156);
            hair.LineTo(CX + 18, 156);
            hair.QuadTo(CX + 28, 168, CX + 40, 160);
            hair.QuadTo(CX + 44, 120, CX + 30, 70);
            hair.QuadTo(CX, 36, CX - 30, 70);
            hair.Close();
            pen.FillStroke(new SKPath(hair), pal.Hair);
        }
        // Neckline and a bead necklace.
        pen.FillStroke(Shapes.Polygon(new(CX - 16, 118), new(CX + 16, 118), new(CX, 146)), CourtPalette.Skin);
        for (var i = -3; i <= 3; i++)
        {
            // The beads hang on a parabola: i = 0 gives y = 132.1 and i = -3 or 3 gives 124, so
            // the string sags in the middle.
            pen.FillStroke(Shapes.Circle(CX + i * 5.2f, 124 + (9 - i * i) * 0.9f - 8 + 8, 2.6f), CourtPalette.Gold, 1);
        }
        pen.FillStroke(Shapes.Polygon(new(CX - 26, 150), new(CX + 26, 150), new(CX + 30, HALF + 2), new(CX - 30, HALF + 2)), pal.Trim);
        for (var y = 164f; y < HALF; y += 20)
        {
            Flower(pen, CX, y, 5, pal.Accent);
        }
        // With lashes on, Head also paints the lips, so no mouth line is drawn here as it is for
        // the king and jack.
        Head(pen, 80, lashes: true);
        // Fringe parted in the middle.
        using (var fringe = new SKPath())
        {
            // The outer curve peaks at y = 52 and the inner one returns at 62, leaving a band of
            // hair that is 10 units deep in the middle.
            fringe.MoveTo(CX - 26, 78);
            fringe.QuadTo(CX - 24, 52, CX, 52);
            fringe.QuadTo(CX + 24, 52, CX + 26, 78);
            fringe.QuadTo(CX + 14, 60, CX, 62);
            fringe.QuadTo(CX - 14, 60, CX - 26, 78);
            fringe.Close();
            pen.FillStroke(new SKPath(fringe), pal.Hair);
        }
        Crown(pen, 54, 30, 3, pal);
        if (SuitShapes.IsRed(suit))
        {
            // A rose held up on the left.
            pen.Line(CX - 58, 160, CX - 62, 104, SKColor.Parse("#2E6B2E"), 3);
            pen.Fill(Shapes.Ellipse(CX - 68, 132, 7, 3.5f), SKColor.Parse("#3E8A3A"));
            // Flower has a gold centre, which would vanish in gold petals, so a gold accent is
            // replaced by red.
            Flower(pen, CX - 62, 98, 9, pal.Accent == CourtPalette.Gold ? SuitShapes.Red : pal.Accent);
        }
        else
        {
            Sceptre(pen, CX - 60, 70, 160, pal);
        }
        // Drawn last, so the fingers close over the stem or the sceptre.
        pen.FillStroke(Shapes.Ellipse(CX - 58, 160, 10, 8), CourtPalette.Skin);
    }

    // Black jacks carry a halberd, red ones a leaf.
    static void Jack(Pen pen, CourtPalette pal, Suit suit)
    {
        // Whatever the jack holds is drawn first, behind the robe, and the hand at the end of the
        // method covers its shaft or stem.
        if (SuitShapes.IsRed(suit))
        {
            Leaf(pen, CX - 62);
        }
        else
        {
            pen.FillStroke(Shapes.Polygon(new(CX - 66, 40), new(CX - 60, 40), new(CX - 60, HALF + 2), new(CX - 66, HALF + 2)), SKColor.Parse("#8A5A2B"));
            pen.FillStroke(Shapes.Polygon(new(CX - 63, 6), new(CX - 57, 30), new(CX - 63, 44), new(CX - 69, 30)), SKColor.Parse("#D5D9E0"));
            using var axe = new SKPath();
            axe.MoveTo(CX - 60, 50);
            axe.QuadTo(CX - 40, 56, CX - 38, 74);
            axe.QuadTo(CX - 48, 68, CX - 60, 70);
            axe.Close();
            pen.FillStroke(new SKPath(axe), SKColor.Parse("#D5D9E0"));
        }
        Robe(pen, pal.Robe);
        // Striped tunic.
        for (var i = -2; i <= 2; i++)
        {
            // Five stripes, 22 apart, centred on x = 56 to 144; each widens from 12 to 16 units
            // towards the bottom.
            var x = CX + i * 22;
            pen.FillStroke(Shapes.Polygon(new(x - 6, 126), new(x + 6, 126), new(x + 8, HALF + 2), new(x - 8, HALF + 2)), pal.Trim, 1.2f);
        }
        // Collar.
        using (var collar = new SKPath())
        {
            collar.MoveTo(CX - 36, 116);
            collar.LineTo(CX + 36, 116);
            collar.LineTo(CX + 22, 134);
            collar.LineTo(CX, 124);
            collar.LineTo(CX - 22, 134);
            collar.Close();
            pen.FillStroke(new SKPath(collar), pal.Accent);
        }
        // Short hair with curls at the ears.
        pen.FillStroke(Shapes.Ellipse(CX, 78, 29, 30), pal.Hair);
        pen.FillStroke(Shapes.Circle(CX - 26, 98, 8), pal.Hair);
        pen.FillStroke(Shapes.Circle(CX + 26, 98, 8), pal.Hair);
        // Covers the middle of the hair, leaving a rim and the two curls.
        Head(pen, 80);
        Moustache(pen, pal.Hair, 97, small: true);
        pen.Line(CX - 5, 104, CX + 5, 104, SKColor.Parse("#A0303A"), 2);
        // Beret with a feather.
        using (var feather = new SKPath())
        {
            // The feather and its quill come before the beret, which hides their lower ends.
            feather.MoveTo(CX + 14, 44);
            feather.QuadTo(CX + 50, 6, CX + 74, 14);
            feather.QuadTo(CX + 56, 30, CX + 22, 50);
            feather.Close();
            pen.FillStroke(new SKPath(feather), pal.Accent.Lighter(0.2f));
        }
        pen.Line(CX + 18, 47, CX + 68, 15, CourtPalette.Ink, 1);
        pen.FillStroke(Shapes.Ellipse(CX + 2, 48, 38, 14), pal.Robe);
        // The band overlaps the beret's lower edge and the top of the forehead, joining the two.
        pen.FillStroke(Shapes.Polygon(new(CX - 28, 52), new(CX + 28, 52), new(CX + 27, 60), new(CX - 27, 60)), pal.Trim);
        pen.FillStroke(Shapes.Ellipse(CX - 63, 150, 10, 8), CourtPalette.Skin);
    }

    /// <summary>
    /// top is where the shaft begins, not the highest point: the orb and cross rise about 30 units
    /// above it. The king's top of 34 thus puts the cross's tip near y = 4, just inside the frame.
    /// </summary>
    static void Sceptre(Pen pen, float x, float top, float bottom, CourtPalette pal)
    {
        pen.FillStroke(Shapes.Polygon(new(x - 3, top), new(x + 3, top), new(x + 3, bottom), new(x - 3, bottom)), CourtPalette.Gold);
        // With top 34 and bottom 150 this gives five rings, at y = 50, 72, 94, 116 and 138.
        for (var y = top + 16; y < bottom - 6; y += 22)
        {
            pen.FillStroke(Shapes.Ellipse(x, y, 5, 3), CourtPalette.Gold.Darker(0.1f), 1);
        }
        pen.FillStroke(Shapes.Circle(x, top - 8, 10), CourtPalette.Gold);
        pen.Fill(Shapes.Circle(x - 3, top - 11, 3), SKColors.White.WithAlpha(160));
        // The cross is drawn twice, ink at width 5 and then gold at 2.5, which leaves an ink
        // outline 1.25 wide along its sides.
        pen.Line(x, top - 18, x, top - 30, CourtPalette.Ink, 5);
        pen.Line(x - 6, top - 24, x + 6, top - 24, CourtPalette.Ink, 5);
        pen.Line(x, top - 18, x, top - 30, CourtPalette.Gold, 2.5f);
        pen.Line(x - 6, top - 24, x + 6, top - 24, CourtPalette.Gold, 2.5f);
        // A gold jewel would be lost on the gold orb, so a gold accent gives way to red, as in
        // Crown.
        pen.FillStroke(Shapes.Circle(x, top - 8, 3), pal.Accent == CourtPalette.Gold ? SuitShapes.Red : pal.Accent, 1);
    }

    /// <summary>
    /// Two curves run from the foot at y = 160 up to the tip at y = 24 and back, with the tip 6
    /// units left of the foot, so the leaf leans.
    /// </summary>
    static void Leaf(Pen pen, float x)
    {
        using var leaf = new SKPath();
        leaf.MoveTo(x + 2, 160);
        leaf.CubicTo(x - 26, 120, x - 20, 60, x - 4, 24);
        leaf.CubicTo(x + 16, 60, x + 22, 120, x + 2, 160);
        leaf.Close();
        pen.FillStroke(new SKPath(leaf), SKColor.Parse("#3E8A3A"));
        pen.Line(x + 2, 158, x - 4, 30, SKColor.Parse("#BFE3A8"), 1.8f);
        // Five pairs of veins, for y = 50 to 130, each rising outwards from near the midrib.
        for (var y = 50f; y < 150; y += 20)
        {
            pen.Line(x - 2, y + 10, x - 12, y, SKColor.Parse("#BFE3A8"), 1.2f);
            pen.Line(x - 1, y + 10, x + 9, y, SKColor.Parse("#BFE3A8"), 1.2f);
        }
    }

    /// <summary>
    /// Shared by all three figures. It also draws the neck, from y = 98, so Head must come later
    /// for the chin to overlap it.
    /// </summary>
    static void Robe(Pen pen, SKColor color)
    {
        using var robe = new SKPath();
        robe.MoveTo(CX - 90, HALF + 2);
        robe.LineTo(CX - 86, 156);
        robe.QuadTo(CX - 76, 118, CX - 30, 112);
        robe.LineTo(CX + 30, 112);
        robe.QuadTo(CX + 76, 118, CX + 86, 156);
        robe.LineTo(CX + 90, HALF + 2);
        robe.Close();
        pen.FillStroke(new SKPath(robe), color);
        pen.FillStroke(Shapes.Polygon(new(CX - 10, 98), new(CX + 10, 98), new(CX + 11, 116), new(CX - 11, 116)), CourtPalette.Skin);
    }

    /// <summary>
    /// cy is the centre of the face, and all features are placed relative to it, so a caller can
    /// shift the head as one piece. The lashes flag adds painted lips too; callers that leave it
    /// off draw their own mouth.
    /// </summary>
    static void Head(Pen pen, float cy, bool lashes = false)
    {
        pen.FillStroke(Shapes.Ellipse(CX, cy, 24, 29), CourtPalette.Skin);
        pen.Fill(Shapes.Circle(CX - 13, cy + 10, 5), SKColor.Parse("#F2A7A0").WithAlpha(110));
        pen.Fill(Shapes.Circle(CX + 13, cy + 10, 5), SKColor.Parse("#F2A7A0").WithAlpha(110));
        for (var side = -1; side <= 1; side += 2)
        {
            // side is -1 or 1, and multiplying by it mirrors the eye, the brow and the outward
            // slant of the lashes.
            var ex = CX + side * 10;
            pen.Fill(Shapes.Ellipse(ex, cy - 2, 4.2f, 2.6f), CourtPalette.Ink);
            pen.Arc(ex - 6, cy - 12, ex + 6, cy - 6, CourtPalette.Ink, 1.6f);
            if (lashes)
            {
                pen.Line(ex + side * 4, cy - 3, ex + side * 7, cy - 6, CourtPalette.Ink, 1.3f);
            }
        }
        using var nose = new SKPath();
        nose.MoveTo(CX, cy);
        nose.LineTo(CX - 4, cy + 11);
        nose.LineTo(CX + 1, cy + 12);
        pen.Stroke(nose, CourtPalette.Ink, 1.5f);
        if (lashes)
        {
            pen.FillStroke(Shapes.Ellipse(CX, cy + 19, 6, 2.8f), SKColor.Parse("#C8283A"), 1);
        }
    }

    /// <summary>
    /// y is the top of the middle; the tips lie w to either side and 4 units lower.
    /// </summary>
    static void Moustache(Pen pen, SKColor hair, float y, bool small = false)
    {
        var w = small ? 10f : 15f;
        using var m = new SKPath();
        m.MoveTo(CX, y);
        m.QuadTo(CX - w * 0.6f, y - 4, CX - w, y + 4);
        m.QuadTo(CX - w * 0.5f, y + 3, CX, y + 3);
        m.QuadTo(CX + w * 0.5f, y + 3, CX + w, y + 4);
        m.QuadTo(CX + w * 0.6f, y - 4, CX, y);
        m.Close();
        pen.FillStroke(new SKPath(m), hair, 1.2f);
    }

    /// <summary>
    /// Needs at least two points, since the spacing divides by points - 1. An odd count, as both
    /// callers pass, makes the crown symmetric with high tips at both ends.
    /// </summary>
    static void Crown(Pen pen, float baseY, float topY, int points, CourtPalette pal)
    {
        const float halfWidth = 27;
        using var crown = new SKPath();
        crown.MoveTo(CX - halfWidth, baseY);
        var step = 2 * halfWidth / (points - 1);
        for (var i = 0; i < points; i++)
        {
            var x = CX - halfWidth + i * step;
            // Tips alternate in height: the king's five lie at y = 18, 24, 18, 24, 18. The loop
            // that adds the beads repeats this formula, so change both together.
            var tipY = i % 2 == 0 ? topY : topY + 6;
            crown.LineTo(x, tipY);
            if (i < points - 1)
            {
                // The valley lies halfway to the next tip; the last tip has none, and the outline
                // drops straight to the base.
                crown.LineTo(x + step / 2, baseY - 12);
            }
        }
        crown.LineTo(CX + halfWidth, baseY);
        crown.Close();
        pen.FillStroke(new SKPath(crown), CourtPalette.Gold);
        for (var i = 0; i < points; i++)
        {
            var x = CX - halfWidth + i * step;
            pen.FillStroke(Shapes.Circle(x, (i % 2 == 0 ? topY : topY + 6) - 2, 3), CourtPalette.Gold.Lighter(0.3f), 1);
        }
        // The band is drawn over the foot of the spikes, and the jewels then go on top of it.
        pen.FillStroke(Shapes.Polygon(new(CX - halfWidth - 1, baseY - 7), new(CX + halfWidth + 1, baseY - 7),
            new(CX + halfWidth + 1, baseY + 1), new(CX - halfWidth - 1, baseY + 1)), CourtPalette.Gold.Darker(0.1f));
        pen.FillStroke(Shapes.Circle(CX, baseY - 3, 3.2f), pal.Accent == CourtPalette.Gold ? SuitShapes.Red : pal.Accent, 1);
        pen.FillStroke(Shapes.Circle(CX - 14, baseY - 3, 2.4f), SuitShapes.Red, 1);
        pen.FillStroke(Shapes.Circle(CX + 14, baseY - 3, 2.4f), SuitShapes.Red, 1);
    }

    static void Flower(Pen pen, float x, float y, float r, SKColor color)
    {
        for (var i = 0; i < 5; i++)
        {
            // Petals are 72 degrees apart, starting from straight up, since y grows downwards.
            var a = i * 2 * MathF.PI / 5 - MathF.PI / 2;
            // Neighbouring petals are about 0.82r apart with a radius of 0.55r, so they overlap.
            // The whole flower reaches 1.25r from its centre: 11.25 units for the queen's rose
            // with r = 9.
            pen.FillStroke(Shapes.Circle(x + r * 0.7f * MathF.Cos(a), y + r * 0.7f * MathF.Sin(a), r * 0.55f), color, 1);
        }
        pen.Fill(Shapes.Circle(x, y, r * 0.35f), CourtPalette.Gold);
    }
}
