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

    private Rect? SubtreeArea() => Scene is null ? null : Graphic.SubtreeBounds(Object, Object);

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
