namespace Durak.Engine.Scenes;

// Components: added by type, found by type on this object, its subtree or its ancestors.
public sealed partial class SceneObject
{
    private readonly List<Component> _components = new();

    public IReadOnlyList<Component> Components => _components;

    // The update pass walks these by index every tick; an interface enumerator would be an allocation per object.
    internal List<Component> ComponentList => _components;

    /// <summary>The object's UI rectangle, if it has one.</summary>
    public UI.RectTransform? Rect { get; private set; }

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        // An object has one rectangle, as it has one transform: asking again returns it.
        if (typeof(T) == typeof(UI.RectTransform) && Rect is T existing)
            return existing;
        var component = new T();
        if (component is UI.RectTransform rect)
            Rect = rect;

        component.Bind(this);
        _components.Add(component);
        component.InvokeAttached();
        if (_live)
            component.OnObjectActivated();
        Scene?.MarkChanged(this);
        return component;
    }

    /// <summary>The component of type <typeparamref name="T"/>, adding one when there is none.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>Removes and destroys one component of this object.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Object != this || !_components.Contains(component))
            throw new InvalidOperationException($"{component.GetType().Name} is not a component of '{Path}'.");
        if (_live)
            component.OnObjectDeactivated();
        component.InvokeDestroy();
        _components.Remove(component);
        if (component == Rect)
            Rect = null;
        Scene?.MarkChanged(this);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && !component.IsDestroyed)
                return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>
    /// The first <typeparamref name="T"/> on this object or a descendant, depth first; objects that
    /// are switched off (themselves or an ancestor) only when asked. A detached tree counts as on
    /// where its own switches are on, so a template's parts can be found before it is placed.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInTree)
            yield break;
        foreach (var match in GetComponents<T>())
            yield return match;
        foreach (var child in _children.ToArray())
            foreach (var match in child.GetComponentsInChildren<T>(includeInactive))
                yield return match;
    }

    private bool ActiveInTree => _live || (_activeSelf && !_destroying && (Parent?.ActiveInTree ?? Scene is null));

    public T? GetComponentInParent<T>() where T : class
    {
        for (var current = this; current is not null; current = current.Parent)
            if (current.GetComponent<T>() is { } match)
                return match;
        return null;
    }

    private void NotifyChildrenChanged()
    {
        foreach (var component in _components)
            component.InvokeChildrenChanged();
    }

    private void NotifyParentChanged()
    {
        foreach (var component in _components)
            component.InvokeParentChanged();
    }
}
