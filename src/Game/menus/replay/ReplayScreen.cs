/*
 * Lets the player walk through the recorded moments of the last game, redrawing the whole screen
 * from one moment at a time. Show takes the record from the room and starts at moment 0; Step and
 * GoTo change Index, and both paths end in Render, which hands lists of cards and positions to
 * Lay. Render works from _record and Index alone, so a jump to the end needs no replay of the
 * moments between. SetScene and Construct must come before Show, which reads _room.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

namespace Durak.Game.Menus;

/// <summary>
/// "Повтор партии": the game just played, one moment of the room's events at a time, as the human saw it: the
/// human's hand, the cards face up on the table, the trump, and of the others only how many cards they held.
/// Back and forward by its buttons or Left and Right (Home and End to the ends); Esc or the close button leave it.
/// </summary>
public sealed class ReplayScreen : Component
{
    public const string TITLE = "Повтор партии";
    public const string BACK = "Назад";
    public const string FORWARD = "Вперёд";
    public const string EMPTY = "Партии для повтора пока нет.";
    public const float CARD_WIDTH = 144;
    public const float CARD_HEIGHT = 200;

    /// <summary>
    /// Pools of pictures for the table and the hand: Lay adds to them when a moment has more cards
    /// than before, and hides the spare ones.
    /// </summary>
    private readonly List<Image> _tableCards = [];
    private readonly List<Image> _handCards = [];
    private Text? _caption;
    private Text? _step;
    private Text? _seats;
    private Text? _stock;
    private Image? _trump;
    private SceneObject? _tableArea;
    private SceneObject? _handArea;
    private UIRoom _room = null!;
    private CardSpritesStorage _sprites = null!;
    private PointerInput _pointer = null!;
    private GameRecord? _record;

    /// <summary>Scene data: the lines, the trump's picture, where the table's and the hand's cards go, and the two buttons.</summary>
    public void SetScene(Text caption, Text step, Text seats, Text stock, Image trump, SceneObject tableArea, SceneObject handArea, Button back,
        Button forward)
    {
        _caption = caption;
        _step = step;
        _seats = seats;
        _stock = stock;
        _trump = trump;
        _tableArea = tableArea;
        _handArea = handArea;
        // The handlers are added on every call, so call this once for a pair of buttons, or one
        // click would move several moments.
        back.Click += () => Step(-1);
        forward.Click += () => Step(1);
    }

    public void Construct(UIRoom room, CardSpritesStorage sprites, PointerInput pointer)
    {
        _room = room;
        _sprites = sprites;
        _pointer = pointer;
    }

    public bool IsShown => Object.ActiveInHierarchy;

    /// <summary>The moment shown, from 0.</summary>
    public int Index { get; private set; }

    public int Count => _record?.Moments.Count ?? 0;

    /// <summary>
    /// The bound check also covers a record with no moments: Index 0 is not below 0, so the result
    /// is null and Render shows the EMPTY caption.
    /// </summary>
    public ReplayMoment? Moment => _record is { } record && Index < record.Moments.Count ? record.Moments[Index] : null;

    public string Caption => _caption?.Content ?? "";

    /// <summary>The cards the screen shows now: the hand, the table, the trump.</summary>
    public IEnumerable<Card> ShownCards => Moment is not { } moment ? []
        : moment.Hand.Concat(moment.Table.SelectMany(c => c.Defence is { } d ? new[] { c.Attack, d } : [c.Attack]))
            .Concat(_record?.Trump is { } trump ? [trump] : []);

    public void Show()
    {
        _record = _room.LastGame;
        Index = 0;
        Object.SetActive(true);
        Render();
    }

    public void Close() => Object.SetActive(false);

    public void Step(int by) => GoTo(Index + by);

    public void GoTo(int index)
    {
        // Without moments the upper bound below would be -1, and Math.Clamp throws when the
        // maximum is under the minimum.
        if (Count == 0)
            return;
        // Steps past either end stay at the end: with 40 moments, Step(1) from 39 asks for 40 and
        // gets 39, and Step(-1) from 0 gets 0.
        Index = Math.Clamp(index, 0, Count - 1);
        Render();
    }

    protected override void Update()
    {
        // Constructed is tested first, so _pointer is not read while it is false. A key that a
        // popup of this scene has already used in this frame is not used again here.
        if (!Constructed || _pointer.Source is not { } input || (Scene is { } scene && PopupKeys.HandledThisFrame(scene)))
            return;
        if (input.IsKeyPressed(Key.Right))
            Step(1);
        else if (input.IsKeyPressed(Key.Left))
            Step(-1);
        else if (input.IsKeyPressed(Key.End))
            GoTo(Count - 1);
        else if (input.IsKeyPressed(Key.Home))
            GoTo(0);
    }

    private void Render()
    {
        if (Moment is not { } moment || _record is not { } record)
        {
            Set(_caption, EMPTY);
            Set(_step, "");
            Set(_seats, "");
            Set(_stock, "");
            _trump?.Object.SetActive(false);
            Lay(_tableCards, _tableArea, []);
            Lay(_handCards, _handArea, []);
            return;
        }

        Set(_caption, Describe(moment));
        Set(_step, $"Шаг {Index + 1} из {Count}");
        // Seat 0 is the human, whose cards lie open below, so the line covers seats 1 to Players -
        // 1: a game of four lists 1, 2 and 3. SeatCards must reach the last of them.
        Set(_seats, string.Join("    ", Enumerable.Range(1, record.Players - 1)
            .Select(i => $"{Name(i)}: {Cards(moment.SeatCards[i])}{(moment.Finished.Contains(i) ? " (вышел)" : "")}")));
        Set(_stock, $"Колода: {moment.Stock}\nОтбой: {moment.Discard}");
        if (_trump is { } trumpImage && record.Trump is { } trump)
        {
            trumpImage.Sprite = _sprites.GetCardSprite(trump);
            trumpImage.Object.SetActive(true);
        }

        // The table's cells in a row, each beating card laid over its attack a little lower and to the right.
        var table = new List<(Card Card, Vector2 At)>();
        for (var i = 0; i < moment.Table.Count; i++)
        {
            // Cells start 184 apart, so the third one is at 368. Its beating card, if there is
            // one, goes to 398 and 50 lower, and is added after the attack so that Lay puts it on
            // top.
            var x = i * (CARD_WIDTH + 40);
            table.Add((moment.Table[i].Attack, new Vector2(x, 0)));
            if (moment.Table[i].Defence is { } defence)
                table.Add((defence, new Vector2(x + 30, 50)));
        }

        Lay(_tableCards, _tableArea, table);
        // The sort key depends on the trump's suit; hearts stand in when the record has no trump.
        var hand = moment.Hand.OrderBy(c => c.GetOrderBySuit(record.Trump?.Suit ?? CardSuit.Heart)).ToList();
        var width = _handArea?.Rect?.Size.X ?? 1400;
        // Cards stand 154 apart until they would overrun the area, then overlap. In a width of
        // 1460, 6 cards keep 154, while 12 get 1316 / 11, about 119.6, and the last one ends at
        // the right edge. One card or none takes 0, which avoids a division by zero.
        var step = hand.Count <= 1 ? 0 : Math.Min(CARD_WIDTH + 10, (width - CARD_WIDTH) / (hand.Count - 1));
        Lay(_handCards, _handArea, hand.Select((c, i) => (c, new Vector2(i * step, 0))).ToList());
    }

    private void Lay(List<Image> pool, SceneObject? area, IReadOnlyList<(Card Card, Vector2 At)> cards)
    {
        if (area is null)
            return;
        // New pictures are made under this area, so a pool must be passed with the same area each
        // time.
        while (pool.Count < cards.Count)
        {
            var image = Ui.Image(area, "Card" + pool.Count, 0, 0, CARD_WIDTH, CARD_HEIGHT, null);
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            pool.Add(image);
        }

        for (var i = 0; i < pool.Count; i++)
        {
            var shown = i < cards.Count;
            pool[i].Object.SetActive(shown);
            if (!shown)
                continue;
            pool[i].Sprite = _sprites.GetCardSprite(cards[i].Card);
            // Positions in the list grow downwards, while the anchored Y grows upwards, hence the
            // minus: 50 lower becomes -50.
            pool[i].RectTransform.AnchoredPosition = new Vector2(cards[i].At.X, -cards[i].At.Y);
            // Moving the cards to the end one by one makes the sibling order follow the list, so
            // later cards cover earlier ones even when the pictures are reused.
            pool[i].Object.SetAsLastSibling();
        }
    }

    /// <summary>What happened at <paramref name="moment"/>, in the table's words.</summary>
    public string Describe(ReplayMoment moment)
    {
        var me = moment.Seat == 0;
        var who = me ? "Вы" : Name(moment.Seat);
        var card = moment.Card is { } c ? MoveRefusals.Name(c) : "";
        // The guarded Attack arm must stay before the plain one: with more than one cell on the
        // table the card was thrown in, not led. Defend reads Target.Value and so needs a target.
        // Skip checks that the table is not empty because All is true for an empty list, which
        // would read as «Бито».
        return moment.Event switch
        {
            ReplayEvent.Deal => "Раздача карт",
            ReplayEvent.ShowTrump => me ? $"Вы показываете козырь {card}" : $"{who} показывает козырь {card}",
            ReplayEvent.Attack when moment.Table.Count > 1 => me ? $"Вы подкидываете {card}" : $"{who} подкидывает {card}",
            ReplayEvent.Attack => me ? $"Вы ходите {card}" : $"{who} ходит {card}",
            ReplayEvent.Defend => $"{who} {(me ? "бьёте" : "бьёт")} {MoveRefusals.Name(moment.Target!.Value)} картой {card}",
            ReplayEvent.Transfer => me ? $"Вы переводите картой {card}" : $"{who} переводит картой {card}",
            ReplayEvent.Take => $"{who}: «Беру»",
            ReplayEvent.Skip => moment.Table.Count > 0 && moment.Table.All(t => t.Defence is not null) ? $"{who}: «Бито»" : $"{who}: «Пас»",
            ReplayEvent.Beaten => "Бито: карты уходят в отбой",
            ReplayEvent.Taken => me ? "Вы забираете карты со стола" : $"{who} забирает карты со стола",
            ReplayEvent.Finished => me ? "Вы выходите из игры" : $"{who} выходит из игры",
            _ => "Игра окончена",
        };
    }

    /// <summary>
    /// Falls back to the seat's number counted from 1 when the room has no such player or the name
    /// is empty: seat 2 becomes "Игрок 3".
    /// </summary>
    private string Name(int seat) =>
        _room.Players.FirstOrDefault(p => p.Id == seat) is { Name: { Length: > 0 } name } ? name : $"Игрок {seat + 1}";

    /// <summary>
    /// Russian plural by the last digits: 1 and 21 take "карта", 3 and 22 take "карты", while 0, 5
    /// and 11 to 14 take "карт".
    /// </summary>
    private static string Cards(int count) => count % 10 == 1 && count % 100 != 11 ? $"{count} карта"
        : count % 10 is >= 2 and <= 4 && count % 100 is < 12 or > 14 ? $"{count} карты" : $"{count} карт";

    private static void Set(Text? text, string content)
    {
        if (text is not null)
            text.Content = content;
    }
}
