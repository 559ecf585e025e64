/*
 * Checks that the application's own installers connect the end-of-game window, the video button
 * and the coin counter. `CompositionRoot.Install` builds the container from those installers plus
 * `Surroundings`, which supplies what they don't bring. The test then works from outside: it
 * raises win events on the room and changes the profile resolved from the container, and watches
 * the window and the counter react.
 */
using Durak.Engine.Input;
using Durak.Engine.UI.Events;
using Durak.Engine.Audio;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.TableUi.Players;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Tests.Menus;

public sealed class EndGameInjectionTests
{
    /// <summary>What the platform and the screens not built here give the container.</summary>
    private sealed class Surroundings(IStore store, SoundsPlayer sounds, Canvas canvas, MenuKit kit) : IInstaller
    {
        /// <summary>
        /// Registers ready-made instances, so the container shares the very objects the test holds.
        /// Text resources answer every request with an empty JSON array, sound goes to a silent
        /// device and input is scripted.
        /// </summary>
        public void Install(IServiceCollection services, Scene scene)
        {
            services.BindInstance(store);
            services.BindInstance<ITextResources>(new DelegateTextResources(_ => "[]"));
            services.BindInstance(new AudioService(new SilentAudioDevice()));
            services.BindInstance(sounds);
            services.BindInstance(canvas);
            services.BindInstance<IMainMenu>(kit.Menu);
            services.BindInstance<IInsufficientCoinsPopup>(kit.Insufficient);
            services.BindInstance(new PointerInput(scene, new ScriptedInput()));
        }
    }

    // The installers hand the hidden window and the video button their collaborators: the human's seat, the one
    // counter and the shared popups.
    [Fact]
    public void The_installers_construct_the_hidden_window_with_the_humans_seat_and_the_counter_with_the_apps_profile()
    {
        // Three seats, so that a seat other than the human's can finish first.
        using var seats = new PlayersFixture(seats: 3);
        var scene = seats.View.Scene;
        var kit = new MenuKit(scene);
        var sounds = new SceneObject("Sounds", kit.Canvas).AddComponent<SoundsPlayer>();
        var window = EndGameWindow.Create(kit.Canvas, _ => null);
        // The counter is left to the installers, which give it the app's profile.
        var counter = new CounterKit(scene, user: null, kit.Canvas.GetComponent<Canvas>());
        var video = Ui.Rect(kit.Canvas, "Video", 0, 0, 100, 100).AddComponent<WatchVideoButton>();
        video.SetScene(Ui.Button(video.Object, "Button", 0, 0, 100, 100, null, ""), null, video.Object);

        var time = new SceneObject("Time", kit.Canvas).AddComponent<TimeControl>();
        // An offline server and in-memory settings keep the test independent of a backend and of
        // stored settings.
        var context = new GameContext(Server.Offline, new MemorySettings());
        using var container = CompositionRoot.Install(scene,
        [
            new ApplicationInstaller(context),
            new Surroundings(StoreDialog.Create(kit.Canvas), sounds, counter.Canvas, kit),
            new ServerInstaller(context),
            new ServerSettingsInstaller(context, time),
            new SettingsInstaller(context.Settings),
            new OtherUIInstaller { DisconnectPopup = kit.Popup, WaitPanel = kit.WaitPanel, InitAds = kit.Ads, MainMenuCoins = counter.Coins },
            new UIRoomInstaller { Room = seats.Room, Table = seats.View.Table, MainPlayerHand = seats.Human.Hand, MainPlayer = seats.Human, EndGameWindow = window },
        ], only: kit.Canvas);

        // Another seat's result must leave the window idle, and the human's must start its delay.
        // Together the two events show that the window was given the human's seat, which a single
        // event couldn't tell apart from reacting to anyone.
        seats.Room.RaisePlayerWin(seats.Seats[1], 1, false);
        Assert.False(window.Pending);
        seats.Room.RaisePlayerWin(seats.Human, 2, false);
        Assert.True(window.Pending);
        // The window is pending from the event on but opens only after the delay; 100 ms on top
        // puts the check clearly past it.
        seats.Loop.Advance(EndGameWindow.SHOW_DELAY_MS + 100);
        Assert.True(window.IsShown);
        Assert.False(video.CreditPending);
        // Changes the coins on the container's `UserData`. The label follows only if the counter
        // was given that same instance; one with its own profile would not show 4 321.
        container.Resolve<UserData>().Coins.Value = 4321;
        Assert.Equal("4 321", counter.Label.Content);
    }
}
