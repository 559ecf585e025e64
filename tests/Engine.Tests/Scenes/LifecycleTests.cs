/*
 * Checks when components get their lifecycle calls: on activation, on entering a scene, during an
 * update pass, after a failure and on destruction. A nested recording component appends the
 * object's name and the call to one static list, which the tests compare with an exact expected
 * order. Since that list is shared, each test that reads it takes a lock on it and clears it
 * before the steps it measures.
 */
using Durak.Engine.Scenes;

namespace Durak.Engine.Tests.Scenes;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        // Tests of one class run one at a time, so a shared log is safe here.
        public static List<string> Log { get; } = new();
        /// <summary>
        /// Runs after the Update entry is written, so whatever it triggers is logged behind that
        /// entry. With null, only the entry is made.
        /// </summary>
        public Action? OnUpdate { get; set; }

        protected override void Awake() => Log.Add($"{Object.Name}.Awake");
        protected override void OnEnable() => Log.Add($"{Object.Name}.OnEnable");
        protected override void OnDisable() => Log.Add($"{Object.Name}.OnDisable");
        protected override void Start() => Log.Add($"{Object.Name}.Start");

        protected override void Update()
        {
            Log.Add($"{Object.Name}.Update");
            OnUpdate?.Invoke();
        }

        protected override void OnDestroy() => Log.Add($"{Object.Name}.OnDestroy");
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_then_starts_before_first_update()
    {
        var scene = new Scene();
        var root = scene.CreateRoot("root");
        var c = new SceneObject("c", root);
        // Must come before AddComponent: on an active object inside a scene, adding a component
        // wakes it at once.
        c.SetActive(false);
        var r = c.AddComponent<Recorder>();
        lock (Recorder.Log)
        {
            Recorder.Log.Clear();
            scene.Update();
            Assert.Empty(Recorder.Log);

            c.SetActive(true);
            // Both calls come from SetActive itself, with no update in between; Start waits for
            // the next pass.
            Assert.Equal(["c.Awake", "c.OnEnable"], Recorder.Log);
            scene.Update();
            scene.Update();
            Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.Update"], Recorder.Log);

            Recorder.Log.Clear();
            // Toggling the parent reaches c although c's own flag stays on. It gives one OnDisable
            // and one OnEnable, but no second Awake or Start.
            root.SetActive(false);
            root.SetActive(true);
            // Logs the second OnDisable. The update then has nothing to call, and Destroy adds
            // only OnDestroy because the component is already disabled.
            r.Enabled = false;
            scene.Update();
            c.Destroy();
            Assert.Equal(["c.OnDisable", "c.OnEnable", "c.OnDisable", "c.OnDestroy"], Recorder.Log);
            Assert.True(c.IsDestroyed);
            Assert.Empty(root.Children);
        }
    }

    [Fact]
    public void Detached_tree_stays_dormant_until_placed_in_a_scene()
    {
        var scene = new Scene();
        var tree = new SceneObject("t");
        lock (Recorder.Log)
        {
            Recorder.Log.Clear();
            tree.AddComponent<Recorder>();
            var hidden = new SceneObject("hidden", tree);
            hidden.AddComponent<Thrower>();
            hidden.SetActive(false);
            Assert.False(tree.ActiveInHierarchy);
            Assert.NotNull(tree.GetComponentInChildren<Recorder>());
            // The search skips hidden for its own switched-off flag, yet finds the Recorder on
            // tree, which is not active in the hierarchy either. Being outside a scene therefore
            // does not hide a component from it.
            Assert.Null(tree.GetComponentInChildren<Thrower>());
            Assert.NotNull(tree.GetComponentInChildren<Thrower>(includeInactive: true));
            Assert.Empty(Recorder.Log);
            tree.SetParent(scene.CreateRoot("root"));
            Assert.Equal(["t.Awake", "t.OnEnable"], Recorder.Log);
        }
    }

    [Fact]
    public void Destroying_during_the_update_pass_skips_the_destroyed_and_defers_the_new()
    {
        var scene = new Scene();
        var root = scene.CreateRoot("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        lock (Recorder.Log)
        {
            var ra = a.AddComponent<Recorder>();
            b.AddComponent<Recorder>();
            // Uses up the Start calls of a and b, so that the measured pass holds updates only.
            scene.Update();
            Recorder.Log.Clear();
            ra.OnUpdate = () =>
            {
                b.Destroy();
                new SceneObject("c", root).AddComponent<Recorder>();
            };
            scene.Update();
            // b is destroyed before its turn and gets no Update. c wakes at once inside the
            // callback, but its Start and Update wait for the next pass.
            Assert.Equal(["a.Update", "b.OnDisable", "b.OnDestroy", "c.Awake", "c.OnEnable"], Recorder.Log);
            Recorder.Log.Clear();
            ra.OnUpdate = null;
            scene.Update();
            Assert.Equal(["a.Update", "c.Start", "c.Update"], Recorder.Log);
            Assert.Equal(["a", "c"], root.Children.Select(c => c.Name));
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_update_is_counted_and_the_pass_goes_on()
    {
        var scene = new Scene();
        var root = scene.CreateRoot("root");
        // Added ahead of the Recorder, so the Recorder's entries show that the pass went on after
        // the exception.
        root.AddComponent<Thrower>();
        lock (Recorder.Log)
        {
            root.AddComponent<Recorder>();
            Recorder.Log.Clear();
            scene.Update();
            Assert.Equal(1, scene.FailureCount);
            Assert.Equal(["root.Start", "root.Update"], Recorder.Log);
            // With this set, the exception leaves Update instead of only being counted.
            scene.RethrowFailures = true;
            Assert.Throws<InvalidOperationException>(scene.Update);
        }
    }

    [Fact]
    public void Template_without_the_asked_component_is_refused_by_name()
    {
        var scene = new Scene();
        var template = new Template("Prefabs/Empty", () => new SceneObject("empty"));
        var error = Assert.Throws<InvalidOperationException>(() => scene.Instantiate<Recorder>(template));
        Assert.Contains("Prefabs/Empty", error.Message);
        Assert.Contains(nameof(Recorder), error.Message);
        // The refused instance must not stay behind as a root of the scene.
        Assert.Empty(scene.Roots);
    }
}
