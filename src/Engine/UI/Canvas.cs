using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI;

/// <summary>
/// The root of a UI subtree, drawn after the world in hierarchy order. Its rectangle is the design
/// screen, so a position in canvas space is a design-screen pixel, origin bottom-left, y up.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order, equal orders in scene order.</summary>
    public int SortOrder { get; set; }

    /// <summary>A new root canvas covering the design screen.</summary>
    public static Canvas Create(Scene scene, string name, Vector2? designSize = null)
    {
        var size = designSize ?? Viewport.DefaultDesignSize;
        var root = new SceneObject(name);
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        root.LocalPosition = new Vector3(size / 2, 0);
        var canvas = root.AddComponent<Canvas>();
        scene.AddRoot(root);
        return canvas;
    }
}
