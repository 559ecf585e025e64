using Durak.Desktop.Scenes;
using Durak.Engine.Raylib.Fonts;
using Durak.Engine.Raylib.Platform;
using Durak.Engine.Raylib.Rendering;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>Opens the window, builds what the command line asked for and runs it to the end.</summary>
public static partial class DesktopApp
{
    public static int Run(CommandLine options, IVisualScene? visualScene)
    {
        var dataDir = options.ResolveDataDir();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be created: {e.Message}");
            return 1;
        }

        using var folderLock = DataFolderLock.TryAcquire(dataDir);
        if (folderLock is null)
        {
            Console.Error.WriteLine(DataFolderLock.InUseMessage(dataDir));
            return DataFolderLock.IN_USE_EXIT_CODE;
        }

        var resources = ResourcePaths.BesideExecutable();
        // What the last start's first frame drew is decoded while the window opens.
        var prefetch = StartupPrefetch.Start(Path.Combine(dataDir, "cache", $"first-frame-{visualScene?.Name ?? "menu"}.txt"), resources.Images);
        var preparation = Preparation.Start(dataDir, resources, options.DebugLog ? LogLevel.Debug : LogLevel.Information, prefetch);

        RaylibWindow? window = null;
        Exception? windowError = null;
        try
        {
            window = RaylibWindow.Open();
        }
        catch (Exception e)
        {
            windowError = e;
        }

        ILoggerFactory logging;
        RaylibFont font, bold;
        try
        {
            (logging, font, bold) = preparation.Join();
        }
        catch (InvalidOperationException e)
        {
            // No log to write to yet: a damaged install (a font missing) is told on the console.
            Console.Error.WriteLine(e.InnerException?.Message ?? e.Message);
            window?.Dispose();
            return 1;
        }

        using var loggingScope = logging;
        var logger = logging.CreateLogger("Durak");
        logger.LogInformation("Data folder {DataDir}", dataDir);
        if (window is null)
        {
            if (windowError is InvalidOperationException)
                logger.LogCritical("{Reason}", windowError.Message);
            else
                logger.LogCritical(windowError, "The window could not be opened");
            font.Dispose();
            bold.Dispose();
            return 1;
        }

        using (window)
        {
            // Font atlases are textures: freed here, before the window takes the GL context with it.
            using var fontScope = font;
            using var boldScope = bold;
            return RunInWindow(options, visualScene, window, dataDir, resources, logger, font, bold, prefetch);
        }
    }
}
