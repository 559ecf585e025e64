using Durak.Engine.Raylib.Platform;

namespace Durak.Desktop.Tests;

public sealed class QuickTapTests
{
    [Theory]
    // raylib's own edges stand when it saw them
    [InlineData(true, false, true, 1, 0, true, false)]
    [InlineData(false, true, false, 0, 1, false, true)]
    // pressed and released within one poll: raylib saw nothing, the counted events make a click
    [InlineData(false, false, false, 1, 1, true, true)]
    [InlineData(false, false, false, 2, 2, true, true)]
    // released then pressed again within one poll: still down, no new click is made up
    [InlineData(false, false, true, 1, 1, false, false)]
    [InlineData(false, false, false, 0, 0, false, false)]
    public void A_tap_within_one_poll_is_a_press_and_a_release(bool pressed, bool released, bool down, int presses, int releases,
        bool wantPressed, bool wantReleased)
    {
        Assert.Equal((wantPressed, wantReleased), RaylibInput.WithQuickTap(pressed, released, down, presses, releases));
    }
}
