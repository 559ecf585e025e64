using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Durak.Engine.Scenes;

// The update pass skips components whose type does not override Start or Update.
public abstract partial class Component
{
    private (bool Start, bool Update)? _hooks;

    // Asked for every component on every tick: kept on the instance rather than looked up by type.
    internal (bool Start, bool Update) Hooks => _hooks ??= ComponentHooks.Of(GetType());
}

// Outside Component: a reflection helper among a component's methods would itself be kept for reflection.
internal static class ComponentHooks
{
    private static readonly ConcurrentDictionary<Type, (bool Start, bool Update)> s_overrides = new();

    public static (bool Start, bool Update) Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (s_overrides.TryGetValue(type, out var hooks))
            return hooks;
        return s_overrides.GetOrAdd(type, (Overrides(type, "Start"), Overrides(type, "Update")));
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
