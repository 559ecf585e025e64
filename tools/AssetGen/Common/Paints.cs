/*
 * Creates ready-made antialiased paints and mixes colours for the drawing code. Every paint method
 * returns a new object that belongs to the caller, while the colour helpers work on plain values.
 * Darker and Lighter are both built on Lerp.
 */
using SkiaSharp;

namespace Durak.AssetGen;

/// <summary>Shorthands for the paints used everywhere; callers dispose them with using.</summary>
public static class Paints
{
    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past each end of an open line, so allow for that near edges.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Without stops the colours are spread evenly: three sit at 0, 0.5 and 1. Beyond the two
    /// points the end colours continue.
    /// </summary>
    public static SKPaint Linear(SKPoint from, SKPoint to, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(from, to, colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, params SKColor[] colors) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Takes one stop per colour, rising from 0 at the centre to 1 at the radius.
    /// </summary>
    public static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[] stops) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>A soft drop shadow under whatever is drawn with this paint.</summary>
    public static SKPaint Shadow(SKColor color, float blur) => new()
    {
        Color = color,
        IsAntialias = true,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
    };
}

public static class Colors
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Keep t within 0 to 1, or a channel may leave the byte range. Fractions are cut off, not
    /// rounded: from 0 to 255 at 0.5 gives 127.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t),
        (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t),
        (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The black it blends towards carries the colour's own alpha, so opacity stays the same; an
    /// amount of 0.25 takes a channel from 200 to 150.
    /// </summary>
    public static SKColor Darker(this SKColor c, float amount) => Lerp(c, new SKColor(0, 0, 0, c.Alpha), amount);

    public static SKColor Lighter(this SKColor c, float amount) => Lerp(c, new SKColor(255, 255, 255, c.Alpha), amount);

    public static SKColor WithA(this SKColor c, byte alpha) => c.WithAlpha(alpha);
}
