/*
 * Runs one scene inside the window that the other half of the class has opened, and returns the
 * process exit code. It first builds the loop, input, textures, audio and scene, then gathers them
 * into a context and hands that to the start scene's Open. Only after Open succeeds does a window
 * host drive the loop, until a frame condition, the scene or a signal ends it. The scene's version
 * number links the parts: input routing and the screenshot's settling both compare it.
 */
using System.Runtime.InteropServices;
using Durak.Desktop.Scenes;
using Durak.Engine.Assets;
using Durak.Engine.Raylib.Audio;
using Durak.Engine.Raylib.Fonts;
using Durak.Engine.Raylib.Platform;
using Durak.Engine.Raylib.Rendering;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

// The part of the run that lives in the open window: the loop, the scene and its services.
public static partial class DesktopApp
{
    /// <summary>
    /// The caller owns the window and both fonts and disposes them after this returns, so the using
    /// locals here are released while the window still exists.
    /// </summary>
    private static int RunInWindow(CommandLine options, IVisualScene? visualScene, RaylibWindow window, string dataDir,
        ResourcePaths resources, JsonFileSettings settings, ILogger logger, RaylibFont font, RaylibFont bold, StartupPrefetch prefetch)
    {
        using var loop = new MainLoop(new RealClock(), logger);
        // The sample count follows the window itself, not the stored setting.
        var backend = new RaylibRenderBackend { FallbackFont = font, Samples = window.Multisample ? 4 : 0 };
        var input = new RaylibInput();
        var textures = new RaylibTextureLoader(prefetch);
        using var sprites = new SpriteCache(textures, resources.Images);
        using var audio = new RaylibAudioDevice(resources.Sounds, logger);
        loop.UpdatePhase += audio.Update;
        var assets = new AssetStore(resources.Root, textures, logger);

        var scene = new Scene(loop, logger) { DefaultFont = font };
        var pointer = new PointerInput(scene, input) { Cursor = input.Cursor };
        // Routing raycasts the whole canvas; on a tick where no input arrived and nothing
        // moved it would find what it found last time, so a still screen skips it.
        var routedVersion = long.MinValue;
        loop.InputPhase += () =>
        {
            // Skipping needs both conditions: input at an unchanged version still routes, and so
            // does version 8 against a routed 7 without input.
            if (!input.AnythingHappened && scene.Version == routedVersion)
                return;
            // The version is stored after this call, so changes made by the handlers themselves do
            // not cause another pass.
            pointer.Process();
            routedVersion = scene.Version;
        };
        var renderer = new SceneRenderer(scene, backend);
        // With no scene asked for, the whole game runs.
        var start = visualScene ?? new MenuScene();
        // Stays null for a scene that uses no backend; the using below accepts null.
        var dataBackend = start.UsesBackend ? BackendChoice.Open(options, dataDir, settings, logger) : null;
        using var backendScope = dataBackend as IDisposable;
        using var backendSwitch = options.BackendSwitch ? BackendSwitch.TryRegister(dataBackend, logger) : null;
        if (options.DebugLog)
        {
            scene.CreateRoot("ScreenTargetsLog").AddComponent<ScreenTargetsLog>();
            scene.WholeChanges = new ChangeSources();
        }
        var context = new VisualSceneContext
        {
            Server = new Server(dataBackend, logger),
            Scene = scene,
            Loop = loop,
            Pointer = pointer,
            Cursor = input.Cursor,
            Resources = resources,
            Audio = audio,
            Settings = settings,
            Assets = assets,
            Logger = logger,
            Font = font,
            BoldFont = bold,
            Sprite = sprites.Get,
            Options = options,
        };

        logger.LogInformation("Opening scene {Scene}", start.Name);
        // Stepping: each of the scene's steps waits for Space or the right arrow.
        if (options.Step)
            context.Steps.Gate = tasks => tasks.WaitUntil(() => input.IsKeyPressed(Durak.Engine.Input.Key.Space) || input.IsKeyPressed(Durak.Engine.Input.Key.Right));
        // A failure here returns before the finally further down is in force; the caller's own
        // finally still flushes the settings.
        try
        {
            start.Open(context);
        }
        catch (Exception e)
        {
            logger.LogCritical(e, "Scene {Scene} could not be built", start.Name);
            return 1;
        }

        // An active tween or a running step makes the content unsettled, which holds back a
        // screenshot that waits for stillness.
        var content = new SceneWindowContent(scene, renderer, () => scene.Tweens.ActiveCount > 0 || context.Steps.Running);
        using var host = new WindowHost(window, loop, input, backend, content, logger)
        {
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            RedrawSources = scene.WholeChanges is { } sources ? sources.TakeReport : null,
        };
        // Saved for the next start, which decodes these pictures while its window opens.
        host.FirstFramePresented += () => prefetch.Save(textures, [font, bold]);
        host.AddWakeSource(() => audio.NextCloseCheckMs);
        context.Exit.Requested += host.RequestExit;
        // A terminal's Ctrl+C or a session's SIGTERM ends the run like closing the window does.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);

        void Stop(PosixSignalContext signal)
        {
            // Cancels the signal's default action, which would end the process before the finally
            // blocks store settings and window placement.
            signal.Cancel = true;
            host.RequestExit();
        }

        try
        {
            // Here Frames sets when to capture, not when to stop: the run goes on until the
            // picture's callback reports. Ending earlier leaves Succeeded false, giving exit code
            // 1.
            if (options.ScreenshotFile is { } shot)
            {
                var run = new ScreenshotRun(host, content, loop, Path.GetFullPath(shot), options.Frames, logger);
                host.Run(run.StopAfterFrame);
                return run.Succeeded ? 0 : 1;
            }

            // With Frames at 3 the run stops once loop.Frame reaches 3; null sets no frame limit.
            host.Run(options.Frames is { } frames ? () => loop.Frame >= frames : null);
            return 0;
        }
        catch (LoopStopException e)
        {
            // A missing registration and the like: the start ends here, saying what is wrong.
            logger.LogCritical(e, "Scene {Scene} stopped", start.Name);
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            // Runs before the using locals are disposed, so the memory report still sees live
            // audio and textures.
            settings.Flush();
            logger.LogInformation("Memory: {Report}", MemoryReport.Describe(textures, [font, bold], audio));
            logger.LogInformation("Closing");
        }
    }
}
