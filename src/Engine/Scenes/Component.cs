using System.Diagnostics.CodeAnalysis;

namespace Durak.Engine.Scenes;

/// <summary>
/// Behaviour or looks attached to a scene object. Lifecycle: <see cref="Awake"/> once, when the
/// object is first alive; <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever it becomes
/// alive and enabled or stops being so; <see cref="Start"/> once before the first
/// <see cref="Update"/>; <see cref="OnDestroy"/> once at the end (only after Awake).
/// </summary>
/// <remarks>
/// Every component class keeps its methods in a trimmed build: the injector finds Construct on them and
/// the update pass asks which hooks a class overrides.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract partial class Component
{
    private SceneObject? _object;
    private bool _enabled = true;
    private bool _awoken;
    private bool _enableCalled;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Scene? Scene => _object?.Scene;

    /// <summary>The scene's task service; a component must be in a scene with a loop to wait.</summary>
    protected Timing.TaskService Tasks => RequireScene().Tasks;

    /// <summary>The scene's tweens.</summary>
    protected Tweens.TweenService Tweens => RequireScene().Tweens;

    /// <summary>Whether this component sits in a scene that a loop runs, so it can wait and tween.</summary>
    protected bool HasLoop => Scene?.Loop is not null;

    private Scene RequireScene() =>
        Scene ?? throw new InvalidOperationException($"{this} is not in a scene: it has no loop, tasks or tweens yet.");

    public bool IsDestroyed { get; private set; }

    internal bool Started { get; set; }

    /// <summary>Set once an injector has called its Construct methods: a component is constructed once, whichever container reaches it.</summary>
    public bool Constructed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Scene?.MarkChanged(_object);
            if (!_awoken)
                return;
            if (value && Object.ActiveInHierarchy)
                CallEnable();
            else if (!value)
                CallDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _object is { ActiveInHierarchy: true };

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => _object is null ? GetType().Name : $"{GetType().Name} on '{_object.Path}'";

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }

    /// <summary>Children were added, removed, reordered, shown or hidden.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>The object moved to another parent.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Just added to its object, before any lifecycle call.</summary>
    protected virtual void OnAttached() { }

    /// <summary>Marks the scene changed so the next frame is drawn.</summary>
    protected void MarkChanged() => Scene?.MarkChanged(_object);

    /// <summary>Marks a change that shows only inside <paramref name="localRect"/> of the object's own space.</summary>
    protected void MarkChanged(Rendering.Rect localRect)
    {
        if (_object?.Scene is { } scene)
            scene.MarkChanged(_object, localRect);
    }

    internal void Bind(SceneObject owner) => _object = owner;

    internal bool IsAttached => _object is not null;

    internal void OnObjectActivated()
    {
        if (IsDestroyed)
            return;
        if (!_awoken)
        {
            _awoken = true;
            Guard(Awake, nameof(Awake));
        }

        if (_enabled && Object.ActiveInHierarchy)
            CallEnable();
    }

    internal void OnObjectDeactivated() => CallDisable();

    internal void InvokeAttached() => OnAttached();

    internal void InvokeStart() => Guard(Start, nameof(Start));

    internal void InvokeUpdate() => Guard(Update, nameof(Update));

    internal void InvokeChildrenChanged() => Guard(OnChildrenChanged, nameof(OnChildrenChanged));

    internal void InvokeParentChanged() => Guard(OnParentChanged, nameof(OnParentChanged));

    internal void InvokeDestroy()
    {
        if (IsDestroyed)
            return;
        CallDisable();
        IsDestroyed = true;
        if (_awoken)
            Guard(OnDestroy, nameof(OnDestroy));
        DisposeOwned();
    }

    private void CallEnable()
    {
        if (_enableCalled)
            return;
        _enableCalled = true;
        Guard(OnEnable, nameof(OnEnable));
    }

    private void CallDisable()
    {
        if (!_enableCalled)
            return;
        _enableCalled = false;
        Guard(OnDisable, nameof(OnDisable));
    }

    // A failing component must not take the frame down with it; the failure is logged and counted.
    private void Guard(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not Timing.LoopStopException)
        {
            var scene = Scene;
            if (scene is null)
                throw;
            scene.ReportFailure(this, what, e);
        }
    }
}
