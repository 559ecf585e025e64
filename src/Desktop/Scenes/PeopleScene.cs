using BaseDurak;
using Durak.Desktop.App;
using Durak.Online;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A table played online, seated from a snapshot made up on the spot as the server would send it: two people's
/// seats in their profiles' names and portraits, one saying a phrase, the other played by the computer while its
/// person is away, and a computer seat dressed by the table and greeting as the game's own opponents do.
/// </summary>
public sealed class PeopleScene : IVisualScene
{
    private const int PLAYERS = 4;

    public string Name => "people";

    public string Description => "an online table: people's names and portraits, a relayed phrase, a seat the computer plays";

    public void Build(VisualSceneContext context)
    {
        var world = GameTableWorld.Build(context, PLAYERS);
        world.Install();
        var room = world.Views.Room;
        // Sat at room seat 0 of a table of its own: the computer seat wears the persona the table decides.
        var client = new TableClient(context.Scene.Loop!.Clock) { Seating = ("people", 0) };
        // The moves and phrases go nowhere: no server is there.
        var moves = new RemoteRoom(_ => { });
        context.Steps.Step("the people sit dressed, one says a phrase, one is played by the computer, the computer greets", async tasks =>
        {
            client.Send(Snapshot());
            room.StartOnline(client, moves);
            await tasks.Delay(300);
            room.RaisePlayerStart();
            client.Send(new SeatSaid(1, "phrase_110"));
            client.Send(new SeatStandIn(3, true));
            await tasks.Delay(600);
        });
    }

    // Seat 1 and seat 3 are people (seat 3's profile has a name only), seat 2 the computer; a round is on.
    private static TableSnapshot Snapshot()
    {
        SeatDress?[] dress = [new("Игрок", "avatar_101"), new("Аня", "avatar_104"), null, new("Борис", "")];
        var cards = "7H 6H 9S JD QC KH AS".Split(' ').Select(c => CardJsonConverter.TryRead(c, out var card) ? card : default).ToArray();
        var (trump, hand) = (cards[0], cards[1..]);
        var picture = new SeatPicture(PLAYERS, DeckType.Medium36, true, true, dress.Select(d => d is not null).ToArray(), null, dress);
        return picture.Snapshot(0) with
        {
            Trump = trump, DeckSize = 36, Stock = 12, Hand = hand, Counts = [6, 6, 6, 6], Attacker = 1, Defender = 2,
        };
    }
}
