using Durak.Desktop.Scenes;
using Durak.Engine.Assets;
using Durak.Engine.Audio;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Desktop.Tests;

/// <summary>What a visual scene is built with when no window exists: fake pictures, monospace fonts, silent audio.</summary>
internal static class HeadlessContext
{
    public static VisualSceneContext Create(VirtualLoop loop, Scene scene, PointerInput pointer, IAudioDevice audio,
        Func<string, Sprite>? sprite = null, Server? server = null) => new()
    {
        Server = server ?? Server.Offline,
        Scene = scene,
        Loop = loop.Loop,
        Pointer = pointer,
        Resources = new Startup.ResourcePaths(Resources.Root),
        Audio = audio,
        Settings = new MemorySettings(),
        Assets = new AssetStore(Resources.Root, new FakeTextureLoader(), readFile: AssetStore.ReadAtOnce),
        Logger = NullLogger.Instance,
        Font = MonospaceFont.Instance,
        BoldFont = MonospaceFont.Instance,
        Sprite = sprite ?? (path => new Sprite(new FakeTexture(64, 64, path), Path.GetFileName(path))),
    };

    /// <summary>
    /// Opens <paramref name="name"/> with the loop current, as the app does at start-up: what the building starts
    /// resumes on the loop, not on the test runner's context, which would wait for it after the loop stopped.
    /// </summary>
    public static SceneSteps Open(string name, VisualSceneContext context)
    {
        using var entered = context.Loop.Enter();
        return SceneRegistry.Find(name)!.Open(context);
    }
}
