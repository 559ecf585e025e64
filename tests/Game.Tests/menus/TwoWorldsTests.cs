/*
 * Builds complete game worlds from the installers, each with its own loop, backend and scene, and
 * checks that they share nothing and clean up after themselves. A World prepares the backend,
 * hands the installers to an inactive root and then activates it, after which services can be
 * resolved through Get. Work belonging to one world is started inside its fixture's Enter scope,
 * so that what follows an await returns to that world's loop.
 */
using Data.Shop;
using Durak.Engine.Injection;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Tests.Menus;

public sealed class TwoWorldsTests
{
    /// <summary>A screen piece that shows the profile's coins, as a balance display does.</summary>
    private sealed class CoinsProbe : Component
    {
        public UserData? User { get; private set; }
        /// <summary>
        /// Starts at -1, which tells a probe that was never given its data from one showing a
        /// balance of zero.
        /// </summary>
        public int Shown { get; private set; } = -1;

        /// <summary>
        /// Called by injection. BindAndRun reports the present balance at once and later changes as
        /// they come, so Shown keeps up without polling.
        /// </summary>
        public void Construct(UserData userData)
        {
            User = userData;
            userData.Coins.BindAndRun(v => Shown = v);
        }
    }

    private sealed class TestPlatform(IStore store) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene)
        {
            services.BindInstance(store);
            services.BindInstance<ITextResources>(new DelegateTextResources(_ => "[]"));
            services.BindInstance(new PointerInput(scene, new ScriptedInput()));
        }
    }

    /// <summary>A loop, a backend of its own and a scene built from the game's installers, its root activated as sign-in does.</summary>
    private sealed class World : IDisposable
    {
        public World(int coins)
        {
            F = ServerFixture.Create();
            // Lasts to the end of the constructor, so all that is built below belongs to this
            // world's loop.
            using var entered = F.Enter();
            // Stored before the root is activated, so the first balance the services read is
            // already this one.
            F.SetServer("users/{me}/coins", coins);
            // A failure inside a component reaches the test and is not swallowed by the scene.
            Scene = new Scene(F.Loop.Loop) { RethrowFailures = true };
            var canvas = Canvas.Create(Scene, "Canvas").Object;
            // The probe sits on an inactive object, so the tests also show that injection reaches
            // hidden popups.
            var hidden = new SceneObject("Popup", canvas);
            hidden.SetActive(false);
            Probe = hidden.AddComponent<CoinsProbe>();
            var time = new SceneObject("Time", canvas).AddComponent<TimeControl>();
            var root = Scene.CreateRoot("InjectContext");
            // Held inactive until SetScene has supplied the installers, because activation is what
            // builds the container from them.
            root.SetActive(false);
            Root = root.AddComponent<SceneContext>();
            Root.SetScene(
                new ApplicationInstaller(F.Context),
                new TestPlatform(StoreDialog.Create(canvas)),
                new ServerInstaller(F.Context),
                new ServerSettingsInstaller(F.Context, time),
                new SettingsInstaller(F.Settings),
                new OtherUIInstaller());
            root.SetActive(true);
            F.Settle();
        }

        public ServerFixture F { get; }
        public Scene Scene { get; }
        public SceneContext Root { get; }
        public CoinsProbe Probe { get; }
        /// <summary>
        /// Usable once the root has been activated; before that there is no container to resolve
        /// from.
        /// </summary>
        public T Get<T>() where T : notnull => Root.Container!.Resolve<T>();

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Two_worlds_built_from_the_installers_on_one_thread_keep_their_own_services_balances_and_clock()
    {
        using var a = new World(coins: 1000);
        using var b = new World(coins: 7000);
        Assert.NotEqual(a.F.Uid, b.F.Uid);
        Assert.NotSame(a.Get<Server>(), b.Get<Server>());
        Assert.Same(a.Get<UserData>(), a.Probe.User);
        Assert.Same(b.Get<UserData>(), b.Probe.User);
        Assert.Equal((1000, 7000), (a.Probe.Shown, b.Probe.Shown));

        // World A is paid a video while world B's frames run too: each await comes back to its own loop.
        Task<RequestResult> add;
        // The scope covers just the start of the call. The rest runs as A's loop is advanced, with
        // B's frames on either side of it.
        using (a.F.Enter())
            add = a.Get<AddCoinsRequest>().Call(Durak.Backend.FunctionResults.VIDEO_REWARD, new Dictionary<string, object?>());
        b.F.Settle();
        a.F.Advance(1100);
        b.F.Settle();

        Assert.Equal(RequestResult.Ok, a.F.Await(add));
        // The video pays 1000, so A goes from 1000 to 2000, on screen and on the backend, while B
        // stays at 7000.
        Assert.Equal((2000, 7000), (a.Probe.Shown, b.Probe.Shown));
        Assert.Equal((2000, 7000), (a.F.ServerInt("users/{me}/coins"), b.F.ServerInt("users/{me}/coins")));
        Assert.Equal(["videoReward()"], a.F.Recorder.Calls);
        Assert.Empty(b.F.Recorder.Calls);
        Assert.True(b.F.Loop.Now < a.F.Loop.Now, "advancing one world's loop moved the other's");
    }

    [Fact]
    public void A_world_torn_down_leaves_no_listener_on_the_backend()
    {
        using var world = new World(coins: 1000);
        // Every service that listens, made as the app makes them.
        world.Get<UserData>();
        world.Get<ShopData>();
        world.Get<WinRewardsData>();
        world.Get<DailyChestRewardsData>();
        world.Get<LeagueSettings>();
        world.Get<SimpleConfigs>();
        world.F.Settle();
        // Makes sure there were listeners to remove, at least one for each of the six services
        // asked for; otherwise the zero below would prove nothing.
        Assert.True(world.F.Recorder.Listening >= 6, $"only {world.F.Recorder.Listening} listeners attached");

        using (world.F.Enter())
            foreach (var root in world.Scene.Roots.ToArray())
                root.Destroy();
        Assert.Equal(0, world.F.Recorder.Listening);
    }
}
