namespace Durak.Engine.Scenes;

/// <summary>
/// A node of the scene: a name, a place in the hierarchy, a transform and the components that
/// give it behaviour and looks. A new object is detached (not alive) until it is parented under
/// an object of a scene or made a scene root.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private string _name;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        _name = name;
        if (parent is not null)
            SetParent(parent);
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>The scene this object lives in, or null while it is detached.</summary>
    public Scene? Scene { get; private set; }

    internal bool IsSceneRoot { get; set; }

    public bool IsDestroyed { get; private set; }

    public SceneObject GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Scene?.IndexOfRoot(this) ?? 0;

    /// <summary>Slash-separated names from the root, for messages and logs.</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: a root of its scene, or detached if it has none).
    /// With <paramref name="worldPositionStays"/> the object keeps where it is seen; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        ThrowIfDestroyed();
        if (parent == Parent && (parent is not null || IsSceneRoot || Scene is null))
            return;
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            for (var p = parent; p is not null; p = p.Parent)
                if (p == this)
                    throw new InvalidOperationException($"Cannot parent '{Path}' under its own descendant '{parent.Path}'.");
        }

        var world = worldPositionStays ? WorldMatrix : default;
        var scene = parent is null ? Scene : parent.Scene;
        var oldParent = Parent;
        Detach();
        if (parent is not null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else if (scene is not null)
        {
            scene.AddRootInternal(this);
        }

        SetScene(scene);
        if (worldPositionStays)
            SetWorldMatrix(world);
        else
            InvalidateWorld();
        oldParent?.NotifyChildrenChanged();
        parent?.NotifyChildrenChanged();
        NotifyParentChanged();
        RefreshActive();
        Scene?.MarkChanged();
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? Scene?.RootList;
        if (list is null)
            return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent?.NotifyChildrenChanged();
        Scene?.MarkChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a slash-separated path of names ("Panel/Title"), or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current._children.FirstOrDefault(c => c.Name == part);
            if (current is null)
                return null;
        }

        return current;
    }

    public override string ToString() => Path;

    private void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else if (IsSceneRoot)
        {
            Scene?.RemoveRootInternal(this);
        }

        IsSceneRoot = false;
    }

    private void SetScene(Scene? scene)
    {
        if (Scene == scene)
            return;
        Scene = scene;
        foreach (var child in _children)
            child.SetScene(scene);
    }

    internal void AttachAsRoot(Scene scene)
    {
        ThrowIfDestroyed();
        if (Parent is not null)
            throw new InvalidOperationException($"'{Path}' has a parent; only a parentless object can be a scene root.");
        if (IsSceneRoot && Scene == scene)
            return;
        Detach();
        scene.AddRootInternal(this);
        SetScene(scene);
        InvalidateWorld();
        RefreshActive();
        scene.MarkChanged();
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Scene object '{Path}' was destroyed.");
    }
}
