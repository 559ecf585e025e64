/*
 * Parses the arguments, resolves the scene and runs the app; help exits with 0, a usage error with
 * 2.
 */
using Durak.Desktop.Scenes;
using Durak.Desktop.Startup;

var options = CommandLine.Parse(args, out var error);
if (options is null)
    return Usage(error);

if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    Console.WriteLine("Scenes:");
    Console.WriteLine(SceneRegistry.Listing());
    return 0;
}

IVisualScene? scene = null;
// Without a scene name the lookup is skipped and DesktopApp.Run receives null.
if (options.Scene is { } name && (scene = SceneRegistry.Find(name)) is null)
    return Usage($"Unknown scene '{name}'. Scenes:{Environment.NewLine}{SceneRegistry.Listing()}");

return DesktopApp.Run(options, scene);

static int Usage(string? error)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
