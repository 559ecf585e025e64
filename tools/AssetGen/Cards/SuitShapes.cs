/*
 * Builds the four suit symbols as vector paths and paints them in their suit colour. Unit makes a
 * symbol in the unit box, At scales and moves it to its place, and Draw paints the result and
 * disposes it. Each call builds a new path, so a caller of Unit or At owns what it gets and must
 * dispose it.
 */
using SkiaSharp;

namespace Durak.AssetGen.Cards;

public enum Suit { Club, Spade, Heart, Diamond }

/// <summary>Suit symbols as vector paths in a unit box (-1..1 on both axes, y down).</summary>
public static class SuitShapes
{
    public static readonly SKColor Red = SKColor.Parse("#D21F2C");
    public static readonly SKColor Black = SKColor.Parse("#1B1B1F");

    public static bool IsRed(Suit suit) => suit is Suit.Heart or Suit.Diamond;

    /// <summary>
    /// Follows IsRed, so a suit added to the enum is black unless IsRed names it.
    /// </summary>
    public static SKColor ColorOf(Suit suit) => IsRed(suit) ? Red : Black;

    public static SKPath Unit(Suit suit) => suit switch
    {
        Suit.Heart => Heart(),
        Suit.Diamond => Diamond(),
        Suit.Spade => Spade(),
        _ => Club(),
    };

    /// <summary>The suit path centred at (cx, cy) with half-size s.</summary>
    public static SKPath At(Suit suit, float cx, float cy, float s)
    {
        var path = Unit(suit);
        // Scale comes first, then the move: with centre (100, 50) and s = 20 the top point (0, -1)
        // becomes (0, -20) and then (100, 30). In the other order the centre would be scaled too.
        path.Transform(SKMatrix.CreateScale(s, s).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return path;
    }

    public static void Draw(SKCanvas canvas, Suit suit, float cx, float cy, float s, SKColor? color = null, bool upsideDown = false)
    {
        using var path = At(suit, cx, cy, s);
        using var paint = Paints.Fill(color ?? ColorOf(suit));
        canvas.Save();
        // Turning about the symbol's own centre keeps it in place; Save and Restore keep the turn
        // from reaching later drawing on the canvas.
        if (upsideDown)
        {
            canvas.RotateDegrees(180, cx, cy);
        }
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, -0.58f);
        p.CubicTo(-0.18f, -0.98f, -1.0f, -1.02f, -1.0f, -0.36f);
        p.CubicTo(-1.0f, 0.18f, -0.38f, 0.52f, 0, 1.0f);
        p.CubicTo(0.38f, 0.52f, 1.0f, 0.18f, 1.0f, -0.36f);
        p.CubicTo(1.0f, -1.02f, 0.18f, -0.98f, 0, -0.58f);
        p.Close();
        return p;
    }

    static SKPath Diamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -1);
        // The side points stop at 0.8, so the diamond is narrower than it is tall.
        p.QuadTo(0.32f, -0.42f, 0.8f, 0);
        p.QuadTo(0.32f, 0.42f, 0, 1);
        p.QuadTo(-0.32f, 0.42f, -0.8f, 0);
        p.QuadTo(-0.32f, -0.42f, 0, -1);
        p.Close();
        return p;
    }

    static SKPath Spade()
    {
        var p = new SKPath();
        p.MoveTo(0, -1);
        p.CubicTo(0.35f, -0.55f, 1.0f, -0.25f, 1.0f, 0.26f);
        p.CubicTo(1.0f, 0.78f, 0.36f, 0.86f, 0.09f, 0.48f);
        // From here to the next curve runs the foot, starting and ending 0.09 either side of the
        // middle.
        p.QuadTo(0.14f, 0.86f, 0.46f, 1.0f);
        p.LineTo(-0.46f, 1.0f);
        p.QuadTo(-0.14f, 0.86f, -0.09f, 0.48f);
        p.CubicTo(-0.36f, 0.86f, -1.0f, 0.78f, -1.0f, 0.26f);
        p.CubicTo(-1.0f, -0.25f, -0.35f, -0.55f, 0, -1);
        p.Close();
        return p;
    }

    static SKPath Club()
    {
        using var top = Shapes.Circle(0, -0.5f, 0.44f);
        using var left = Shapes.Circle(-0.5f, 0.12f, 0.44f);
        using var right = Shapes.Circle(0.5f, 0.12f, 0.44f);
        // The three lobes leave the origin uncovered (the top one is centred 0.5 away with radius
        // 0.44), so this small circle closes the gap.
        using var centre = Shapes.Circle(0, 0, 0.3f);
        using var stem = new SKPath();
        stem.MoveTo(-0.1f, 0.05f);
        stem.QuadTo(-0.08f, 0.8f, -0.46f, 1.0f);
        stem.LineTo(0.46f, 1.0f);
        stem.QuadTo(0.08f, 0.8f, 0.1f, 0.05f);
        stem.Close();
        // Merging into one outline lets a stroke follow the outer edge only, without lines where
        // the parts overlap.
        return Shapes.Union(top, left, right, centre, stem);
    }
}
