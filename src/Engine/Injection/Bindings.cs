using System.Diagnostics.CodeAnalysis;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Engine.Injection;

/// <summary>
/// Single-instance registrations. Each type is registered once; a second registration is refused
/// naming the type. <see cref="IInitializable"/> may be registered by many.
/// </summary>
public static class Bindings
{
    private const DynamicallyAccessedMemberTypes Made = Injector.Served | DynamicallyAccessedMemberTypes.PublicConstructors;

    /// <summary>A given instance: a scene object's component or a loaded record.</summary>
    public static IServiceCollection BindInstance<[DynamicallyAccessedMembers(Injector.Served)] T>(this IServiceCollection services, T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance, typeof(T).Name);
        Refuse(services, typeof(T));
        services.AddSingleton(instance);
        Instances(services).Add(new GivenInstance(instance, injector => injector.Inject(instance), (isRegistered, missing) =>
        {
            if (instance is Component component)
                Injector.CollectMissing(component, isRegistered, missing);
            else
                Injector.CollectMissing(instance, typeof(T), isRegistered, missing);
        }));
        return services;
    }

    /// <summary>
    /// A loaded record: <paramref name="load"/> runs now, at registration, and that very instance is registered.
    /// The container owns it: a disposable record is disposed with the container.
    /// </summary>
    public static IServiceCollection BindLoaded<[DynamicallyAccessedMembers(Injector.Served)] T>(this IServiceCollection services, Func<T> load) where T : class
    {
        Refuse(services, typeof(T));
        var loaded = load();
        services.BindInstance(loaded);
        if (loaded is IDisposable disposable)
            Owned(services).Add(disposable);
        return services;
    }

    /// <summary>The <typeparamref name="T"/> found on <paramref name="obj"/> (active or not); refused, naming both, when it has none.</summary>
    public static IServiceCollection BindComponent<[DynamicallyAccessedMembers(Injector.Served)] T>(this IServiceCollection services, SceneObject obj) where T : class
    {
        var component = obj.GetComponent<T>() ?? throw new InvalidOperationException(
            $"Cannot register {typeof(T).Name}: scene object '{obj.Path}' has no such component.");
        return services.BindInstance(component);
    }

    /// <summary>Made by the container from its constructor, then given its Construct call; eager ones are made right after installation.</summary>
    public static IServiceCollection Bind<[DynamicallyAccessedMembers(Made)] T>(this IServiceCollection services, bool eager = false) where T : class =>
        services.Bind<T, T>(eager);

    public static IServiceCollection Bind<TService, [DynamicallyAccessedMembers(Made)] TImplementation>(this IServiceCollection services, bool eager = false)
        where TService : class where TImplementation : class, TService
    {
        Refuse(services, typeof(TService));
        services.AddSingleton<TService>(Construct<TImplementation>);
        Constructed(services).Add(new ConstructedType(typeof(TImplementation), (isRegistered, missing) =>
            Injector.CollectMissing(typeof(TImplementation), typeof(TImplementation), isRegistered, missing)));
        if (eager)
            Eager(services).Add(typeof(TService));
        return services;
    }

    /// <summary>One constructed instance found under its own type and every interface it implements.</summary>
    public static IServiceCollection BindWithInterfaces<[DynamicallyAccessedMembers(Made | DynamicallyAccessedMemberTypes.Interfaces)] T>(this IServiceCollection services, bool eager = false) where T : class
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

    internal static EagerTypes Eager(IServiceCollection services) => Listed<EagerTypes>(services);

    /// <summary>The loaded records, which the container disposes (the ones it constructs it disposes itself).</summary>
    internal static OwnedInstances Owned(IServiceCollection services) => Listed<OwnedInstances>(services);

    /// <summary>The types the container makes, each with the check of what its Construct methods need.</summary>
    internal static ConstructedTypes Constructed(IServiceCollection services) => Listed<ConstructedTypes>(services);

    /// <summary>The given instances in registration order, each with the call that injects it under its bound type.</summary>
    internal static GivenInstances Instances(IServiceCollection services) => Listed<GivenInstances>(services);

    private static TList Listed<TList>(IServiceCollection services) where TList : class, new()
    {
        var existing = services.FirstOrDefault(d => d.ServiceType == typeof(TList))?.ImplementationInstance;
        if (existing is TList list)
            return list;
        var created = new TList();
        services.AddSingleton(created);
        return created;
    }

    private static T Construct<[DynamicallyAccessedMembers(Made)] T>(IServiceProvider provider) where T : class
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

    internal sealed class OwnedInstances : List<IDisposable>;

    internal sealed record ConstructedType(Type Type, Action<Func<Type, bool>, ICollection<string>> CollectMissing);

    internal sealed class ConstructedTypes : List<ConstructedType>;

    internal sealed record GivenInstance(object Instance, Action<Injector> Inject, Action<Func<Type, bool>, ICollection<string>> CollectMissing);

    internal sealed class GivenInstances : List<GivenInstance>;
}
