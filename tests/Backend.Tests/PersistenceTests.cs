/*
 * Checks what the embedded backend keeps on disk and how it starts: the account and data across
 * restarts, seeding, an unusable file, and how JSON trees are stored and read back. Most cases use
 * Fixture, whose Restart puts a new backend on the same folder; cases that need two backends or a
 * prepared file build EmbeddedBackend on a TempFolder themselves. The fixture's Set and
 * SetAsServerAsync write with server rights, so they can change nodes such as config that a
 * client's own write may not.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Embedded;
using Durak.Backend.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Durak.Backend.Tests;

public class PersistenceTests
{
    [Fact]
    public Task A_new_instance_on_the_same_folder_is_signed_in_as_the_same_user_with_its_data() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        var uid = f.Uid;
        await f.Set("users/{me}/coins", 1234);
        await f.Mine("name").SetValueAsync("Иван");
        await f.Backend.Functions.CallAsync(FunctionResults.GIVE_ITEM, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = "avatar_2" });

        await f.Restart();

        // Read before any sign-in call, so the user can only have come from the folder. The
        // sign-in on the next line must then return that account and not make a second one.
        Assert.Equal(uid, f.Backend.Auth.CurrentUser?.UserId);
        Assert.Equal(uid, (await f.Backend.Auth.SignInAnonymouslyAsync()).UserId);
        Assert.Equal("1234", (await f.Mine("coins").GetValueAsync()).ValueText);
        Assert.Equal("Иван", (await f.Mine("name").GetValueAsync()).ValueText);
        Assert.Equal("true", await f.Get("users/{me}/purchased/Avatar/avatar_2"));
    });

    [Fact]
    public Task First_sign_in_creates_one_account_and_later_sign_ins_keep_it() => TestLoop.Run(async () =>
    {
        // Without the fixture's usual sign-in the folder holds no account yet, so CurrentUser
        // starts as null.
        await using var f = await Fixture.Create(signIn: false);
        Assert.Null(f.Backend.Auth.CurrentUser);

        var first = await f.Backend.Auth.SignInAnonymouslyAsync();
        var second = await f.Backend.Auth.SignInAnonymouslyAsync();

        Assert.Equal(first, second);
        Assert.Equal(28, first.UserId.Length);
        Assert.True(first.IsAnonymous);
    });

    [Fact]
    public async Task Two_backends_signing_in_at_once_on_a_fresh_folder_share_one_account()
    {
        using var folder = new TempFolder();
        await using var first = new EmbeddedBackend(folder.Path);
        await using var second = new EmbeddedBackend(folder.Path);

        // Both sign-ins start before either is awaited, so they race to create the account in one
        // database file, and the loser has to take over the winner's.
        var users = await Task.WhenAll(first.Auth.SignInAnonymouslyAsync(), second.Auth.SignInAnonymouslyAsync());

        Assert.Equal(users[0], users[1]);
        // Opened after the race, this backend reads the stored account, which shows that the
        // shared user is the one on disk and not just what the first two hold in memory.
        await using var later = new EmbeddedBackend(folder.Path);
        Assert.Equal(users[0], later.Auth.CurrentUser);
    }

    [Fact]
    public Task An_in_memory_backend_is_seeded_and_enforces_the_same_rules() => TestLoop.Run(async () =>
    {
        await using var backend = EmbeddedBackend.CreateInMemory();
        var user = await backend.Auth.SignInAnonymouslyAsync();
        var coins = backend.Database.Reference($"users/{user.UserId}/coins");
        var seen = new Recorder();
        seen.Attach(coins);

        // Goes past the rules: the same write of 3000 by the client is refused further down.
        await backend.SetAsServerAsync($"users/{user.UserId}/coins", 3000);
        // League 0 bets 3000, so a start that answers Ok takes the coins from 3000 to 0. The
        // listener's list then ends with "0", and the refused client write adds nothing to it.
        var start = await backend.Functions.CallAsync(FunctionResults.TRY_START_GAME, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = 0, ["seats"] = 2 });
        await Assert.ThrowsAsync<BackendException>(() => backend.Database.Reference("config/start_coins").SetValueAsync(1));
        await Assert.ThrowsAsync<BackendException>(() => coins.SetValueAsync(3000));

        Assert.Equal("Ok", start!["result"]!.GetValue<string>());
        Assert.Equal(["null", "3000", "0"], seen.Values);
    });

    [Fact]
    public Task Seeding_happens_once_and_operator_changes_survive_restarts() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        // Replaces the seeded start_coins. If seeding ran again on restart, it would put the
        // shipped value back over the 1.
        await f.Set("config/start_coins", 1);
        await f.Restart();

        Assert.Equal("1", await f.Get("config/start_coins"));
        // Shows that the folder was seeded at all; otherwise the check above would also pass on a
        // database that never gets a seed.
        Assert.NotEqual("null", await f.Get("shop_data/paid"));
    });

    [Fact]
    public Task A_write_is_on_disk_when_its_task_completes() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        await f.Set("users/{me}/coins", 4321);

        // A second connection sees only what was committed, as a process started after a kill would.
        await using var reader = new SqliteConnection($"Data Source={f.Backend.DatabaseFile};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var command = reader.CreateCommand();
        // Looks up the leaf's own row: a value is stored under its full path, as text, hence the
        // string "4321" below.
        command.CommandText = "SELECT value FROM nodes WHERE path = $path";
        command.Parameters.AddWithValue("$path", $"users/{f.Uid}/coins");
        Assert.Equal("4321", command.ExecuteScalar());
    });

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign")]
    public Task An_unusable_database_is_set_aside_and_a_fresh_seeded_one_started(string kind) => TestLoop.Run(async () =>
    {
        using var folder = new TempFolder();
        // The first name for a set-aside file is already taken, so the backend has to choose
        // "backend.db.corrupt-2" and leave these three bytes alone.
        await File.WriteAllBytesAsync(folder.File("backend.db.corrupt"), [1, 2, 3]);
        // Two ways to be unusable: "garbage" is no SQLite file at all, while "foreign" opens as
        // one but has a nodes table of another shape.
        if (kind == "garbage")
            await File.WriteAllBytesAsync(folder.File("backend.db"), [.. "this is not a database"u8, .. new byte[5000]]);
        else
            CreateForeignDatabase(folder.File("backend.db"));
        // Read before the backend opens the file, so the later comparison proves that the
        // set-aside copy is unchanged byte for byte.
        var original = await File.ReadAllBytesAsync(folder.File("backend.db"));
        var logger = new ListLogger();

        // The inner block disposes the backend before the files are read back.
        await using (var backend = new EmbeddedBackend(folder.Path, logger))
        {
            Assert.Null(backend.Auth.CurrentUser);
            await backend.Auth.SignInAnonymouslyAsync();
            Assert.Equal("10000", (await backend.Database.Reference("config/start_coins").GetValueAsync()).ValueText);
        }

        Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(folder.File("backend.db.corrupt")));
        Assert.Equal(original, await File.ReadAllBytesAsync(folder.File("backend.db.corrupt-2")));
        // Exactly one warning, and it names the file, so that an operator can find the old data.
        var warning = Assert.Single(logger.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("backend.db.corrupt-2", warning.Message, StringComparison.Ordinal);
    });

    /// <summary>
    /// Makes a valid database whose nodes table lacks the path and value columns. Pooling is off so
    /// that disposing the connection really closes the file, which is then read and moved.
    /// </summary>
    private static void CreateForeignDatabase(string file)
    {
        using var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE nodes (id INTEGER); INSERT INTO nodes VALUES (1);";
        command.ExecuteNonQuery();
    }

    [Fact]
    public Task A_subtree_write_replaces_the_old_subtree_entirely() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        await f.Set("config/extra", new JsonObject { ["a"] = 1, ["b"] = new JsonObject { ["c"] = 2 } });
        // The key a is missing from the new tree and must vanish; b turns from an object into a
        // number, so b/c must go with it.
        await f.Set("config/extra", new JsonObject { ["b"] = 3 });
        Assert.Equal("""{"b":3}""", await f.Get("config/extra"));

        // Writing beneath the leaf b, which holds 3, turns it into an object and drops the 3.
        await f.Set("config/extra/b/deep", "x");
        Assert.Equal("""{"b":{"deep":"x"}}""", await f.Get("config/extra"));

        // An object without children stores nothing, so the node reads back as absent.
        await f.Set("config/extra", new JsonObject());
        Assert.Equal("null", await f.Get("config/extra"));
    });

    [Fact]
    public Task Arrays_read_back_as_arrays_and_keys_in_natural_order() => TestLoop.Run(async () =>
    {
        await using var f = await Fixture.Create();
        await f.Set("config/list", new JsonArray(5, "x", true, new JsonObject { ["k"] = 1 }));
        // Natural order compares the digits as numbers: emoji_2 comes before emoji_10, where plain
        // text order would put emoji_10 first.
        await f.Set("config/map", new JsonObject { ["emoji_10"] = 1, ["emoji_2"] = 2, ["emoji_1"] = 3 });
        // Keys 0 and 2 leave a gap at 1, so the node must stay an object and not become an array.
        await f.Set("config/sparse", new JsonObject { ["0"] = "a", ["2"] = "c" });

        Assert.Equal("""[5,"x",true,{"k":1}]""", await f.Get("config/list"));
        Assert.Equal("""{"emoji_1":3,"emoji_2":2,"emoji_10":1}""", await f.Get("config/map"));
        Assert.Equal("""{"0":"a","2":"c"}""", await f.Get("config/sparse"));
    });
}
