using Durak.Desktop.Scenes;
using Durak.Desktop.Startup;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.App;

/// <summary>
/// The game's installers as every visual scene and the start screen use them, over the scene's own world.
/// The services the installers reference (sound player, day clock, store dialog) are made hidden on the canvas
/// unless the scene has its own.
/// </summary>
internal sealed class SceneWorld
{
    private readonly List<IInstaller> _installers;
    private readonly Scene _scene;

    public SceneWorld(VisualSceneContext context, SceneObject canvas, GameContext? game = null, Random? random = null,
        UIDisconnectPopup? disconnectPopup = null, WaitPanel? waitPanel = null, BaseDurak.UI.CardSpritesStorage? cards = null,
        IStore? store = null, IAdvertService? adverts = null, ShopScreen? shop = null, InitAds? initAds = null,
        MainMenuCoins? coins = null)
    {
        _scene = context.Scene;
        Game = game ?? context.Game;
        var services = new SceneObject("Services", canvas);
        Sounds = services.AddComponent<SoundsPlayer>();
        var time = services.AddComponent<TimeControl>();
        store ??= StoreDialog.Create(canvas, context.Font, context.BoldFont);
        _installers =
        [
            new ApplicationInstaller(Game),
            new DesktopInstaller(context.Assets, context.Audio, new FolderTextResources(context.Resources.Root), store, random, context.Pointer),
            new ServerInstaller(Game),
            new ServerSettingsInstaller(Game, time),
            new SettingsInstaller(Game.Settings),
            new SoundsInstaller(Sounds),
            new CardSpritesStorageInstaller(cards),
            new OtherUIInstaller
            {
                DisconnectPopup = disconnectPopup, WaitPanel = waitPanel, Adverts = adverts,
                ShopDialog = shop?.Dialog, ShopUpdater = shop?.Updater, ShopTabs = shop?.Tabs, InitAds = initAds,
                MainMenuCoins = coins,
            },
        ];
    }

    public GameContext Game { get; }

    public SoundsPlayer Sounds { get; }

    public IReadOnlyList<IInstaller> Installers => _installers;

    /// <summary>Adds the table's views (or any other installer of the scene) to the set.</summary>
    public SceneWorld With(IInstaller installer)
    {
        _installers.Add(installer);
        return this;
    }

    /// <summary>
    /// A world of the scene's own with a profile and match options to show, kept in memory: the installers load
    /// them as they would the device's, and nothing is signed in.
    /// </summary>
    public static GameContext Showing(VisualSceneContext context, UserData profile, BaseDurak.UI.GameSettings options)
    {
        var settings = new Durak.Engine.Settings.MemorySettings();
        settings.SetString(UserData.SAVE_KEY, profile.ToJson());
        settings.SetString(BaseDurak.UI.GameSettings.SaveKey, options.ToJson());
        return new GameContext(Server.Offline, settings, context.Logger);
    }

    /// <summary>
    /// Builds the object that carries the composition root, inactive, as a scene root; activating it runs the
    /// installers. With <paramref name="only"/>, just that subtree is served.
    /// </summary>
    public SceneContext Root(SceneObject? only = null)
    {
        var obj = _scene.CreateRoot("InjectContext");
        obj.SetActive(false);
        var root = obj.AddComponent<SceneContext>();
        root.SetScene(_installers.ToArray());
        root.Only = only;
        return root;
    }

    /// <summary>Installs at once: the root object is made and activated.</summary>
    public SceneContext Install(SceneObject? only = null)
    {
        var root = Root(only);
        root.Object.SetActive(true);
        return root;
    }
}
