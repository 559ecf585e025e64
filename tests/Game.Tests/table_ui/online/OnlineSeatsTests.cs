using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;
using Durak.Game.Tests.TableUi.Players;
using Durak.Game.Tests.TableUi.Presenter;
using Durak.Online;

namespace Durak.Game.Tests.TableUi.Online;

public class OnlineSeatsTests
{
    // Seat 1 a person named as a computer opponent could be, seat 2 a computer, seat 3 a person with an empty profile.
    private static readonly SeatDress?[] Dress = [new("Игрок", "avatar_101"), new("Борис", "avatar_104"), null, new("", "")];

    [Fact]
    public void The_people_wear_their_profiles_when_the_game_places_them_and_no_computer_seat_looks_like_one_of_them()
    {
        // Every draw of the names list would give "Борис", and every computer seat would wear the first portrait.
        using var f = new TableFixture(players: 4, names: new NamesGenerator(PlayersFixture.NAMES, new ScriptedRandom([0.99])));
        var (client, _) = Seat(f.Room);
        // The snapshot comes first (seat 3's person is away, the computer plays for it); the game then lays its seats out in an order of its own.
        client.Send(Snapshot(Dress, standIns: [false, false, false, true]));
        f.Start();

        Assert.Equal(("Борис", "avatar_104", true), Worn(f.Seat(1)));
        Assert.Equal((UIPlayer.PERSON_NAME, Avatar.DEFAULT_PORTRAIT, true), Worn(f.Seat(3)));
        Assert.Equal(new[] { false, false, false, true }, f.Room.Players.Take(4).Select(s => s.Avatar.StoodIn));
        var computer = f.Seat(2);
        Assert.False(computer.IsPerson);
        Assert.Equal("Анна", computer.Name);
        Assert.NotEqual("avatar_104", computer.Avatar.PortraitKey);
    }

    [Fact]
    public void What_a_person_says_shows_in_that_seats_bubble_and_a_person_never_reacts_on_its_own()
    {
        using var f = new PlayersFixture();
        var (client, _) = Seat(f.Room, f.Seats);
        client.Send(Snapshot(Dress));

        f.Room.RaisePlayerStart();
        f.Loop.Advance(250);
        // Only the computer greets the table as the game's opponents do.
        Assert.Equal(new[] { null, null, "emoji_start", null }, f.AllShown());

        client.Send(new SeatSaid(1, "phrase_103"));
        client.Send(new SeatSaid(3, "emoji_5"));
        // A computer seat says nothing that comes from the table.
        client.Send(new SeatSaid(2, "phrase_1"));
        f.Loop.Advance(250);
        Assert.Equal(new[] { null, "Спасибо", "emoji_start", "emoji_5" }, f.AllShown());
    }

    [Fact]
    public void A_persons_seat_that_the_computer_plays_is_dimmed_and_says_so_and_a_client_that_comes_back_sees_it()
    {
        using var f = new PlayersFixture();
        var (client, _) = Seat(f.Room, f.Seats);
        client.Send(Snapshot(Dress));

        client.Send(new SeatStandIn(1, true));
        f.Loop.Advance(250);
        Assert.True(f.Seats[1].Avatar.StoodIn);
        Assert.Equal(Avatar.StoodInTint, f.Seats[1].Avatar.Portrait!.GetComponent<Durak.Engine.UI.Image>()!.Color);
        Assert.Equal(OnlineSeats.STAND_IN_TEXT, PlayersFixture.Shown(f.Seats[1]));

        client.Send(new SeatStandIn(1, false));
        f.Loop.Advance(250);
        Assert.False(f.Seats[1].Avatar.StoodIn);
        Assert.Equal(OnlineSeats.BACK_TEXT, PlayersFixture.Shown(f.Seats[1]));

        // A snapshot after a reconnect says who is stood in now.
        client.Send(Snapshot(Dress, standIns: [false, false, false, true]));
        Assert.Equal(new[] { false, false, false, true }, f.Seats.Select(s => s.Avatar.StoodIn));
    }

    [Fact]
    public void The_humans_choice_in_the_phrase_popup_goes_to_the_table_and_the_seats_are_opponents_again_once_the_table_is_gone()
    {
        using var f = new PlayersFixture();
        var kit = new Durak.Game.Tests.Menus.MenuArtKit(f.View.Scene);
        var popup = ProfileViews.BuildPhrasePopup(kit.Canvas, kit.Art);
        var settings = new Durak.Engine.Settings.MemorySettings();
        kit.World().Fake(new Data.Shop.ShopData(Server.Offline)).Fake(f.Human).Fake(new QuestsData(new DayClock(3000).Control, settings)).Serve(kit.Canvas);
        var (client, sent) = Seat(f.Room, f.Seats, popup);
        client.Send(Snapshot(Dress));
        Assert.Equal("Борис", f.Seats[1].Name);

        popup.Show();
        popup.Set(["phrase_101", "phrase_2"]);
        popup.Grid!.Buttons[1].Press();
        popup.SendPhrase();
        Assert.Equal([new SayRequest("phrase_2")], sent);

        f.Room.Object.Find("People")!.Destroy();
        f.Loop.RunFrame();
        f.Seats[1].DressIfLookalike();
        Assert.False(f.Seats[1].IsPerson);
        popup.SendPhrase();
        Assert.Single(sent);
    }

    // The online table's client and its component on the presenter's object; the messages the client sends are kept.
    private static (TableClient Client, List<ClientMessage> Sent) Seat(UIRoom room, IReadOnlyList<UIPlayer>? seats = null, UIPhraseSelectorPopup? popup = null)
    {
        if (seats is not null)
            room.SetScene(seats, new SceneObject("Pile", room.Object), new SceneObject("Show", room.Object), new SceneObject("Points", room.Object).AddComponent<UITableCellsPoints>());
        var sent = new List<ClientMessage>();
        var client = new TableClient(room.Scene!.Loop!.Clock) { Outgoing = sent.Add };
        new SceneObject("People", room.Object).AddComponent<OnlineSeats>().Construct(client, room, popup);
        return (client, sent);
    }

    private static TableSnapshot Snapshot(IReadOnlyList<SeatDress?> dress, IReadOnlyList<bool>? standIns = null) =>
        new SeatPicture(4, DeckType.Medium36, true, true, dress.Select(d => d is not null).ToArray(), null, dress).Snapshot(0)
            with { StandIns = standIns };

    private static (string, string, bool) Worn(UIPlayer seat) => (seat.Name, seat.Avatar.PortraitKey, seat.IsPerson);
}
