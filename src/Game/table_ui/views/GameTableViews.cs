using System.Numerics;
using Durak.Engine.Physics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

/// <summary>
/// The whole table of a game as scene data: the table, stock, discard pile and show point, the seat
/// views for 2 to 6 players, both attack zones, the pass buttons, the bank's label and coin, and the
/// turn line. Objects and their own components only; the collaborators come through each
/// component's Construct, from whoever composes the game.
/// </summary>
public sealed class GameTableViews
{
    public static readonly Color ZoneNormal = new(1, 1, 1, 0.05f);
    public static readonly Color ZoneHover = new(1, 0.95f, 0.6f, 0.22f);

    /// <summary>The pass buttons' place, canvas pixels (top-left corner, y down): right of the hand.</summary>
    public static readonly Rect PassButtonRect = new(1480, 860, 250, 96);

    /// <summary>Right of the human's portrait, clear of the winnings shown above it at the end of a game.</summary>
    public static readonly Rect PhraseButtonRect = new(252, 876, 96, 88);

    /// <summary>The skip button stands above the beat button: both can be offered to the attacker.</summary>
    public const float SKIP_ABOVE = 112;

    public static readonly Vector2 BankCentre = new(470, 470);

    private static readonly Color TableTextPlate = new(0.02f, 0.12f, 0.06f, 0.72f);

    private GameTableViews(TableViews table, SeatViews seats)
    {
        Table = table;
        Seats = seats;
    }

    public TableViews Table { get; }
    public SeatViews Seats { get; }
    public UIRoom Room => Table.Room;
    public SceneObject StandardZone { get; private set; } = null!;
    public SceneObject OneOnOneZone { get; private set; } = null!;
    public AttackZoneUI AttackZone { get; private set; } = null!;
    public SceneObject PassButtonsObject { get; private set; } = null!;
    public PassButtons PassButtons { get; private set; } = null!;
    public Button BeatButton { get; private set; } = null!;
    public Button SkipButton { get; private set; } = null!;
    public Button TakeButton { get; private set; } = null!;

    /// <summary>The human's way to say something: opens the phrase popup.</summary>
    public UIPhraseButton PhraseButton { get; private set; } = null!;
    public SceneObject BankObject { get; private set; } = null!;
    public Text BankLabel { get; private set; } = null!;
    public Image CoinTemplate { get; private set; } = null!;
    public Bank Bank { get; private set; } = null!;
    public UITableText TableText { get; private set; } = null!;

    /// <summary>The people at a table played online: their dress, their phrases, the seats the computer plays for them.</summary>
    public OnlineSeats People { get; private set; } = null!;

    public static GameTableViews Build(Scene scene, Func<string, Sprite> sprite, IEnumerable<Sprite> cardSprites, IFont font,
        IFont bold, int players, CardSuit trump)
    {
        var table = TableViews.BuildTable(scene, sprite, cardSprites, font, players, trump);
        // The canvas part is shown and hidden with the table.
        table.Root.AddComponent<SeatAnchor>().SetScene(table.Texts, follow: false);
        var seats = SeatViews.Build(table, sprite, bold, font);

        table.Room.SetScene(seats.Players, table.DiscardPile, table.ShowPoint, seats.Points);
        var views = new GameTableViews(table, seats);
        views.BuildZones();
        views.BuildPassButtons(sprite, bold);
        views.BuildPhraseButton(sprite, bold);
        views.BuildBank(sprite, bold);
        views.BuildTableText(bold);
        views.People = new SceneObject("OnlinePeople", table.Root).AddComponent<OnlineSeats>();
        // Hidden between games: the presenter shows the table when a game starts.
        table.Root.SetActive(false);
        return views;
    }

    private void BuildZones()
    {
        var zones = new SceneObject("AttackZones", Table.Root);
        // Behind every card; the table's places and the transfer zone lie inside it.
        StandardZone = Zone(zones, "StandardZone", new Vector3(0, 0.1f, 600), new Vector2(10.6f, 5.4f));
        OneOnOneZone = Zone(zones, "OneOnOneZone", new Vector3(0, 0.1f, 600), new Vector2(11.4f, 5.4f));
        AttackZone = zones.AddComponent<AttackZoneUI>();
        AttackZone.SetScene(StandardZone.GetComponent<SpriteRenderer>()!, OneOnOneZone.GetComponent<SpriteRenderer>()!, ZoneNormal, ZoneHover);
    }

