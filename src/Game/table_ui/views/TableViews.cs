using System.Numerics;
using Durak.Engine.Physics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>
/// The table's scene data: where the places, point sets, stock, trump, discard pile and hands lie,
/// and how large cards are seen in each. World units, origin at the screen centre, y up.
/// </summary>
public sealed class TableViews
{
    public const float PLACE_SCALE = 0.0058f;
    public const float STOCK_SCALE = 0.0055f;
    public const float HUMAN_HAND_SCALE = 0.0075f;

    /// <summary>
    /// Where a defence lies on the card it beats, in place units (a card is 240 × 345): right and down
    /// far enough that the beaten card's corner index stays readable.
    /// </summary>
    public static readonly Vector3 DefenceOffset = new(62, -46, 0);

    public static readonly Vector3 StockPosition = new(-7.7f, -0.9f, 0);
    public static readonly Vector3 PilePosition = new(7.9f, -0.9f, 0);

    /// <summary>Where a shown card is held up: in front of the table's middle, above everything on it.</summary>
    public static readonly Vector3 ShowPointPosition = new(0, 0.1f, -300);

    /// <summary>The whole hand, lifted card included, stays on the screen.</summary>
    public static readonly Vector3 HumanHandPosition = new(0, -3.85f, 0);

    // Rows of the table's places: up to four in one row, five and six in two.
    private const float SINGLE_ROW_Y = 0.2f;
    private const float UPPER_ROW_Y = 1.15f;
    private const float LOWER_ROW_Y = -1.05f;

    private TableViews(Scene scene, SceneObject root, CardSpritesStorage storage, GameSettings settings)
    {
        Scene = scene;
        Root = root;
        Storage = storage;
        Settings = settings;
    }

    public Scene Scene { get; }
    public SceneObject Root { get; }
    public CardSpritesStorage Storage { get; }
    public GameSettings Settings { get; }
    public UIRoom Room { get; private set; } = null!;
    public UITable Table { get; private set; } = null!;
    public UIDeck Deck { get; private set; } = null!;
    public SceneObject DiscardPile { get; private set; } = null!;

    /// <summary>Where a seat's shown card is held up (`_playerShowTrumpPoint`).</summary>
    public SceneObject ShowPoint { get; private set; } = null!;
    public UIHand HumanHand { get; private set; } = null!;
    public List<UIHand> OpponentHands { get; } = new();

    /// <summary>
    /// Builds the felt, the table, the stock and the hands: the human's at the bottom and one hand per
    /// opponent at the seats that suit their number.
    /// </summary>
    public static TableViews Build(Scene scene, Func<string, Sprite> sprite, IEnumerable<Sprite> cardSprites, IFont font,
        int players, CardSuit trump)
    {
        var views = Bare(scene, sprite, cardSprites, players, trump);
        views.BuildTable(sprite, font);
        views.BuildDeck(sprite, views.Texts, font);
        views.BuildPile();
        views.BuildHands(players);
        return views;
    }

    /// <summary>The felt, the table, the stock, the discard pile and the show point: everything but the seats.</summary>
    public static TableViews BuildTable(Scene scene, Func<string, Sprite> sprite, IEnumerable<Sprite> cardSprites, IFont font,
        int players, CardSuit trump)
    {
        var views = Bare(scene, sprite, cardSprites, players, trump);
        views.BuildTable(sprite, font);
        views.BuildDeck(sprite, views.Texts, font);
        views.BuildPile();
        return views;
    }

    /// <summary>Only the felt, the camera, the presenter's state, the card store and a canvas for texts.</summary>
    public static TableViews Bare(Scene scene, Func<string, Sprite> sprite, IEnumerable<Sprite> cardSprites, int players, CardSuit trump)
    {
        var storage = new CardSpritesStorage(scene, cardSprites, BlankCard.Create(sprite("UI/card_glow")), scene.Logger);
        var settings = new GameSettings { NumberOfPlayers = players };
        var root = scene.CreateRoot("Table");
        var views = new TableViews(scene, root, storage, settings);

        // The camera and the felt stay when the table is hidden between games.
        var scenery = scene.CreateRoot("TableScenery");
        var camera = new SceneObject("Camera", scenery) { LocalPosition = new Vector3(0, 0, -1000) };
        camera.AddComponent<Camera>();
        var felt = new SceneObject("Felt", scenery) { LocalPosition = new Vector3(0, 0, 900) }.AddComponent<SpriteRenderer>();
        felt.Sprite = sprite("UI/table_felt");
        felt.Size = new Vector2(19.2f, 10.8f);
        felt.SortingOrder = -10;

        views.Room = root.AddComponent<UIRoom>();
        views.Room.SetTrumpCard(new Card(trump, CardValue.Six));
        views.Texts = Canvas.Create(scene, "TableTexts").Object;
        return views;
    }

