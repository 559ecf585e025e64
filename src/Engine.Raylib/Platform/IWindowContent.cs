namespace Durak.Engine.Raylib.Platform;

/// <summary>What the window shows: something that can say whether it changed and draw a whole frame.</summary>
public interface IWindowContent
{
    /// <summary>Grows whenever something visible changed; the window redraws only when it moved.</summary>
    long Version { get; }

    /// <summary>False while something is still on its way: a tween running, a picture loading.</summary>
    bool IsSettled { get; }

    /// <summary>Draws one frame from begin to end through the window's render backend.</summary>
    void DrawFrame();
}
