using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.Table;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A table of four seat views: opponents dressed from the personas, card-count badges, the turn line
/// naming the attacker, a seat that says take, a finished seat with its winnings, and the greetings.
/// </summary>
public sealed class PlayersScene : IVisualScene
{
    private static readonly Color CoinsColor = new(1f, 0.86f, 0.3f);

    public string Name => "players";

    public string Description => "seat views: persona names, card badges, turn line, status, winnings, greetings";

    public void Build(VisualSceneContext context)
    {
        var deck = TableScenes.ShuffledDeck(DeckType.Medium36, 11);
        var trump = deck[^1];
        var t = TableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, 4, trump.Suit);
        t.Room.SetGameSettings(t.Settings);
        TableScenes.Caption(t.Texts, context, "Места игроков: имена, карты, ход, статус, выигрыш");

        var profile = new UserData { Name = "Игрок", Avatar = "avatar_101" };
        // The table's own views are wired by the table; the installers serve the seats and the turn line.
        var served = Ui.Fill(t.Texts, "Seats");
        // A fixed seed: every run dresses the same people and shows the same greetings.
        var world = new SceneWorld(context, served, SceneWorld.Showing(context, profile, t.Settings), new Random(5));

        // Opponents clockwise from the human's left, each avatar in front of its hand; the human bottom left.
        (Vector2 Centre, bool BubbleRight, UIHand Hand)[] places =
        [
            (new Vector2(200, 880), true, t.HumanHand),
            (new Vector2(330, 330), true, t.OpponentHands[0]),
            (new Vector2(960, 300), true, t.OpponentHands[1]),
            (new Vector2(1590, 330), false, t.OpponentHands[2]),
        ];
        var seats = places.Select((p, i) => BuildSeat(context, served, i, p.Centre, p.BubbleRight, p.Hand)).ToList();
        var line = Ui.Label(served, "TableText", 460, 640, 1000, 70, "", 44, TextAnchor.MiddleCenter, context.BoldFont);
        line.RichText = true;
        line.Object.AddComponent<UITableText>().SetScene(line);

        world.With(new UIRoomInstaller { Room = t.Room, Deck = t.Deck, Table = t.Table, MainPlayerHand = t.HumanHand, MainPlayer = seats[0] })
            .Install(only: served);
        foreach (var seat in seats)
            seat.Object.SetActive(true);

        TableScenes.Run(context, tasks => Script(tasks, t, deck, trump, seats));
    }

    private static UIPlayer BuildSeat(VisualSceneContext context, SceneObject parent, int id, Vector2 centre, bool bubbleRight, UIHand hand)
    {
        var human = id == 0;
        var seatObject = Ui.Fill(parent, $"Seat{id}");
        seatObject.SetActive(false);
        var avatar = AvatarViews.Build(seatObject, "Avatar", centre, context.Sprite, context.BoldFont, context.Font,
            bubbleRight, isControlledPlayer: human);

        // The human's seat shows the profile's portrait and no name.
        var name = human ? null : TableScenes.Label(seatObject, context, "Name", centre + new Vector2(0, 128), "");
        var coins = Ui.Label(seatObject, "Coins", centre.X - 150, centre.Y + 150, 300, 50, "", 38, TextAnchor.MiddleCenter,
            context.BoldFont, CoinsColor);

        var badge = Ui.Image(seatObject, "CardsBadge", centre.X + 62, centre.Y - 104, 64, 64, context.Sprite("UI/card_count_badge"));
        var count = Ui.Label(badge.Object, "Count", 0, 0, 64, 64, "", 30, TextAnchor.MiddleCenter, context.Font);
        badge.Object.AddComponent<PlayerCardNumbers>().SetScene(hand, count);

        var seat = seatObject.AddComponent<UIPlayer>();
        seat.SetScene(hand, avatar, name, coins, leftSide: centre.X < 960);
        seat.Id = id;
        return seat;
    }

    private static async Task Script(TaskService tasks, TableViews t, List<Card> deck, Card trump, List<UIPlayer> seats)
    {
        var (human, left, top, right) = (seats[0], seats[1], seats[2], seats[3]);
        var stock = deck.GetEnumerator();
        await tasks.NextFrame();
        t.Deck.SetCount(deck.Count);
        await tasks.Delay(300);
        foreach (var (seat, count) in new[] { (human, 6), (left, 0), (top, 4), (right, 7) })
            await TableScenes.Deal(tasks, t.Deck, seat.Hand, stock, count, 40);
        t.Deck.SetCount(deck.Count - 17);
        await tasks.Delay(150);
        t.Deck.SetTrump(trump);
        await tasks.Delay(700);

        // The top opponent attacks the right one, who takes; the left one went out first and was paid.
        top.SetRole(Role.Attacker);
        right.SetRole(Role.Defender);
        t.Room.Attacker = top;
        t.Room.Defender = right;
        right.SetTextStatus(TextStatus.Take);
        left.SetTextStatus(TextStatus.Win);
        left.Reward = 12_345;
        left.SetCoinsText(left.Reward);
        t.Room.WinsCount = 1;

        // This one reacts far more often: its greeting always passes the chance test.
        top.EmojiMultipler = 10;
        t.Room.RaisePlayerStart();
        await tasks.Delay(400);
    }
}
