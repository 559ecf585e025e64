/*
 * Damages a store between launches or under a running backend, by SQL through Tamper or by
 * changing bytes in its files, then checks what reads return, what is logged and what is set
 * aside. Expectations differ by data: catalogue rows under config and shop_data can come back from
 * the seed, while an unreadable account row gives a DataLoss error. The journal tests copy store
 * files into a separate TempFolder while the first store is still open, then open the copy with a
 * second backend.
 */
using Durak.Backend.Embedded;
using Durak.Backend.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Backend.Tests;

/// <summary>A store damaged on disk: what is unreadable is said, what can be restored is, and nothing crashes.</summary>
public class DamageTests
{
    /// <summary>
    /// Goes straight to the table, so the value can be text that the backend could not read back as
    /// JSON.
    /// </summary>
    private const string SET_ROW = "UPDATE nodes SET value = $value WHERE path = $path;";

    // row to damage, what it becomes: broken JSON, a value that is no leaf, or a path with a control character
    [Theory]
    [InlineData("config/leagues/1/Name", "value", "\"Изумрудная ли")]
    [InlineData("config/start_coins", "value", "{\"a\":1}")]
    [InlineData("shop_data/paid/avatar_101/Cost", "value", "4\u00010")]
    [InlineData("shop_data/free/avatar_1/Type", "path", "shop_data/free/avatar_1/Ty\u0010e")]
    public Task A_damaged_catalogue_row_is_logged_removed_and_restored_from_the_seed(string row, string damage, string text) => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        var before = await f.Get("");
        // A deliberate change away from the seeded 30: a repair that put the whole catalogue back
        // would overwrite the 7 and fail the check after the restart.
        await f.Set("config/start_hard", 7);

        // The path case renames the row, so the store then holds a key that cannot be read and
        // lacks the one it should have.
        await f.Restart(() => f.Tamper(damage == "value" ? SET_ROW : "UPDATE nodes SET path = $value WHERE path = $path;", ("$path", row), ("$value", text)));

