using Durak.Engine.Raylib.Platform;

namespace Durak.Desktop.Tests;

public sealed class QuickTapTests
{
    [Theory]
    // raylib's own edges stand when it saw them
    [InlineData(true, false, true, 1, 0, 0, true, false, 0)]
    [InlineData(false, true, false, 0, 1, 0, false, true, 0)]
    // pressed and released within one poll: raylib saw nothing, the counted events make a click
    [InlineData(false, false, false, 1, 1, 0, true, true, 0)]
    // both taps of a double click in one slow poll: the second waits for the next frame
    [InlineData(false, false, false, 2, 2, 0, true, true, 1)]
    [InlineData(false, false, false, 0, 0, 1, true, true, 0)]
    // a new press of the player's own drops what is still queued
    [InlineData(true, false, true, 1, 0, 1, true, false, 0)]
    // released then pressed again within one poll: still down, no new click is made up
    [InlineData(false, false, true, 1, 1, 0, false, false, 0)]
    [InlineData(false, false, false, 0, 0, 0, false, false, 0)]
    public void A_tap_within_one_poll_is_a_press_and_a_release(bool pressed, bool released, bool down, int presses, int releases,
        int queued, bool wantPressed, bool wantReleased, int wantQueued)
    {
        Assert.Equal((wantPressed, wantReleased, wantQueued), RaylibInput.WithQuickTaps(pressed, released, down, presses, releases, queued));
    }
}
