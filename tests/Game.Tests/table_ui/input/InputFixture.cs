using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Input;
using Durak.Engine.Physics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.Tests.Common;
using Durak.Game.Tests.Rules;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>
/// The table in the desktop's geometry (one world unit is 100 design pixels, the camera at the
/// centre), with the human's hand at the bottom, the attack zone in the middle, the pass buttons and
/// the human's avatar on a canvas, the card input and the hints; a real room plays the game, its
/// seat 0 events shown by <see cref="MiniPresenter"/>. The pointer is fake unless a test turns real
/// input on through <see cref="Scripted"/>.
/// </summary>
internal sealed partial class InputFixture : IDisposable
{
    public const float PLACE_SCALE = 0.0058f;
    public const float HAND_SCALE = 0.0082f;
    public static readonly Vector3 HandPosition = new(0, -3.95f, 0);
    public static readonly Vector3 ZoneCentre = new(0, 0.6f, 0);

    public static readonly Color ZoneNormal = new(1, 1, 1, 0.2f);
    public static readonly Color ZoneHover = new(1, 1, 0.5f, 0.6f);

    public InputFixture(int players = 2)
    {
        Loop = new VirtualLoop();
        Scene = new Scene(Loop.Loop) { RethrowFailures = true };
        Storage = new CardSpritesStorage(Scene, ViewFixture.ShippedSprites(),
            BlankCard.Create(new Sprite(new FakeTexture(360, 500, "card_glow"), "card_glow")));
        Settings = new GameSettings { NumberOfPlayers = players };

        var root = Scene.CreateRoot("Table");
        new SceneObject("Camera", root) { LocalPosition = new Vector3(0, 0, -1000) }.AddComponent<Camera>();
        Room = root.AddComponent<UIRoom>();
        Room.SetGameSettings(Settings);
        Room.SetTrumpCard(new Card(CardSuit.Spade, CardValue.Six));
        Table = BuildTable(root);
        AttackZone = BuildAttackZone(root);

        Canvas = global::Durak.Engine.UI.Canvas.Create(Scene, "Canvas").Object;
        Scripted = new ScriptedInput();
        Scripted.ClearAfterEachFrame(Loop.Loop);
        Pointer = new PointerInput(Scene, Scripted);
        Pointer.Attach(Loop.Loop);
        Cursor = new CursorRequest();
        Click = new ClickControl(Loop.Loop, Pointer, Cursor) { DisableRealInput = true };

        for (var i = 0; i < players; i++)
            Seats.Add(BuildSeat(root, i));
        PassButtons = PassButtons.Create(Canvas, 1500, 600, 260, 90, null, null, null);
        Input = new SceneObject("CardInput", root).AddComponent<CardControlInput>();
        // The presenter and the seats stay unwired until a test starts the presenter: only the hands, the
        // table, the pass buttons and the input are served here, and the hints start once they are.
        Services = new TestWorld(Scene)
            .With(new UIRoomInstaller
                {
                    Room = Room, Table = Table, MainPlayerHand = Human.Hand, MainPlayer = Human, AttackZoneUI = AttackZone,
                    CardControlInput = Input,
                },
                new CardSpritesStorageInstaller(Storage), new CardHightlightInstaller())
            .Fake(Settings).Fake(PassButtons).Fake(Click)
            .Serve([Table.Object, .. Seats.Select(s => s.Hand), PassButtons.Object, Input]);
        Hints = Services.Resolve<CardHighlightModule>();
        Presenter = new MiniPresenter(this);
        Loop.RunFrame();
    }

    public VirtualLoop Loop { get; }
    public Scene Scene { get; }
    public CardSpritesStorage Storage { get; }
    public GameSettings Settings { get; }
    public UIRoom Room { get; }
    public UITable Table { get; }
    public AttackZoneUI AttackZone { get; }
    public SceneObject Canvas { get; }
    public ScriptedInput Scripted { get; }
    public PointerInput Pointer { get; }
    public CursorRequest Cursor { get; }
    public ClickControl Click { get; }
    public List<UIPlayer> Seats { get; } = new();
    public UIPlayer Human => Seats[0];
    public PassButtons PassButtons { get; }
    public CardControlInput Input { get; }
    public CardHighlightModule Hints { get; }
    public MiniPresenter Presenter { get; }
    public SceneContainer Services { get; }
    public Room? Logic { get; private set; }

    /// <summary>The room's debug log.</summary>
    public ListLogger Log { get; } = new();
    public bool TransferVariant { get; private set; }

