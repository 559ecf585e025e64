using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.Scenes;
using Durak.Engine.Injection;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.App;

/// <summary>
/// The table of a game as the installers serve it: the scene data of <see cref="GameTableViews"/> and the
/// components that live on it (card input, turn line, finger, targets line), the match options written where
/// the installers load them, and the installers that give every component its collaborators. Used by the
/// whole game (installed when the account has signed in) and, headless, by the table soak (<see cref="Install"/>).
/// </summary>
public sealed class GameTableWorld
{
    public const string FINGER_SPRITE = "UI/finger";
    public const string DEFAULT_AVATAR = "avatar_101";

    private readonly VisualSceneContext _context;

    private GameTableWorld(VisualSceneContext context, GameTableViews views, CardControlInput input, HelpFinger finger)
    {
        _context = context;
        Views = views;
        Input = input;
        Finger = finger;
        Installers = [new GameTableInstaller(views, input)];
    }

    public GameTableViews Views { get; }
    public CardControlInput Input { get; }

    /// <summary>The table's keys: choosing and playing cards, the hint.</summary>
    public KeyboardCardInput Keys { get; private init; } = null!;

    /// <summary>P's pause of the game at the table.</summary>
    public TablePause Pause { get; private init; } = null!;
    public HelpFinger Finger { get; }

    /// <summary>What the table adds to the world's installers.</summary>
    public IReadOnlyList<IInstaller> Installers { get; }

    /// <summary>The container, once <see cref="Install"/> has run.</summary>
    public SceneContainer? Container { get; private set; }

    public GameSettings Settings => Get<GameSettings>();
    public ClickControl Click => Get<ClickControl>();
    public LeagueSettings Leagues => Get<LeagueSettings>();
    public WinRewardsData Rewards => Get<WinRewardsData>();
    public UserData Profile => Get<UserData>();
    public IGameStarter Starter => Get<IGameStarter>();
    public SoundsPlayer Sounds => Get<SoundsPlayer>();
    public Bank Bank => Views.Bank;

    private T Get<T>() where T : notnull =>
        (Container ?? throw new InvalidOperationException("The table's world is not installed yet.")).Resolve<T>();

    /// <summary>
    /// The table of a scene; <paramref name="seats"/> views are made. Without it the command line's match options
    /// are written where the installers load them; with it (the whole game) the stored options stand.
    /// </summary>
    public static GameTableWorld Build(VisualSceneContext context, int? seats = null)
    {
        var options = context.Options;
        if (seats is { } count)
            return BuildTable(context, count);

        // The match options go where the installers load them from, as the options screen would save them.
        var settings = GameSettings.Load(context.Settings);
        settings.NumberOfPlayers = options.Players;
        settings.DeckType = options.Deck switch { 24 => DeckType.Short24, 52 => DeckType.Full52, _ => DeckType.Medium36 };
        settings.Transfer = options.Transfer;
        settings.ThrowIn = options.ThrowIn;
        settings.Save(context.Settings);
        context.Settings.SetInt(UIRoom.FIRST_GAME, options.FirstGame ? 1 : 0);
        // Until the menus ask for one, a profile without a portrait shows this one.
        var profile = UserData.FromJson(context.Settings.GetString(UserData.SAVE_KEY, ""), context.Logger);
        if (string.IsNullOrEmpty(profile.Avatar))
        {
            profile.Avatar = DEFAULT_AVATAR;
            context.Settings.SetString(UserData.SAVE_KEY, profile.ToJson());
        }

        return BuildTable(context, options.Players);
    }

    private static GameTableWorld BuildTable(VisualSceneContext context, int seats)
    {
        var views = GameTableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, context.BoldFont,
            seats, CardSuit.Heart);
        var root = views.Table.Root;
        var input = new SceneObject("CardInput", root).AddComponent<CardControlInput>();
        if (views.Table.Table.TransferZoneObject is { } transferZone)
            TransferZoneLabel.Create(views.Table.Texts, transferZone, context.BoldFont, input: input);
        new SceneObject("TargetsLog", root).AddComponent<TableTargetsLog>();
        var note = TableExtrasViews.BuildNote(views, context.BoldFont);
        var keys = new SceneObject("KeyboardInput", root).AddComponent<KeyboardCardInput>();
        keys.SetScene(note);
        TableExtrasViews.BuildDiscard(views, context.BoldFont);
        var pause = TableExtrasViews.BuildPause(views, context.BoldFont, context.Font);
        var finger = BuildFinger(root, context.Sprite(FINGER_SPRITE));
        return new GameTableWorld(context, views, input, finger) { Keys = keys, Pause = pause };
    }

    /// <summary>Runs the installers now, over the whole scene: the headless table has no sign-in to wait for.</summary>
    public void Install()
    {
        var world = new SceneWorld(_context, Views.Table.Texts, cards: Views.Table.Storage);
        foreach (var installer in Installers)
            world.With(installer);
        Container = world.Install().Container;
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
