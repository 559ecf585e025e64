using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Tests.TableUi.Players;

namespace Durak.Game.Tests.TableUi.Seats;

public class SeatViewLifecycleTests
{
    private static readonly string[] Events =
    [
        nameof(UIRoom.PlayerStart), nameof(UIRoom.PlayerDraw), nameof(UIRoom.PlayerAdditionalAttack), nameof(UIRoom.PlayerTransfer),
        nameof(UIRoom.PlayerBeat), nameof(UIRoom.PlayerTake), nameof(UIRoom.PlayerWin),
    ];

    private static int Handlers(UIRoom room, string name) => room.Listeners(name);

    [Fact]
    public void Each_opponent_listens_once_to_every_reaction_event_and_stops_when_its_view_goes()
    {
        using var f = new PlayersFixture(seats: 4);
        Assert.All(Events, e => Assert.Equal(3, Handlers(f.Room, e)));

        // Served again (a later subtree that holds it), a seat does not answer twice.
        f.Serve(f.Seats[1]);
        Assert.All(Events, e => Assert.Equal(3, Handlers(f.Room, e)));

        f.Seats[2].Object.Destroy();
        Assert.All(Events, e => Assert.Equal(2, Handlers(f.Room, e)));
        f.Room.RaisePlayerStart();
        f.Loop.Advance(250);
        Assert.Equal(new[] { null, "emoji_start", "emoji_start" }, new[] { f.Seats[0], f.Seats[1], f.Seats[3] }.Select(PlayersFixture.Shown));
    }

    // Cards in hand, then none: the badge shows the count, and a seat with nothing to count shows no badge at all.
    [Fact]
    public void The_card_badge_hides_while_the_hand_is_empty_and_comes_back_with_the_next_cards()
    {
        using var f = new PlayersFixture();
        var seat = f.Seats[1];
        var (badge, label) = Badge(seat);
        f.Loop.RunFrame();
        Assert.False(badge.ActiveSelf);

        f.Deal(seat, 2);
        f.Loop.RunFrame();
        Assert.True(badge.ActiveSelf);
        Assert.Equal("2", label.Content);

        // The seat plays out and goes out: a refill deal gives it nothing, and no "0" is left behind.
        seat.Hand.DrawCard();
        seat.Hand.DrawCard();
        seat.SetTextStatus(BaseDurak.UI.TextStatus.Win);
        f.Room.RaisePlayerDraw();
        f.Loop.RunFrames(3);
        Assert.False(badge.ActiveSelf);

        // The next game deals to it again.
        seat.Clear();
        f.Deal(seat, 6);
        f.Loop.RunFrame();
        Assert.True(badge.ActiveSelf);
        Assert.Equal("6", label.Content);
    }

    [Fact]
    public void Only_the_humans_avatar_answers_its_button()
    {
        using var f = new PlayersFixture();
        var pressed = new List<string>();
        foreach (var seat in new[] { f.Human, f.Seats[1] })
        {
            var button = seat.Avatar.Object.AddComponent<Button>();
            seat.Avatar.SetButton(button);
            seat.Avatar.Clicked += () => pressed.Add(seat.Object.Name);
        }

        Assert.True(f.Human.Avatar.Button!.Press());
        Assert.False(f.Seats[1].Avatar.Button!.Press());
        Assert.Equal(["Seat0"], pressed);

        // Gone with its avatar: a press of a stale button reaches nobody.
        var stale = f.Human.Avatar.Button;
        f.Human.Avatar.Object.Destroy();
        stale.Press();
        Assert.Equal(["Seat0"], pressed);
    }

    private static (SceneObject Badge, Text Label) Badge(UIPlayer seat)
    {
        var badge = new SceneObject("Badge", seat.Object);
        badge.AddComponent<RectTransform>();
        var label = badge.AddComponent<Text>();
        badge.AddComponent<PlayerCardNumbers>().SetScene(seat.Hand, label);
        return (badge, label);
    }
}
