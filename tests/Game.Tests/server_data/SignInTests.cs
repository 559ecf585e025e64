/*
 * Drives the start-up sign-in from launch to main menu against an embedded backend, with headless
 * screens and virtual time. Launch builds new screens and starts AnonymAuth, whose Sequence task
 * ends true when the menu may open and false when the retry popup is up. A test then inspects the
 * screens, the log, the device's first-start flag and the balances on the server. Relaunches reuse
 * the fixture's folder and Server, so what carries over is the backend's store and the settings.
 * Code under test reaches the backend through the recorder, while SetServer and GetServer go round
 * it.
 */
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Engine.Settings;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Tests.ServerData;

public sealed class SignInTests
{
    /// <summary>
    /// Balances expected from a grant when the test leaves the backend's configuration alone.
    /// </summary>
    private const int START_COINS = 10000;
    private const int START_HARD = 30;

    /// <summary>
    /// Returns as soon as the sequence has started, so the caller must await Auth.Sequence before
    /// checking its outcome. Each call makes new screens on the same loop, which is how a second
    /// launch is played within one test.
    /// </summary>
    private static ScreenKit Launch(ServerFixture f, IStoredSettings settings, ListLogger logger)
    {
        var kit = new ScreenKit(f.Loop);
        kit.StartAuth(new GameContext(f.Server, settings, logger));
        return kit;
    }

