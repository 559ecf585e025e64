using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI;

/// <summary>Alpha and input switches for a whole subtree; nested groups multiply their alphas.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    private bool _interactable = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (_alpha == value)
                return;
            _alpha = value;
            // A fading bubble redraws only where its subtree paints.
            if (SubtreeArea() is { } area)
                MarkChanged(area);
            else
                MarkChanged();
        }
    }

    /// <summary>
    /// The bounds, in this object's own space, of everything its shown subtree paints; null when some part of it
    /// may paint outside what it says (an overlay, a graphic of unknown extent).
    /// </summary>
    private Rect? SubtreeArea()
    {
        if (Scene is null || !Object.ActiveInHierarchy || !Matrix4x4.Invert(Object.WorldMatrix, out var toLocal))
            return null;
        Rect? area = null;
        return Collect(Object, toLocal, ref area) ? area ?? Object.Rect?.LocalRect : null;
    }

    private static bool Collect(SceneObject obj, Matrix4x4 toLocal, ref Rect? area)
    {
        if (!obj.ActiveInHierarchy)
            return true;
        foreach (var component in obj.Components)
        {
            if (!component.Enabled)
                continue;
            if (component is ICanvasOverlay or SpriteRenderer)
                return false;
            if (component is not Graphic graphic)
                continue;
            if (graphic.PaintedArea is not { } local)
                return false;
            var m = obj.WorldMatrix * toLocal;
            Span<Vector2> corners =
            [
                Transform(local.X, local.Y, m), Transform(local.XMax, local.Y, m),
                Transform(local.X, local.YMax, m), Transform(local.XMax, local.YMax, m),
            ];
            var bounds = Rect.Bounds(corners);
            area = area is { } sum ? Rect.Union(sum, bounds) : bounds;
        }

        foreach (var child in obj.Children)
            if (!Collect(child, toLocal, ref area))
                return false;
        return true;
    }

    private static Vector2 Transform(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>When false, no selectable in the subtree reacts (they show their disabled colour).</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            foreach (var selectable in Object.GetComponentsInChildren<Selectable>(includeInactive: true))
                selectable.RefreshState();
            MarkChanged();
        }
    }

    /// <summary>When false, the pointer passes through the subtree as if it were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether every enabled group from <paramref name="obj"/> up lets selectables react.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var current = obj; current is not null; current = current.Parent)
            foreach (var group in current.GetComponents<CanvasGroup>())
                if (group.Enabled && !group.Interactable)
                    return false;
        return true;
    }
}
