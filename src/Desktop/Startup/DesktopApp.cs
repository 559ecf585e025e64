using Durak.Engine.Raylib.Audio;
using Durak.Engine.Raylib.Fonts;
using Durak.Engine.Raylib.Platform;
using Durak.Engine.Raylib.Rendering;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>Opens the window, builds what the command line asked for and runs it until the end.</summary>
public static class DesktopApp
{
    public static int Run(CommandLine options)
    {
        var dataDir = options.ResolveDataDir();
        Directory.CreateDirectory(dataDir);
        using var logging = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true));
        var logger = logging.CreateLogger("Durak");
        logger.LogInformation("Data folder {DataDir}", dataDir);
        var resources = ResourcePaths.BesideExecutable();

        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open();
        }
        catch (Exception e)
        {
            logger.LogCritical(e, "The window could not be opened");
            return 1;
        }

        using (window)
        {
            using var loop = new MainLoop(new RealClock(), logger);
            var backend = new RaylibRenderBackend();
            var input = new RaylibInput();
            var textures = new RaylibTextureLoader();
            using var font = RaylibFont.FromFile(resources.Font("DejaVuSans"));
            using var bold = RaylibFont.FromFile(resources.Font("DejaVuSans-Bold"));
            using var audio = new DeferredAudioDevice(() => RaylibAudioDevice.Open(resources.Sounds, logger));
            var felt = textures.Load(File.ReadAllBytes(Path.Combine(resources.Images, "UI", "table_felt.png")), ".png", "table_felt");
            var ring = textures.Load(File.ReadAllBytes(Path.Combine(resources.Images, "UI", "timer_ring.png")), ".png", "timer_ring");
            var content = new TitleContent(felt, ring, font, bold);
            using var host = new WindowHost(window, loop, input, backend, content, logger)
            {
                ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            };
            host.FirstFramePresented += () => audio.Open();
            var exit = 0;
            if (options.ScreenshotFile is { } shot)
            {
                var done = false;
                host.Run(() =>
                {
                    if (loop.Frame == (options.Frames ?? 3))
                        host.Screenshot(shot, ok => { done = true; exit = ok ? 0 : 1; });
                    return done;
                });
            }
            else
            {
                host.Run(options.Frames is { } n ? () => loop.Frame >= n : null);
            }

            textures.Unload(felt);
            textures.Unload(ring);
            return exit;
        }
    }
}
