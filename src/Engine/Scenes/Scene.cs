using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Engine.Scenes;

/// <summary>
/// The whole scene: its roots in order, the per-frame update of alive components in scene order,
/// and a change counter the renderer reads to draw only when something visible changed.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _pass = new();

    public Scene(ILogger? logger = null) => Logger = logger ?? NullLogger.Instance;

    /// <summary>Builds a scene updated by <paramref name="loop"/>'s update phase.</summary>
    public Scene(MainLoop loop, ILogger? logger = null) : this(logger ?? loop.Logger)
    {
        Loop = loop;
        _tweens = TweenService.For(loop);
        Attach(loop);
    }

    public ILogger Logger { get; }

    private readonly TweenService? _tweens;

    /// <summary>The loop that updates this scene; null for a scene stepped by hand in a test.</summary>
    public MainLoop? Loop { get; }

    /// <summary>The loop's task service: every wait a component starts goes through it.</summary>
    public TaskService Tasks => RequireLoop().Tasks;

    /// <summary>The loop's tweens.</summary>
    public TweenService Tweens => _tweens ?? throw NoLoop();

    /// <summary>The loop's clock reading at the start of the current frame, in ms.</summary>
    public double Time => RequireLoop().Time;

    private MainLoop RequireLoop() => Loop ?? throw NoLoop();

    private static InvalidOperationException NoLoop() =>
        new("This scene has no main loop: build it with Scene(loop) to use tasks, tweens or the clock.");

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal List<SceneObject> RootList => _roots;

    /// <summary>Grows on every visible change (transform, active, looks, text).</summary>
    public long Version { get; private set; }

    /// <summary>Lifecycle calls that threw; each is logged.</summary>
    public int FailureCount { get; private set; }

    /// <summary>When set (in tests), a failing lifecycle call is logged and then thrown on, not absorbed.</summary>
    public bool RethrowFailures { get; set; }

    private readonly Dictionary<object, Action> _late = new();

    /// <summary>Called after the update pass, before tweens.</summary>
    public event Action? LateUpdate;

    /// <summary>The font of labels that name none.</summary>
    public Rendering.IFont DefaultFont { get; set; } = Rendering.MonospaceFont.Instance;

    /// <summary>
    /// Queues <paramref name="work"/> for the end of this frame's update pass (or the next draw),
    /// once per <paramref name="key"/>: layouts rebuild once however many children changed.
    /// </summary>
    public void RunLate(object key, Action work) => _late[key] = work;

    /// <summary>Runs the queued late work now; work queued meanwhile runs too.</summary>
    public void FlushLate()
    {
        for (var round = 0; _late.Count > 0 && round < 100; round++)
        {
            var batch = _late.Values.ToArray();
            _late.Clear();
            foreach (var work in batch)
                work();
        }
    }

    /// <summary>A change since <see cref="WholeChangeVersion"/> that shows only inside one rectangle of an object.</summary>
    public readonly record struct AreaChange(long Version, SceneObject Object, Rendering.Rect LocalRect);

    // Beyond this many areas a frame is cheaper drawn whole than clipped piece by piece.
    private const int MaxAreaChanges = 16;

    private readonly List<AreaChange> _areaChanges = new();

    /// <summary>The version of the last change that may show anywhere on screen.</summary>
    public long WholeChangeVersion { get; private set; }

    /// <summary>The changes after <see cref="WholeChangeVersion"/>, oldest first; each shows only inside its area.</summary>
    public IReadOnlyList<AreaChange> AreaChanges => _areaChanges;

    public void MarkChanged() => MarkChanged(by: null);

    /// <summary>
    /// A whole change that <paramref name="by"/> made (moved, say): a debug count names the object too. An object
    /// that is not shown changes nothing on screen; showing it later redraws anyway.
    /// </summary>
    internal void MarkChanged(SceneObject? by)
    {
        if (by is { ActiveInHierarchy: false })
            return;
        WholeChangeVersion = ++Version;
        _areaChanges.Clear();
        WholeChanges?.Record(by);
    }

    /// <summary>When set (a debug log), counts who asked for whole-screen redraws.</summary>
    public ChangeSources? WholeChanges { get; set; }

    /// <summary>
    /// Marks a change whose pixels all lie inside <paramref name="localRect"/> of <paramref name="obj"/>'s own
    /// space (a ring filling up), so a frame may redraw just that part of the screen.
    /// </summary>
    public void MarkChanged(SceneObject obj, Rendering.Rect localRect)
    {
        if (!obj.ActiveInHierarchy)
            return;
        // One entry per object, at its newest version: a ring that steps all turn long stays one entry.
        var index = _areaChanges.FindIndex(c => c.Object == obj);
        if (index >= 0)
        {
            localRect = Rendering.Rect.Union(localRect, _areaChanges[index].LocalRect);
            _areaChanges.RemoveAt(index);
        }
        else if (_areaChanges.Count >= MaxAreaChanges)
        {
            MarkChanged();
            return;
        }

        _areaChanges.Add(new AreaChange(++Version, obj, localRect));
    }

    public void Attach(MainLoop loop) => loop.UpdatePhase += Update;

    public void Detach(MainLoop loop) => loop.UpdatePhase -= Update;

    /// <summary>A new empty object at the end of the roots.</summary>
    public SceneObject CreateRoot(string name)
    {
        var root = new SceneObject(name);
        root.AttachAsRoot(this);
        return root;
    }

    /// <summary>Makes a parentless object a root of this scene; it comes alive if it is active.</summary>
    public void AddRoot(SceneObject root) => root.AttachAsRoot(this);

    /// <summary>An object by a slash-separated path from a root ("Menu/Play").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        var root = _roots.FirstOrDefault(r => r.Name == rootName);
        return root is null || slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    /// <summary>Every alive component of type <typeparamref name="T"/> (or inactive ones too), in scene order.</summary>
    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class =>
        _roots.ToArray().SelectMany(r => r.GetComponentsInChildren<T>(includeInactive));

    /// <summary>
    /// One update pass: Start (once) then Update for each alive, enabled component in scene order.
    /// Objects made or destroyed during the pass are handled safely: new ones wait for the next
    /// frame, destroyed ones are skipped.
    /// </summary>
    public void Update()
    {
        _pass.Clear();
        for (var i = 0; i < _roots.Count; i++)
            Collect(_roots[i]);
        foreach (var component in _pass)
        {
            if (!component.IsActiveAndEnabled)
                continue;
            if (!component.Started)
            {
                component.Started = true;
                component.InvokeStart();
                if (!component.IsActiveAndEnabled)
                    continue;
            }

            if (component.Hooks.Update)
                component.InvokeUpdate();
        }

        _pass.Clear();
        LateUpdate?.Invoke();
        FlushLate();
    }

    internal int IndexOfRoot(SceneObject root) => _roots.IndexOf(root);

    internal void AddRootInternal(SceneObject root)
    {
        _roots.Add(root);
        root.IsSceneRoot = true;
    }

    internal void RemoveRootInternal(SceneObject root) => _roots.Remove(root);

    internal void ReportFailure(Component component, string call, Exception error)
    {
        FailureCount++;
        Logger.LogError(error, "{Call} of {Component} failed", call, component);
        if (RethrowFailures)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled)
                continue;
            var (start, update) = component.Hooks;
            if (update || (start && !component.Started))
                _pass.Add(component);
            else
                component.Started = true;
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i]);
    }
}
