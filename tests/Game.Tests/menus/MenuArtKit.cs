using System.Numerics;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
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
        Art = new MenuArt(null, null, _ => null, Loader);
    }

    public Scene Scene { get; }

    public SceneObject Canvas { get; }

    public FakeSpriteLoader Loader { get; } = new() { Immediate = true };

    public MenuArt Art { get; }
}

/// <summary>The menu's coin counter as the screens see it: remembers every flight.</summary>
internal sealed class CoinFlights : IMainMenuCoins
{
    public List<(int Value, Vector3 From, float Scale)> Flights { get; } = [];

    public void Add(int value, Vector3 startPosition, float scale) => Flights.Add((value, startPosition, scale));
}
