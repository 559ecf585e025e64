using System.Globalization;
using System.Numerics;

namespace Durak.Engine.Rendering;

/// <summary>
/// A font whose every character is <see cref="Advance"/> × size wide; the headless stand-in, so
/// text widths in tests are exact and easy to reason about.
/// </summary>
public sealed class MonospaceFont(float advance = 0.5f, float lineHeight = 1.2f) : IFont, IFontMetrics
{
    public static readonly MonospaceFont Instance = new();

    public float Advance { get; } = advance;

    public string Name => "monospace";

    public IFontMetrics Metrics => this;

    public Vector2 Measure(string text, float size) =>
        new(new StringInfo(text).LengthInTextElements * Advance * size, LineHeight(size));

    public float LineHeight(float size) => lineHeight * size;
}
