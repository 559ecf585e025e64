/*
 * Checks how installers, the container and the scene's components are wired together by
 * CompositionRoot.Install. The nested types are the fixtures: Wallet takes a Clock in its
 * constructor, while Popup and Highlighter need each other and can do so because both receive
 * their collaborators through Construct methods. Their logs, counters and flags record which calls
 * came, how often and in what order. The tests cover a full wiring, registrations that are missing
 * or doubled, and containers limited to one subtree.
 */
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Engine.Tests.Injection;

public sealed class CompositionRootTests
{
    public sealed class Clock;

    public sealed class Wallet(Clock clock)
    {
        /// <summary>
        /// Static, so it keeps counting across the tests of this class; a test has to compare it
        /// with a value read beforehand, not with a fixed number.
        /// </summary>
        public static int Made { get; set; }
        public Clock Clock { get; } = clock;
        public int Id { get; } = ++Made;
    }

    /// <summary>
    /// Has no constructor parameters: the popup arrives through Construct, and the log shows
    /// whether that happened before Initialize.
    /// </summary>
    public sealed class Highlighter : IInitializable
    {
        public List<string> Log { get; } = new();
        public Popup? Popup { get; private set; }

        public void Construct(Popup popup)
        {
            Popup = popup;
            Log.Add("construct");
        }

        public void Initialize() => Log.Add("initialize");
    }

    public class Screen : Component
    {
        public List<string> Log { get; } = new();
        public Wallet? Wallet { get; private set; }

        /// <summary>
        /// Has a different parameter list from the Construct in Popup, so it is an overload and not
        /// an override. Both have to be called on a Popup, this one first, which gives the log
        /// "base", "popup".
        /// </summary>
        protected void Construct(Wallet wallet)
        {
            Wallet = wallet;
            Log.Add("base");
        }
    }

    public sealed class Popup : Screen
    {
        public Clock? Clock { get; private set; }
        /// <summary>
        /// Becomes true only if Construct ran before Awake, since Awake copies whether the clock
        /// was already there.
        /// </summary>
        public bool AwakeSawClock { get; private set; }

        public void Construct(Clock clock, Highlighter highlighter)
        {
            Clock = clock;
            Log.Add("popup");
        }

        protected override void Awake() => AwakeSawClock = Clock is not null;
    }

    public sealed class Badge : Component
    {
        /// <summary>
        /// Counts the Construct calls, so a component served by two containers in turn would show
        /// 2.
        /// </summary>
        public int Calls { get; private set; }
        public Clock? Clock { get; private set; }
        public Wallet? Wallet { get; private set; }

        /// <summary>
        /// The wallet has a default value, so a container without a Wallet passes null here and
        /// does not report it as missing.
        /// </summary>
        public void Construct(Clock clock, Wallet? wallet = null)
        {
            Calls++;
            Clock = clock;
            Wallet = wallet;
        }
    }

