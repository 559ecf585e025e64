using Durak.Desktop.App;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The end-of-game window over a table whose game was just dealt: the human is shown a gain of 4 500 with the
/// double offer and the continue button. Continue plays an interstitial and deals again; "В меню" leaves for a
/// stand-in menu. Capture with `--frames 300`.
/// </summary>
public sealed class EndGameScene : IVisualScene
{
    public const int SHOWN_GAIN = 4500;

    public string Name => "endgame";

    public string Description => "the end-of-game window over the table: result, double offer, continue (--players)";

    public void Build(VisualSceneContext context)
    {
        var world = GameTableWorld.Build(context);
        world.Install();

        var canvas = Canvas.Create(context.Scene, "EndGame");
        canvas.SortOrder = 10;
        var window = EndGameWindow.Create(canvas.Object, context.Sprite, context.Font, context.BoldFont);
        var pieces = MenuStandIns.Build(context, canvas.Object);
        var coins = new AddCoinsRequest(context.Server, world.Profile, context.Scene.Tasks);
        SceneParts.Serve(context.Scene, [new WindowInstaller(world, pieces, coins, context.Pointer)], [canvas.Object]);

        // The deal runs, then the game is declared over with the human first out.
        var room = world.Views.Room;
        context.Steps
            .Step("deal a game", async tasks =>
            {
                room.StartGame();
                await tasks.WaitUntil(() => room.Attacker is not null);
                await tasks.Delay(1200);
            })
            .Step("end the game and show the result, the double offer and continue", () =>
            {
                room.WinsCount = world.Settings.NumberOfPlayers - 1;
                world.Views.Seats.Human.Reward = SHOWN_GAIN;
                window.Show();
            });
    }

    /// <summary>The window's collaborators: the table's world, the stand-ins around it, and a start that costs nothing.</summary>
    private sealed class WindowInstaller(GameTableWorld world, MenuStandIns pieces, AddCoinsRequest coins, PointerInput pointer) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene)
        {
            services.BindInstance(world.Views.Seats.Human).BindInstance(world.Profile).BindInstance(world.Views.Room);
            services.BindInstance(pieces.WaitPanel).BindInstance(pieces.Popup).BindInstance(pieces.Ads);
            services.BindInstance<IMainMenu>(pieces.Menu).BindInstance<IInsufficientCoinsPopup>(new MenuStandIns.NoPopup());
            services.BindInstance<IGameStarter>(new FreeStart()).BindInstance(world.Sounds).BindInstance(coins).BindInstance(pointer);
        }
    }

    /// <summary>The scene plays for nothing: every start is granted.</summary>
    private sealed class FreeStart : IGameStarter
    {
        public Task<RequestResult> TryPlay() => Task.FromResult(RequestResult.Ok);
    }
}
