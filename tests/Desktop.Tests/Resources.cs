/*
 * Finds the resource folder once and builds font paths from it. A folder beside the test binaries
 * wins; otherwise the search climbs parent by parent until one contains src/Desktop/Resources.
 */
namespace Durak.Desktop.Tests;

/// <summary>The shipped Resources/ folder: beside the tests when copied there, else in the source tree.</summary>
internal static class Resources
{
    public static string Root { get; } = Find();

    public static string Font(string name) => Path.Combine(Root, "Fonts", name + ".ttf");

    private static string Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Resources");
        // Looks for Fonts inside, so a Resources folder without it is passed over.
        if (Directory.Exists(Path.Combine(beside, "Fonts")))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Desktop", "Resources");
            if (Directory.Exists(candidate))
                return candidate;
        }

        // Thrown from a static initialiser, so callers see it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException("Resources/ not found beside the tests or in the source tree");
    }
}
