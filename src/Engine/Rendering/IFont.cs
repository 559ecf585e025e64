using System.Numerics;

namespace Durak.Engine.Rendering;

/// <summary>Text measurement for one font; sizes are the font size in design pixels.</summary>
public interface IFontMetrics
{
    /// <summary>Width and line height of one line of <paramref name="text"/> drawn at <paramref name="size"/>.</summary>
    Vector2 Measure(string text, float size);

    /// <summary>Distance between baselines of consecutive lines at <paramref name="size"/>.</summary>
    float LineHeight(float size);
}

/// <summary>A font the backend can draw with.</summary>
public interface IFont
{
    string Name { get; }
    IFontMetrics Metrics { get; }
}