    /// <summary>The human's avatar button: 200 by 200 design pixels, its top-left corner at (60, 800).</summary>
    public static readonly Vector2 AvatarCentre = new(160, 1080 - 900);

    /// <summary>
    /// Deals <paramref name="hands"/> (six cards a seat, seat 0 first) and then the stock, whose last
    /// card is the trump, and plays until the first roles are out and the deal has landed. The human
    /// attacks first when <paramref name="humanAttacks"/>; otherwise the lowest trump does.
    /// </summary>
    public InputFixture Start(string[] hands, string stock, bool humanAttacks, bool transfer = false, bool throwIn = false)
    {
        TransferVariant = transfer;
        Settings.Transfer = transfer;
        var deck = hands.SelectMany(Cards.Many).Concat(Cards.Many(stock)).ToList();
        var context = new RoomContext(Loop.Tasks, Log, new Random(1))
        {
            PreparedDeck = deck,
            SeatReceiverFactory = (_, _) => new SilentSeat(),
        };
        // A first game makes the human the first attacker; the card input's own flag stays off, so the moves are real.
        Logic = new Room(hands.Length, DeckType.Medium36, transfer, throwIn, Presenter, humanAttacks, 0, context);
        PresenterState.SetLogicRoom(Room, Logic);
        Logic.Start();
        Assert.True(Loop.RunUntil(() => Room.Attacker is not null, 10_000));
        Settle();
        return this;
    }

    /// <summary>Throws away the cards of a seat other than <paramref name="cards"/>, in the room and in the view, to set up short hands.</summary>
    public void Keep(int seat, string cards)
    {
        var keep = Cards.Many(cards);
        var hand = ((Player)Logic!.Players[seat]).Hand;
        foreach (var card in hand.Cards.ToList())
        {
            if (keep.Contains(card))
                continue;
            hand.Draw(card);
            Seats[seat].Hand.DrawCard(card)?.Object.Destroy();
        }

        Settle();
    }

    /// <summary>Lets flights and layouts finish.</summary>
    public void Settle(double ms = 1500) => Loop.Advance(ms);

    public void Frame() => Loop.RunFrame();

    public UICard Card(string name) => Card(Cards.C(name));

    public UICard Card(Card card) => Human.Hand.UICards.Single(c => c.Value == card);

    public IReadOnlyList<string> HandNames => Human.Hand.Cards.Select(Cards.Name).ToList();

    public IReadOnlyList<string> TableNames => Table.Table.GetAll().Select(Cards.Name).ToList();

    public IReadOnlyList<string> LitNames =>
        Human.Hand.UICards.Where(c => c.Highlighted).Select(c => Cards.Name(c.Value)).ToList();

    /// <summary>The design-screen point where a world point is seen.</summary>
    public static Vector2 ScreenOf(Vector3 world) => new(world.X * 100 + 960, world.Y * 100 + 540);

    /// <summary>A point of the card that no later card of the hand covers: its left strip.</summary>
    public static Vector3 GripOf(UICard card) => card.Object.TransformPoint(new Vector3(-BlankCard.CardSize.X * 0.3f, 0, 0));

    public void MoveTo(Vector3 world) => Click.SetFakePositions(ScreenOf(world));

    public void Press(Vector3 world)
    {
        MoveTo(world);
        Click.SetMouseDown(0);
        Frame();
    }

    public void Release()
    {
        Click.SetMouseUp(0);
        Frame();
    }

    public void Tap(UICard card)
    {
        Press(GripOf(card));
        Release();
    }

    /// <summary>Presses on the card, carries it to <paramref name="to"/> in a few frames and, unless told not to, lets go there.</summary>
    public void Drag(UICard card, Vector3 to, bool release = true, int steps = 6)
    {
        var grip = GripOf(card);
        Press(grip);
        // Straight up out of the hand first, as a hand does: sliding across the hand picks other cards.
        var from = grip + new Vector3(0, 1.2f, 0);
        MoveTo(grip + new Vector3(0, 0.6f, 0));
        Frame();
        MoveTo(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector3.Lerp(from, to, i / (float)steps));
            Frame();
        }