    private static SceneObject Zone(SceneObject parent, string name, Vector3 position, Vector2 size)
    {
        var zone = new SceneObject(name, parent) { LocalPosition = position };
        var renderer = zone.AddComponent<SpriteRenderer>();
        renderer.Size = size;
        renderer.Color = ZoneNormal;
        renderer.SortingOrder = -5;
        zone.AddComponent<BoxCollider2D>().Size = size;
        zone.AddComponent<AttackZone>();
        zone.SetActive(false);
        return zone;
    }

    private void BuildPassButtons(Func<string, Sprite> sprite, IFont bold)
    {
        PassButtonsObject = Ui.Fill(Table.Texts, "PassButtons");
        var r = PassButtonRect;
        BeatButton = Ui.Button(PassButtonsObject, "BeatButton", r.X, r.Y, r.Width, r.Height, sprite("UI/button_green"), PassButtons.BEAT_TEXT, bold, 44);
        SkipButton = Ui.Button(PassButtonsObject, "SkipButton", r.X, r.Y - SKIP_ABOVE, r.Width, r.Height, sprite("UI/button_blue"),
            PassButtons.SKIP_TEXT, bold, 44);
        TakeButton = Ui.Button(PassButtonsObject, "TakeButton", r.X, r.Y, r.Width, r.Height, sprite("UI/button_red"), PassButtons.TAKE_TEXT, bold, 44);
        PassButtons = PassButtonsObject.AddComponent<PassButtons>();
        PassButtons.SetScene(BeatButton, SkipButton, TakeButton);
    }

    // Above the human's portrait, clear of the stock and of the bubble, which opens to the portrait's right.
    private void BuildPhraseButton(Func<string, Sprite> sprite, IFont bold)
    {
        var back = Ui.Image(Table.Texts, "PhraseButton", PhraseButtonRect.X, PhraseButtonRect.Y, PhraseButtonRect.Width, PhraseButtonRect.Height,
            sprite("UI/button_yellow"));
        var icon = Ui.Image(back.Object, "Icon", 16, 18, PhraseButtonRect.Width - 32, PhraseButtonRect.Height - 40, sprite("UI/bubble_left"));
        icon.RaycastTarget = false;
        var dots = Ui.Label(back.Object, "Dots", 0, 4, PhraseButtonRect.Width, PhraseButtonRect.Height - 24, "…", 40, TextAnchor.MiddleCenter, bold,
            Palette.PaperInk);
        dots.RaycastTarget = false;
        // Under the seats, so the human's own bubble, which opens over it, stays whole.
        if (Table.Texts.Children.FirstOrDefault(c => c.Name == "Seats") is { } seats)
            back.Object.SetSiblingIndex(seats.SiblingIndex);
        PhraseButton = back.Object.AddComponent<UIPhraseButton>();
        PhraseButton.SetScene(back.Object.AddComponent<Button>());
    }

    private void BuildBank(Func<string, Sprite> sprite, IFont bold)
    {
        BankObject = Ui.Rect(Table.Texts, "Bank", BankCentre.X - 130, BankCentre.Y - 32, 260, 64);
        var coin = Ui.Image(BankObject, "Coin", 0, 4, 56, 56, sprite("UI/coin"));
        coin.RaycastTarget = false;
        BankLabel = Ui.Label(BankObject, "Pot", 64, 0, 196, 64, "", 44, TextAnchor.MiddleLeft, bold, new Color(1f, 0.86f, 0.3f));
        // The flying coin is a copy of this one, which waits hidden at the pot.
        CoinTemplate = Ui.Image(BankObject, "CoinTemplate", 0, 4, 56, 56, sprite("UI/coin"));
        CoinTemplate.RaycastTarget = false;
        CoinTemplate.Object.SetActive(false);
        Bank = BankObject.AddComponent<Bank>();
        Bank.SetScene(BankLabel, CoinTemplate);
    }

    private void BuildTableText(IFont bold)
    {
        // Over the table's second row once five or six cards are down: a dark plate keeps the line readable.
        var plate = Ui.Image(Table.Texts, "TableTextPlate", 960, 700, 0, 64, null, TableTextPlate);
        plate.RaycastTarget = false;
        plate.Object.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        plate.Object.SetActive(false);
        var line = Ui.Label(Table.Texts, "TableText", 360, 672, 1200, 56, "", 40, TextAnchor.MiddleCenter, bold);
        line.RichText = true;
        TableText = line.Object.AddComponent<UITableText>();
        TableText.SetScene(line, plate.Object.Rect);
    }
}
