using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI.Events;

/// <summary>Finds the canvas graphics under a screen point, topmost (last drawn) first.</summary>
public static class UiRaycaster
{
    /// <summary>
    /// Raycast targets whose rectangle holds <paramref name="screen"/> (design pixels, y up),
    /// outside any mask that clips them away and any canvas group that lets the pointer through.
    /// </summary>
    public static IReadOnlyList<Graphic> RaycastAll(Scene scene, Vector2 screen)
    {
        var hits = new List<Graphic>();
        foreach (var canvas in SceneRenderer.RootCanvases(scene))
            Collect(canvas.Object, screen, hits);
        hits.Reverse();
        return hits;
    }

    private static void Collect(SceneObject obj, Vector2 screen, List<Graphic> hits)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var group in obj.GetComponents<CanvasGroup>())
            if (group.Enabled && !group.BlocksRaycasts)
                return;
        if (obj.GetComponent<RectMask>() is { Enabled: true } && obj.Rect is { } maskRect && !maskRect.ContainsScreenPoint(screen))
            return;
        foreach (var component in obj.Components)
            if (component is Graphic { Enabled: true, RaycastTarget: true } graphic && obj.Rect is { } rect && rect.ContainsScreenPoint(screen))
                hits.Add(graphic);
        foreach (var child in obj.Children)
            Collect(child, screen, hits);
    }
}
