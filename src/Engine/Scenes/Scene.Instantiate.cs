namespace Durak.Engine.Scenes;

// Copies of templates. A copy is built detached, offered to the instantiation hooks (injection
// happens there, before any lifecycle call), then placed under its parent and comes alive.
public sealed partial class Scene
{
    private readonly List<Action<SceneObject, SceneObject?>> _instantiationHooks = new();

    /// <summary>Runs for every new copy before it is placed, e.g. to inject its components.</summary>
    public void AddInstantiationHook(Action<SceneObject> hook) => _instantiationHooks.Add((copy, _) => hook(copy));

    /// <summary>Runs for every new copy before it is placed, told the parent it goes under (null for a root).</summary>
    public void AddInstantiationHook(Action<SceneObject, SceneObject?> hook) => _instantiationHooks.Add(hook);

    /// <summary>
    /// A fresh copy of <paramref name="template"/> under <paramref name="parent"/> (a root when null),
    /// keeping the template's local placement.
    /// </summary>
    public SceneObject Instantiate(ITemplate template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is not null && parent.Scene != this)
            throw new InvalidOperationException($"Cannot instantiate '{template.Name}' under '{parent.Path}': it is not in this scene.");
        var copy = template.Build();
        foreach (var hook in _instantiationHooks)
            hook(copy, parent);
        if (parent is null)
            AddRoot(copy);
        else
            copy.SetParent(parent);
        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> and its <typeparamref name="T"/>; a template without one is refused, naming both.</summary>
    public T Instantiate<T>(ITemplate template, SceneObject? parent = null) where T : class
    {
        var copy = Instantiate(template, parent);
        if (copy.GetComponentInChildren<T>(includeInactive: true) is { } component)
            return component;
        copy.Destroy();
        throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} component.");
    }
}
