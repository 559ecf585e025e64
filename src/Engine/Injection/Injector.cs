using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Engine.Injection;

/// <summary>
/// Calls each object's <c>Construct</c> methods once, with every parameter resolved by type from
/// the container. A base class's Construct runs before its subclass's. A Construct is public or
/// protected (a private one is seen only on the object's own class). A component is served by its
/// own class; any other object by the type it is handed over as, which keeps the methods the injector
/// reads in a trimmed build.
/// </summary>
public sealed class Injector(IServiceProvider services)
{
    internal const DynamicallyAccessedMemberTypes Served =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    // Looked up once per class: reflection is a start-up cost, and every card copy asks again.
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> s_methods = new();

    private readonly ConditionalWeakTable<object, object> _done = new();

    /// <summary>An injector that serves just <paramref name="instances"/>, each under its own type: for copies made where no container serves the scene.</summary>
    public static Injector Of(params object[] instances)
    {
        var services = new ServiceCollection();
        foreach (var instance in instances)
            services.AddSingleton(instance.GetType(), instance);
        return new Injector(services.BuildServiceProvider());
    }

    /// <summary>Calls <paramref name="target"/>'s Construct methods unless they already ran; a missing service is refused naming the target and parameter.</summary>
    public void Inject<[DynamicallyAccessedMembers(Served)] T>(T target) where T : class
    {
        if (target is Component component)
        {
            InjectComponent(component);
            return;
        }

        if (_done.TryGetValue(target, out _))
            return;
        _done.Add(target, target);
        Call(target, typeof(T));
    }

    /// <summary>Injects every component of <paramref name="root"/>'s subtree, active or not, in scene order.</summary>
    public void InjectTree(SceneObject root)
    {
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            InjectComponent(component);
    }

    public void InjectScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
            InjectTree(root);
    }

    private void InjectComponent(Component component)
    {
        if (component.Constructed)
            return;
        component.Constructed = true;
        Call(component, component.GetType());
    }

    private void Call(object target, [DynamicallyAccessedMembers(Served)] Type type)
    {
        foreach (var method in ConstructMethods(type))
        {
            var parameters = method.GetParameters();
            var arguments = new object?[parameters.Length];
            for (var i = 0; i < parameters.Length; i++)
                arguments[i] = Resolve(target, parameters[i]);
            try
            {
                method.Invoke(target, arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new InvalidOperationException($"Construct of {Describe(target)} failed: {e.InnerException.Message}", e.InnerException);
            }
        }
    }

    // An optional parameter (a logger, say) keeps its default when nothing is registered for it.
    private object? Resolve(object target, ParameterInfo parameter)
    {
        if (services.GetService(parameter.ParameterType) is { } service)
            return service;
        if (parameter.HasDefaultValue)
            return parameter.DefaultValue;
        throw new InvalidOperationException(
            $"Cannot construct {Describe(target)}: parameter '{parameter.Name}' needs {parameter.ParameterType.Name}, which is not registered.");
    }

    /// <summary>What a component's Construct methods need and <paramref name="isRegistered"/> does not hold.</summary>
    internal static void CollectMissing(Component component, Func<Type, bool> isRegistered, ICollection<string> missing) =>
        CollectMissing(component, component.GetType(), isRegistered, missing);

    /// <summary>
    /// What the Construct methods of <paramref name="target"/>, served as <paramref name="type"/>, need and
    /// <paramref name="isRegistered"/> does not hold, one line each, naming the target, the parameter and its type.
    /// </summary>
    internal static void CollectMissing(object target, [DynamicallyAccessedMembers(Served)] Type type, Func<Type, bool> isRegistered, ICollection<string> missing)
    {
        foreach (var method in ConstructMethods(type))
        {
            foreach (var parameter in method.GetParameters())
            {
                if (parameter.HasDefaultValue || isRegistered(parameter.ParameterType))
                    continue;
                missing.Add($"{Describe(target)} needs {parameter.ParameterType.Name} ('{parameter.Name}')");
            }
        }
    }

    private static MethodInfo[] ConstructMethods([DynamicallyAccessedMembers(Served)] Type type)
    {
        if (s_methods.TryGetValue(type, out var known))
            return known;
        var found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.Name == "Construct" && !m.IsGenericMethodDefinition && m.DeclaringType is not null)
            .OrderBy(m => Depth(m.DeclaringType!))
            .ToArray();
        return s_methods.GetOrAdd(type, found);
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }

    private static string Describe(object target) => target is Component c ? c.ToString() : target is Type t ? t.Name : target.GetType().Name;
}
