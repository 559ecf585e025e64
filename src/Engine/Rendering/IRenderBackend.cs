using System.Numerics;

namespace Durak.Engine.Rendering;

/// <summary>
/// What the scene renderer needs from a window. Every transform maps a shape's own unit space
/// into design pixels (top-left origin, y down); the backend applies the frame's
/// <see cref="Viewport"/> to reach window pixels. Calls come only from the loop thread, between
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The drawable size of the window in pixels.</summary>
    Vector2 WindowSize { get; }

    /// <summary>
    /// Starts a frame: the whole window is cleared to <paramref name="clear"/>. With a
    /// <paramref name="redrawArea"/> (design pixels) only that part of the last frame is cleared and
    /// drawn anew, the rest kept; a backend that cannot keep its last frame draws everything.
    /// </summary>
    void BeginFrame(in Viewport viewport, Color clear, Rect? redrawArea = null);

    /// <summary>
    /// Draws the unit quad (0,0)-(1,1) through <paramref name="transform"/>; the quad's corner (u,v)
    /// samples the texture at uv.X + u × uv.Width, uv.Y + v × uv.Height (negative sizes flip).
    /// A null texture draws a solid quad of the tint.
    /// </summary>
    void DrawQuad(ITexture? texture, in Matrix3x2 transform, in Rect uv, Color tint);

    /// <summary>As <see cref="DrawQuad"/>, showing only the <paramref name="amount"/> (0..1) cut by <paramref name="method"/>.</summary>
    void DrawFilledQuad(ITexture? texture, in Matrix3x2 transform, in Rect uv, Color tint, FillMethod method, float amount);

    /// <summary>
    /// Draws one line of text in one colour. In the run's own space the line's top-left corner is
    /// the origin, x runs right and y down, in pixels of a font at <paramref name="size"/>;
    /// <paramref name="transform"/> maps that space to design pixels (it may rotate and scale).
    /// </summary>
    void DrawText(IFont font, string text, float size, Color color, in Matrix3x2 transform);

    /// <summary>Limits drawing to a design-pixel rectangle until the matching <see cref="PopScissor"/>; the renderer already intersects nested masks.</summary>
    void PushScissor(in Rect designRect);

    void PopScissor();

    /// <summary>Ends the frame and presents it.</summary>
    void EndFrame();
}
