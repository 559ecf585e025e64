/*
 * Checks one seat's avatar through SeatFixture: its place, the role ring that doubles as turn
 * timer, the status word, the loser's hat, the portrait and the hit test. Each test calls the
 * avatar directly and then advances the fixture's virtual loop, so timers and animations move only
 * by the milliseconds given. The waits are chosen to land inside or just past a phase, so changing
 * the length of a fade or drop means revisiting them.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Rendering;

namespace Durak.Game.Tests.TableUi.Seats;

public class AvatarTests
{
    [Theory]
    [InlineData(2, Avatar.ONE_ON_ONE_Y)]
    [InlineData(3, Avatar.STANDART_Y)]
    [InlineData(6, Avatar.STANDART_Y)]
    public void The_avatar_sits_lower_at_a_table_of_two_and_stands_upright(int players, float y)
    {
        using var f = new SeatFixture(players: players);
        var rect = f.Avatar.Object.Rect!;

        f.Avatar.CorrectPosition();

        Assert.Equal(new Vector2(300, y), rect.AnchoredPosition);
        Assert.Equal(0, f.Avatar.Object.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void The_ring_shows_the_role_and_runs_down_as_the_turn_timer()
    {
        using var f = new SeatFixture();
        f.Avatar.SetRole(Role.Attacker);
        Assert.True(f.Ring.Object.ActiveSelf);
        Assert.Equal(new Color(1, 0, 0, 1), f.Ring.Color);

        // The timer is set in seconds and the loop advanced in milliseconds; the fill is the share
        // of time left, so 15 of 30 seconds leaves about 0.5.
        f.Avatar.SetTimer(30);
        f.Advance(15_000);
        Assert.InRange(f.Ring.FillAmount, 0.48f, 0.52f);
        // The extra 100 ms carries the total to 30.1 s, past the end, so the fill can be compared
        // with exactly 0.
        f.Advance(15_100);
        Assert.Equal(0, f.Ring.FillAmount);

        // A new timer starts full again, and the old one no longer pulls it down.
        f.Avatar.SetRole(Role.Defender);
        Assert.Equal(new Color(0, 1, 0, 1), f.Ring.Color);
        f.Avatar.SetTimer(10);
        // No frame has run since SetTimer, so the refill must happen in the call itself.
        Assert.Equal(1, f.Ring.FillAmount);
        f.Advance(2_500);
        Assert.InRange(f.Ring.FillAmount, 0.73f, 0.77f);

        f.Avatar.StopTimer();
        f.Advance(5_000);
        // Stopping refills the ring and it stays full; a timer still running would have brought it
        // down to about 0.25 by now.
        Assert.Equal(1, f.Ring.FillAmount);

        f.Avatar.SetTimer(10);
        f.Advance(5_000);
        // Dropping the role must end the timer as well as hide the ring: six of the ten seconds
        // have passed by the check, which would otherwise leave about 0.4.
        f.Avatar.SetRole(Role.None);
        f.Advance(1_000);
        Assert.False(f.Ring.Object.ActiveSelf);
        Assert.Equal(1, f.Ring.FillAmount);
    }

    [Fact]
    public void The_status_word_and_the_darkening()
    {
        using var f = new SeatFixture();
        (TextStatus Status, bool Dark, string Word)[] steps =
        [
            (TextStatus.Beaten, true, "БИТО"),
            (TextStatus.None, false, ""),
            (TextStatus.Take, true, "БЕРУ"),
            (TextStatus.Pass, true, "БЕРУ"),
            (TextStatus.Win, true, "WIN"),
            (TextStatus.None, false, ""),
            (TextStatus.Pass, true, ""),
        ];
        // One avatar goes through all the steps, so their order matters: Pass darkens the portrait
        // but keeps the word already there, which is why it reads as the earlier Take once and as
        // empty after None.
        foreach (var (status, dark, word) in steps)
        {
            f.Avatar.SetStatus(status);
            Assert.Equal(dark, f.Darker.Object.ActiveSelf);
            Assert.Equal(word, f.Status.Content);
        }
    }

    [Fact]
    public void The_hat_fades_in_at_its_spawn_point_then_drops_onto_the_loser()
    {
        using var f = new SeatFixture();
        var spawn = f.Avatar.Object.Children.Single(c => c.Name == "HatSpawn").Position;
        // The hat's own object marks the landing place and stays there, while its image is what
        // fades in and moves.
        var landing = f.Hat.Object.Position;

        f.Avatar.ShowHat();
        f.Loop.RunFrame();
        Assert.True(f.HatImage.Object.ActiveSelf);
        AssertNear(spawn, f.HatImage.Object.Position);
        Assert.InRange(f.HatImage.Alpha, 0, 0.2f);

        f.Advance(520);
        Assert.Equal(1, f.HatImage.Alpha);
        // The fade is over and the drop has barely begun, hence the wider tolerance of 20 units.
        AssertNear(spawn, f.HatImage.Object.Position, 20);

        f.Advance(1_100);
        AssertNear(landing, f.HatImage.Object.Position);
        Assert.Equal(1, f.HatImage.Alpha);
    }

    [Fact]
    public void A_hat_on_a_portrait_at_the_screens_top_comes_to_rest_inside_the_screen()
    {
        using var f = new SeatFixture();
        // The portrait's top touches the screen's top edge: the hat would stand out above it.
        f.Avatar.Object.Rect!.AnchoredPosition = new Vector2(300, 540 - 100);
        var nominal = f.Hat.Object.Position;

        f.Avatar.ShowHat();
        f.Advance(1_700);
        var top = f.HatImage.Object.Rect!.GetWorldCorners().Max(c => c.Y);
        // The image's upper edge, not its centre, must rest TOP_MARGIN below the screen's top at
        // 1080.
        Assert.InRange(top, 1080 - Hat.TOP_MARGIN - 1, 1080 - Hat.TOP_MARGIN + 0.5f);
        Assert.True(f.HatImage.Object.Position.Y < nominal.Y);
        // Only the height is adjusted; the hat stays centred over the portrait as usual.
        Assert.Equal(nominal.X, f.HatImage.Object.Position.X, 2);
    }

    [Fact]
    public void Taking_the_hat_off_fades_it_out_and_a_hat_that_is_not_on_stays_off()
    {
        using var f = new SeatFixture();
        f.Avatar.HideHat();
        f.Advance(1_000);
        Assert.False(f.HatImage.Object.ActiveSelf);
        // No task may be waiting on the loop: taking off a hat that is not on must not start a
        // fade.
        Assert.Equal(0, f.Loop.Loop.Tasks.NextDueMs is null ? 0 : 1);

        f.Avatar.ShowHat();
        // By 800 ms the fade-in is done and the drop is under way, so the hat comes off in
        // mid-air.
        f.Advance(800);
        f.Avatar.HideHat();
        f.Advance(250);
        Assert.True(f.HatImage.Object.ActiveSelf);
        Assert.InRange(f.HatImage.Alpha, 0.01f, 0.99f);
        // Taken while the fade-out is still running; comparing it after the fade shows that the
        // drop did not carry on unseen.
        var stopped = f.HatImage.Object.Position;
        f.Advance(300);
        Assert.False(f.HatImage.Object.ActiveSelf);
        // The drop was stopped where it was when the hat came off.
        AssertNear(stopped, f.HatImage.Object.Position);

        // Put on again while it was fading out: it ends on the portrait.
        f.Avatar.ShowHat();
        f.Advance(700);
        f.Avatar.HideHat();
        f.Advance(100);
        f.Avatar.ShowHat();
        // Long enough for a whole fade-in and drop, and for the interrupted fade-out to have
        // hidden the hat if it were still running.
        f.Advance(1_600);
        Assert.True(f.HatImage.Object.ActiveSelf);
        Assert.Equal(1, f.HatImage.Alpha);
        AssertNear(f.Hat.Object.Position, f.HatImage.Object.Position);
    }

    [Fact]
    public void Hiding_the_hat_object_hides_the_hat_and_stops_its_drop()
    {
        using var f = new SeatFixture();
        f.Avatar.ShowHat();
        f.Advance(700);
        var position = f.HatImage.Object.Position;

        f.Hat.Object.SetActive(false);
        // Together with the first 700 ms this outlasts a full drop, so an animation that had
        // survived would have moved the image.
        f.Advance(1_500);
        f.Hat.Object.SetActive(true);

        // ActiveSelf is the image's own flag, so it was switched off itself and does not reappear
        // when its parent is shown again.
        Assert.False(f.HatImage.Object.ActiveSelf);
        AssertNear(position, f.HatImage.Object.Position);
    }

    [Fact]
    public void The_human_avatar_shows_the_profile_portrait_each_time_it_is_shown()
    {
        using var f = new SeatFixture(controlled: true, profileAvatar: "avatar_103");
        Assert.Equal("avatar_103", f.Portrait.Key);

        f.UserData.Avatar = "avatar_7";
        // The new profile key is picked up when the object is shown, so it is switched off and on;
        // the frame after that lets the portrait load.
        f.Avatar.Object.SetActive(false);
        f.Avatar.Object.SetActive(true);
        f.Loop.RunFrame();

        Assert.Equal("avatar_7", f.Portrait.Key);
        // The loader holds the new key alone, so the previous portrait must have been released.
        Assert.Equal(["avatar_7"], f.Loader.Held);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_opponent_avatar_ignores_the_profile_and_empty_keys(string? key)
    {
        using var f = new SeatFixture(controlled: false);
        Assert.Equal("", f.Portrait.Key);

        f.Avatar.ChangeAvatar("avatar_5");
        f.Loop.RunFrame();
        f.Avatar.ChangeAvatar(key);
        f.Loop.RunFrame();

        Assert.Equal("avatar_5", f.Portrait.Key);
        // A null or empty key neither clears the portrait nor reaches the loader, which has seen
        // the one real request.
        Assert.Equal(["avatar_5"], f.Loader.Requests);
    }

    // The avatar's rectangle is 200×200 centred at its position: strictly inside counts, the edge does not.
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(99, -99, true)]
    [InlineData(100, 0, false)]
    [InlineData(0, -100, false)]
    [InlineData(101, 0, false)]
    public void A_point_on_the_avatar_is_strictly_inside_its_rectangle(float dx, float dy, bool inside)
    {
        using var f = new SeatFixture();
        // With the seat's tilt removed, the offsets below run along the rectangle's sides; tilted,
        // points near an edge or corner could fall on the other side of it.
        f.Avatar.Object.LocalEulerAngles = Vector3.Zero;
        var centre = f.Avatar.Object.Position;

        Assert.Equal(inside, f.Avatar.ContainsPoint(new Vector2(centre.X + dx, centre.Y + dy)));
    }

    /// <summary>
    /// Compares by straight-line distance, so small differences on several axes add up towards one
    /// tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
}
