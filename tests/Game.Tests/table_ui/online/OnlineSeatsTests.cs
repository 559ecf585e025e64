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
    public void The_people_wear_their_profiles_when_the_presenter_seats_the_table_and_no_computer_seat_looks_like_one_of_them()
    {
        // Every draw of the names list would give "Борис", and every computer seat would wear the first portrait.
        using var f = new TableFixture(players: 4, names: new NamesGenerator(PlayersFixture.NAMES, new ScriptedRandom([0.99])));
        var table = Table.Seat(f);
        // Seat 3's person is away and the computer plays for it.
        table.Client.Send(Snapshot(standIns: [false, false, false, true]));
        table.Start();

        Assert.Equal(("Борис", "avatar_104", true), Worn(f.Seat(1)));
        Assert.Equal((UIPlayer.PERSON_NAME, Avatar.DEFAULT_PORTRAIT, true), Worn(f.Seat(3)));
        var computer = f.Seat(2);
        Assert.False(computer.IsPerson);
        Assert.Equal("Анна", computer.Name);
        Assert.NotEqual("avatar_104", computer.Avatar.PortraitKey);
        Assert.Equal(new[] { false, false, false, true }, f.Room.Players.Take(4).Select(s => s.Avatar.StoodIn));
    }

    [Fact]
    public void A_seat_dressed_at_random_before_the_table_was_followed_that_looks_like_its_person_by_chance_is_the_persons()
    {
        // The draws dress seat 1 as "Анна" in "avatar_4" before the table is followed: the person there wears exactly that.
        using var f = new TableFixture(players: 3, names: new NamesGenerator(PlayersFixture.NAMES, new ScriptedRandom([0.99])));
        var table = Table.Seat(f);
        SeatDress?[] dress = [new("Игрок", "avatar_101"), new("Анна", "avatar_4"), null];
        table.Client.Send(new SeatPicture(3, DeckType.Medium36, true, true, [true, true, false], null, dress).Snapshot(0));
        table.Start();

        Assert.Equal(("Анна", "avatar_4", true), Worn(f.Seat(1)));
        Assert.False(f.Seat(2).IsPerson);
    }

    [Fact]
    public void What_a_person_says_shows_in_that_seats_bubble_and_a_person_never_reacts_on_its_own()
    {
        using var f = new TableFixture(players: 4);
        var table = Table.Seat(f);
        table.Client.Send(Snapshot());
        table.Start();

        f.Room.RaisePlayerStart();
        f.Loop.Advance(250);
        // Only the computer greets the table as the game's opponents do.
        Assert.Equal(new[] { null, null, "emoji_start", null }, Shown(f));

        table.Client.Send(new SeatSaid(1, "phrase_103"));
        table.Client.Send(new SeatSaid(3, "emoji_5"));
        // A computer seat says nothing that comes from the table.
        table.Client.Send(new SeatSaid(2, "phrase_1"));
        f.Loop.Advance(250);
        Assert.Equal(new[] { null, "Спасибо", "emoji_start", "emoji_5" }, Shown(f));
    }

    [Fact]
    public void A_persons_seat_that_the_computer_plays_is_dimmed_and_says_so_and_a_client_that_comes_back_sees_it()
    {
        using var f = new TableFixture(players: 4);
        var table = Table.Seat(f);
        table.Client.Send(Snapshot());
        table.Start();
        var seat = f.Seat(1);

        table.Client.Send(new SeatStandIn(1, true));
        f.Loop.Advance(250);
        Assert.True(seat.Avatar.StoodIn);
        Assert.Equal(Avatar.StoodInTint, seat.Avatar.Portrait!.GetComponent<Durak.Engine.UI.Image>()!.Color);
        Assert.Equal(OnlineSeats.STAND_IN_TEXT, PlayersFixture.Shown(seat));

        table.Client.Send(new SeatStandIn(1, false));
        f.Loop.Advance(250);
        Assert.False(seat.Avatar.StoodIn);
        Assert.Equal(OnlineSeats.BACK_TEXT, PlayersFixture.Shown(seat));

        // The snapshot after a reconnect says who is stood in now.
        table.Client.Send(Snapshot(standIns: [false, false, false, true]));
        Assert.Equal(new[] { false, false, false, true }, f.Room.Players.Take(4).Select(s => s.Avatar.StoodIn));
    }

    [Fact]
    public void The_humans_choice_in_the_phrase_popup_goes_to_the_table_and_a_local_game_after_it_has_opponents_only()
    {
        using var f = new TableFixture(players: 4);
        var kit = new Durak.Game.Tests.Menus.MenuArtKit(f.Scene);
        var popup = ProfileViews.BuildPhrasePopup(kit.Canvas, kit.Art);
        kit.World().Fake(new Data.Shop.ShopData(Server.Offline)).Fake(f.Human).Fake(f.Quests).Serve(kit.Canvas);
        var table = Table.Seat(f, popup);
        table.Client.Send(Snapshot());
        table.Start();
        Assert.Equal("Борис", f.Seat(1).Name);

        popup.Show();
        popup.Set(["phrase_101", "phrase_2"]);
        popup.Grid!.Buttons[1].Press();
        popup.SendPhrase();
        Assert.Equal([new SayRequest("phrase_2")], table.Sent);

        f.Start();
        Assert.All(f.Room.Players.Skip(1).Take(3), s => Assert.False(s.IsPerson));
        Assert.DoesNotContain(f.Room.Players, s => s.Name == "Борис" && s.Avatar.PortraitKey == "avatar_104");
        popup.SendPhrase();
        table.Client.Send(new SeatSaid(1, "phrase_103"));
        f.Loop.Advance(250);
        Assert.Single(table.Sent);
        Assert.NotEqual("Спасибо", PlayersFixture.Shown(f.Seat(1)));
    }

    // The people wear the heaviest names and portraits of the list, so the computer seats' draws would hit them.
    private const string WEIGHTED_NAMES = """
        [{"Name":"Вера","IsMale":false,"Chance":0.4},{"Name":"Борис","IsMale":true,"Chance":0.4},
         {"Name":"Анна","IsMale":false,"Chance":0.05},{"Name":"Глеб","IsMale":true,"Chance":0.05},
         {"Name":"Дина","IsMale":false,"Chance":0.05},{"Name":"Егор","IsMale":true,"Chance":0.05}]
        """;

    // The room's seats: people at 0 and 2, computers at 1 and 3.
    private static readonly SeatDress?[] RoomDress = [new("Вера", "avatar_4"), null, new("Борис", "avatar_1"), null];

    [Fact]
    public void A_computer_seat_wears_what_its_table_decides_after_a_relaunch_and_for_every_client_and_never_a_persons_dress()
    {
        var people = RoomDress.OfType<SeatDress>().ToArray();
        var seen = new HashSet<string>();
        foreach (var id in new[] { "7f3a9c", "b21e04", "00d5e8", "table-42" })
        {
            var first = DressedByRoomSeat(id, seat: 0, launch: 1);
            // A relaunch: a new presenter, whose names generator draws otherwise, seats the same snapshot.
            Assert.Equal(first, DressedByRoomSeat(id, seat: 0, launch: 2));
            // The other person's client sees the table turned, and the same personas on the same seats.
            Assert.Equal(first, DressedByRoomSeat(id, seat: 2, launch: 3));

            Assert.Equal([1, 3], first.Keys.Order());
            Assert.NotEqual(first[1].Name, first[3].Name);
            Assert.NotEqual(first[1].Portrait, first[3].Portrait);
            Assert.All(first.Values, d => Assert.DoesNotContain(people, p => p.Name == d.Name || p.Portrait == d.Portrait));
            seen.Add(first[1].Name + first[1].Portrait + first[3].Name + first[3].Portrait);
        }

        // The personas follow the table: not one dress for every table.
        Assert.True(seen.Count > 1);
    }

    // The computer seats' dress, by room seat, on a presenter seated as the client at room seat <paramref name="seat"/>.
    private static Dictionary<int, (string Name, string Portrait)> DressedByRoomSeat(string table, int seat, int launch)
    {
        // The names generator's own random gives other personas on every launch; the table's seed must not.
        using var f = new TableFixture(players: 4, names: new NamesGenerator(WEIGHTED_NAMES, new Random(launch)));
        var online = Table.Seat(f);
        var turn = new SeatTurn(seat, 4);
        var dress = Enumerable.Range(0, 4).Select(v => RoomDress[turn.ToRoom(v)]).ToArray();
        online.Client.Seating = (table, seat);
        online.Client.Send(new SeatPicture(4, DeckType.Medium36, true, true, dress.Select(d => d is not null).ToArray(), null, dress).Snapshot(0));
        online.Start();

        var worn = new Dictionary<int, (string Name, string Portrait)>();
        for (var view = 1; view < 4; view++)
        {
            var shown = f.Seat(view);
            Assert.Equal(dress[view] is not null, shown.IsPerson);
            if (!shown.IsPerson)
                worn[turn.ToRoom(view)] = (shown.Name, shown.Avatar.PortraitKey);
        }

        return worn;
    }

    /// <summary>An online table on the fixture's presenter: its client, its moves (kept), and the component, served as the installers serve it.</summary>
    private sealed record Table(TableFixture Fixture, TableClient Client, RemoteRoom Moves, List<ClientMessage> Sent)
    {
        public static Table Seat(TableFixture f, UIPhraseSelectorPopup? popup = null)
        {
            new SceneObject("People", f.Room.Object).AddComponent<OnlineSeats>().Construct(f.Room, popup);
            var sent = new List<ClientMessage>();
            return new Table(f, new TableClient(f.Loop.Clock), new RemoteRoom(sent.Add), sent);
        }

        public void Start()
        {
            Fixture.Room.StartOnline(Client, Moves);
            Fixture.Loop.RunFrame();
        }
    }

    private static TableSnapshot Snapshot(IReadOnlyList<bool>? standIns = null) =>
        new SeatPicture(4, DeckType.Medium36, true, true, Dress.Select(d => d is not null).ToArray(), null, Dress).Snapshot(0)
            with { StandIns = standIns };

    private static string?[] Shown(TableFixture f) => f.Room.Players.Take(4).Select(PlayersFixture.Shown).ToArray();

    private static (string, string, bool) Worn(UIPlayer seat) => (seat.Name, seat.Avatar.PortraitKey, seat.IsPerson);
}
