using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Tests.Common;

/// <summary>
/// A test's world wired as the app wires its own: the game's installers the test names, and one test installer
/// that registers the fakes and the pieces the test built by hand. The container then constructs what the test
/// serves, so a component gets exactly the collaborators the app would give it.
/// </summary>
internal sealed class TestWorld(Scene scene)
{
    private readonly List<IInstaller> _installers = [];
    private readonly List<Action<IServiceCollection>> _fakes = [];

    public TestWorld With(params IInstaller[] installers)
    {
        _installers.AddRange(installers);
        return this;
    }

    /// <summary>A fake, or a piece the test made itself, registered under <typeparamref name="T"/>.</summary>
    public TestWorld Fake<T>(T instance) where T : class
    {
        _fakes.Add(services => services.BindInstance(instance));
        return this;
    }

    /// <summary>
    /// Fills one container and constructs <paramref name="parts"/> in this order, before the one-time start hooks run as
    /// they do in the app: a scene object with its whole subtree, active or not, and the copies later placed under it;
    /// or a single component alone (for a fixture that leaves its neighbours unwired, as the app's scenes that play no
    /// game do).
    /// </summary>
    public SceneContainer Serve(params object[] parts) =>
        // The container itself serves no subtree: the test installer's hook, the first, serves the parts.
        CompositionRoot.Install(scene, [new TestInstaller(_fakes, parts), .. _installers], only: []);

    private sealed class TestInstaller(List<Action<IServiceCollection>> fakes, object[] parts) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene)
        {
            foreach (var register in fakes)
                register(services);
            services.AddSingleton<IInitializable>(provider => new ServeParts(scene, provider.GetRequiredService<Injector>(), parts));
        }
    }

    private sealed class ServeParts(Scene scene, Injector injector, object[] parts) : IInitializable
    {
        public void Initialize()
        {
            foreach (var part in parts)
            {
                if (part is SceneObject obj)
                    injector.InjectTree(obj);
                else
                    injector.Inject(part);
            }

            var trees = parts.OfType<SceneObject>().ToArray();
            if (trees.Length > 0)
                scene.AddInstantiationHook((copy, parent) =>
                {
                    if (parent is not null && trees.Any(t => Within(parent, t)))
                        injector.InjectTree(copy);
                });
        }

        private static bool Within(SceneObject obj, SceneObject root)
        {
            for (var o = obj; o is not null; o = o.Parent)
                if (o == root)
                    return true;
            return false;
        }
    }
}
