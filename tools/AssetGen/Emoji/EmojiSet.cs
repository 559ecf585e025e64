using SkiaSharp;
using static Durak.AssetGen.Emoji.EmojiKit;

namespace Durak.AssetGen.Emoji;

/// <summary>The emotion pictures emoji_1..emoji_16, in the order the shop and the bots use them.</summary>
public static class EmojiSet
{
    public const int SIZE = 256;

    public static readonly (string Name, Action<EmojiKit> Draw)[] All =
    [
        ("happy", Happy), ("laugh", Laugh), ("wink", Wink), ("cool", Cool),
        ("angry", Angry), ("sad", Sad), ("crying", Crying), ("surprised", Surprised),
        ("thinking", Thinking), ("love", Love), ("tongue", TongueOut), ("dizzy", Dizzy),
        ("sleeping", Sleeping), ("thumbs_up", k => Hands.ThumbsUp(k.Canvas)), ("clapping", k => Hands.Clap(k.Canvas)),
        ("fire", k => Flame.Draw(k.Canvas)),
    ];

    public static void Generate(AssetOutput output)
    {
        for (var i = 0; i < All.Length; i++)
        {
            var draw = All[i].Draw;
            output.Png($"Images/Emoji/emoji_{i + 1}.png", SIZE, SIZE, c => draw(new EmojiKit(c)));
        }
    }

    static void Happy(EmojiKit k)
    {
        k.YellowFace();
        k.Eyes();
        k.Curve(C - 52, 150, C, 196, C + 52, 150, 9);
        Cheeks(k);
    }

    static void Laugh(EmojiKit k)
    {
        k.YellowFace();
        k.Curve(C - 56, 104, C - 38, 80, C - 18, 102, 9);
        k.Curve(C + 18, 102, C + 38, 80, C + 56, 104, 9);
        k.OpenSmile(134, 62, 66);
        k.TearDrop(C - 84, 118, 13);
        k.TearDrop(C + 84, 118, 13);
    }

    static void Wink(EmojiKit k)
    {
        k.YellowFace();
        k.Eye(C - 36, 100);
        k.Curve(C + 18, 104, C + 38, 86, C + 58, 104, 8);
        k.Curve(C - 46, 152, C + 6, 186, C + 52, 142, 9);
        Cheeks(k);
    }

    static void Cool(EmojiKit k)
    {
        k.YellowFace();
        var lens = new SKPath();
        lens.AddRoundRect(new SKRect(C - 82, 80, C - 8, 124), 16, 16);
        lens.AddRoundRect(new SKRect(C + 8, 80, C + 82, 124), 16, 16);
        using (var dark = Paints.Linear(new SKPoint(0, 80), new SKPoint(0, 124), SKColor.Parse("#3B4254"), SKColor.Parse("#0E1016")))
        {
            k.Canvas.DrawPath(lens, dark);
        }
        lens.Dispose();
        k.Line(C - 96, 90, C + 96, 90, 8, SKColor.Parse("#14161C"));
        k.Line(C - 66, 114, C - 48, 90, 5, SKColors.White.WithAlpha(150));
        k.Line(C + 26, 114, C + 44, 90, 5, SKColors.White.WithAlpha(150));
        k.Curve(C - 38, 160, C + 8, 186, C + 46, 150, 9);
    }

    static void Angry(EmojiKit k)
    {
        k.Face(SKColor.Parse("#FF9A5A"), SKColor.Parse("#E0312A"));
        k.Eyes(108, 36, 9, 12);
        k.Line(C - 62, 78, C - 18, 96, 10);
        k.Line(C + 62, 78, C + 18, 96, 10);
        k.Curve(C - 40, 178, C, 146, C + 40, 178, 10);
        // Steam puffs at the temples.
        using var steam = Paints.Fill(SKColors.White.WithAlpha(220));
        foreach (var side in new[] { -1f, 1f })
        {
            k.Canvas.DrawCircle(C + side * 96, 40, 12, steam);
            k.Canvas.DrawCircle(C + side * 110, 28, 9, steam);
        }
    }

    static void Sad(EmojiKit k)
    {
        k.YellowFace();
        k.Eyes(106, 36, 9, 13);
        k.Line(C - 56, 80, C - 20, 72, 7);
        k.Line(C + 56, 80, C + 20, 72, 7);
        k.Curve(C - 38, 180, C, 150, C + 38, 180, 9);
    }