    public SceneObject Texts { get; private set; } = null!;

    /// <summary>World point → canvas top-left pixels (y down), for labels that sit over world objects.</summary>
    public static Vector2 ToCanvas(Vector3 world) => new(960 + world.X * 100, 540 - world.Y * 100);

    private void BuildTable(Func<string, Sprite> sprite, IFont font)
    {
        var tableObject = new SceneObject("TableCells", Root);
        var cells = new List<UITableCell>();
        for (var i = 0; i < Constants.MaxCellsOnTable; i++)
        {
            var place = new SceneObject($"Place{i}", tableObject) { LocalScale = new Vector3(PLACE_SCALE, PLACE_SCALE, 1) };
            place.AddComponent<BoxCollider2D>().Size = BlankCard.CardSize;
            var defence = new SceneObject("Defence", place) { LocalPosition = DefenceOffset };
            var cell = place.AddComponent<UITableCell>();
            cell.DefenceAnchor = defence;
            cells.Add(cell);
        }

        var standard = BuildPoints(tableObject, "DefaultPoints", 1.9f, UPPER_ROW_Y, LOWER_ROW_Y);
        var oneOnOne = BuildPoints(tableObject, "OneOnOnePoints", 2.05f, UPPER_ROW_Y, LOWER_ROW_Y);

        var zone = new SceneObject("TransferZone", tableObject) { LocalScale = new Vector3(PLACE_SCALE, PLACE_SCALE, 1) };
        var zoneSprite = zone.AddComponent<SpriteRenderer>();
        zoneSprite.Sprite = sprite("UI/card_glow");
        zoneSprite.Size = BlankCard.OutlineSize;
        zoneSprite.Color = new Color(0.75f, 1f, 0.8f, 0f);
        zone.AddComponent<BoxCollider2D>().Size = BlankCard.CardSize;
        zone.AddComponent<TransferZone>();
        var zoneCard = zone.AddComponent<UICard>();
        zoneCard.DestroyOnDisable = false;
        zone.SetActive(false);

        Table = tableObject.AddComponent<UITable>();
        Table.SetScene(cells, standard, oneOnOne, zone);
    }

    // One set per count 1..7 (six places and the transfer zone): one row up to four, two rows above.
    private static UITableCellsPoints BuildPoints(SceneObject parent, string name, float step, float upperRow, float lowerRow)
    {
        var holder = new SceneObject(name, parent);
        var roots = new List<SceneObject>();
        for (var count = 1; count <= Constants.MaxCellsOnTable + 1; count++)
        {
            var set = new SceneObject($"Set{count}", holder);
            var upper = count <= 4 ? count : (count + 1) / 2;
            for (var i = 0; i < count; i++)
            {
                var row = i < upper ? 0 : 1;
                var inRow = row == 0 ? upper : count - upper;
                var index = row == 0 ? i : i - upper;
                var x = (index - (inRow - 1) / 2f) * step;
                var y = count <= 4 ? SINGLE_ROW_Y : row == 0 ? upperRow : lowerRow;
                new SceneObject($"P{i}", set) { LocalPosition = new Vector3(x, y, 0) };
            }

            roots.Add(set);
        }

        var points = holder.AddComponent<UITableCellsPoints>();
        points.PointsRoots = roots;
        return points;
    }

