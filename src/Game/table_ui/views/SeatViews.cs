using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>
/// The seats' scene data: the human's seat at the bottom and five opponents' seat views (two drawn
/// for the left of the table, three for the right), and the point sets that place one to five
/// opponents around the table. A seat's point is where its portrait sits; its hand fans out below
/// the portrait, towards the table, and its name, card badge and winnings hang on the portrait, the winnings below the hand while it holds cards.
/// </summary>
public sealed class SeatViews
{
    public const int OPPONENT_VIEWS = 5;
    public const float OPPONENT_HAND_SCALE = 0.0036f;
    public const float OPPONENT_AVATAR_SCALE = 0.8f;
    public const float HUMAN_AVATAR_SCALE = 0.9f;

    /// <summary>Top of the winnings label of an opponent holding cards, avatar pixels from the avatar's top: below the fan.</summary>
    public const float OPPONENT_COINS_Y = 384;

    /// <summary>Top of an opponent's name banner, avatar pixels from the avatar's top.</summary>
    public const float NAME_Y = AvatarViews.SIZE - 44;

    /// <summary>From a seat's portrait down to the middle of its hand, world units.</summary>
    public const float HAND_DROP = 1.5f;

    private static readonly Color CoinsColor = new(1f, 0.86f, 0.3f);
    private static readonly Color NameBack = new(0, 0, 0, 0.45f);

    /// <summary>Where the human's portrait sits, canvas pixels from the top-left corner.</summary>
    public static readonly Vector2 HumanAvatar = new(150, 935);

    // Portrait centres, world units. Seats go clockwise from the human's left: left, top, right.
    private static readonly Vector3 Left = new(-7.9f, 2.5f, 0);
    private static readonly Vector3 Right = new(7.9f, 2.5f, 0);
    private static readonly Vector3 Top = new(0, 4.3f, 0);
    private static readonly Vector3 TopLeftOfTwo = new(-3.2f, 4.3f, 0);
    private static readonly Vector3 TopRightOfTwo = new(3.2f, 4.3f, 0);
    private static readonly Vector3 TopLeftOfThree = new(-4.4f, 4.3f, 0);
    private static readonly Vector3 TopRightOfThree = new(4.4f, 4.3f, 0);

    /// <summary>One set per number of opponents, 1 to 5, in seat order.</summary>
    public static readonly Vector3[][] PointSets =
    [
        [Top],
        [TopLeftOfTwo, TopRightOfTwo],
        [Left, Top, Right],
        [Left, TopLeftOfTwo, TopRightOfTwo, Right],
        [Left, TopLeftOfThree, Top, TopRightOfThree, Right],
    ];

    // The views in array order: the presenter sorts them onto the points by side.
    private static readonly bool[] OpponentLeftSide = [true, false, true, false, false];

    private SeatViews(UIPlayer human, List<UIPlayer> players, UITableCellsPoints points)
    {
        Human = human;
        Players = players;
        Points = points;
    }

    public UIPlayer Human { get; }

    /// <summary>Every seat view, the human's first; what the presenter's `_players` holds.</summary>
    public IReadOnlyList<UIPlayer> Players { get; }

    /// <summary>The opponents' point sets (`_playersPoints`).</summary>
    public UITableCellsPoints Points { get; }

    public IEnumerable<UIPlayer> Opponents => Players.Skip(1);

    /// <summary>
    /// Builds the seat views under the table; they start hidden (the presenter shows the ones a game
    /// uses). Hands, seats and avatars get their Construct from the installers.
    /// </summary>
    public static SeatViews Build(TableViews t, Func<string, Sprite> sprite, IFont bold, IFont font)
    {
        var seatsObject = new SceneObject("Seats", t.Root);
        var canvas = Ui.Fill(t.Texts, "Seats");

        var human = BuildSeat(seatsObject, canvas, "HumanSeat", TableViews.HumanHandPosition, human: true, leftSide: false,
            sprite, bold, font);
        var players = new List<UIPlayer> { human };
        for (var i = 0; i < OPPONENT_VIEWS; i++)
        {
            // Until the presenter places it, a view waits at the top seat.
            players.Add(BuildSeat(seatsObject, canvas, $"Seat{i + 1}", Top, human: false, leftSide: OpponentLeftSide[i],
                sprite, bold, font));
        }

        var pointsObject = new SceneObject("SeatPoints", t.Root);
        var roots = PointSets.Select((set, n) =>
        {
            var root = new SceneObject($"Opponents{n + 1}", pointsObject);
            for (var i = 0; i < set.Length; i++)
                new SceneObject($"P{i}", root) { LocalPosition = set[i] };
            return root;
        }).ToList();
        var points = pointsObject.AddComponent<UITableCellsPoints>();
        points.PointsRoots = roots;
        return new SeatViews(human, players, points);
    }

