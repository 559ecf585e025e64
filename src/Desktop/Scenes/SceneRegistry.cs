using System.Reflection;

namespace Durak.Desktop.Scenes;

/// <summary>The visual scenes, found by looking for <see cref="IVisualScene"/> implementations.</summary>
public static class SceneRegistry
{
    private static readonly Lazy<IReadOnlyList<IVisualScene>> Discovered = new(() => Discover(typeof(SceneRegistry).Assembly));

    /// <summary>Every scene, by name.</summary>
    public static IReadOnlyList<IVisualScene> All => Discovered.Value;

    public static IVisualScene? Find(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    public static IReadOnlyList<IVisualScene> Discover(Assembly assembly)
    {
        var scenes = assembly.GetTypes()
            .Where(t => typeof(IVisualScene).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                                                                && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IVisualScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var clash = scenes.GroupBy(s => s.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (clash is not null)
            throw new InvalidOperationException(
                $"Two visual scenes are named '{clash.Key}': {string.Join(", ", clash.Select(s => s.GetType().Name))}");
        return scenes;
    }

    /// <summary>"name — description" lines for the usage text.</summary>
    public static string Listing() => string.Join(Environment.NewLine, All.Select(s => $"  {s.Name,-10} {s.Description}"));
}