    private void BuildDeck(Func<string, Sprite> sprite, SceneObject canvas, IFont font)
    {
        var deckObject = new SceneObject("Deck", Root)
        {
            LocalPosition = StockPosition,
            LocalScale = new Vector3(STOCK_SCALE, STOCK_SCALE, 1),
        };
        var shadow = new SceneObject("Shadow", deckObject) { LocalPosition = new Vector3(8, -8, 50) }.AddComponent<SpriteRenderer>();
        shadow.Sprite = sprite("UI/deck_shadow");
        shadow.Size = new Vector2(290, 395);
        var trumpPoint = new SceneObject("TrumpPoint", deckObject)
        {
            LocalPosition = new Vector3(95, 0, 20),
            LocalEulerAngles = new Vector3(0, 0, 90),
        };
        trumpPoint.AddComponent<TrumpPoint>();

        // With the stock gone the trump's suit stands in its place: on a light tile, so a black suit
        // reads as clearly on the dark felt as a red one.
        var at = ToCanvas(StockPosition);
        var suitObject = Ui.Rect(canvas, "TrumpSuit", at.X - 80, at.Y - 80, 160, 160);
        var suit = suitObject.AddComponent<UISuit>();
        string[] glyphs = ["♣", "♠", "♥", "♦"];
        suit.Suits = glyphs.Select((glyph, i) =>
        {
            var disc = Ui.Image(suitObject, $"Suit{i}", 15, 15, 130, 130, null, SuitDisc);
            disc.RaycastTarget = false;
            Ui.Label(disc.Object, "Glyph", -10, -14, 160, 160, glyph, 110, TextAnchor.MiddleCenter, font,
                i >= 2 ? new Color(0.82f, 0.1f, 0.12f) : new Color(0.06f, 0.07f, 0.08f));
            disc.Object.SetActive(false);
            return (SceneObject?)disc.Object;
        }).ToList();

        // The count sits in a badge on the stock's top-right corner; badge and number hide together.
        var corner = ToCanvas(StockPosition + new Vector3(0.62f, 0.92f, 0));
        var badgeObject = Ui.Rect(canvas, "StockCount", corner.X - 32, corner.Y - 32, 64, 64);
        badgeObject.AddComponent<Image>().Sprite = sprite("UI/card_count_badge");
        var count = badgeObject.AddComponent<Text>();
        count.FontSize = 30;
        count.Alignment = TextAnchor.MiddleCenter;
        count.RaycastTarget = false;
        count.Font = font;
        count.Color = Color.White;
        Deck = deckObject.AddComponent<UIDeck>();
        Deck.SetScene(count, suit, trumpPoint, shadow.Object);
    }

    private static readonly Color SuitDisc = new(0.97f, 0.95f, 0.9f, 0.95f);

    private void BuildPile()
    {
        ShowPoint = new SceneObject("ShowPoint", Root)
        {
            LocalPosition = ShowPointPosition,
            LocalScale = new Vector3(PLACE_SCALE * 1.15f, PLACE_SCALE * 1.15f, 1),
        };

        DiscardPile = new SceneObject("DiscardPile", Root)
        {
            LocalPosition = PilePosition,
            LocalEulerAngles = new Vector3(0, 0, -12),
            LocalScale = new Vector3(STOCK_SCALE, STOCK_SCALE, 1),
        };
    }

    private void BuildHands(int players)
    {
        HumanHand = AddHand("HumanHand", HumanHandPosition, 0, HUMAN_HAND_SCALE, visible: true);
        var set = SeatViews.PointSets[Math.Clamp(players - 2, 0, SeatViews.PointSets.Length - 1)];
        for (var i = 0; i < set.Length && i < players - 1; i++)
        {
            var hand = AddHand($"OpponentHand{i}", set[i] - new Vector3(0, SeatViews.HAND_DROP, 0), 180, SeatViews.OPPONENT_HAND_SCALE,
                visible: false);
            hand.SetLayout(hand.Object.Children[0], isVisible: false, rarefaction: 500f, angleFactor: 4f);
            OpponentHands.Add(hand);
        }
    }

    /// <summary>A hand under the table whose cards are seen at <paramref name="scale"/>; it still needs its Construct.</summary>
    public UIHand AddHand(string name, Vector3 position, float angle, float scale, bool visible) =>
        AddHand(Root, name, position, angle, scale, visible);

    /// <summary>A hand under <paramref name="parent"/> whose cards are seen at <paramref name="scale"/>; it still needs its Construct.</summary>
    public static UIHand AddHand(SceneObject parent, string name, Vector3 position, float angle, float scale, bool visible)
    {
        var handObject = new SceneObject(name, parent) { LocalPosition = position, LocalEulerAngles = new Vector3(0, 0, angle) };
        var center = new SceneObject("HandCenter", handObject) { LocalScale = new Vector3(scale, scale, 1) };
        var hand = handObject.AddComponent<UIHand>();
        hand.SetLayout(center, isVisible: visible, rarefaction: visible ? 700f : 560f, angleFactor: visible ? 3f : 4f);
        return hand;
    }
}
