using System.Numerics;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.Tests.Common;

namespace Durak.Game.Tests.Menus;

/// <summary>A canvas in a scene of the given loop, and the art the menu screens are built with (no pictures).</summary>
internal sealed class MenuArtKit
{
    public MenuArtKit(Scene scene)
    {
        Scene = scene;
        Canvas = Durak.Engine.UI.Canvas.Create(scene, "Menu").Object;
        Art = new MenuArt(null, null, _ => null);
        Sounds = new SceneObject("Sounds", Canvas).AddComponent<SoundsPlayer>();
    }

    public Scene Scene { get; }

    public SceneObject Canvas { get; }

    public FakeSpriteLoader Loader { get; } = new() { Immediate = true };

    public MenuArt Art { get; }

    /// <summary>The screens' sound player, on a silent device that counts what it played; constructed when the canvas is served.</summary>
    public SoundsPlayer Sounds { get; }

    public SilentAudioDevice Audio { get; } = new();

    /// <summary>
    /// A world for the screens built on the kit: pictures by key from <see cref="Loader"/>, sounds on <see cref="Audio"/>,
    /// keys from <paramref name="pointer"/>'s input (an idle one unless given).
    /// </summary>
    public TestWorld World(PointerInput? pointer = null) =>
        new TestWorld(Scene).With(new SoundsInstaller(Sounds)).Fake<IAudioDevice>(Audio)
            .Fake<ISpriteLoader>(Loader).Fake(pointer ?? new PointerInput(Scene, new ScriptedInput()));
}

/// <summary>The menu's coin counter as the screens see it: remembers every flight.</summary>
internal sealed class CoinFlights : IMainMenuCoins
{
    public List<(int Value, Vector3 From, float Scale)> Flights { get; } = [];

    public void Add(int value, Vector3 startPosition, float scale) => Flights.Add((value, startPosition, scale));
}
