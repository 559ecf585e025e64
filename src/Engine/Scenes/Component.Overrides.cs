using System.Collections.Concurrent;
using System.Reflection;

namespace Durak.Engine.Scenes;

// The update pass skips components whose type does not override Start or Update.
public abstract partial class Component
{
    private static readonly ConcurrentDictionary<Type, (bool Start, bool Update)> s_overrides = new();

    internal (bool Start, bool Update) Hooks => s_overrides.GetOrAdd(GetType(), static type =>
        (Overrides(type, nameof(Start)), Overrides(type, nameof(Update))));

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
