using Durak.Engine.Rendering;

namespace Durak.Engine.Raylib.Platform;

/// <summary>What the window shows: something that can say whether it changed and draw itself.</summary>
public interface IWindowContent
{
    /// <summary>Grows whenever something visible changed; the window redraws only when it moved.</summary>
    long Version { get; }

    /// <summary>False while something is still on its way: a tween running, a picture loading.</summary>
    bool IsSettled { get; }

    void Draw(IRenderBackend backend, in Viewport viewport);
}