    static void Crying(EmojiKit k)
    {
        k.YellowFace();
        k.Curve(C - 56, 98, C - 36, 112, C - 16, 98, 8);
        k.Curve(C + 16, 98, C + 36, 112, C + 56, 98, 8);
        k.Line(C - 56, 76, C - 20, 68, 7);
        k.Line(C + 56, 76, C + 20, 68, 7);
        using (var stream = Paints.Fill(Tear.WithAlpha(230)))
        {
            k.Canvas.DrawRoundRect(new SKRect(C - 48, 106, C - 28, 226), 10, 10, stream);
            k.Canvas.DrawRoundRect(new SKRect(C + 28, 106, C + 48, 226), 10, 10, stream);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(C - 32, 188);
        mouth.QuadTo(C, 138, C + 32, 188);
        mouth.QuadTo(C, 178, C - 32, 188);
        mouth.Close();
        k.Fill(new SKPath(mouth), MouthDark);
    }

    static void Surprised(EmojiKit k)
    {
        k.YellowFace();
        k.Fill(Shapes.Circle(C - 36, 100, 17), SKColors.White);
        k.Fill(Shapes.Circle(C + 36, 100, 17), SKColors.White);
        k.Eye(C - 36, 102, 8, 9);
        k.Eye(C + 36, 102, 8, 9);
        k.Curve(C - 56, 66, C - 38, 54, C - 20, 64, 7);
        k.Curve(C + 20, 64, C + 38, 54, C + 56, 66, 7);
        k.Fill(Shapes.Ellipse(C, 168, 22, 28), MouthDark);
    }

    static void Thinking(EmojiKit k)
    {
        k.YellowFace();
        k.Eye(C - 34, 100, 9, 13);
        k.Eye(C + 36, 96, 9, 13);
        k.Line(C - 54, 78, C - 18, 80, 7);
        k.Curve(C + 16, 70, C + 36, 56, C + 58, 66, 7);
        k.Line(C - 20, 160, C + 30, 152, 8);
        // A hand stroking the chin.
        using var hand = new SKPath();
        hand.AddRoundRect(new SKRect(C - 66, 168, C + 10, 204), 18, 18);
        using var finger = new SKPath();
        finger.AddRoundRect(new SKRect(C - 20, 132, C + 2, 184), 11, 11);
        using var fill = Paints.Fill(SKColor.Parse("#FFCB4C"));
        using var edge = Paints.Stroke(SKColor.Parse("#D98E1E"), 4);
        k.Canvas.DrawPath(finger, fill);
        k.Canvas.DrawPath(finger, edge);
        k.Canvas.DrawPath(hand, fill);
        k.Canvas.DrawPath(hand, edge);
    }

    static void Love(EmojiKit k)
    {
        k.YellowFace();
        k.Heart(C - 38, 98, 24, SKColor.Parse("#F0304A"), -10);
        k.Heart(C + 38, 98, 24, SKColor.Parse("#F0304A"), 10);
        k.OpenSmile(146, 46, 44, teeth: true, tongue: false);
    }

    static void TongueOut(EmojiKit k)
    {
        k.YellowFace();
        k.Eye(C - 36, 96);
        k.Curve(C + 18, 100, C + 38, 82, C + 58, 100, 8);
        k.Curve(C - 50, 150, C, 170, C + 50, 150, 9);
        var tongue = new SKPath();
        tongue.MoveTo(C - 4, 158);
        tongue.LineTo(C + 40, 152);
        tongue.QuadTo(C + 46, 206, C + 20, 208);
        tongue.QuadTo(C - 4, 208, C - 4, 158);
        tongue.Close();
        k.Fill(tongue, Tongue);
        k.Line(C + 18, 166, C + 20, 194, 4, Tongue.Darker(0.2f));
    }

    static void Dizzy(EmojiKit k)
    {
        k.YellowFace();
        foreach (var side in new[] { -1f, 1f })
        {
            var x = C + side * 38;
            using var spiral = new SKPath();
            for (var t = 0f; t < 4 * MathF.PI; t += 0.15f)
            {
                var r = 2 + t * 1.6f;
                var px = x + r * MathF.Cos(t * side);
                var py = 98 + r * MathF.Sin(t * side);
                if (t == 0) spiral.MoveTo(px, py); else spiral.LineTo(px, py);
            }
            k.Stroke(new SKPath(spiral), Ink, 5);
        }
        k.Fill(Shapes.Ellipse(C, 170, 18, 14), MouthDark);
        // Stars circling the head.
        using var star = Paints.Fill(SKColor.Parse("#FFD23F"));
        using var edge = Paints.Stroke(SKColor.Parse("#E0902A"), 3);
        foreach (var (x, y) in new[] { (40f, 34f), (128f, 14f), (216f, 34f) })
        {
            using var s = Shapes.Star(x, y, 15, 6, 5);
            k.Canvas.DrawPath(s, star);
            k.Canvas.DrawPath(s, edge);
        }
    }

    static void Sleeping(EmojiKit k)
    {
        k.YellowFace();
        k.Curve(C - 56, 104, C - 36, 118, C - 16, 104, 8);
        k.Curve(C + 16, 104, C + 36, 118, C + 56, 104, 8);
        k.Fill(Shapes.Ellipse(C, 172, 14, 10), MouthDark);
        using var bubble = Paints.Fill(SKColor.Parse("#9FD8FF").WithAlpha(220));
        k.Canvas.DrawCircle(C + 34, 180, 12, bubble);
        using var z = Paints.Stroke(SKColor.Parse("#3C7FD6"), 6);
        foreach (var (x, y, s) in new[] { (190f, 70f, 26f), (222f, 34f, 18f) })
        {
            using var path = new SKPath();
            path.MoveTo(x - s / 2, y - s / 2);
            path.LineTo(x + s / 2, y - s / 2);
            path.LineTo(x - s / 2, y + s / 2);
            path.LineTo(x + s / 2, y + s / 2);
            k.Canvas.DrawPath(path, z);
        }
    }

    static void Cheeks(EmojiKit k)
    {
        k.Fill(Shapes.Ellipse(C - 66, 136, 16, 10), SKColor.Parse("#FF7A6A").WithAlpha(120));
        k.Fill(Shapes.Ellipse(C + 66, 136, 16, 10), SKColor.Parse("#FF7A6A").WithAlpha(120));
    }
}
