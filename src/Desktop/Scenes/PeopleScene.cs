using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Timing;
using Durak.Game.Common;
using Durak.Game.ServerData;
using Durak.Online;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A table played online, its messages made up on the spot: two people's seats in their profiles' names and
/// portraits, one saying a phrase, the other played by the computer while its person is away, and a computer
/// seat dressed and greeting as the game's own opponents do.
/// </summary>
public sealed class PeopleScene : IVisualScene
{
    public string Name => "people";

    public string Description => "an online table: people's names and portraits, a relayed phrase, a seat the computer plays";

    public void Build(VisualSceneContext context)
    {
        const int players = 4;
        var pictures = new AssetSpriteLoader(context.Assets);
        var g = GameTableViews.Build(context.Scene, context.Sprite, TableScenes.CardSprites(context), context.Font, context.BoldFont,
            players, CardSuit.Heart);
        var t = g.Table;
        t.Room.SetGameSettings(t.Settings);
        t.Root.SetActive(true);

        var resources = new FolderTextResources(context.Resources.Root);
        var names = new NamesGenerator(resources, new Random(5));
        var emotions = new BotEmojiData(resources, new Random(3));
        var profile = new UserData { Name = "Игрок", Avatar = "avatar_101" };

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

        var client = new TableClient(context.Scene.Loop!.Clock);
        new Durak.Engine.Scenes.SceneObject("People", t.Root).AddComponent<OnlineSeats>().Construct(client, t.Room);
        context.Steps.Step("the people sit dressed, one says a phrase, one is played by the computer, the computer greets",
            tasks => Script(tasks, t, client));
    }

    private static async Task Script(TaskService tasks, TableViews t, TableClient client)
    {
        await tasks.NextFrame();
        // Seat 1 and seat 3 are people (seat 3's profile has a name only), seat 2 the computer.
        SeatDress?[] dress = [new("Игрок", "avatar_101"), new("Аня", "avatar_104"), null, new("Борис", "")];
        client.Send(new SeatPicture(4, DeckType.Medium36, true, true, dress.Select(d => d is not null).ToArray(), null, dress).Snapshot(0));
        await tasks.Delay(300);
        t.Room.RaisePlayerStart();
        client.Send(new SeatSaid(1, "phrase_110"));
        client.Send(new SeatStandIn(3, true));
        await tasks.Delay(600);
    }
}
