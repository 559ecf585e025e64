using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.Account;
using Durak.Desktop.Table;
using Durak.Engine.Audio;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A real game before the menus exist: the match options come from the command line, the human
/// plays seat 0 with the mouse, the computer plays the others. The account signs in to the embedded
/// backend first, so the stake is taken and the winnings are credited as in the game proper.
/// </summary>
public sealed class GameScene : IVisualScene
{
    public string Name => "game";

    public string Description => "a whole game at the table (--players, --deck, --transfer, --throw-in, --first-game)";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        var table = GameTableWorld.Build(context);
        var canvas = Canvas.Create(context.Scene, "Account");
        canvas.SortOrder = 10;
        var start = new SceneObject("GameStart", canvas.Object);
        start.AddComponent<RectTransform>();
        start.AddComponent<GameStart>().Construct(table, context.Logger);
        AccountScreens.Build(context, canvas.Object, start);
        // The balances go to the bottom corner: the top of the screen is the opponents'.
        if (canvas.Object.Find("Account/BalanceBar")?.Rect is { } bar)
            bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.X, -996);
    }

    /// <summary>Once the account is ready: the stake is taken and the game starts.</summary>
    private sealed class GameStart : Component
    {
        private GameTableWorld? _world;
        private ILogger? _logger;
        private bool _started;

        public void Construct(GameTableWorld world, ILogger logger)
        {
            _world = world;
            _logger = logger;
        }

        protected override void OnEnable()
        {
            if (_started || _world is null)
                return;
            _started = true;
            Begin(_world).Forget(_logger);
        }

        private async Task Begin(GameTableWorld world)
        {
            var result = await world.Starter.TryPlay();
            // The table is the point of this scene: a refused stake is logged and the game is played all the same.
            if (result != RequestResult.Ok)
                _logger?.LogWarning("The stake was not taken ({Result}); playing without it", result);
            world.Views.Room.StartGame();
        }
    }
}

/// <summary>
/// The table of a game with every collaborator given: the composition the installers will take over
/// for the app. Used by the scene "game" and, headless, by the table soak.
/// </summary>
public sealed class GameTableWorld
{
    public const string FINGER_SPRITE = "UI/finger";
    public const string DEFAULT_AVATAR = "avatar_101";

    private GameTableWorld(GameTableViews views, GameSettings settings)
    {
        Views = views;
        Settings = settings;
    }

    public GameTableViews Views { get; }
    public GameSettings Settings { get; }
    public ClickControl Click { get; private set; } = null!;
    public CardControlInput Input { get; private set; } = null!;
    public CardHighlightModule Hints { get; private set; } = null!;
    public SoundsPlayer Sounds { get; private set; } = null!;
    public LeagueSettings Leagues { get; private set; } = null!;
    public WinRewardsData Rewards { get; private set; } = null!;
    public QuestsData Quests { get; private set; } = null!;
    public UserData Profile { get; private set; } = null!;
    public IGameStarter Starter { get; private set; } = null!;
    public Bank Bank { get; private set; } = null!;
    public HelpFinger Finger { get; private set; } = null!;

    public static GameTableWorld Build(VisualSceneContext context)
    {
        var options = context.Options;
        var pictures = new AssetSpriteLoader(context.Assets);
        var views = GameTableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, context.BoldFont,
            pictures, options.Players, CardSuit.Heart);
        var settings = views.Table.Settings;
        settings.NumberOfPlayers = options.Players;
        settings.DeckType = options.Deck switch { 24 => DeckType.Short24, 52 => DeckType.Full52, _ => DeckType.Medium36 };
        settings.Transfer = options.Transfer;
        settings.ThrowIn = options.ThrowIn;
        context.Settings.SetInt(UIRoom.FIRST_GAME, options.FirstGame ? 1 : 0);

        var world = new GameTableWorld(views, settings);
        world.Compose(context, views);
        return world;
    }

    private void Compose(VisualSceneContext context, GameTableViews views)
    {
        var game = context.Game;
        var room = views.Room;
        var table = views.Table.Table;
        var human = views.Seats.Human;
        var services = new SceneObject("Services", views.Table.Root);

        Sounds = services.AddComponent<SoundsPlayer>();
        Sounds.Construct(new AudioService(context.Audio));
        var clock = services.AddComponent<TimeControl>();
        Quests = new QuestsData(clock, context.Settings, context.Logger);
        Leagues = new LeagueSettings(game.Server, context.Logger);
        Leagues.LoadFromServer();
        Leagues.SetLeague(0);
        Rewards = new WinRewardsData(game.Server, Leagues, context.Logger);
        Profile = UserData.Load(game);
        // Until the menus ask for one, a profile without a portrait shows this one.
        if (string.IsNullOrEmpty(Profile.Avatar))
            Profile.Avatar = DEFAULT_AVATAR;
        Starter = new StartGameFunction(game.Server, Leagues);

        room.Construct(views.Table.Deck, table, human, Settings, views.AttackZone, Quests, Sounds, Leagues, context.Settings);

        var resources = new FolderTextResources(context.Resources.Root);
        var names = new NamesGenerator(resources);
        var emotions = new BotEmojiData(resources);
        foreach (var seat in views.Seats.Players)
        {
            seat.Avatar.Construct(Settings, Profile);
            seat.Construct(human, names, room, emotions);
        }

        views.TableText.Construct(room, table, human);
        views.PassButtons.Construct(room, table, human);

        Bank = views.BankObject.AddComponent<Bank>();
        Bank.SetScene(views.BankLabel, views.CoinTemplate);
        Bank.Construct(Leagues, room, Settings, Rewards, Profile, Sounds, game.Server);

        Click = new ClickControl(context.Loop, context.Pointer, context.Cursor);
        Input = new SceneObject("CardInput", views.Table.Root).AddComponent<CardControlInput>();
        Input.Construct(room, table, human.Hand, human, views.AttackZone, views.PassButtons, Click);
        if (table.TransferZoneObject is { } transferZone)
            TransferZoneLabel.Create(views.Table.Texts, transferZone, context.BoldFont, input: Input);
        Hints = new CardHighlightModule();
        Hints.Construct(room, table, human, human.Hand, Input);
        Hints.Initialize();

        services.AddComponent<TableTargetsLog>().Construct(views);

        Finger = BuildFinger(views.Table.Root, context.Sprite(FINGER_SPRITE));
        Finger.Construct(Click, room, human.Hand, human);
    }

    // The demonstration starts and ends at the finger's place and drops the card there, so its tip rests
    // over the middle of the table. The path runs two units above the cards, so the tip (where the
    // pointer is) sits two units below the finger's origin, and the picture, tip up, hangs below that.
    private static HelpFinger BuildFinger(SceneObject root, Sprite sprite)
    {
        var finger = new SceneObject("HelpFinger", root) { LocalPosition = new Vector3(0, 1.9f, -600) };
        var image = new SceneObject("Image", finger) { LocalPosition = new Vector3(0.1f, -2.72f, 0) }.AddComponent<SpriteRenderer>();
        image.Sprite = sprite;
        image.Size = new Vector2(1.6f, 1.6f);
        image.SortingOrder = 20;
        var help = finger.AddComponent<HelpFinger>();
        help.TipOffset = new Vector3(0, -2, 0);
        finger.SetActive(false);
        return help;
    }
}
