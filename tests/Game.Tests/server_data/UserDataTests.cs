/*
 * Checks how the player's profile and balances are stored on the device and brought together with
 * the account on the backend. Most tests seed the device settings under SAVE_KEY, the backend, or
 * both, then call UserData.Load and let the fixture settle before comparing the two sides. Seeding
 * has to come before Load, which takes the device record as its starting point. The fixture's
 * recorder makes chosen reads fail or come back damaged, and its Offline switch makes writes fail.
 */
using System.Text.Json.Nodes;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class UserDataTests
{
    [Fact]
    public void The_stored_form_has_named_balances_with_their_latest_value()
    {
        var data = new UserData { Name = "Оля", Avatar = "avatar_101" };
        data.Coins.Value = 1500;
        data.HardCurrency.Value = 7;

        // Parsed as bare JSON rather than through FromJson, so a renamed key fails here even if
        // writing and reading still agree with each other.
        var json = JsonNode.Parse(data.ToJson())!;

        Assert.Equal("Оля", (string?)json["Name"]);
        Assert.Equal("avatar_101", (string?)json["Avatar"]);
        Assert.Equal(1500, (int?)json["Coins"]!["latestValue"]);
        Assert.Equal(7, (int?)json["HardCurrency"]!["latestValue"]);
    }

    /// <summary>
    /// Columns are the stored text, then the expected name, avatar, coins and hard currency. In the
    /// third row Coins is a bare 7 instead of an object with latestValue, so coins stay 0 while the
    /// avatar and the 5 beside it are still read. Text that is no JSON, or JSON that is no object,
    /// gives a record of defaults instead of an exception.
    /// </summary>
    public static TheoryData<string, string, string, int, int> StoredForms => new()
    {
        { "", "", "", 0, 0 },
        { "{\"Name\":\"Пётр\",\"Coins\":{\"latestValue\":20}}", "Пётр", "", 20, 0 },
        { "{\"Avatar\":\"avatar_3\",\"HardCurrency\":{\"latestValue\":5},\"Coins\":7}", "", "avatar_3", 0, 5 },
        { "not json at all", "", "", 0, 0 },
        { "[1,2]", "", "", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void A_stored_record_keeps_defaults_for_what_it_lacks_and_survives_damage(string json, string name, string avatar, int coins, int hard)
    {
        var data = UserData.FromJson(json);

        Assert.Equal((name, avatar, coins, hard), (data.Name, data.Avatar, data.Coins.Value, data.HardCurrency.Value));
    }

    [Fact]
    public void Balance_listeners_parse_the_text_form_and_notify_once_per_change()
    {
        using var f = ServerFixture.Create();
        f.SetServer("users/{me}/coins", 100);
        var data = UserData.Load(f.Context);
        f.Settle();
        var seen = new List<int>();
        // Subscribed after the first settle, so the starting balance of 100 is not among the
        // recorded changes.
        data.Coins.Changed += seen.Add;

        f.SetServer("users/{me}/coins", 250);
        // The balance arrives as text here and must still be parsed to 12.
        f.SetServer("users/{me}/hard_currency", "12");
        // Neither unreadable text nor a removed value resets the balance or notifies: coins stay
        // at 250 and the list keeps its single entry.
        f.SetServer("users/{me}/coins", "not a number");
        f.SetServer("users/{me}/coins", null);

        Assert.Equal([250], seen);
        Assert.Equal(250, data.Coins.Value);
        Assert.Equal(12, data.HardCurrency.Value);
    }

    [Theory]
    [InlineData("Маша", "", "Маша")]
    [InlineData("Маша", "Даша", "Даша")]
    [InlineData("", "Даша", "Даша")]
    public void A_backend_name_replaces_the_stored_one_only_when_not_empty(string stored, string backend, string expected)
    {
        using var f = ServerFixture.Create();
        f.Settings.SetString(UserData.SAVE_KEY, new UserData { Name = stored }.ToJson());
        // An empty backend name counts as no name, so in the first case the stored "Маша" survives
        // the load.
        f.SetServer("users/{me}/name", backend);

        var data = UserData.Load(f.Context);
        f.Settle();

        Assert.Equal(expected, data.Name);
    }

    // What the account holds after the profile is loaded with "Маша" and the free "avatar_2" kept on the device:
    // an account that lacks a value (none, empty, damaged) is given the device's; one with its own keeps it,
    // and a read that failed tells nothing, so nothing is written over the account.
    [Theory]
    [InlineData("absent", "Маша", "avatar_2")]
    [InlineData("empty", "Маша", "avatar_2")]
    [InlineData("damaged", "Маша", "avatar_2")]
    [InlineData("own", "Даша", "avatar_1")]
    [InlineData("failing", null, null)]
    public void An_account_without_a_name_or_avatar_is_given_the_ones_kept_on_the_device(string account, string? name, string? avatar)
    {
        using var f = ServerFixture.Create();
        f.Settings.SetString(UserData.SAVE_KEY, new UserData { Name = "Маша", Avatar = "avatar_2" }.ToJson());
        // Name and avatar are put in the same state. "absent" matches no case below, so both
        // leaves are left unset.
        foreach (var (leaf, own) in new[] { ("name", "Даша"), ("avatar", "avatar_1") })
        {
            var path = $"users/{f.Uid}/{leaf}";
            switch (account)
            {
                case "empty":
                    f.SetServer(path, "");
                    break;
                case "own":
                    f.SetServer(path, own);
                    break;
                case "damaged":
                    f.Recorder.DamagedReads[path] = true;
                    break;
                case "failing":
                    f.Recorder.FailingReads[path] = true;
                    break;
            }
        }

        var data = UserData.Load(f.Context);
        f.Settle();

        // For "failing" the expected nulls mean that the account is still empty: the device's
        // values were not written over something that could not be read.
        Assert.Equal((name, avatar), ((string?)f.GetServer("users/{me}/name"), (string?)f.GetServer("users/{me}/avatar")));
        // The device shows what the account now holds, or its own when the account could not be read.
        Assert.Equal((name ?? "Маша", avatar ?? "avatar_2"), (data.Name, data.Avatar));
    }

    [Fact]
    public void A_bought_avatar_kept_on_the_device_is_forgotten_when_a_fresh_account_may_not_wear_it()
    {
        using var f = ServerFixture.Create();
        // Unlike the free avatar_2 in the test above, avatar_4 has to be owned, and this fresh
        // account has no purchase.
        f.Settings.SetString(UserData.SAVE_KEY, new UserData { Name = "Маша", Avatar = "avatar_4" }.ToJson());

        var data = UserData.Load(f.Context);
        f.Settle();
        // The avatar is dropped as part of the profile read, so that task is awaited before either
        // side is checked.
        f.Await(data.ProfileRead);

        // The two values are judged apart: the name is still given to the account although the
        // avatar is refused.
        Assert.Equal(("Маша", (string?)null), ((string?)f.GetServer("users/{me}/name"), (string?)f.GetServer("users/{me}/avatar")));
        // The first-run picker asks again, and the device no longer keeps the portrait it lost.
        Assert.Equal(("Маша", ""), (data.Name, data.Avatar));
        // Reads the settings again because clearing the avatar in memory alone would bring it back
        // on the next load.
        Assert.Equal("", UserData.FromJson(f.Settings.GetString(UserData.SAVE_KEY, "")).Avatar);
    }

    [Fact]
    public void A_device_without_a_profile_writes_nothing_to_an_account_without_one()
    {
        using var f = ServerFixture.Create();

        var data = UserData.Load(f.Context);
        f.Settle();

        // The empty name and avatar must not be sent as values, so the check is on the recorded
        // writes and not just on what the account holds.
        Assert.Empty(f.Recorder.Writes);
        Assert.Equal(("", ""), (data.Name, data.Avatar));
    }

    [Fact]
    public void Without_a_signed_in_user_the_stored_record_is_returned_and_nothing_is_read()
    {
        // With no user there is no account path to read, so Load has to come back with the device
        // record, its balance included.
        using var f = ServerFixture.Create(signIn: false);
        var stored = new UserData { Name = "Коля" };
        stored.Coins.Value = 300;
        f.Settings.SetString(UserData.SAVE_KEY, stored.ToJson());

        var data = UserData.Load(f.Context);
        f.Settle();

        Assert.Equal(("Коля", 300), (data.Name, data.Coins.Value));
    }

    [Fact]
    public void Save_stores_locally_and_writes_name_and_avatar_even_when_the_backend_write_fails()
    {
        using var f = ServerFixture.Create();
        var data = UserData.Load(f.Context);
        f.Settle();

        data.Name = "Ваня";
        data.Avatar = "avatar_2";
        data.Save();
        f.Settle();
        Assert.Equal("Ваня", f.GetServer("users/{me}/name")!.GetValue<string>());
        Assert.Equal("avatar_2", f.GetServer("users/{me}/avatar")!.GetValue<string>());

        // Going offline after a good save gives the two sides different names: the device takes
        // "Иван" while the backend keeps "Ваня". The failed write must not throw out of Save or
        // undo the local copy.
        f.Backend.Offline = true;
        data.Name = "Иван";
        data.Save();
        f.Settle();
        Assert.Equal("Иван", UserData.FromJson(f.Settings.GetString(UserData.SAVE_KEY)).Name);
        Assert.Equal("Ваня", f.GetServer("users/{me}/name")!.GetValue<string>());
    }

    [Fact]
    public void A_balance_the_backend_cannot_read_is_logged_and_the_known_value_kept()
    {
        using var f = ServerFixture.Create();
        f.SetServer("users/{me}/coins", 700);
        // Writes to the database file directly, to put in a value that is not valid JSON. Pooling
        // is off so that disposing the connection really closes the file instead of keeping it
        // open in the pool.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={f.Backend.DatabaseFile};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE nodes SET value = '7\"0' WHERE path = $path;";
            command.Parameters.AddWithValue("$path", $"users/{f.Uid}/coins");
            command.ExecuteNonQuery();
        }

        var logger = new ListLogger();
        // The device holds 650 and the backend held 700 before the damage, so a final 650 can be
        // told apart from both the old backend value and a reset to 0.
        f.Settings.SetString(UserData.SAVE_KEY, "{\"Coins\":{\"latestValue\":650}}");
        var user = UserData.Load(new GameContext(f.Server, f.Settings, logger));
        f.Settle();

        Assert.Equal(650, user.Coins.Value);
        Assert.Contains(logger.At(Microsoft.Extensions.Logging.LogLevel.Error), l => l.Contains("cannot read coins", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
    }
}