    [Fact]
    public void A_fresh_install_signs_in_grants_the_start_balances_once_and_a_relaunch_keeps_the_account()
    {
        // Without the fixture's own sign-in there is no current user, so the sequence itself has
        // to create the account.
        using var f = ServerFixture.Create(signIn: false);
        var settingsFile = Path.Combine(f.Folder, "settings.json");
        var logger = new ListLogger();

        var first = Launch(f, new JsonFileSettings(settingsFile), logger);
        Assert.True(first.WaitPanel.IsShown);
        Assert.True(f.Await(first.Auth!.Sequence));

        var uid = f.Uid;
        Assert.Contains($"User signed in successfully: no name set yet ({uid})", logger.At(LogLevel.Information));
        Assert.Equal((START_COINS, START_HARD), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        // Opening the file again proves that the flag was saved and not just held in memory. The
        // default of 1 keeps a missing key from passing as 0.
        Assert.Equal(0, new JsonFileSettings(settingsFile).GetInt(AnonymAuth.FIRST_START_KEY, 1));
        Assert.True(first.InjectContext.ActiveSelf && first.MainMenu.ActiveSelf);
        Assert.True(first.Probe.AwakeFrame is not null);
        Assert.False(first.WaitPanel.IsShown || first.Popup.IsShown);

        // Play a little: the stake of a game leaves the account with fewer coins than it started with.
        var settings = new JsonFileSettings(settingsFile);
        var user = UserData.Load(f.With(settings));
        f.Settle();
        var spend = new AddCoinsRequest(f.Server, user, f.Tasks).Call(Durak.Backend.FunctionResults.TRY_START_GAME, new Dictionary<string, object?> { ["id"] = 0, ["seats"] = 2 });
        // Await pumps frames without moving virtual time, so the time is moved on here, while the
        // request is still running.
        f.Advance(1100);
        Assert.Equal(RequestResult.Ok, f.Await(spend));

        // Relaunch: a new backend on the same folder, settings read back from the file, new screens.
        f.RestartBackend();
        // Without this the first launch's sign-in line would still be in the log and fail the
        // check below that no new sign-in took place.
        logger.Lines.Clear();
        var second = Launch(f, new JsonFileSettings(settingsFile), logger);
        Assert.True(f.Await(second.Auth!.Sequence));

        Assert.Equal(uid, f.Uid);
        Assert.Contains($"Current user: no name set yet ({uid})", logger.At(LogLevel.Information));
        Assert.DoesNotContain(logger.Lines, l => l.Text.StartsWith("User signed in", StringComparison.Ordinal));
        // 10000 less the stake of 3000 leaves 7000: the stake survived the restart and the
        // relaunch did not top the balance up again.
        Assert.Equal((START_COINS - 3000, START_HARD), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        var relaunchedUser = UserData.Load(f.With(new JsonFileSettings(settingsFile)));
        f.Settle();
        Assert.Equal(START_COINS - 3000, relaunchedUser.Coins.Value);
        Assert.True(second.MainMenu.ActiveSelf);
    }

    [Fact]
    public void The_root_comes_alive_a_frame_before_the_menu_shows()
    {
        using var f = ServerFixture.Create(signIn: false);
        var kit = Launch(f, f.Settings, new ListLogger());

        // Pump tests its condition after every single frame and stops at the first that meets it.
        // The menu still being hidden at that point shows that the two objects do not come alive
        // in the same frame.
        f.Pump(() => kit.InjectContext.ActiveSelf);
        Assert.False(kit.MainMenu.ActiveSelf);
        Assert.True(kit.WaitPanel.IsShown);
        f.Await(kit.Auth!.Sequence);
        Assert.True(kit.MainMenu.ActiveSelf);
    }

    [Fact]
    public void Without_a_connection_the_retry_popup_shows_and_pressing_it_runs_the_whole_sequence()
    {
        using var f = ServerFixture.Create(signIn: false);
        // Set before Launch, so that the very first sign-in attempt fails.
        f.Backend.Offline = true;
        var logger = new ListLogger();
        var kit = Launch(f, f.Settings, logger);

        Assert.False(f.Await(kit.Auth!.Sequence));
        Assert.True(kit.Popup.IsShown);
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор", false), (kit.Popup.TitleText, kit.Popup.BodyText, kit.Popup.ButtonLabel, kit.Popup.CloseButtonShown));
        Assert.False(kit.MainMenu.ActiveSelf || kit.InjectContext.ActiveSelf || kit.WaitPanel.IsShown);
        Assert.Contains(logger.At(LogLevel.Error), l => l.StartsWith("SignInAnonymouslyAsync encountered an error: ", StringComparison.Ordinal));
        // A failed attempt leaves the key unwritten, so the next one still counts as a first
        // start.
        Assert.False(f.Settings.HasKey(AnonymAuth.FIRST_START_KEY));

        f.Backend.Offline = false;
        kit.Press(kit.MainButton);
        Assert.False(kit.Popup.IsShown);
        Assert.True(kit.WaitPanel.IsShown);
        // The property is read again because the press put a new task there; the earlier one has
        // already ended with false.
        Assert.True(f.Await(kit.Auth.Sequence));

        Assert.True(kit.MainMenu.ActiveSelf);
        Assert.Equal(START_COINS, f.ServerInt("users/{me}/coins"));
        Assert.Equal(0, f.Settings.GetInt(AnonymAuth.FIRST_START_KEY, 1));
    }

    // configured start_coins, coins the backend grants
    [Theory]
    [InlineData("\"a lot\"", 0)]
    [InlineData("null", START_COINS)]
    [InlineData("1.5", 0)]
    [InlineData("-10", 0)]
    [InlineData("5000000000", int.MaxValue)]
    public void A_start_balance_that_is_not_usable_grants_what_it_can(string startCoins, int granted)
    {
        using var f = ServerFixture.Create(signIn: false);
        // The text null parses to a C# null, so the setting is written as null and the grant is
        // the usual 10000. The value 5000000000 is above int.MaxValue and is cut to 2147483647;
        // text, a fraction or a negative number gives 0.
        f.SetServer("config/start_coins", JsonNode.Parse(startCoins));
        var logger = new ListLogger();
        var kit = Launch(f, f.Settings, logger);

        Assert.True(f.Await(kit.Auth!.Sequence));
        Assert.False(kit.Popup.IsShown);
        Assert.True(kit.MainMenu.ActiveSelf);
        // ServerInt returns null when nothing is stored and Value would then throw, so a granted 0
        // has to be a balance really written.
        Assert.Equal((granted, START_HARD), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Fact]
    public void A_start_balance_that_cannot_be_read_keeps_the_first_start_flag_and_offers_a_retry()
    {
        using var f = ServerFixture.Create(signIn: false);
        // The recorder refuses the call before it reaches the backend, so sign-in works but
        // nothing can be granted.
        f.Recorder.FailingCalls[FunctionResults.START_BALANCES] = true;
        var kit = Launch(f, f.Settings, new ListLogger());

        Assert.False(f.Await(kit.Auth!.Sequence));
        Assert.True(kit.Popup.IsShown);
        // Reads 1 for a missing key as well as for a stored 1; either way the first start is still
        // open.
        Assert.Equal(1, f.Settings.GetInt(AnonymAuth.FIRST_START_KEY, 1));
        Assert.Null(f.GetServer("users/{me}/coins"));

        f.Recorder.FailingCalls.Clear();
        kit.Press(kit.MainButton);
        Assert.True(f.Await(kit.Auth.Sequence));
        Assert.Equal((START_COINS, START_HARD), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
    }

    [Fact]
    public void A_slow_backend_keeps_the_wait_panel_up_until_sign_in_and_grant_are_done()
    {
        using var f = ServerFixture.Create(signIn: false);
        // The delay runs on the fixture's separate latency clock, which only PassLatency moves.
        // Advancing frames by 20 seconds therefore brings no answer nearer, however long the
        // screens wait.
        f.Backend.Latency = TimeSpan.FromSeconds(5);
        var kit = Launch(f, f.Settings, new ListLogger());

        f.AdvanceFrames(20_000);
        Assert.True(kit.WaitPanel.IsShown);
        Assert.False(kit.MainMenu.ActiveSelf);

        f.PassLatency(5); // sign-in
        // Operations are counted as they start: one sign-in and two balance reads make 3, and the
        // grant call makes 4. Waiting for the count ensures that a request has been issued before
        // the latency clock is moved for it.
        f.Pump(() => f.Recorder.Operations == 3); // the account's balances, read together
        f.AdvanceFrames(20_000);
        Assert.True(kit.WaitPanel.IsShown);
        Assert.Equal(1, f.Settings.GetInt(AnonymAuth.FIRST_START_KEY, 1));

        f.PassLatency(5);
        f.Pump(() => f.Recorder.Operations == 4); // the backend's grant of both
        // The grant has been requested but not answered, and the composition root must not come
        // alive before it is.
        Assert.False(kit.InjectContext.ActiveSelf);
        f.PassLatency(5);

        Assert.True(f.Await(kit.Auth!.Sequence));
        Assert.False(kit.WaitPanel.IsShown);
        f.Backend.Latency = TimeSpan.Zero;
        Assert.Equal(START_COINS, f.ServerInt("users/{me}/coins"));
    }

    [Theory]
    [InlineData(null, null, START_COINS, START_HARD)]
    [InlineData(123, null, 123, START_HARD)]
    [InlineData(123, 4, 123, 4)]
    [InlineData(0, 0, 0, 0)]
    public void A_first_start_grants_only_the_balances_the_account_does_not_have(int? coins, int? hard, int coinsAfter, int hardAfter)
    {
        // As when the device's settings were lost while the account lived on.
        using var f = ServerFixture.Create();
        // The pattern skips only null, so a 0 is stored as a real balance. That is why the row 0,
        // 0 ends at 0, 0, while 123 with no hard currency ends at 123 and 30.
        if (coins is { } c)
            f.SetServer("users/{me}/coins", c);
        if (hard is { } h)
            f.SetServer("users/{me}/hard_currency", h);
        var logger = new ListLogger();
        var kit = Launch(f, f.Settings, logger);

        Assert.True(f.Await(kit.Auth!.Sequence));

        // The fixture signed in beforehand, so the sequence finds an existing user and logs that
        // instead of a new sign-in.
        Assert.Contains($"Current user: no name set yet ({f.Uid})", logger.At(LogLevel.Information));
        Assert.Equal((coinsAfter, hardAfter), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        Assert.Equal(0, f.Settings.GetInt(AnonymAuth.FIRST_START_KEY, 1));
    }

    [Fact]
    public void After_the_first_start_an_account_with_balances_is_left_alone_and_the_sequence_runs_only_until_it_has_succeeded()
    {
        using var f = ServerFixture.Create();
        f.Settings.SetInt(AnonymAuth.FIRST_START_KEY, 0);
        f.SetServer("users/{me}/coins", 0);
        f.SetServer("users/{me}/hard_currency", 7);
        // The configuration is needed only for a grant.
        f.Recorder.FailingReads["config/start_coins"] = true;
        var kit = Launch(f, f.Settings, new ListLogger());

        Assert.True(f.Await(kit.Auth!.Sequence));
        var done = kit.Auth.Sequence;
        // Asking for another login after success must not start a new run, which the unchanged
        // task below confirms.
        kit.Auth.TryRelogin();

        Assert.Same(done, kit.Auth.Sequence);
        // The balances set above went straight to the backend, so the recorder holds only what the
        // game itself wrote.
        Assert.Empty(f.Recorder.Writes);
        Assert.Equal((0, 7), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        Assert.False(kit.Popup.IsShown);
    }

    [Theory]
    [InlineData("lost")]
    [InlineData("damaged")]
    public void A_store_lost_or_set_aside_gives_the_fresh_account_one_grant_and_tells_the_player(string fate)
    {
        using var f = ServerFixture.Create(signIn: false);
        var settingsFile = Path.Combine(f.Folder, "settings.json");
        // The first launch runs to its end, which leaves the first-start flag at 0 in the settings
        // file.
        Assert.True(f.Await(Launch(f, new JsonFileSettings(settingsFile), new ListLogger()).Auth!.Sequence));
        var firstUid = f.Uid;
        f.SetServer("users/{me}/coins", 1234);
        // The player named themselves and chose a portrait on the first account.
        var profile = UserData.Load(f.With(new JsonFileSettings(settingsFile)));
        f.Settle();
        profile.Name = "Вера";
        profile.Avatar = "avatar_3";
        profile.Save();
        f.Settle();

        // The store can be replaced only while the backend is closed. Its side files go with it so
        // that nothing of the old store remains, and File.Delete accepts a file that is not there.
        // The settings file in the same folder is kept, so the device remembers a first start that
        // the new account never had.
        f.RestartBackend(folder =>
        {
            var store = Path.Combine(folder, "backend.db");
            foreach (var file in new[] { store, store + "-wal", store + "-shm" })
                File.Delete(file);
            if (fate == "damaged")
                File.WriteAllBytes(store, Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        });
        var logger = new ListLogger();
        var second = Launch(f, new JsonFileSettings(settingsFile), logger);
        Assert.True(f.Await(second.Auth!.Sequence));

        Assert.NotEqual(firstUid, f.Uid);
        Assert.Equal((START_COINS, START_HARD), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        Assert.True(second.MainMenu.ActiveSelf);
        // Unlike the retry popup, this notice appears together with the open menu and does not
        // hold the player back.
        Assert.True(second.Popup.IsShown);
        Assert.Equal(("ВНИМАНИЕ", AnonymAuth.SAVE_RESET_TEXT, "ОК", false),
            (second.Popup.TitleText, second.Popup.BodyText, second.Popup.ButtonLabel, second.Popup.CloseButtonShown));
        Assert.Contains(logger.At(LogLevel.Warning), l => l.Contains("save was lost or damaged", StringComparison.Ordinal));
        second.Press(second.MainButton);
        Assert.False(second.Popup.IsShown);

        // The root loads the profile: the fresh account takes the name and portrait the device kept, with no popup asking again.
        var restored = UserData.Load(f.With(new JsonFileSettings(settingsFile)));
        f.Settle();
        Assert.Equal(("Вера", "avatar_3"), (restored.Name, restored.Avatar));
        Assert.Equal(("Вера", "avatar_3"), ((string?)f.GetServer("users/{me}/name"), (string?)f.GetServer("users/{me}/avatar")));

        // The fresh account plays, and the next launch grants it nothing more and says nothing.
        f.SetServer("users/{me}/coins", START_COINS - 3000);
        f.RestartBackend();
        // The recorder outlives the restart, so earlier writes have to be dropped before checking
        // that the third launch makes none.
        f.Recorder.Writes.Clear();
        var third = Launch(f, new JsonFileSettings(settingsFile), new ListLogger());
        Assert.True(f.Await(third.Auth!.Sequence));
        Assert.Empty(f.Recorder.Writes);
        Assert.Equal(START_COINS - 3000, f.ServerInt("users/{me}/coins"));
        Assert.False(third.Popup.IsShown);
    }

    [Fact]
    public void A_balance_that_cannot_be_read_for_damage_starts_again_instead_of_keeping_the_player_out()
    {
        using var f = ServerFixture.Create();
        f.Settings.SetInt(AnonymAuth.FIRST_START_KEY, 0);
        f.SetServer("users/{me}/coins", 900);
        f.SetServer("users/{me}/hard_currency", 7);
        // The recorder compares full paths and does not resolve {me}, so the real user id is
        // needed here. Only the game's read is damaged; the stored 900 stays intact.
        f.Recorder.DamagedReads[$"users/{f.Uid}/coins"] = true;
        var logger = new ListLogger();
        var kit = Launch(f, f.Settings, logger);

        // A damaged read lets the sequence succeed with a notice, where a refused grant call ends
        // it with false and a retry.
        Assert.True(f.Await(kit.Auth!.Sequence));

        // The backend decides: it grants the start only for a balance it cannot read itself, and this one it can.
        Assert.Equal((900, 7), (f.ServerInt("users/{me}/coins")!.Value, f.ServerInt("users/{me}/hard_currency")!.Value));
        Assert.Contains(logger.At(LogLevel.Warning), l => l.Contains("coins cannot be read", StringComparison.Ordinal));
        Assert.True(kit.MainMenu.ActiveSelf);
        Assert.Equal(AnonymAuth.SAVE_RESET_TEXT, kit.Popup.BodyText);
    }
}