        if (release)
            Release();
    }

    private UITable BuildTable(SceneObject root)
    {
        var tableObject = new SceneObject("TableCells", root);
        var cells = new List<UITableCell>();
        for (var i = 0; i < Constants.MaxCellsOnTable; i++)
        {
            var place = new SceneObject($"Place{i}", tableObject) { LocalScale = new Vector3(PLACE_SCALE, PLACE_SCALE, 1) };
            place.AddComponent<BoxCollider2D>().Size = BlankCard.CardSize;
            cells.Add(place.AddComponent<UITableCell>());
        }

        var standard = Points(tableObject, "DefaultPoints");
        var oneOnOne = Points(tableObject, "OneOnOnePoints");
        var zone = new SceneObject("TransferZone", tableObject) { LocalScale = new Vector3(PLACE_SCALE, PLACE_SCALE, 1) };
        zone.AddComponent<SpriteRenderer>().Size = BlankCard.OutlineSize;
        zone.AddComponent<BoxCollider2D>().Size = BlankCard.CardSize;
        zone.AddComponent<TransferZone>();
        zone.AddComponent<UICard>().DestroyOnDisable = false;
        zone.SetActive(false);
        var table = tableObject.AddComponent<UITable>();
        table.SetScene(cells, standard, oneOnOne, zone);
        return table;
    }

    // One row of places 2 units apart for every count from 1 to 7, over the attack zone.
    private static UITableCellsPoints Points(SceneObject parent, string name)
    {
        var holder = new SceneObject(name, parent);
        var roots = new List<SceneObject>();
        for (var count = 1; count <= Constants.MaxCellsOnTable + 1; count++)
        {
            var set = new SceneObject($"Set{count}", holder);
            for (var i = 0; i < count; i++)
                new SceneObject($"P{i}", set) { LocalPosition = new Vector3((i - (count - 1) / 2f) * 2f, 0.6f, 0) };
            roots.Add(set);
        }

        var points = holder.AddComponent<UITableCellsPoints>();
        points.PointsRoots = roots;
        return points;
    }

    private static AttackZoneUI BuildAttackZone(SceneObject root)
    {
        var zoneObject = new SceneObject("AttackZone", root) { LocalPosition = ZoneCentre with { Z = 300 } };
        zoneObject.AddComponent<BoxCollider2D>().Size = new Vector2(15, 4.4f);
        zoneObject.AddComponent<AttackZone>();
        var standard = new SceneObject("Standart", zoneObject).AddComponent<SpriteRenderer>();
        var oneOnOne = new SceneObject("OneOnOne", zoneObject).AddComponent<SpriteRenderer>();
        var ui = zoneObject.AddComponent<AttackZoneUI>();
        ui.SetScene(standard, oneOnOne, ZoneNormal, ZoneHover);
        return ui;
    }

    private UIPlayer BuildSeat(SceneObject root, int id)
    {
        var human = id == 0;
        var seatObject = new SceneObject($"Seat{id}", root)
        {
            LocalPosition = human ? HandPosition : new Vector3(0, 4.2f, 0),
            LocalEulerAngles = new Vector3(0, 0, human ? 0 : 180),
        };
        var scale = human ? HAND_SCALE : 0.0042f;
        var center = new SceneObject("HandCenter", seatObject) { LocalScale = new Vector3(scale, scale, 1) };
        var hand = seatObject.AddComponent<UIHand>();
        hand.SetLayout(center, isVisible: human);
        var avatar = BuildAvatar(id, human ? new Vector2(60, 800) : new Vector2(860 + 300 * id, 20));
        var seat = seatObject.AddComponent<UIPlayer>();
        seat.SetScene(hand, avatar, null, null);
        seat.Id = id;
        return seat;
    }

    // Only the button rectangle matters here; the other parts sleep on inactive objects.
    private Avatar BuildAvatar(int id, Vector2 at)
    {
        var root = Ui.Rect(Canvas, $"Avatar{id}", at.X, at.Y, 200, 200);
        var parts = new SceneObject("Parts", root);
        parts.SetActive(false);
        var ring = new SceneObject("Ring", parts).AddComponent<Image>();
        var status = new SceneObject("Status", parts).AddComponent<Text>();
        var portrait = new SceneObject("Portrait", parts).AddComponent<UIImageAddresables>();
        var darker = new SceneObject("Darker", parts).AddComponent<Image>();
        var hat = new SceneObject("Hat", parts).AddComponent<Hat>();
        var phrase = new SceneObject("Phrase", parts).AddComponent<InGamePhrase>();
        var avatar = root.AddComponent<Avatar>();
        avatar.SetScene(ring, status, portrait, darker, hat, phrase, root.Rect!, false, id == 0);
        return avatar;
    }

    public void Dispose()
    {
        Logic?.Destroy();
        Loop.Dispose();
    }
}
