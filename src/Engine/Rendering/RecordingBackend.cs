using System.Numerics;

namespace Durak.Engine.Rendering;

public enum DrawKind
{
    Quad,
    FilledQuad,
    Text,
    PushScissor,
    PopScissor,
}

/// <summary>One call a backend received.</summary>
public sealed record DrawCall(DrawKind Kind, Matrix3x2 Transform = default, Color Color = default, ITexture? Texture = null,
    string? Text = null, float Size = 0, Rect Rect = default, FillMethod Fill = default, float Amount = 1)
{
    /// <summary>Where the shape's own origin lands in design pixels.</summary>
    public Vector2 Origin => Transform.Translation;
}

/// <summary>A headless backend that keeps the calls of the last frame, for tests and diagnostics.</summary>
public sealed class RecordingBackend : IRenderBackend
{
    private readonly List<DrawCall> _frame = new();

    public Vector2 WindowSize { get; set; } = Viewport.DefaultDesignSize;

    public IReadOnlyList<DrawCall> Calls => _frame;

    public int FramesEnded { get; private set; }

    public Viewport LastViewport { get; private set; }

    public IEnumerable<string> Texts => _frame.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!);

    /// <summary>The part the last frame redrew, in design pixels; null for the whole window.</summary>
    public Rect? LastRedrawArea { get; private set; }

    public void BeginFrame(in Viewport viewport, Color clear, Rect? redrawArea = null)
    {
        _frame.Clear();
        LastViewport = viewport;
        LastRedrawArea = redrawArea;
    }

    public void DrawQuad(ITexture? texture, in Matrix3x2 transform, in Rect uv, Color tint) =>
        _frame.Add(new DrawCall(DrawKind.Quad, transform, tint, texture, Rect: uv));

    public void DrawFilledQuad(ITexture? texture, in Matrix3x2 transform, in Rect uv, Color tint, FillMethod method, float amount) =>
        _frame.Add(new DrawCall(DrawKind.FilledQuad, transform, tint, texture, Rect: uv, Fill: method, Amount: amount));

    public void DrawText(IFont font, string text, float size, Color color, in Matrix3x2 transform) =>
        _frame.Add(new DrawCall(DrawKind.Text, transform, color, Text: text, Size: size));

    public void PushScissor(in Rect designRect) => _frame.Add(new DrawCall(DrawKind.PushScissor, Rect: designRect));

    public void PopScissor() => _frame.Add(new DrawCall(DrawKind.PopScissor));

    public void EndFrame() => FramesEnded++;
}
