using System.Reflection;
using System.Runtime.CompilerServices;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Engine.Injection;

/// <summary>
/// Calls each object's <c>Construct</c> method once, with every parameter resolved by type from
/// the container. A base class's Construct runs before its subclass's.
/// </summary>
public sealed class Injector(IServiceProvider services)
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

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
    public void Inject(object target)
    {
        if (target is Component component)
        {
            if (component.Constructed)
                return;
            component.Constructed = true;
        }
        else if (_done.TryGetValue(target, out _))
        {
            return;
        }
        else
        {
            _done.Add(target, target);
        }

        foreach (var method in ConstructMethods(target.GetType()))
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

    /// <summary>Injects every component of <paramref name="root"/>'s subtree, active or not, in scene order.</summary>
    public void InjectTree(SceneObject root)
    {
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            Inject(component);
    }

    public void InjectScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
            InjectTree(root);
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

    private static IEnumerable<MethodInfo> ConstructMethods(Type type)
    {
        var chain = new Stack<MethodInfo>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var method in t.GetMethods(Declared))
                if (method.Name == "Construct" && !method.IsGenericMethodDefinition)
                    chain.Push(method);
        return chain;
    }

    private static string Describe(object target) => target is Component c ? c.ToString() : target.GetType().Name;
}
