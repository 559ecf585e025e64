using Durak.Desktop.Startup;
using Durak.Engine.Assets;
using Durak.Engine.Input;
using Durak.Engine.Audio;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Scenes;

/// <summary>What a visual scene is built with.</summary>
public sealed class VisualSceneContext
{
    private GameContext? _game;

    public required Scene Scene { get; init; }
    public required MainLoop Loop { get; init; }
    public required PointerInput Pointer { get; init; }

    /// <summary>The window's pointer shape; none in headless runs.</summary>
    public CursorRequest? Cursor { get; init; }
    public required ResourcePaths Resources { get; init; }
    public required IAudioDevice Audio { get; init; }
    public required IStoredSettings Settings { get; init; }
    public required AssetStore Assets { get; init; }
    public required ILogger Logger { get; init; }

    /// <summary>What the game was started with; scenes read their options from it.</summary>
    public CommandLine Options { get; init; } = new();

    /// <summary>Asked by the quit button and Ctrl+Q; the window's host ends the run when it is.</summary>
    public Durak.Game.Common.AppExit Exit { get; init; } = new();

    /// <summary>The scene's script: what <see cref="IVisualScene.Build"/> adds here runs once the scene is built.</summary>
    public SceneSteps Steps { get; } = new();

    /// <summary>The world's backend; offline unless the scene <see cref="IVisualScene.UsesBackend"/>.</summary>
    public Server Server { get; init; } = Server.Offline;

    /// <summary>What the records loaded by name take from this world.</summary>
    public GameContext Game => _game ??= new GameContext(Server, Settings, Logger);

    /// <summary>The regular face; also the scene's default font.</summary>
    public required IFont Font { get; init; }

    public required IFont BoldFont { get; init; }

    /// <summary>A picture under Images/ by its path without extension, e.g. "UI/button_green"; loaded once.</summary>
    public required Func<string, Sprite> Sprite { get; init; }
}
