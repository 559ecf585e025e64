using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Timing;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A table of four seat views: opponents dressed from the personas, card-count badges, the turn line
/// naming the attacker, a seat that says take, a finished seat with its winnings, and the greetings.
/// </summary>
public sealed class PlayersScene : IVisualScene
{
    public string Name => "players";

    public string Description => "seat views: persona names, card badges, turn line, status, winnings, greetings";

    public void Build(VisualSceneContext context)
    {
        var players = context.Options.Players < 3 ? 4 : context.Options.Players;
        var deck = TableScenes.ShuffledDeck(DeckType.Full52, 11);
        var trump = deck[^1];
        var pictures = new AssetSpriteLoader(context.Assets);
        var g = GameTableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, context.BoldFont,
            players, trump.Suit);
        var t = g.Table;
        t.Room.SetGameSettings(t.Settings);
        t.Root.SetActive(true);

        // Fixed seeds: every run dresses the same people and shows the same greetings.
        var resources = new FolderTextResources(context.Resources.Root);
        var names = new NamesGenerator(resources, new Random(5));
        var emotions = new BotEmojiData(resources, new Random(3));
        var profile = new UserData { Name = "Игрок", Avatar = "avatar_101" };

        // The views take the points as the presenter lays them out: each point takes a view of its side.
        var points = g.Seats.Points.GetPointsByCount(players - 1)!;
        var free = g.Seats.Opponents.ToList();
        var seats = new List<UIPlayer> { g.Seats.Human };
        foreach (var point in points.Take(players - 1))
        {
            var view = free.First(v => v.LeftSide == point.Position.X < 0);
            free.Remove(view);
            view.Object.Position = point.Position;
            seats.Add(view);
        }

        new SeatsInstaller(g, profile, names, emotions, pictures).Serve(context.Scene, [.. SeatsInstaller.Seats(g), g.TableText.Object]);
        for (var i = 0; i < seats.Count; i++)
        {
            seats[i].Id = i;
            seats[i].Object.SetActive(true);
            seats[i].Avatar.CorrectPosition();
        }
        context.Steps
            .Step("deal the seats their cards and turn the trump", tasks => Deal(tasks, t, deck, trump, seats))
            .Step("name the attacker and the defender, who takes; one has gone out paid", () => Roles(t, seats))
            .Step("the opponents greet, one far more often", async tasks =>
            {
                // This one reacts far more often: its greeting always passes the chance test.
                seats[2].EmojiMultipler = 10;
                t.Room.RaisePlayerStart();
                await tasks.Delay(400);
            });
    }

    private static async Task Deal(TaskService tasks, TableViews t, List<Card> deck, Card trump, List<UIPlayer> seats)
    {
        var (left, top, right) = (seats[1], seats[2], seats[^1]);
        var stock = deck.GetEnumerator();
        await tasks.NextFrame();
        t.Deck.SetCount(deck.Count);
        await tasks.Delay(300);
        var dealt = 0;
        foreach (var seat in seats)
        {
            var count = seat == left ? 0 : seat == right ? 7 : seat == top ? 4 : 6;
            await TableScenes.Deal(tasks, t.Deck, seat.Hand, stock, count, 30);
            dealt += count;
        }

        t.Deck.SetCount(deck.Count - dealt);
        await tasks.Delay(150);
        t.Deck.SetTrump(trump);
        await tasks.Delay(700);
    }

    // The top opponent attacks the right one, who takes; the left one went out first and was paid.
    private static void Roles(TableViews t, List<UIPlayer> seats)
    {
        var (left, top, right) = (seats[1], seats[2], seats[^1]);
        top.SetRole(Role.Attacker);
        right.SetRole(Role.Defender);
        t.Room.Attacker = top;
        t.Room.Defender = right;
        right.SetTextStatus(TextStatus.Take);
        left.SetTextStatus(TextStatus.Win);
        left.Reward = 12_345;
        left.SetCoinsText(left.Reward);
        t.Room.WinsCount = 1;
    }
}
