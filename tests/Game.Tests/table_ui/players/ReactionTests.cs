/*
 * Checks which seats answer a room event, with which emotion and after what delay. A test raises
 * the event on the room, advances the virtual loop and reads the bubbles through PlayersFixture.
 * The usual advance of 250 ms outlasts the longest reaction delay of 199 ms while the bubble is
 * still up. Chance and delay come from scripted draws: emojiDraws feeds the emotion data, and each
 * seat's Random feeds its own delay.
 */
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.TableUi.Players;

public class ReactionTests
{
    // Per-seat events aimed at seat 1: only seat 1 answers, with the emotion of the event's type.
    [Theory]
    [InlineData("win", "emoji_win")]
    [InlineData("fail", "emoji_fail")]
    [InlineData("transfer", "Круто!")]
    [InlineData("beat", "emoji_beat")]
    [InlineData("take", "emoji_take")]
    [InlineData("attack", "emoji_attack")]
    public void A_seats_own_event_makes_only_that_seat_react_with_the_events_emotion(string what, string expected)
    {
        using var f = new PlayersFixture();
        Raise(f, what, f.Seats[1]);
        f.Loop.Advance(250);

        Assert.Equal(new[] { null, expected, null, null }, f.AllShown());
    }

    [Theory]
    [InlineData("win")]
    [InlineData("fail")]
    [InlineData("transfer")]
    [InlineData("beat")]
    [InlineData("take")]
    [InlineData("attack")]
    public void The_humans_own_events_make_nobody_react(string what)
    {
        using var f = new PlayersFixture();
        Raise(f, what, f.Human);
        // A round start names no seat, and the opponents must stay silent for it as well.
        f.Room.RaiseStartRound();
        f.Loop.Advance(250);

        Assert.All(f.AllShown(), Assert.Null);
    }

    [Fact]
    public void A_refill_deal_gets_a_reaction_only_from_opponents_still_holding_cards()
    {
        using var f = new PlayersFixture();
        // The human holds cards too, so its silence cannot be put down to an empty hand. Seat 2
        // gets none and is the opponent expected to stay quiet.
        f.Deal(f.Human, 3);
        f.Deal(f.Seats[1], 2);
        f.Deal(f.Seats[3], 1);
        f.Room.RaisePlayerDraw();
        f.Loop.Advance(250);

        Assert.Equal(new[] { null, "emoji_draw", null, "emoji_draw" }, f.AllShown());
    }

    [Fact]
    public void Opponents_greet_once_per_showing_of_their_seat()
    {
        using var f = new PlayersFixture();
        f.Room.RaisePlayerStart();
        f.Loop.Advance(250);
        Assert.Equal(new[] { null, "emoji_start", "emoji_start", "emoji_start" }, f.AllShown());
        // Privet marks a seat that has already greeted; it is what the second start below runs
        // into.
        Assert.All(f.Seats.Skip(1), s => Assert.True(s.Privet));

        // The bubbles have faded; a second start of the same showing says nothing.
        f.Loop.Advance(4000);
        f.Room.RaisePlayerStart();
        f.Loop.Advance(250);
        Assert.All(f.AllShown(), Assert.Null);

        // Seat 2 is hidden and shown again: it greets at the next start, the others still do not.
        f.Seats[2].Object.SetActive(false);
        f.Seats[2].Object.SetActive(true);
        // Showing the seat again has reset its greeting, while seats 1 and 3 were never hidden and
        // keep theirs.
        f.Room.RaisePlayerStart();
        f.Loop.Advance(250);
        Assert.Equal(new[] { null, null, "emoji_start", null }, f.AllShown());
    }

    [Fact]
    public void A_seat_left_out_of_the_game_does_not_react()
    {
        using var f = new PlayersFixture();
        f.Seats[3].Object.SetActive(false);
        f.Room.RaisePlayerStart();
        // The win is aimed straight at the hidden seat, so both a general event and its own one
        // must be ignored.
        f.Room.RaisePlayerWin(f.Seats[3], 1, false);
        f.Loop.Advance(250);

        Assert.Equal(new[] { null, "emoji_start", "emoji_start", null }, f.AllShown());
        Assert.False(f.Seats[3].Privet);
    }

