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
        _activeSelf = active;
        // Under a hidden parent it shows or hides nothing.
        Scene?.MarkChanged(Parent);
        Parent?.NotifyChildrenChanged();
        RefreshActive();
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
