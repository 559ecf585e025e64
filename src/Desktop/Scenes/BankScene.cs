using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Audio;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The bank at a table of four: the pot counting down as seats go out, coins flying to a winner, two
/// seats going out together, and the durak's loss and hat. The finishers are announced by hand.
/// </summary>
public sealed class BankScene : IVisualScene
{
    private const int PLAYERS = 4;

    // The backend's shipped payout table for four seats, in percent of the stake.
    private static readonly int[] Percentages = [170, 130, 80, 0];

    public string Name => "bank";

    public string Description => "the table bank: the pot, coins flying to the finishers, a shared payout, the durak";

    public void Build(VisualSceneContext context)
    {
        var pictures = new AssetSpriteLoader(context.Assets);
        var views = GameTableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, context.BoldFont,
            PLAYERS, CardSuit.Club);
        var room = views.Room;
        var settings = views.Table.Settings;
        // No game starts here, so the table is shown, and its game set on it, by hand.
        views.Table.Root.SetActive(true);
        room.SetGameSettings(settings);
        room.HasGame = true;

        var sounds = new SceneObject("Sounds", views.Table.Root).AddComponent<SoundsPlayer>();
        var leagues = new LeagueSettings(Server.Offline);
        leagues.SetLeague(0);
        var rewards = new WinRewardsData(Server.Offline, leagues);
        rewards.SetRewards(new Dictionary<string, int[]>(StringComparer.Ordinal) { [WinRewardsData.Key(PLAYERS)] = Percentages });
        var profile = new UserData { Name = "Игрок", Avatar = "avatar_101" };

        // Fixed seeds: the same people every run; nobody reacts, so only the bank moves.
        var resources = new FolderTextResources(context.Resources.Root);
        var names = new NamesGenerator(resources, new Random(8));
        var emotions = new BotEmojiData(resources, new Random(1));
        var seats = views.Seats.Players.Take(PLAYERS).ToList();
        var points = views.Seats.Points.GetPointsByCount(PLAYERS - 1)!;
        // Offline: the human's payout is shown at the seat and written nowhere.
        new SeatsInstaller(views, profile, names, emotions, pictures)
        {
            More = services => services.BindInstance(leagues).BindInstance(rewards).BindInstance(Server.Offline)
                .BindInstance(new AudioService(context.Audio)).BindInstance(sounds),
        }.Serve(context.Scene, [sounds.Object, .. SeatsInstaller.Seats(views), views.Bank.Object]);
        for (var i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            seat.Id = i;
            seat.EmojiMultipler = 0;
            if (i > 0)
                seat.Object.Position = points[i - 1].Position;
            seat.Object.SetActive(true);
            seat.Avatar.CorrectPosition();
        }

        TableScenes.Caption(views.Table.Texts, context, "Банк стола: выплаты по местам");
        context.Steps
            .Step("fill the pot and deal the seats their cards", async tasks =>
            {
                await tasks.NextFrame();
                foreach (var (seat, count) in seats.Zip(new[] { 3, 2, 4, 5 }))
                    seat.Hand.FakeAdd(count);
                await tasks.Delay(800);
            })
            // The top-left seat goes out first and gains 2100; the coins fly to it.
            .Step("the first finisher takes its share", async tasks =>
            {
                GoOut(room, seats[1]);
                await tasks.Delay(1600);
            })
            // The human and the top-right seat go out together and share what is left.
            .Step("two finishers go out together and share the rest", async tasks =>
            {
                GoOut(room, seats[0], seats[2]);
                await tasks.Delay(1600);
            })
            .Step("the durak pays the last place and gets the hat", async tasks =>
            {
                seats[3].Avatar.ShowHat();
                room.RaisePlayerWin(seats[3], room.WinsCount + 1, true);
                room.RaisePlayersWin([seats[3]], room.WinsCount + 1, true);
                await tasks.Delay(1800);
            });
    }

    private static void GoOut(UIRoom room, params UIPlayer[] seats)
    {
        foreach (var seat in seats)
        {
            room.WinsCount++;
            seat.Hand.Clear();
            seat.SetTextStatus(TextStatus.Win);
            room.RaisePlayerWin(seat, room.WinsCount, false);
        }

        room.RaisePlayersWin(seats, room.WinsCount, false);
    }
}
