/*
 * Finds the repository root once, climbing from the test binaries' folder to the nearest one that
 * holds Durak.slnx, and throws if the top is reached without it.
 */
namespace Durak.Game.Tests.TableUi;

internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Resources => Path.Combine(Root, "src", "Desktop", "Resources");

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Durak.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Durak.slnx not found above the test binaries.");
    }
}