        Assert.Contains(f.Logger.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("unreadable", StringComparison.Ordinal));
        Assert.Equal("7", await f.Get("config/start_hard"));
        // With 30 back in place, the entire tree must equal the earlier snapshot: the row has its
        // old value and nothing else moved.
        await f.Set("config/start_hard", 30);
        Assert.Equal(before, await f.Get(""));
    });

    // One bit of a key flipped on disk puts its row out of the table's order: found by a seek it is not, so it
    // cannot be removed by its key, and a range read over it fails until the table is rebuilt in order.
    [Theory]
    [InlineData("shop_data/paid/avatar_101/Cost", 15, 0x80)]
    [InlineData("shop_data/paid/emoji_8/text", 15, 0x80)]
    [InlineData("shop_data/free/avatar_1/Type", 10, 0x80)]
    [InlineData("shop_data/paid/phrase_101/Id", 12, 0x08)]
    public Task A_flipped_bit_in_a_catalogue_key_is_repaired_and_every_later_launch_reads_the_catalogue(string row, int at, int bit) => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        var before = await f.Get("shop_data");
        await f.Restart(() =>
        {
            var file = f.Folder.File("backend.db");
            var bytes = File.ReadAllBytes(file);
            var key = System.Text.Encoding.UTF8.GetBytes(row);
            // Finds the first place where the whole path stands in the file. Without the check
            // below, a miss would give -1 and the flip would silently hit an unrelated byte.
            var index = bytes.AsSpan().IndexOf(key);
            Assert.True(index >= 0, "the row's key is in the file");
            // Offset 15 in the first path is the a of avatar_101: 0x61 ^ 0x80 is 0xE1, which is
            // not ASCII and sorts after its neighbours. In the last case offset 12 is the i of
            // paid: 0x69 ^ 0x08 is 0x61, a readable paad that sorts before paid.
            bytes[index + at] ^= (byte)bit;
            File.WriteAllBytes(file, bytes);
        });

        // The first pass reads right after the repair, the second after one more undamaged
        // restart, so the repair must have been stored.
        for (var launch = 0; launch < 2; launch++)
        {
            Assert.Equal(before, await f.Get("shop_data"));
            var paid = await f.Db.Reference("shop_data/paid").GetValueAsync();
            Assert.NotNull(paid.Value);
            await f.Restart();
        }
    });

    [Fact]
    public Task A_value_lost_from_a_record_comes_back_from_the_seed_and_removed_records_stay_removed() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        // Three intended changes that the repair has to respect: one edited bet and two removals.
        // In the damage below, league 1 loses a single value but keeps its others.
        await f.Set("config/leagues/0/Bet", 4000);
        await f.Set("shop_data/paid/avatar_108", null);
        await f.Set("config/win_rewards/6_players", null);

        // A flipped bit turns "Bet" into another readable key: the league would be free to play.
        await f.Restart(() => f.Tamper("UPDATE nodes SET path = $value WHERE path = $path;", ("$path", "config/leagues/1/Bet"), ("$value", "config/leagues/1/Bdt")));

        Assert.Equal("15000", await f.Get("config/leagues/1/Bet"));
        Assert.Equal("4000", await f.Get("config/leagues/0/Bet"));
        Assert.Equal("null", await f.Get("shop_data/paid/avatar_108"));
        Assert.Equal("null", await f.Get("config/win_rewards/6_players"));
        Assert.Contains(f.Logger.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("config/leagues/1/Bet", StringComparison.Ordinal));
    });

    [Fact]
    public Task A_catalogue_row_damaged_while_running_is_skipped_and_the_rest_delivered() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        // No restart here, so the bad row is met by a read and not while the store is being
        // opened.
        f.Tamper(SET_ROW, ("$path", "config/leagues/2/Bet"), ("$value", "75\"000"));

        var leagues = (await f.Db.Reference("config/leagues").GetValueAsync()).Value!.AsArray();

        // The unreadable Bet is left out of the league, not delivered as null.
        Assert.Equal(["Id", "Name"], leagues[2]!.AsObject().Select(m => m.Key));
        Assert.Equal("Рубиновая лига", leagues[2]!["Name"]!.GetValue<string>());
        Assert.Equal(3000, leagues[0]!["Bet"]!.GetValue<int>());
        Assert.Single(f.Logger.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("config/leagues/2/Bet", StringComparison.Ordinal));
    });

    [Fact]
    public Task An_unreadable_account_row_is_an_error_for_its_listener_and_its_reads() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        await f.Set("users/{me}/coins", 500);
        await f.Mine("name").SetValueAsync("Ivan");
        // Spelled out with the real user id, because it is compared with the stored path in SQL
        // and searched for in the log.
        var coinsPath = $"users/{f.Uid}/coins";
        // The C# escape takes four hex digits, so the stored text is 5, a NUL character and 0.
        await f.Restart(() => f.Tamper(SET_ROW, ("$path", coinsPath), ("$value", "5\u00000")));
        var coins = new Recorder();
        var name = new Recorder();
        coins.Attach(f.Mine("coins"));
        name.Attach(f.Mine("name"));
        await f.Settle();

        // No value arrives, not even null, which a listener could take for an account without
        // coins. The failure stays with this row, as name still delivers.
        Assert.Empty(coins.Values);
        Assert.Equal(BackendErrorCode.DataLoss, Assert.Single(coins.Errors).Code);
        Assert.Equal(["\"Ivan\""], name.Values);
        Assert.Equal(BackendErrorCode.DataLoss, (await Assert.ThrowsAsync<BackendException>(() => f.Mine("coins").GetValueAsync())).Code);
        Assert.Contains(f.Logger.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(coinsPath, StringComparison.Ordinal));

        // A new value makes the node readable again, and the listener hears of it.
        await f.Set("users/{me}/coins", 300);
        await f.Settle();
        Assert.Equal(["300"], coins.Values);
    });

    [Fact]
    public Task A_folder_where_the_store_file_belongs_is_set_aside() => TestLoop.Run(async () =>
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("backend.db"));
        await File.WriteAllTextAsync(Path.Combine(folder.File("backend.db"), "inside.txt"), "kept");
        var logger = new ListLogger();

        await using (var backend = new EmbeddedBackend(folder.Path, logger))
            Assert.Equal("10000", (await backend.Database.Reference("config/start_coins").GetValueAsync()).ValueText);

        Assert.Equal("kept", await File.ReadAllTextAsync(Path.Combine(folder.File("backend.db.corrupt"), "inside.txt")));
        Assert.Contains(logger.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("backend.db.corrupt", StringComparison.Ordinal));
    });

    [Fact]
    public async Task A_damaged_journal_is_reported_with_what_it_lost()
    {
        using var crashed = new TempFolder();
        // A store whose recent commits are all still in its journal, copied as a crash would leave it.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(crashed.Path, "live.db")};Pooling=False"))
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE nodes (path TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID; CREATE TABLE meta (key TEXT NOT NULL PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;");
            // Moves the table definitions into live.db and empties the journal, so that the frames
            // counted below come from the six inserts alone.
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
            for (var i = 0; i < 6; i++)
                Execute(connection, $"INSERT INTO nodes VALUES ('config/step_{i}', '{i}');");
            // Copied while the connection is open: closing the last one would fold the journal
            // into the database and delete it.
            File.Copy(Path.Combine(crashed.Path, "live.db"), crashed.File("backend.db"));
            File.Copy(Path.Combine(crashed.Path, "live.db-wal"), crashed.File("backend.db-wal"));
        }

        var wal = await File.ReadAllBytesAsync(crashed.File("backend.db-wal"));
        // SQLite's journal has a 32-byte header with the page size big-endian at offset 8, and a
        // frame is a 24-byte header plus one page. With 4096-byte pages a frame takes 4120 bytes,
        // and six make 24720.
        var frameSize = 24 + (wal[8] << 24 | wal[9] << 16 | wal[10] << 8 | wal[11]);
        Assert.Equal(6, (wal.Length - 32) / frameSize);
        // Hits page data in the fourth frame. Frame checksums build on one another, so the valid
        // journal ends before it: step_0 to step_2 stay, step_3 to step_5 are lost.
        wal[32 + (3 * frameSize) + 24 + 100] ^= 0x10;
        await File.WriteAllBytesAsync(crashed.File("backend.db-wal"), wal);
        var logger = new ListLogger();

        await using (var backend = new EmbeddedBackend(crashed.Path, logger))
        {
            Assert.Equal("2", (await backend.GetAsServerAsync("config/step_2"))?.ToJsonString());
            Assert.Null(await backend.GetAsServerAsync("config/step_3"));
        }

        var warning = Assert.Single(logger.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("journal", StringComparison.Ordinal));
        Assert.Contains("3 committed change(s) after the damage are lost, 3 before it are kept", warning.Message, StringComparison.Ordinal);
        Assert.Equal(wal, await File.ReadAllBytesAsync(crashed.File("backend.db-wal.damaged")));
    }

    [Fact]
    public async Task A_journal_cut_to_half_its_length_is_reported_with_how_many_changes_it_lost()
    {
        var time = new FakeTimeProvider(DateTimeOffset.Parse("2026-12-23T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        await using var f = await Fixture.Create(time: time);
        // Lets a checkpoint due for the fixture's own writes run first. The clock then stands
        // still, so the six changes below stay in the journal.
        time.Advance(EmbeddedBackend.CheckpointDelay);
        await f.Settle();
        // Six acknowledged changes, all still in the journal: no checkpoint has run since.
        for (var i = 0; i < 6; i++)
            await f.Set($"config/step_{i}", i);

        using var cut = new TempFolder();
        File.Copy(f.Backend.DatabaseFile, cut.File("backend.db"));
        // A journal cut short cannot itself tell how many commits followed, so the -commits file
        // is copied uncut beside the halved journal.
        File.Copy(f.Backend.DatabaseFile + "-commits", cut.File("backend.db-commits"));
        var wal = await File.ReadAllBytesAsync(f.Backend.DatabaseFile + "-wal");
        await File.WriteAllBytesAsync(cut.File("backend.db-wal"), wal[..(wal.Length / 2)]);
        var logger = new ListLogger();

        int missing;
        await using (var reopened = new EmbeddedBackend(cut.Path, logger))
        {
            var steps = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => reopened.GetAsServerAsync($"config/step_{i}")));
            // The values written are 0 to 5, so a null means a lost change. Half the bytes need
            // not be half the changes, hence a count and no fixed number.
            missing = steps.Count(s => s is null);
        }

        Assert.InRange(missing, 1, 6);
        var warning = Assert.Single(logger.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("journal", StringComparison.Ordinal));
        Assert.Contains($"{missing} committed change(s) acknowledged before the last close are lost", warning.Message, StringComparison.Ordinal);
        Assert.Equal(wal[..(wal.Length / 2)], await File.ReadAllBytesAsync(cut.File("backend.db-wal.damaged")));
    }

    [Fact]
    public async Task A_change_reaches_the_store_file_a_moment_after_its_commit()
    {
        var time = new FakeTimeProvider(DateTimeOffset.Parse("2026-12-23T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));
        await using var f = await Fixture.Create(time: time);
        await f.Set("users/{me}/coins", 777);
        time.Advance(EmbeddedBackend.CheckpointDelay);
        await f.Settle();

        // The journal lost now would cost nothing: the file alone holds the change.
        using var copy = new TempFolder();
        File.Copy(f.Backend.DatabaseFile, copy.File("backend.db"));
        await using var reopened = new EmbeddedBackend(copy.Path);
        Assert.Equal("777", (await reopened.GetAsServerAsync($"users/{f.Uid}/coins"))?.ToJsonString());
    }

    [Fact]
    public async Task Random_bit_flips_in_the_store_never_stop_it_from_opening_and_rarely_cost_the_account()
    {
        using var pristine = new TempFolder();
        string uid;
        await using (var backend = new EmbeddedBackend(pristine.Path))
        {
            uid = (await backend.Auth.SignInAnonymouslyAsync()).UserId;
            await backend.SetAsServerAsync($"users/{uid}/coins", 1234);
            await backend.Database.Reference($"users/{uid}/name").SetValueAsync("Ivan");
        }

        // Read after the backend has closed; the account must be in backend.db by then, as no
        // journal goes into the damaged folders.
        var file = await File.ReadAllBytesAsync(Path.Combine(pristine.Path, "backend.db"));
        // A fixed seed repeats the same flips on each run. Reordering the two Next calls below, or
        // adding another, changes which bits are hit.
        var random = new Random(20261223);
        var accountsKept = 0;
        const int FLIPS = 60;
        for (var flip = 0; flip < FLIPS; flip++)
        {
            using var folder = new TempFolder();
            var damaged = (byte[])file.Clone();
            damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8));
            await File.WriteAllBytesAsync(folder.File("backend.db"), damaged);

            await using var backend = new EmbeddedBackend(folder.Path);
            var user = await backend.Auth.SignInAnonymouslyAsync();
            foreach (var path in new[] { "config", "config/leagues", "shop_data/free", "shop_data/paid" })
                Assert.NotNull((await backend.Database.Reference(path).GetValueAsync()).Value);
            try
            {
                // Kept means that sign-in brings back the same user and the coins read 1234. A new
                // user id or a DataLoss error is a tolerated loss, up to 3 in 60; another
                // exception fails the test.
                if (user.UserId == uid && (await backend.Database.Reference($"users/{uid}/coins").GetValueAsync()).ValueText == "1234")
                    accountsKept++;
            }
            catch (BackendException e) when (e.Code == BackendErrorCode.DataLoss)
            {
            }
        }

        Assert.True(accountsKept >= FLIPS - 3, $"the account and its coins survived {accountsKept} of {FLIPS} flips");
    }

    /// <summary>
    /// No transaction is opened, so an INSERT run through here commits by itself; the journal test
    /// relies on that for its six separate commits.
    /// </summary>
    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