    private static UIPlayer BuildSeat(SceneObject seats, SceneObject canvas, string name, Vector3 position, bool human, bool leftSide,
        Func<string, Sprite> sprite, IFont bold, IFont font)
    {
        var seatObject = new SceneObject(name, seats) { LocalPosition = position };
        seatObject.SetActive(false);

        UIHand hand;
        if (human)
        {
            hand = TableViews.AddHand(seatObject, "Hand", Vector3.Zero, 0, TableViews.HUMAN_HAND_SCALE, visible: true);
        }
        else
        {
            // Turned to face the table: the fan opens downwards, towards the middle.
            hand = TableViews.AddHand(seatObject, "Hand", new Vector3(0, -HAND_DROP, 0), 180, OPPONENT_HAND_SCALE, visible: false);
            hand.SetLayout(hand.Object.Children[0], isVisible: false, rarefaction: 500f, angleFactor: 4f);
        }

        // The canvas part: a point that follows the seat, the portrait 102 px above it (where the
        // avatar's own correction puts it), so the portrait's centre is the seat's point.
        var part = Ui.Rect(canvas, name, 0, 0, 0, 0);
        var anchor = seatObject.AddComponent<SeatAnchor>();
        var lift = new Vector2(0, Avatar.STANDART_Y);
        if (human)
        {
            part.Rect!.AnchoredPosition = new Vector2(HumanAvatar.X, -(HumanAvatar.Y + lift.Y));
            anchor.SetScene(part, follow: false);
        }
        else
        {
            anchor.SetScene(part, follow: true, lift);
        }

        var avatar = AvatarViews.Build(part, "Avatar", new Vector2(0, -lift.Y), sprite, bold, font,
            useLeftPhrase: human || leftSide, isControlledPlayer: human, scale: human ? HUMAN_AVATAR_SCALE : OPPONENT_AVATAR_SCALE);
        var a = avatar.Object;
        const float s = AvatarViews.SIZE;

        Text? nameLabel = null;
        Text coins;
        if (human)
        {
            coins = Ui.Label(a, "Coins", -100, -62, s + 200, 52, "", 42, TextAnchor.MiddleCenter, bold, CoinsColor);
        }
        else
        {
            // A banner over the portrait's lower edge: the fan begins right under the portrait.
            var back = Ui.Image(a, "NameBack", 10, NAME_Y, s - 20, 40, null, NameBack);
            back.RaycastTarget = false;
            nameLabel = Ui.Label(a, "Name", -100, NAME_Y, s + 200, 40, "", 30, TextAnchor.MiddleCenter, font);
            coins = Ui.Label(a, "Coins", -100, s + 36, s + 200, 52, "", 44, TextAnchor.MiddleCenter, bold, CoinsColor);
            // The hand fans out right under the portrait: a seat holding cards shows its winnings below the fan.
            coins.Object.AddComponent<CoinsUnderHand>().SetScene(hand, s + 36, OPPONENT_COINS_Y);

            // The badge takes the corner away from the bubble.
            var badgeX = leftSide ? -6 : s - 58;
            var badge = Ui.Image(a, "CardsBadge", badgeX, -6, 64, 64, sprite("UI/card_count_badge"));
            badge.RaycastTarget = false;
            var count = Ui.Label(badge.Object, "Count", 0, 0, 64, 64, "", 32, TextAnchor.MiddleCenter, bold);
            badge.Object.AddComponent<PlayerCardNumbers>().SetScene(hand, count);
        }

        coins.Object.SetActive(false);
        var seat = seatObject.AddComponent<UIPlayer>();
        seat.SetScene(hand, avatar, nameLabel, coins, leftSide);
        return seat;
    }
}
