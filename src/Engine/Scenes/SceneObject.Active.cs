namespace Durak.Engine.Scenes;

// Showing and hiding, and destruction. An object is alive (active in hierarchy) when it and all
// its ancestors are active and its root belongs to a scene; components hear about every change.
public sealed partial class SceneObject
{
    private bool _activeSelf = true;
    private bool _live;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _live;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active)
            return;
        // A canvas piece shown or hidden (a popup, a tooltip) changes only where its subtree paints; under a hidden
        // parent it changes nothing.
        var known = false;
        Rendering.Rect? area = null;
        if (!active && Rect is not null && Parent is { } parent)
            known = UI.Graphic.TryGetSubtreeBounds(this, parent, out area);
        _activeSelf = active;
        Parent?.NotifyChildrenChanged();
        RefreshActive();
        if (active && Rect is not null && Parent is { } shownIn)
            known = UI.Graphic.TryGetSubtreeBounds(this, shownIn, out area);
        if (!known)
            Scene?.MarkChanged(Parent);
        else if (area is { } painted)
            Scene?.MarkChanged(Parent!, painted);
    }

    /// <summary>
    /// Disables and destroys the object, its components and its subtree, and removes it from its
    /// parent at once. Safe during the scene's update: the pass skips what was destroyed.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed || _destroying)
            return;
        _destroying = true;
        var scene = Scene;
        SetLive(false);
        DestroySubtree();
        var parent = Parent;
        Detach();
        SetScene(null);
        parent?.NotifyChildrenChanged();
        scene?.MarkChanged();
    }

    private bool _destroying;

    private void DestroySubtree()
    {
        foreach (var child in _children.ToArray())
        {
            child._destroying = true;
            child.DestroySubtree();
        }

        foreach (var component in _components.ToArray())
            component.InvokeDestroy();
        IsDestroyed = true;
    }

    private void RefreshActive()
    {
        var live = _activeSelf && !_destroying && (Parent is not null ? Parent._live : IsSceneRoot && Scene is not null);
        SetLive(live);
    }

    private void SetLive(bool live)
    {
        if (_live == live)
            return;
        _live = live;
        foreach (var component in _components.ToArray())
        {
            if (_live != live)
                return;
            if (live)
                component.OnObjectActivated();
            else
                component.OnObjectDeactivated();
        }

        foreach (var child in _children.ToArray())
        {
            if (_live != live)
                return;
            if (child.Parent == this)
                child.RefreshActive();
        }
    }
}
