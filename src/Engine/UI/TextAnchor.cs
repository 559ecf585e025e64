using System.Numerics;

namespace Durak.Engine.UI;

/// <summary>Where content sits in a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 from the left edge.</summary>
    public static float Horizontal(this TextAnchor anchor) => (int)anchor % 3 / 2f;

    /// <summary>0, 0.5 or 1 from the top edge.</summary>
    public static float FromTop(this TextAnchor anchor) => (int)anchor / 3 / 2f;

    /// <summary>Offset of content of <paramref name="content"/> size inside <paramref name="space"/>: x from the left, y from the top.</summary>
    public static Vector2 Place(this TextAnchor anchor, Vector2 space, Vector2 content) =>
        new((space.X - content.X) * anchor.Horizontal(), (space.Y - content.Y) * anchor.FromTop());
}