    // A draw of 0.5 fails the start's base chance of 0.3 unless the seat's multiplier lifts it.
    [Theory]
    [InlineData(1f, null)]
    [InlineData(1.5f, null)]
    [InlineData(10f, "emoji_start")]
    public void The_seats_multiplier_decides_how_often_it_reacts(float multiplier, string? expected)
    {
        // The chance is 0.3 times the multiplier, and the draw must fall below it: 0.3 and 0.45
        // lose to 0.5, while ten times 0.3 passes. The same 0.5 then picks between the two start
        // emotions and lands on emoji_start.
        using var f = new PlayersFixture(emojiDraws: [0.5]);
        f.Seats[1].EmojiMultipler = multiplier;
        f.Seats[2].Object.SetActive(false);
        f.Seats[3].Object.SetActive(false);
        f.Room.RaisePlayerStart();
        f.Loop.Advance(250);

        Assert.Equal(expected, PlayersFixture.Shown(f.Seats[1]));
    }

    // The reaction waits a uniform 0 to 199 ms: drawn 0, about half, and the last millisecond of the window.
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 100)]
    [InlineData(0.999, 199)]
    public void A_reaction_shows_after_its_drawn_delay_on_the_loop(double draw, int delayMs)
    {
        using var f = new PlayersFixture();
        var seat = f.Seats[1];
        // Set before the event is raised, because the delay is drawn in answer to it.
        seat.Random = new ScriptedRandom(draw);
        var start = f.Loop.Now;
        f.Room.RaisePlayerBeat(seat);

        // Gives up after 1000 ms; a reaction that never came then fails the emotion check below
        // with null.
        f.Loop.RunUntil(() => PlayersFixture.Shown(seat) is not null, 1000);
        // The delay is the draw times 200, cut to whole milliseconds: 0.5 gives 100 and 0.999
        // gives 199. The bubble can only appear on a frame, hence the one frame of tolerance; the
        // extra 0.001 absorbs rounding.
        var waited = f.Loop.Now - start;
        Assert.Equal("emoji_beat", PlayersFixture.Shown(seat));
        // Shown in the first frame at or after the delay.
        Assert.InRange(waited, delayMs, delayMs + f.Loop.FrameMs + 0.001);
    }

    [Fact]
    public void Reactions_of_several_seats_do_not_start_together()
    {
        using var f = new PlayersFixture();
        f.Seats[1].Random = new ScriptedRandom(0.0);
        // A draw of 0.9 gives 180 ms, so seat 2 is still silent at 100 ms and has spoken by 200
        // ms, while seat 1 speaks at once.
        f.Seats[2].Random = new ScriptedRandom(0.9);
        f.Room.RaisePlayerStart();
        f.Loop.Advance(100);
        Assert.Equal("emoji_start", PlayersFixture.Shown(f.Seats[1]));
        Assert.Null(PlayersFixture.Shown(f.Seats[2]));
        f.Loop.Advance(100);
        Assert.Equal("emoji_start", PlayersFixture.Shown(f.Seats[2]));
    }

    /// <summary>
    /// Win and fail are the same room event and differ only in the arguments after the seat. An
    /// unknown word throws, since otherwise a mistyped case would pass the test that expects
    /// silence.
    /// </summary>
    private static void Raise(PlayersFixture f, string what, BaseDurak.UI.UIPlayer seat)
    {
        switch (what)
        {
            case "win": f.Room.RaisePlayerWin(seat, 1, false); break;
            case "fail": f.Room.RaisePlayerWin(seat, 4, true); break;
            case "transfer": f.Room.RaisePlayerTransfer(seat); break;
            case "beat": f.Room.RaisePlayerBeat(seat); break;
            case "take": f.Room.RaisePlayerTake(seat); break;
            case "attack": f.Room.RaisePlayerAdditionalAttack(seat); break;
            default: throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }
}
