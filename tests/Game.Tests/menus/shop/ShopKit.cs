/*
 * Builds a working shop screen over an in-process backend so that tests can open it, press its
 * buttons and read the outcome. The constructor seeds the player's balances and purchases,
 * assembles the UI, then activates a root whose SceneContext receives the installers. After that a
 * test calls Open, drives the screen through Press, Key or Run, and reads Crystals, Coins or Told.
 * Work started by a click goes on as the fixture's loop is advanced, so results are read after one
 * of those calls.
 */
using Data.Shop;
using Durak.Engine.Audio;
using Durak.Engine.Injection;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;
using Durak.Game.Tests.ServerData.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Tests.Menus.Shop;

/// <summary>
/// The shop screen on its own world: a backend, the game's installers and the shared popups, with a back button
/// that hides the shop as the main menu's wiring does.
/// </summary>
internal sealed class ShopKit : IDisposable
{
    private sealed class TestPlatform(IStore store, ISpriteLoader sprites, PointerInput pointer, IAudioDevice audio) : IInstaller
    {
        public void Install(IServiceCollection services, Scene scene)
        {
            services.BindInstance(audio);
            services.BindInstance(store);
            services.BindInstance(sprites);
            services.BindInstance(pointer);
            // Whatever text resource is asked for, the answer is an empty JSON array.
            services.BindInstance<ITextResources>(new DelegateTextResources(_ => "[]"));
        }
    }

    public ShopKit(int crystals = 30, int coins = 1000, bool offline = false, params string[] owned)
    {
        F = ServerFixture.Create();
        using var entered = F.Enter();
        F.SetServer("users/{me}/coins", coins);
        F.SetServer("users/{me}/hard_currency", crystals);
        // An id that starts with "emoji" is stored under Emoji, any other under Avatar: emoji_7
        // goes to purchased/Emoji/emoji_7. The doubled braces keep {me} literal, as in the paths
        // above.
        foreach (var id in owned)
            F.SetServer($"users/{{me}}/purchased/{(id.StartsWith("emoji", StringComparison.Ordinal) ? "Emoji" : "Avatar")}/{id}", true);
        // Set before the installers run, so with offline true the start-up itself already meets a
        // backend without connection.
        F.Backend.Offline = offline;

        Scene = new Scene(F.Loop.Loop) { RethrowFailures = true };
        Menu = new MenuKit(Scene);
        Input = new ScriptedInput().ClearAfterEachFrame(F.Loop.Loop);
        Store = StoreDialog.Create(Menu.Canvas);
        Shop = ShopScreen.Create(Menu.Canvas, _ => null);
        Shop.BackButton.Click += () => Shop.Object.SetActive(false);
        // The popups stay above the shop, as in the game's scene.
        Menu.WaitPanel.Object.SetAsLastSibling();
        // Moved after the wait panel, so the popup ends up above that as well.
        Menu.Popup.Object.SetAsLastSibling();
        var services = new SceneObject("Services", Menu.Canvas);
        var time = services.AddComponent<TimeControl>();
        var sounds = services.AddComponent<SoundsPlayer>();

        var root = Scene.CreateRoot("InjectContext");
        // The root stays inactive until SetScene has handed over the installers; the container is
        // read only after activation and a settle.
        root.SetActive(false);
        root.AddComponent<SceneContext>().SetScene(
            new ApplicationInstaller(F.Context),
            new TestPlatform(Store, new FakeSpriteLoader { Immediate = true }, new PointerInput(Scene, Input), Audio),
            new SoundsInstaller(sounds),
            new ServerInstaller(F.Context),
            new ServerSettingsInstaller(F.Context, time),
            new SettingsInstaller(F.Settings),
            new OtherUIInstaller
            {
                DisconnectPopup = Menu.Popup, WaitPanel = Menu.WaitPanel,
                ShopDialog = Shop.Dialog, ShopUpdater = Shop.Updater, ShopTabs = Shop.Tabs,
            });
        root.SetActive(true);
        F.Settle();
        Services = root.GetComponent<SceneContext>()!.Container!;
    }

    public ServerFixture F { get; }
    public Scene Scene { get; }
    public MenuKit Menu { get; }
    public ScriptedInput Input { get; }
    public SilentAudioDevice Audio { get; } = new();
    public StoreDialog Store { get; }
    public ShopScreen Shop { get; }
    public SceneContainer Services { get; }

    public UIDisconnectPopup Popup => Menu.Popup;

    public UserData User => Services.Resolve<UserData>();

    public void Dispose() => F.Dispose();

    /// <summary>Shows the shop as the main menu does and lets its catalogue arrive.</summary>
    public void Open()
    {
        Shop.Object.SetActive(true);
        F.Advance(200);
    }

    public UIShopItemGroup Group(ShopItemType type) => Shop.Groups.Single(g => g.Type == type);

    /// <summary>
    /// Searches shown cells only. Single throws when the id is absent or appears twice, so a lookup
    /// is also a check that the item is listed once.
    /// </summary>
    public UIShopItem Cell(string id) => Shop.Groups.SelectMany(g => g.ShownItems).Single(c => c.Item?.Id == id);

    /// <summary>Presses <paramref name="button"/> and lets what it started run, the requests' hold included.</summary>
    public void Press(Button button)
    {
        Assert.True(button.Press(), $"{button} could not be pressed");
        Run();
    }

    public void Run(double ms = 1500) => F.Advance(ms);

    public void Key(Key key)
    {
        // The scripted input is cleared after each frame, so the loop must run straight away for
        // the screen to see the key.
        Input.PressKey(key);
        F.Advance(20);
    }

    /// <summary>
    /// Read from the server's data and not from the client's UserData, so it shows what was really
    /// stored.
    /// </summary>
    public int? Crystals => F.ServerInt("users/{me}/hard_currency");

    public int? Coins => F.ServerInt("users/{me}/coins");

    /// <summary>What the player was told: nothing, or the popup's title, text and button.</summary>
    public (string, string, string)? Told => Popup.IsShown ? (Popup.TitleText, Popup.BodyText, Popup.ButtonLabel) : null;
}
