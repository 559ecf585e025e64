using System.Numerics;

namespace Durak.Engine.Rendering;

/// <summary>
/// How the fixed design screen sits in the window: scaled uniformly to fit and centred, with bars
/// on the spare sides. Design and window coordinates both run from the top-left corner, y down.
/// </summary>
public readonly record struct Viewport(Vector2 DesignSize, Vector2 WindowSize)
{
    public static readonly Vector2 DefaultDesignSize = new(1920, 1080);

    public float Scale => DesignSize.X <= 0 || DesignSize.Y <= 0
        ? 1f
        : MathF.Max(0f, MathF.Min(WindowSize.X / DesignSize.X, WindowSize.Y / DesignSize.Y));

    /// <summary>Window position of the design screen's top-left corner.</summary>
    public Vector2 Offset => (WindowSize - DesignSize * Scale) / 2;

    public Vector2 DesignToWindow(Vector2 design) => Offset + design * Scale;

    public Vector2 WindowToDesign(Vector2 window) => Scale <= 0 ? Vector2.Zero : (window - Offset) / Scale;

    public Rect DesignToWindow(Rect design) => new(
        Offset.X + design.X * Scale, Offset.Y + design.Y * Scale, design.Width * Scale, design.Height * Scale);
}