    /// <summary>
    /// Wraps a lambda as an installer, so each test can write its registrations in place.
    /// </summary>
    private sealed class Installer(Action<IServiceCollection, Scene> install) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene) => install(services, scene);
    }

    [Fact]
    public void Inactive_components_and_later_copies_get_their_collaborators_and_eager_services_come_after_all_installers()
    {
        var scene = new Scene();
        var root = scene.CreateRoot("root");
        var popupObject = new SceneObject("popup", root);
        // Switched off before the popup is added, so the test proves that Install also reaches
        // components on inactive objects.
        popupObject.SetActive(false);
        var popup = popupObject.AddComponent<Popup>();
        var made = Wallet.Made;

        // The wallet (eager) needs the clock that a later installer registers.
        using var container = CompositionRoot.Install(scene,
        [
            new Installer((s, _) => s.Bind<Wallet>(eager: true)),
            new Installer((s, _) => s.BindInstance(new Clock()).BindComponent<Popup>(popupObject).BindWithInterfaces<Highlighter>(eager: true)),
        ]);

        // Read before the first Resolve, which could otherwise make the wallet itself and hide
        // that the eager registration had done nothing. One more than before means it was made
        // exactly once during Install.
        Assert.Equal(made + 1, Wallet.Made);
        var wallet = container.Resolve<Wallet>();
        Assert.Same(container.Resolve<Clock>(), wallet.Clock);
        Assert.Same(wallet, popup.Wallet);
        Assert.Equal(["base", "popup"], popup.Log);
        var highlighter = container.Resolve<Highlighter>();
        Assert.Same(popup, highlighter.Popup);
        Assert.Equal(["construct", "initialize"], highlighter.Log);
        // BindWithInterfaces has to give one shared instance under both the class and the
        // interface, not a second Highlighter.
        Assert.Same(highlighter, container.Resolve<IInitializable>());

        // The template builds its object after Install has finished, so the copy can get its
        // collaborators only when it is instantiated, and that must happen before its Awake.
        var copy = scene.Instantiate<Popup>(new Template("Prefabs/Popup", () =>
        {
            var obj = new SceneObject("copy");
            obj.AddComponent<Popup>();
            return obj;
        }), root);
        Assert.True(copy.AwakeSawClock);
        Assert.Same(wallet, copy.Wallet);
        // The count has not moved: the copy received the existing wallet, not one of its own.
        Assert.Equal(made + 1, Wallet.Made);
    }

    [Fact]
    public void Missing_service_is_named_with_the_component_and_parameter()
    {
        var scene = new Scene();
        var obj = scene.CreateRoot("menu");
        obj.SetActive(false);
        obj.AddComponent<Popup>();
        var error = Assert.Throws<WiringException>(() =>
            CompositionRoot.Install(scene, [new Installer((s, _) => s.BindInstance(new Clock()))]));
        Assert.Contains("Popup on 'menu'", error.Message);
        Assert.Contains("'wallet'", error.Message);
        Assert.Contains(nameof(Wallet), error.Message);
    }

    [Fact]
    public void Every_missing_registration_is_named_at_once_and_nothing_is_served()
    {
        var scene = new Scene();
        var menu = scene.CreateRoot("menu");
        menu.SetActive(false);
        var popup = menu.AddComponent<Popup>();
        var badge = new SceneObject("badge", menu).AddComponent<Badge>();
        // Highlighter is made by the container, and its own Construct needs a Popup nobody registers.
        var error = Assert.Throws<WiringException>(() =>
            CompositionRoot.Install(scene, [new Installer((s, _) => s.Bind<Highlighter>())]));

        // The order is part of the check: services made by the container come first, then
        // components in scene order, with the inherited Construct before the popup's own. Popup's
        // highlighter is not listed because it is registered, and neither is Badge's optional
        // wallet.
        Assert.Equal(
            ["Highlighter needs Popup ('popup')", "Popup on 'menu' needs Wallet ('wallet')", "Popup on 'menu' needs Clock ('clock')",
                "Badge on 'menu/badge' needs Clock ('clock')"],
            error.Missing);
        // Install checks everything before it serves anything, so a failed start leaves no
        // component half constructed.
        Assert.False(popup.Constructed);
        Assert.Equal(0, badge.Calls);
    }

    [Fact]
    public void A_scene_root_missing_a_collaborator_stops_the_start_instead_of_logging_it()
    {
        using var loop = new Durak.Engine.Timing.VirtualLoop();
        var scene = new Scene(loop.Loop);
        var menu = scene.CreateRoot("menu");
        menu.SetActive(false);
        menu.AddComponent<Popup>();
        var root = scene.CreateRoot("InjectContext");
        root.SetActive(false);
        root.AddComponent<SceneContext>().SetScene(new Installer((s, _) => s.BindInstance(new Clock())));
        // Activation is posted so that the installation runs inside the loop, where the exception
        // has to pass out through RunUntil.
        loop.Loop.Post(() => root.SetActive(true));

        // The condition is never true, so without an exception the run would just end after 100
        // virtual milliseconds and Assert.Throws would fail.
        var error = Assert.Throws<WiringException>(() => loop.RunUntil(() => false, 100));
        Assert.Contains("Popup on 'menu' needs Wallet ('wallet')", error.Message);
        Assert.Contains("Popup on 'menu' needs Highlighter ('highlighter')", error.Message);
        // Zero shows that the error was thrown to the caller and not counted as an ordinary scene
        // failure.
        Assert.Equal(0, scene.FailureCount);
    }

    [Fact]
    public void Registering_a_service_twice_is_refused_by_name()
    {
        var services = new ServiceCollection();
        services.BindInstance(new Clock());
        // Refused at the second registration itself, before any container is built.
        var error = Assert.Throws<InvalidOperationException>(() => services.Bind<Clock>());
        Assert.Contains("Clock is registered twice", error.Message);
        var scene = new Scene();
        var bare = scene.CreateRoot("bare");
        var missing = Assert.Throws<InvalidOperationException>(() => services.BindComponent<Popup>(bare));
        Assert.Contains("'bare'", missing.Message);
    }

    [Fact]
    public void A_start_up_container_serves_its_subtree_and_the_scene_root_later_constructs_only_the_rest()
    {
        var scene = new Scene();
        var startUp = scene.CreateRoot("startUp").AddComponent<Badge>();
        var later = scene.CreateRoot("menu").AddComponent<Badge>();
        var clock = new Clock();

        using var first = CompositionRoot.Install(scene, [new Installer((s, _) => s.BindInstance(clock))], only: startUp.Object);
        // The count pairs read (start-up, later): the first container serves only the subtree
        // passed as "only".
        Assert.Equal((1, 0), (startUp.Calls, later.Calls));
        Assert.Null(startUp.Wallet); // optional and not registered: its default

        using var root = CompositionRoot.Install(scene, [new Installer((s, _) => s.BindInstance(new Clock()).Bind<Wallet>())]);
        // The second Install covers the whole scene but passes over the badge already constructed,
        // which therefore stays at one call and keeps the first clock.
        Assert.Equal((1, 1), (startUp.Calls, later.Calls));
        Assert.Same(clock, startUp.Clock);
        Assert.Same(root.Resolve<Wallet>(), later.Wallet);
    }

    [Fact]
    public void A_served_subtree_serves_the_copies_placed_under_it_later_and_no_others()
    {
        var scene = new Scene();
        var part = scene.CreateRoot("part");
        var grid = new SceneObject("grid", part);
        var elsewhere = scene.CreateRoot("elsewhere");
        var clock = new Clock();
        using var container = CompositionRoot.Install(scene, [new Installer((s, _) => s.BindInstance(clock))], only: part);
        var cell = new Template("Cell", () =>
        {
            var obj = new SceneObject("cell");
            // The badge sits on a child of the cell, so serving a copy has to reach below its top
            // object.
            new SceneObject("picture", obj).AddComponent<Badge>();
            return obj;
        });

        // The grid is a child of the served part, so the container has to recognise a copy placed
        // deeper in its subtree. The other two copies, under a different root and with no parent,
        // must stay unserved.
        var inside = scene.Instantiate<Badge>(cell, grid);
        var outside = scene.Instantiate<Badge>(cell, elsewhere);
        var root = scene.Instantiate<Badge>(cell);

        Assert.Equal((1, 0, 0), (inside.Calls, outside.Calls, root.Calls));
        Assert.Same(clock, inside.Clock);
    }
}
