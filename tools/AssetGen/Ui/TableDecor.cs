using SkiaSharp;

namespace Durak.AssetGen.Ui;

/// <summary>Felt, rings, badge and deck shadow: the pictures of the playing table.</summary>
public static class TableDecor
{
    /// <summary>
    /// The felt, drawn for any size as it looks at 1920 wide: the game ships it at half that, stretched, since
    /// a soft texture loses nothing there and decodes in a quarter of the time.
    /// </summary>
    public static void Felt(SKCanvas canvas, int w, int h)
    {
        var scale = w / 1920f;
        using (var baseFill = Paints.Radial(new SKPoint(w / 2f, h * 0.45f), w * 0.62f,
            [SKColor.Parse("#2F8A4E"), SKColor.Parse("#22703D"), SKColor.Parse("#124A27")], [0, 0.55f, 1]))
        {
            canvas.DrawRect(0, 0, w, h, baseFill);
        }
        // Fine fibres: short faint strokes at seeded places, so the felt is not a flat colour.
        var rng = new Rng(1920);
        using var light = Paints.Stroke(SKColors.White.WithAlpha(10), 1.2f * scale);
        using var dark = Paints.Stroke(SKColors.Black.WithAlpha(14), 1.2f * scale);
        var fibres = (int)(26000 * scale * scale);
        for (var i = 0; i < fibres; i++)
        {
            var x = (float)rng.Range(0, w);
            var y = (float)rng.Range(0, h);
            var a = (float)rng.Range(0, Math.PI);
            var len = (float)rng.Range(2, 6) * scale;
            canvas.DrawLine(x, y, x + len * MathF.Cos(a), y + len * MathF.Sin(a), i % 2 == 0 ? light : dark);
        }
        using var vignette = Paints.Radial(new SKPoint(w / 2f, h / 2f), w * 0.7f,
            [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(120)], [0, 0.6f, 1]);
        canvas.DrawRect(0, 0, w, h, vignette);
    }

    /// <summary>A plain white ring, tinted by the game (red attacker, green defender) and filled radially as a timer.</summary>
    public static void TimerRing(SKCanvas canvas, int size)
    {
        using var ring = Paints.Stroke(SKColors.White, 18);
        ring.StrokeCap = SKStrokeCap.Butt;
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 10, ring);
    }

    public static void AvatarFrame(SKCanvas canvas, int size)
    {
        var c = size / 2f;
        using (var ring = Paints.Stroke(SKColors.White, 14))
        {
            ring.Shader = SKShader.CreateSweepGradient(new SKPoint(c, c),
                [SKColor.Parse("#FFE7A0"), SKColor.Parse("#C98A2A"), SKColor.Parse("#FFE7A0"), SKColor.Parse("#C98A2A"), SKColor.Parse("#FFE7A0")], null);
            canvas.DrawCircle(c, c, c - 9, ring);
        }
        using var inner = Paints.Stroke(SKColor.Parse("#7A4E12"), 3);
        canvas.DrawCircle(c, c, c - 17, inner);
        using var outer = Paints.Stroke(SKColor.Parse("#7A4E12"), 2);
        canvas.DrawCircle(c, c, c - 2, outer);
    }

    public static void Badge(SKCanvas canvas, int size)
    {
        var c = size / 2f;
        using (var shadow = Paints.Shadow(SKColors.Black.WithAlpha(100), 3))
        {
            canvas.DrawCircle(c, c + 2, c - 6, shadow);
        }
        using (var fill = Paints.Linear(new SKPoint(0, 0), new SKPoint(0, size), SKColor.Parse("#FF6B5E"), SKColor.Parse("#C81E2A")))
        {
            canvas.DrawCircle(c, c, c - 6, fill);
        }
        using var rim = Paints.Stroke(SKColors.White, 5);
        canvas.DrawCircle(c, c, c - 8, rim);
    }

    public static void DeckShadow(SKCanvas canvas, int w, int h)
    {
        using var shadow = Paints.Shadow(SKColors.Black.WithAlpha(130), 14);
        canvas.DrawRoundRect(new SKRect(36, 36, w - 36, h - 36), 26, 26, shadow);
    }

    /// <summary>Soft glow around a card (320×460 inside a 20 px margin), tinted for hints or selection.</summary>
    public static void CardGlow(SKCanvas canvas, int w, int h)
    {
        using var ring = Paints.Stroke(SKColors.White, 12);
        ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
        canvas.DrawRoundRect(new SKRect(20, 20, w - 20, h - 20), 24, 24, ring);
    }

    /// <summary>A white glow with soft rays, fading out to the edge: tinted, it shines behind a reward that waits.</summary>
    public static void Shine(SKCanvas canvas, int size)
    {
        var c = size / 2f;
        using (var rays = Paints.Fill(SKColors.White.WithAlpha(70)))
        {
            rays.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
            using var path = new SKPath();
            const int count = 12;
            for (var i = 0; i < count; i++)
            {
                var a0 = (i - 0.18f) * 2 * MathF.PI / count;
                var a1 = (i + 0.18f) * 2 * MathF.PI / count;
                var r = c - 8;
                path.MoveTo(c, c);
                path.LineTo(c + r * MathF.Cos(a0), c + r * MathF.Sin(a0));
                path.LineTo(c + r * MathF.Cos(a1), c + r * MathF.Sin(a1));
                path.Close();
            }

            using var fade = Paints.Radial(new SKPoint(c, c), c, [SKColors.White, SKColors.White.WithAlpha(0)], [0.2f, 1f]);
            canvas.SaveLayer();
            canvas.DrawPath(path, rays);
            fade.BlendMode = SKBlendMode.DstIn;
            canvas.DrawRect(0, 0, size, size, fade);
            canvas.Restore();
        }

        using var glow = Paints.Radial(new SKPoint(c, c), c * 0.8f,
            [SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(90), SKColors.White.WithAlpha(0)], [0, 0.45f, 1]);
        canvas.DrawCircle(c, c, c, glow);
    }

    /// <summary>The dark disc laid over a portrait behind its status word.</summary>
    public static void AvatarDarker(SKCanvas canvas, int size)
    {
        using var fill = Paints.Fill(SKColors.Black.WithAlpha(150));
        canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 2, fill);
    }
}
