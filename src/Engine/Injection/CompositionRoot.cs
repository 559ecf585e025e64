using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Engine.Injection;

/// <summary>
/// The filled container of a scene: its services and the injector that served the scene. Disposing it disposes
/// what it made and the records it loaded, so nothing of the world keeps listening once the world is gone.
/// </summary>
public sealed class SceneContainer(ServiceProvider services, Injector injector, IReadOnlyList<IDisposable> loaded) : IDisposable
{
    public IServiceProvider Services => services;
    public Injector Injector { get; } = injector;

    public T Resolve<T>() where T : notnull => services.GetRequiredService<T>();

    public void Dispose()
    {
        services.Dispose();
        for (var i = loaded.Count - 1; i >= 0; i--)
            loaded[i].Dispose();
    }
}

public static class CompositionRoot
{
    /// <summary>
    /// Runs every installer into one container, creates the eager services (after all installers,
    /// so they may depend on each other's registrations), calls Construct on every component of
    /// the scene, active or not, and on every later template copy, and then the Initialize hooks once.
    /// With <paramref name="only"/>, just that subtree is served, and the later copies placed under it:
    /// the start-up pieces that run before the scene's own root comes alive, or parts of a scene wired
    /// by installers of their own.
    /// </summary>
    public static SceneContainer Install(Scene scene, IEnumerable<IInstaller> installers, SceneObject? only = null) =>
        Install(scene, installers, only is null ? null : [only]);

    /// <summary>As above, serving just the subtrees <paramref name="only"/>, in this order, from one container.</summary>
    public static SceneContainer Install(Scene scene, IEnumerable<IInstaller> installers, IReadOnlyList<SceneObject>? only)
    {
        var services = new ServiceCollection();
        services.AddSingleton(scene);
        Injector? injector = null;
        services.AddSingleton(_ => injector!);
        foreach (var installer in installers)
            installer.Install(services, scene);

        var provider = services.BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true });
        injector = new Injector(provider);
        Check(scene, services, provider, only);
        foreach (var type in Bindings.Eager(services))
            provider.GetRequiredService(type);

        foreach (var given in Bindings.Instances(services))
        {
            // Serving a subtree, the scene's other components (and any held by no object) are wired elsewhere.
            if (only is not null && given.Instance is Component c && (!c.IsAttached || !Within(c.Object, only)))
                continue;
            given.Inject(injector);
        }

        if (only is not null)
        {
            foreach (var part in only)
                injector.InjectTree(part);
            // Copies made later under the subtrees (a grid's cells) are theirs; a container whose hook came first may have served them.
            scene.AddInstantiationHook((copy, parent) =>
            {
                if (parent is not null && Within(parent, only))
                    injector.InjectTree(copy);
            });
        }
        else
        {
            injector.InjectScene(scene);
            scene.AddInstantiationHook(injector.InjectTree);
        }

        foreach (var hook in provider.GetServices<IInitializable>().Distinct())
            hook.Initialize();
        return new SceneContainer(provider, injector, [.. Bindings.Owned(services)]);
    }

    // Every Construct parameter of what this container will serve, checked before anything is served, so
    // every missing registration is named at once and nothing half-wired starts.
    private static void Check(Scene scene, IServiceCollection services, ServiceProvider provider, IReadOnlyList<SceneObject>? only)
    {
        var known = provider.GetRequiredService<IServiceProviderIsService>();
        Func<Type, bool> isRegistered = known.IsService;
        var missing = new List<string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var constructed in Bindings.Constructed(services))
            constructed.CollectMissing(isRegistered, missing);
        foreach (var given in Bindings.Instances(services))
        {
            if (given.Instance is Component c && (c.Constructed || (only is not null && (!c.IsAttached || !Within(c.Object, only)))))
                continue;
            if (seen.Add(given.Instance))
                given.CollectMissing(isRegistered, missing);
        }

        IEnumerable<SceneObject> roots = only ?? scene.Roots;
        foreach (var root in roots)
        {
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                if (!component.Constructed && seen.Add(component))
                    Injector.CollectMissing(component, isRegistered, missing);
            }
        }

        if (missing.Count > 0)
            throw new WiringException(missing.Distinct().ToList());
    }

    private static bool Within(SceneObject obj, IReadOnlyList<SceneObject> roots)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                if (o == roots[i])
                    return true;
            }
        }

        return false;
    }
}
