using Durak.Engine.Raylib.Platform;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Desktop.Startup;

/// <summary>The scene as the window's content: its version says when to redraw, its renderer draws.</summary>
internal sealed class SceneWindowContent(Scene scene, SceneRenderer renderer, Func<bool>? busy = null) : IWindowContent
{
    public long Version
    {
        get
        {
            // Deferred layout work may still bump the version; settle it before comparing.
            scene.FlushLate();
            return scene.Version;
        }
    }

    public bool IsSettled => busy?.Invoke() != true;

    public void DrawFrame() => renderer.Draw();
}
