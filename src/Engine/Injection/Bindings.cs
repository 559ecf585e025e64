using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Engine.Injection;

/// <summary>
/// Single-instance registrations. Each type is registered once; a second registration is refused
/// naming the type. <see cref="IInitializable"/> may be registered by many.
/// </summary>
public static class Bindings
{
    /// <summary>A given instance: a scene object's component or a loaded record.</summary>
    public static IServiceCollection BindInstance<T>(this IServiceCollection services, T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance, typeof(T).Name);
        Refuse(services, typeof(T));
        services.AddSingleton(instance);
        return services;
    }

    /// <summary>A loaded record: <paramref name="load"/> runs now, at registration, and that very instance is registered.</summary>
    public static IServiceCollection BindLoaded<T>(this IServiceCollection services, Func<T> load) where T : class
    {
        Refuse(services, typeof(T));
        return services.BindInstance(load());
    }

    /// <summary>The <typeparamref name="T"/> found on <paramref name="obj"/> (active or not); refused, naming both, when it has none.</summary>
    public static IServiceCollection BindComponent<T>(this IServiceCollection services, SceneObject obj) where T : class
    {
        var component = obj.GetComponent<T>() ?? throw new InvalidOperationException(
            $"Cannot register {typeof(T).Name}: scene object '{obj.Path}' has no such component.");
        return services.BindInstance(component);
    }

    /// <summary>Made by the container from its constructor, then given its Construct call; eager ones are made right after installation.</summary>
    public static IServiceCollection Bind<T>(this IServiceCollection services, bool eager = false) where T : class =>
        services.Bind<T, T>(eager);

    public static IServiceCollection Bind<TService, TImplementation>(this IServiceCollection services, bool eager = false)
        where TService : class where TImplementation : class, TService
    {
        Refuse(services, typeof(TService));
        services.AddSingleton<TService>(Construct<TImplementation>);
        if (eager)
            Eager(services).Add(typeof(TService));
        return services;
    }

    /// <summary>One constructed instance found under its own type and every interface it implements.</summary>
    public static IServiceCollection BindWithInterfaces<T>(this IServiceCollection services, bool eager = false) where T : class
    {
        services.Bind<T>(eager);
        // The platform's own interfaces (IDisposable and the like) are not services of the game.
        foreach (var contract in typeof(T).GetInterfaces().Where(i => i.Namespace?.StartsWith("System", StringComparison.Ordinal) != true))
        {
            if (contract != typeof(IInitializable))
                Refuse(services, contract);
            services.AddSingleton(contract, sp => sp.GetRequiredService<T>());
        }

        return services;
    }

    internal static EagerTypes Eager(IServiceCollection services)
    {
        var existing = services.FirstOrDefault(d => d.ServiceType == typeof(EagerTypes))?.ImplementationInstance;
        if (existing is EagerTypes list)
            return list;
        var created = new EagerTypes();
        services.AddSingleton(created);
        return created;
    }

    private static T Construct<T>(IServiceProvider provider) where T : class
    {
        var instance = ActivatorUtilities.CreateInstance<T>(provider);
        provider.GetService<Injector>()?.Inject(instance);
        return instance;
    }

    private static void Refuse(IServiceCollection services, Type type)
    {
        if (services.Any(d => d.ServiceType == type))
            throw new InvalidOperationException($"{type.Name} is registered twice; every service has one registration.");
    }

    internal sealed class EagerTypes : List<Type>;
}
