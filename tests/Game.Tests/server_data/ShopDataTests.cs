/*
 * Checks how ShopData merges the free catalogue, the paid catalogue and the user's purchases into
 * usable lists and items on sale. Most tests go through Loaded, which writes the three nodes,
 * starts the load and waits for DataIsReady; the others use the seeded catalogue or check when the
 * shop becomes ready. After the load, changes to the purchased node reach the shop without another
 * Load, and several tests rely on that.
 */
using System.Text.Json.Nodes;
using Data.Shop;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class ShopDataTests
{
    /// <summary>
    /// The smallest free catalogue, for tests that are about paid items or ownership.
    /// </summary>
    private const string FREE = """{"avatar_1":{"Type":0}}""";

    /// <summary>
    /// Writes the nodes before the shop is created, so the first load already sees them. A null
    /// purchased argument leaves the user with no purchases node.
    /// </summary>
    private static ShopData Loaded(ServerFixture f, string free, string paid, string? purchased)
    {
        f.SetServer("shop_data/free", JsonNode.Parse(free));
        f.SetServer("shop_data/paid", JsonNode.Parse(paid));
        f.SetServer("users/{me}/purchased", purchased is null ? null : JsonNode.Parse(purchased));
        var shop = new ShopData(f.Server);
        shop.Load();
        // Load returns no result to wait on, so the loop is pumped until the flag says the lists
        // can be read.
        f.Pump(() => shop.DataIsReady);
        return shop;
    }

    [Fact]
    public void Usable_lists_put_owned_ids_before_free_ones_and_keep_duplicates()
    {
        using var f = ServerFixture.Create();
        var shop = Loaded(f,
            """{"avatar_1":{"Type":0},"avatar_2":{"Type":0},"emoji_1":{"Type":"Emoji"},"phrase_1":{"Type":2}}""",
            """{"avatar_101":{"Type":0,"Cost":40}}""",
            """{"Avatar":{"avatar_101":true},"Phrase":{"phrase_7":true,"phrase_1":false}}""");

        Assert.Equal(["avatar_101", "avatar_1", "avatar_2"], shop.Avatars);
        Assert.Equal(["emoji_1"], shop.Emoji);
        // Ownership goes by the key, not its value: phrase_1 is marked false and still counts as
        // owned, then appears again as a free phrase. phrase_7 is listed although neither
        // catalogue has it.
        Assert.Equal(["phrase_1", "phrase_7", "phrase_1"], shop.Phrases);

        // A screen bound now runs at once and again on every change of the lists.
        var runs = 0;
        using var screen = shop.Version.BindAndRun(_ => runs++);
        // This replaces the whole node, so avatar_101 is no longer owned and drops out of the
        // list, while avatar_2 now appears both as owned and as free.
        f.SetServer("users/{me}/purchased", JsonNode.Parse("""{"Avatar":{"avatar_2":true}}"""));
        Assert.Equal(2, runs);
        Assert.Equal(["avatar_2", "avatar_1", "avatar_2"], shop.Avatars);
    }

    /// <summary>
    /// The kind outranks the currency written in the record: a "Coin" item marked Ruble is still
    /// priced in Hard, and the unknown kind 9 comes out as Coin. A record without a currency is
    /// accepted.
    /// </summary>
    public static TheoryData<string, CurrencyType> Pricing => new()
    {
        { """{"Type":4,"CurrencyType":2}""", CurrencyType.Ruble },
        { """{"Type":0,"CurrencyType":0}""", CurrencyType.Hard },
        { """{"Type":"Coin","CurrencyType":"Ruble"}""", CurrencyType.Hard },
        { """{"Type":1}""", CurrencyType.Hard },
        { """{"Type":9,"CurrencyType":2}""", CurrencyType.Coin },
    };

    [Theory]
    [MemberData(nameof(Pricing))]
    public void Items_on_sale_are_priced_by_their_kind(string record, CurrencyType expected)
    {
        using var f = ServerFixture.Create();
        var shop = Loaded(f, FREE, $$"""{"item_x":{{record}}}""", null);

        // Single also proves that the free avatar_1 is not among the items on sale.
        var item = Assert.Single(shop.ShopItems);

        Assert.Equal(("item_x", expected), (item.Id, item.CurrencyType));
    }

    [Fact]
    public void An_item_is_owned_by_its_id_in_any_map_and_a_deleted_node_takes_everything_away()
    {
        using var f = ServerFixture.Create();
        var shop = Loaded(f, FREE,
            """{"x_1":{"Id":"stored under another id","Type":0,"Cost":5,"text":"Аватар","RealStoreId":"","Value":0},"x_2":{"Type":0}}""",
            """{"Emoji":{"x_1":true}}""");

        // The key x_1 wins over the Id stored in the record, and ownership is found under Emoji
        // although the item has another kind. x_2 has no text or cost and reads as an empty string
        // and 0.
        var items = shop.ShopItems;
        Assert.Equal([("x_1", true, "Аватар", 5), ("x_2", false, "", 0)], items.Select(i => (i.Id, i.Purchased, i.text, i.Cost)));

        // A missing node means nothing is owned, not that data is still to come, so the shop stays
        // ready.
        f.SetServer("users/{me}/purchased", null);
        Assert.True(shop.DataIsReady);
        Assert.All(shop.ShopItems, i => Assert.False(i.Purchased));
        Assert.Equal(["avatar_1"], shop.Avatars);
    }

    [Fact]
    public void The_seeded_catalogue_loads_and_a_purchase_reaches_the_shop_through_the_listener()
    {
        using var f = ServerFixture.Create();
        var account = Account.Create(f, crystals: 100);
        var shop = new ShopData(f.Server);
        shop.Load();
        f.Pump(() => shop.DataIsReady);
        Assert.DoesNotContain("avatar_101", shop.Avatars);

        // Buy gets one item and not the shop, so the shop can learn of the purchase only from the
        // changed node. Settle gives that change time to arrive.
        var bought = f.Await(account.Buy.Buy(shop.ShopItems.Single(i => i.Id == "avatar_101"), giveFree: false));
        f.Settle();

        Assert.Equal(RequestResult.Ok, bought);
        Assert.True(shop.ShopItems.Single(i => i.Id == "avatar_101").Purchased);
        Assert.Equal("avatar_101", shop.Avatars[0]);
        Assert.Contains(shop.ShopItems, i => i is { Id: "pack_1", CurrencyType: CurrencyType.Ruble, RealStoreId: "pack_1", Value: 10 });
    }

    /// <summary>
    /// The first row is online with no user, the second has a user but no connection.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_shop_is_not_ready_without_a_user_or_while_offline(bool signedIn, bool offline)
    {
        using var f = ServerFixture.Create(signIn: signedIn);
        f.Backend.Offline = offline;
        var shop = new ShopData(f.Server);

        shop.Load();
        f.Settle();

        Assert.False(shop.DataIsReady);
        // Load is not called again: the one made while offline must finish by itself once the
        // connection is back.
        if (offline)
        {
            f.Backend.Offline = false;
            f.Pump(() => shop.DataIsReady);
        }
    }
}
