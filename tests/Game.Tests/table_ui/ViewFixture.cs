/*
 * Builds a small table scene without a window, so that tests can drive the hand, deck and table
 * views frame by frame. The constructor works in a fixed order: loop and scene, then sprites and
 * settings, then the "Table" root with the views under it, and last the services, which are handed
 * to the view objects once they all exist. Tests then act on the views and let virtual time pass
 * with Settle. Everything hangs on the one loop, which Dispose ends.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.Tests.Common;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Tests.TableUi;

/// <summary>A headless table: the views of one human hand, one opponent hand, the table and the stock, on a virtual loop.</summary>
internal sealed class ViewFixture : IDisposable
{
    /// <summary>
    /// The player count only reaches the settings: one human and one opponent hand are built
    /// whatever its value.
    /// </summary>
    public ViewFixture(int players = 3, CardSuit trump = CardSuit.Heart, ILogger? logger = null)
    {
        Loop = new VirtualLoop(logger: logger);
        Scene = new Scene(Loop.Loop);
        Storage = new CardSpritesStorage(Scene, ShippedSprites(), BlankCard.Create(new Sprite(new FakeTexture(360, 500, "card_glow"), "card_glow")));
        Settings = new GameSettings { NumberOfPlayers = players };

        var root = Scene.CreateRoot("Table");
        Room = root.AddComponent<UIRoom>();
        // The value is fixed at seven, so the suit is the only part of the trump that a test can
        // vary.
        Room.SetTrumpCard(new Card(trump, CardValue.Seven));

        Table = BuildTable(root);

        Human = new SceneObject("HumanHand", root).AddComponent<UIHand>();
        Human.SetLayout(new SceneObject("Center", Human.Object));
        Opponent = new SceneObject("OpponentHand", root) { LocalPosition = new Vector3(0, 4, 0) }.AddComponent<UIHand>();
        Opponent.SetLayout(new SceneObject("Center", Opponent.Object), isVisible: false);

        Deck = BuildDeck(root);
        // The presenter stays unwired: the views are served on their own, as a table that plays no game is.
        Services = new TestWorld(Scene)
            .With(new UIRoomInstaller { Room = Room, Deck = Deck, Table = Table, MainPlayerHand = Human }, new CardSpritesStorageInstaller(Storage))
            .Fake(Settings)
            .Serve(Table.Object, Human.Object, Opponent.Object, Deck.Object);
        // Made after the services are handed out and not passed to them: the pile is a bare
        // position with no component, at x = 8 opposite the deck at x = -8.
        Pile = new SceneObject("DiscardPile", root) { LocalPosition = new Vector3(8, 0, 0) };
        // One frame runs here, so a test starts from views that have already been through an
        // update.
        Loop.RunFrame();
    }

    public VirtualLoop Loop { get; }
    public Scene Scene { get; }
    public CardSpritesStorage Storage { get; }
    public GameSettings Settings { get; }
    public UIRoom Room { get; }
    public UITable Table { get; }
    public UIHand Human { get; }
    public UIHand Opponent { get; }
    public UIDeck Deck { get; }
    public SceneObject Pile { get; }
    public SceneContainer Services { get; }
    /// <summary>
    /// Searched for on each read. The result is not null because BuildDeck puts the UISuit on a
    /// child of the deck object.
    /// </summary>
    public UISuit Suit => Deck.Object.GetComponentInChildren<UISuit>()!;

    /// <summary>Point i of the table's set of size n lies at (n * 10 + i, n, 0): easy to recognise.</summary>
    public static Vector3 PointOf(int setSize, int index) => new(setSize * 10 + index, setSize, 0);

    public void Settle(double ms = 2000) => Loop.Advance(ms);

    /// <summary>
    /// The card hangs under the root, found by the name "Table" given in the constructor. It
    /// belongs to no hand or cell until a test adds it to one.
    /// </summary>
    public UICard NewCard(CardSuit suit, CardValue value, bool faceDown = false) =>
        Storage.CreateNewCard(new Card(suit, value), faceDown, Scene.Find("Table"));

    public static IEnumerable<Sprite> ShippedSprites()
    {
        var names = new List<string> { "back_classic" };
        foreach (var suit in new[] { "clubs", "spades", "hearts", "diamonds" })
        {
            foreach (var value in new[] { "2", "3", "4", "5", "6", "7", "8", "9", "10", "jack", "queen", "king", "ace" })
                names.Add($"{value}_of_{suit}");
        }

        names.Add("back_navy");
        // Yields 54 sprites: 52 faces such as "10_of_clubs" with a back at either end. The Select
        // is lazy, so enumerating the result twice would make two separate sets of Sprite objects.
        return names.Select(n => new Sprite(new FakeTexture(320, 460, n), n));
    }

    private UITable BuildTable(SceneObject root)
    {
        var tableObject = new SceneObject("TableCells", root);
        // ToList creates the places once. Left lazy, the query would add new scene objects each
        // time somebody walked through the cells.
        var cells = Enumerable.Range(0, Constants.MaxCellsOnTable).Select(i =>
        {
            var place = new SceneObject($"Place{i}", tableObject);
            place.AddComponent<Durak.Engine.Physics.BoxCollider2D>().Size = BlankCard.CardSize;
            return place.AddComponent<UITableCell>();
        }).ToList();
        var points = BuildPoints(tableObject, "DefaultPoints", 0);
        // The offset of 100 keeps the two sets apart: point 2 of size 3 lies at (32, 3, 0) in the
        // default set and at (32, 103, 0) here.
        var oneOnOne = BuildPoints(tableObject, "OneOnOnePoints", 100);
        var zone = new SceneObject("TransferZone", tableObject);
        zone.AddComponent<SpriteRenderer>().Size = BlankCard.CardSize;
        zone.AddComponent<TransferZone>();
        // Cleared before the zone is switched off on the next line, because the zone must outlive
        // being disabled and is still handed to the table afterwards.
        zone.AddComponent<UICard>().DestroyOnDisable = false;
        zone.SetActive(false);
        var table = tableObject.AddComponent<UITable>();
        table.SetScene(cells, points, oneOnOne, zone);
        return table;
    }

    private static UITableCellsPoints BuildPoints(SceneObject parent, string name, float yOffset)
    {
        var holder = new SceneObject(name, parent);
        var roots = new List<SceneObject>();
        // Sets of 7 down to 1 points, so the ordering by size is exercised too.
        for (var size = 7; size >= 1; size--)
        {
            var set = new SceneObject($"Set{size}", holder);
            for (var i = 0; i < size; i++)
                new SceneObject($"P{i}", set) { LocalPosition = PointOf(size, i) + new Vector3(0, yOffset, 0) };
            roots.Add(set);
        }

        var points = holder.AddComponent<UITableCellsPoints>();
        points.PointsRoots = roots;
        return points;
    }

    private static UIDeck BuildDeck(SceneObject root)
    {
        var deckObject = new SceneObject("Deck", root) { LocalPosition = new Vector3(-8, 0, 0) };
        var trumpPoint = new SceneObject("TrumpPoint", deckObject)
        {
            LocalPosition = new Vector3(0.6f, 0, 5),
            LocalEulerAngles = new Vector3(0, 0, 90),
        };
        trumpPoint.AddComponent<TrumpPoint>();
        var suitObject = new SceneObject("Suit", deckObject);
        var suit = suitObject.AddComponent<UISuit>();
        // Four plain objects, Suit0 to Suit3, stand in for the suit pictures; the list order is
        // what ties each to its index.
        suit.Suits = Enumerable.Range(0, 4).Select(i => new SceneObject($"Suit{i}", suitObject)).ToList();
        var labelObject = new SceneObject("Count", deckObject);
        var label = labelObject.AddComponent<Text>();
        var deck = deckObject.AddComponent<UIDeck>();
        deck.SetScene(label, suit, trumpPoint);
        return deck;
    }

    public void Dispose() => Loop.Dispose();
}
