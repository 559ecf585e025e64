using Durak.Desktop.Scenes;
using Durak.Engine.Raylib.Fonts;
using Durak.Engine.Raylib.Platform;
using Durak.Engine.Raylib.Rendering;
using Durak.Engine.Logging;
using Durak.Engine.Settings;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>Opens the window, builds what the command line asked for and runs it to the end.</summary>
public static partial class DesktopApp
{
    public static int Run(CommandLine options, IVisualScene? visualScene)
    {
        NativeHeap.LimitArenas();
        var folders = options.ResolveFolders();
        var dataDir = folders.Data;
        string? moveNote = null;
        if (options.DataDir is null)
            dataDir = DataFolders.MoveEarlierData(DataFolders.EarlierDefault(), dataDir, out moveNote);
        if (OpenFolders(folders, dataDir, out var folderLock) is { } refused)
            return refused;
        using var folderLockScope = folderLock;

        var resources = ResourcePaths.BesideExecutable();
        // What the last start's first frame drew is decoded while the window opens.
        var prefetch = StartupPrefetch.Start(Path.Combine(dataDir, "cache", $"first-frame-{visualScene?.Name ?? "menu"}.txt"), resources.Images);
        var preparation = Preparation.Start(folders.LogRoot, resources, options.DebugLog ? LogLevel.Debug : LogLevel.Information, prefetch);

        // Read before the window opens: it opens where the last run left it.
        var lateLog = new LateLogger();
        var settings = JsonFileSettings.InDataFolder(dataDir, lateLog);
        if (options.Msaa is { } msaa)
            settings.SetInt(MultisampleSetting.MSAA_KEY, msaa ? 1 : 0);

        RaylibWindow? window = null;
        Exception? windowError = null;
        try
        {
            window = RaylibWindow.Open(new WindowOptions
            {
                Placement = WindowSettings.Placement(settings),
                FullScreen = WindowSettings.FullScreen(settings),
                Maximized = WindowSettings.Maximized(settings),
                Multisample = MultisampleSetting.Wanted(settings),
                IconPath = resources.WindowIcon,
            });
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
        StartupBanner.Write(logger);
        lateLog.Attach(logger);
        foreach (var note in window?.Notes ?? [])
            logger.LogWarning("{Note}", note);
        if (window is not null)
        {
            var renderer = GlRenderer.Name();
            MultisampleSetting.Remember(settings, renderer);
            logger.LogInformation("Drawn by {Renderer}, multisampling {Msaa}", renderer ?? "an unknown renderer", window.Multisample ? "on" : "off");
        }

        if (moveNote is not null)
            logger.LogWarning("{Note}", moveNote);
        logger.LogInformation("Data folder {DataDir}, log {LogFile}", dataDir, GameLogging.LogFile(folders.LogRoot));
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
            try
            {
                return RunInWindow(options, visualScene, window, dataDir, resources, settings, logger, font, bold, prefetch);
            }
            finally
            {
                WindowSettings.Store(settings, window.Placement);
                settings.Flush();
            }
        }
    }

    /// <summary>
    /// Checks that the data and log folders can be written and takes the data folder's lock; on refusal says why
    /// on the console (there is no log yet, and the log may be what cannot be written) and returns the exit code.
    /// </summary>
    private static int? OpenFolders(DataFolders folders, string dataDir, out DataFolderLock? folderLock)
    {
        folderLock = null;
        var logFolder = Path.GetDirectoryName(GameLogging.LogFile(folders.LogRoot))!;
        foreach (var (what, folder) in new[] { ("data folder", dataDir), ("log folder", logFolder) })
        {
            if (DataFolderAccess.WhyNotWritable(folder) is { } why)
            {
                Console.Error.WriteLine(DataFolderAccess.NotWritableMessage(what, folder, why));
                return DataFolderAccess.NOT_WRITABLE_EXIT_CODE;
            }
        }

        try
        {
            folderLock = DataFolderLock.TryAcquire(dataDir);
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine(DataFolderAccess.NotWritableMessage("data folder", dataDir, e.Message));
            return DataFolderAccess.NOT_WRITABLE_EXIT_CODE;
        }

        if (folderLock is null)
        {
            Console.Error.WriteLine(DataFolderLock.InUseMessage(dataDir));
            return DataFolderLock.IN_USE_EXIT_CODE;
        }

        return null;
    }
}
