/*
 * Covers where the window opens on the next launch. The first tests give Restore a remembered
 * rectangle and a list of monitors and check the rectangle it picks; the others send the
 * placement, maximised and full-screen states through a JSON settings file. Those tests each use a
 * temporary file with a unique name and delete it in a finally block, so they cannot disturb one
 * another.
 */
using Durak.Desktop.Startup;
using Durak.Engine.Raylib.Platform;
using Durak.Engine.Settings;

namespace Durak.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect Laptop = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts at x = 1920, exactly where Laptop ends, so the two share an edge without overlapping.
    /// </summary>
    private static readonly ScreenRect RightOfIt = new(1920, 0, 2560, 1440);

    // stored x, y, width, height (null: nothing stored), then the rectangle opened
    [Theory]
    [InlineData(100, 50, 900, 600, 100, 50, 900, 600)] // as left
    [InlineData(5000, 3000, 900, 600, 1020, 480, 900, 600)] // the monitor it stood on is gone: pulled back in
    [InlineData(-300, -40, 900, 600, 0, 0, 900, 600)]
    [InlineData(0, 0, 4000, 3000, 0, 0, 1920, 1080)] // larger than the monitor: shrunk to it
    [InlineData(10, 10, -4, 600, 320, 180, 1280, 720)] // not a size: the default, centred
    [InlineData(10, 10, 100, 100, 320, 180, 1280, 720)] // smaller than the window may be
    [InlineData(10, 10, 900, 1_000_000, 320, 180, 1280, 720)]
    [InlineData(int.MaxValue, 10, 900, 600, 320, 180, 1280, 720)]
    [InlineData(null, null, null, null, 320, 180, 1280, 720)]
    public void A_stored_window_opens_on_a_monitor_and_a_bad_one_opens_the_default(
        int? x, int? y, int? width, int? height, int openX, int openY, int openWidth, int openHeight)
    {
        // A null x stands for a row with nothing stored; the other three are then null as well and
        // are not read.
        ScreenRect? stored = x is null ? null : new ScreenRect(x.Value, y!.Value, width!.Value, height!.Value);

        // Pulling back in puts the far edges on the monitor's: 1920 - 900 = 1020 and 1080 - 600 =
        // 480. The default 1280 by 720 is centred: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 =
        // 180.
        Assert.Equal(new ScreenRect(openX, openY, openWidth, openHeight), WindowPlacement.Restore(stored, [Laptop]));
    }

    [Fact]
    public void With_two_monitors_the_window_stays_on_the_one_that_shows_most_of_it()
    {
        // Mostly on the right-hand monitor and hanging off its bottom.
        var stored = new ScreenRect(1800, 1000, 1280, 720);

        // The laptop shows only 120 by 80 of this window, the other monitor 1160 by 440. There x
        // moves right to 1920 and y up to 1440 - 720 = 720.
        Assert.Equal(new ScreenRect(1920, 720, 1280, 720), WindowPlacement.Restore(stored, [Laptop, RightOfIt]));
        Assert.Equal(new ScreenRect(2200, 100, 1280, 720), WindowPlacement.Restore(new ScreenRect(2200, 100, 1280, 720), [Laptop, RightOfIt]));
        // With no monitor to open on there is no rectangle at all, not even the default.
        Assert.Null(WindowPlacement.Restore(stored, []));
    }

    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{"window_x": 1, "window_y": 2, "window_width": 900}""", false)]
    [InlineData("""{"window_x": 1, "window_y": 2, "window_width": "900", "window_height": 600}""", false)]
    [InlineData("""{"window_x": 1, "window_y": 2, "window_width": 900, "window_height": 600}""", true)]
    public void A_placement_is_read_only_when_every_part_is_a_stored_number(string file, bool read)
    {
        var path = Path.Combine(Path.GetTempPath(), $"durak-window-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, file);
        try
        {
            var settings = new JsonFileSettings(path);

            // One missing part, or a number stored as text such as "900", makes the whole
            // placement null; no partial rectangle comes back.
            Assert.Equal(read ? new ScreenRect(1, 2, 900, 600) : null, WindowSettings.Placement(settings));
        }
        finally
        {
            File.Delete(path);
        }
    }

    // normal rectangle, maximised, full screen as stored → as read on the next launch
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_window_rectangle_maximised_and_full_screen_survive_a_relaunch(bool maximized, bool fullScreen)
    {
        var path = Path.Combine(Path.GetTempPath(), $"durak-window-{Guid.NewGuid():N}.json");
        try
        {
            // The negative x is deliberate input: a monitor left of the main one has such
            // coordinates, and they must be stored unchanged.
            WindowSettings.Store(new JsonFileSettings(path), new SavedWindow(new ScreenRect(-1200, 40, 1000, 700), maximized, fullScreen));

            // A second settings object on the same path sees only what reached the disk, which is
            // what a relaunch would find.
            var relaunched = new JsonFileSettings(path);
            Assert.Equal(new ScreenRect(-1200, 40, 1000, 700), WindowSettings.Placement(relaunched));
            Assert.Equal((maximized, fullScreen), (WindowSettings.Maximized(relaunched), WindowSettings.FullScreen(relaunched)));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Settings_kept_before_the_maximised_state_was_stored_open_a_normal_window()
    {
        var path = Path.Combine(Path.GetTempPath(), $"durak-window-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{"window_x": 1, "window_y": 2, "window_width": 900, "window_height": 600, "window_full_screen": 0}""");
        try
        {
            // The file has no maximised entry, and a missing one must read as false, not fail.
            Assert.False(WindowSettings.Maximized(new JsonFileSettings(path)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
