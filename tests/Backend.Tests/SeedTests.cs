/*
 * Guards the shipped economy and shop against edits that would unbalance a reward, drop an item or
 * mislabel one. Read opens a new fixture for each call and returns one top-level node, so no test
 * sees another's writes. Some checks pin exact names and ids, which makes a change to the seed a
 * change here too; others pin only relations, such as falling payouts or growing daily coins, and
 * leave the numbers free. TypeOf sorts the shop items into the groups that the catalogue tests
 * compare.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

/// <summary>The shipped configuration and catalogue, read back through a fresh backend.</summary>
public class SeedTests
{
    /// <summary>
    /// Key prefix of an item to its Type number. Types 3 and 4, the coin and crystal packs, are
    /// left out because they have their own test below.
    /// </summary>
    private static readonly Dictionary<string, int> Types = new() { ["avatar"] = 0, ["emoji"] = 1, ["phrase"] = 2 };

    private static async Task<JsonObject> Read(string path)
    {
        // The fixture is gone when this returns, but the value has been read by then and stays
        // usable.
        await using var f = await Fixture.Create();
        return (JsonObject)(await f.Db.Reference(path).GetValueAsync()).Value!;
    }

    [Fact]
    public Task Leagues_are_the_built_in_ones_up_to_the_master_league() => TestLoop.Run(async () =>
    {
        var config = await Read("config");
        var leagues = config["leagues"]!.AsArray().Select(l => (l!["Id"]!.GetValue<int>(), l["Name"]!.GetValue<string>(), l["Bet"]!.GetValue<int>()));

        Assert.Equal([(0, "Бриллиантовая лига", 3000), (1, "Изумрудная лига", 15000), (2, "Рубиновая лига", 75000), (3, "Мастер-лига", 250000)], leagues);
        // 3000 is the bet of league 0, the lowest in the list above.
        Assert.True(config["start_coins"]!.GetValue<int>() >= 3000, "a new player can afford the first league");
        Assert.True(config["start_hard"]!.GetValue<int>() > 0);
        Assert.True(config["main_menu_video_reward"]!.GetValue<int>() > 0);
    });

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public Task Payout_table_pays_winners_leaves_the_durak_nothing_and_keeps_a_few_percent(int players) => TestLoop.Run(async () =>
    {
        // One entry for each place, from first to last, as a percentage of the bet: 100 gives a
        // player the stake back.
        var rewards = (await Read("config"))["win_rewards"]![$"{players}_players"]!.AsArray().Select(p => p!.GetValue<int>()).ToArray();

        Assert.Equal(players, rewards.Length);
        Assert.True(rewards[0] > 100, "the winner gains");
        Assert.Equal(0, rewards[^1]);
        // Pairs each place with the next, so equal neighbours fail too. As the last place gets 0,
        // all the others must get more than that.
        Assert.True(rewards.Zip(rewards.Skip(1)).All(p => p.First > p.Second), "places fall in order");
        // What the players put in less what is paid out. With two players and rewards of 190 and 0
        // the house would keep 200 - 190 = 10, inside the allowed 1 to 14.
        var house = 100 * players - rewards.Sum();
        Assert.InRange(house, 1, 7 * players);
    });

    [Fact]
    public Task Daily_chest_has_seven_growing_days_some_with_chests() => TestLoop.Run(async () =>
    {
        var days = (await Read("config"))["daily_cheast"]!.AsArray();
        var coins = days.Select(d => d!["Coins"]!.GetValue<int>()).ToArray();

        Assert.Equal(7, days.Count);
        // Strictly growing: two days with the same coins fail.
        Assert.True(coins.Zip(coins.Skip(1)).All(p => p.First < p.Second));
        Assert.Contains(days, d => d!["Chest"]!.GetValue<bool>());
        Assert.Contains(days, d => !d!["Chest"]!.GetValue<bool>());
    });

    [Fact]
    public Task Catalogue_covers_every_shipped_picture_once_and_ids_match_keys() => TestLoop.Run(async () =>
    {
        var shop = await Read("shop_data");
        var free = shop["free"]!.AsObject();
        var paid = shop["paid"]!.AsObject();
        // Joined without merging, so a key present in both free and paid appears twice and breaks
        // the comparisons below.
        var all = free.Concat(paid).ToList();
        // The expected ids, with a gap in the numbering: avatars run from 1 to 7 and from 101 to
        // 108. A new avatar, emoji or phrase in the seed has to be added here as well.
        string[] avatars = [.. Enumerable.Range(1, 7).Select(n => $"avatar_{n}"), .. Enumerable.Range(101, 8).Select(n => $"avatar_{n}")];
        string[] emoji = [.. Enumerable.Range(1, 16).Select(n => $"emoji_{n}")];
        string[] phrases = ["phrase_1", "phrase_2", .. Enumerable.Range(101, 10).Select(n => $"phrase_{n}")];

        foreach (var (key, item) in all)
            Assert.Equal(key, item!["Id"]!.GetValue<string>());
        // Both sides are sorted, so the order in the catalogue is free, while a missing, extra or
        // repeated key fails.
        Assert.Equal(avatars.Order(), all.Where(i => TypeOf(i) == 0).Select(i => i.Key).Order());
        Assert.Equal(emoji.Order(), all.Where(i => TypeOf(i) == 1).Select(i => i.Key).Order());
        Assert.Equal(phrases.Order(), all.Where(i => TypeOf(i) == 2).Select(i => i.Key).Order());
        // The prefix of the key must agree with the Type: an item avatar_4 of Type 1 would be
        // looked up as "emoji" and fail.
        foreach (var (key, item) in all.Where(i => TypeOf(i) <= 2))
            Assert.StartsWith(Types.Single(t => t.Value == TypeOf(new(key, item))).Key, key, StringComparison.Ordinal);
        Assert.InRange(free.Count(i => TypeOf(i) == 1), 5, 7);
        // Covers the paid items up to the coin packs; the cost of crystal packs, Type 4, is
        // checked in the next test.
        Assert.All(paid.Where(i => TypeOf(i) <= 3), i => Assert.True(i.Value!["Cost"]!.GetValue<int>() > 0));
    });

    [Fact]
    public Task Coin_and_crystal_packs_carry_their_icons_and_store_ids() => TestLoop.Run(async () =>
    {
        var paid = (await Read("shop_data"))["paid"]!.AsObject();
        var coinPacks = paid.Where(i => TypeOf(i) == 3).ToList();
        var crystalPacks = paid.Where(i => TypeOf(i) == 4).ToList();

        Assert.Contains(coinPacks, i => i.Key == "coin");
        Assert.Equal(["coins_1", "coins_2", "coins_3", "coins_4"], coinPacks.Select(i => i.Value!["IconId"]!.GetValue<string>()).Order());
        // Each store id from pack_1 to pack_6 must be used by exactly one crystal pack.
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"pack_{n}"), crystalPacks.Select(i => i.Value!["RealStoreId"]!.GetValue<string>()).Order());
        Assert.Equal(Enumerable.Range(1, 6).Select(n => $"crystals_{n}"), crystalPacks.Select(i => i.Value!["IconId"]!.GetValue<string>()).Order());
        Assert.All(coinPacks.Concat(crystalPacks), i => Assert.True(i.Value!["Value"]!.GetValue<int>() > 0 && i.Value!["Cost"]!.GetValue<int>() > 0));
    });

    /// <summary>
    /// Throws when an item has no Type, so an incomplete entry fails the test and is not passed
    /// over.
    /// </summary>
    private static int TypeOf(KeyValuePair<string, JsonNode?> item) => item.Value!["Type"]!.GetValue<int>();
}
