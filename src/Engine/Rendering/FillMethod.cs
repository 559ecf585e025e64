namespace Durak.Engine.Rendering;

/// <summary>How a partially filled picture is cut.</summary>
public enum FillMethod
{
    /// <summary>The left part shows, amount × width of it.</summary>
    Horizontal,

    /// <summary>A pie from 12 o'clock, clockwise as seen on screen, amount × 360 degrees of it.</summary>
    Radial360,
}
