/*
 * Checks which database paths a client may read or write, and which paths and values are refused
 * as malformed. The abstract class holds the cases, and the two sealed subclasses at the end run
 * the same cases against the embedded and the remote backend through Kind. A test opens a fixture,
 * seeds it with Set, which can write where a client may not, acts as the client through Db, and
 * then compares the error code or the stored JSON text read by Get. The tables carry path
 * templates, and PathOf turns {me} and {other} into real account paths before use.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

public abstract class AccessRuleTests : ContractSuite
{
    /// <summary>
    /// The longest accepted name. The letter takes two bytes in UTF-8, so 64 of them make 128
    /// bytes: the accepted row shows that the limit counts characters, not bytes.
    /// </summary>
    private static readonly string Long64 = new('я', 64);
    /// <summary>
    /// One letter over the limit, so the two rows together pin the exact boundary.
    /// </summary>
    private static readonly string Long65 = new('я', 65);

    // path template, JSON of the value ("null" deletes), allowed
    public static TheoryData<string, string, bool> Writes => new()
    {
        // No client writes a balance, whatever the value: they change only through the functions.
        { "users/{me}/coins", "100", false },
        { "users/{me}/coins", "0", false },
        { "users/{me}/coins", "-0", false },
        { "users/{me}/coins", "2147483647", false },
        { "users/{me}/coins", "-3000", false },
        { "users/{me}/coins", "2147483648", false },
        { "users/{me}/coins", "5000000000", false },
        { "users/{me}/coins", "\"100\"", false },
        { "users/{me}/coins", "1.5", false },
        { "users/{me}/coins", "1e3", false },
        { "users/{me}/coins", "true", false },
        { "users/{me}/coins", "{\"a\":1}", false },
        { "users/{me}/coins", "null", false },
        { "users/{me}/hard_currency", "7", false },
        { "users/{me}/hard_currency", "2147483647", false },
        { "users/{me}/hard_currency", "\"x\"", false },
        { "users/{me}/hard_currency", "-1", false },
        { "users/{me}/name", "\"Иван\"", true },
        { "users/{me}/name", $"\"{Long64}\"", true },
        { "users/{me}/name", $"\"{Long65}\"", false },
        { "users/{me}/name", $"\"  {Long64}  \"", true },
        { "users/{me}/name", "\"<color=red>Иван</color>\"", true },
        { "users/{me}/name", "\"Ива\\u0000н\"", false },
        { "users/{me}/name", "\"Ива\\nн\"", false },
        { "users/{me}/name", "\"Ива\\u0085н\"", false },
        { "users/{me}/name", "\"Ива\\u202eн\"", false },
        { "users/{me}/name", "\"Ива\\u2067н\"", false },
        { "users/{me}/name", "\"\\ud83d\\ude00\"", true },
        { "users/{me}/name", "\"\\u200d\\u200d\\u200d\"", false },
        { "users/{me}/name", "\"\\u200b\\u2060\\ufeff\"", false },
        { "users/{me}/name", "\"\\u0301\\u3164\"", false },
        { "users/{me}/name", "\"   \"", false },
        { "users/{me}/name", "\"\\u200dИ\\u200d\"", true },
        { "users/{me}/name", "5", false },
        { "users/{me}/avatar", "\"avatar_1\"", true },
        { "users/{me}/avatar", "\"avatar_4\"", true },
        { "users/{me}/avatar", "\"\"", true },
        { "users/{me}/avatar", "\"avatar_101\"", false },
        { "users/{me}/avatar", "\"emoji_1\"", false },
        { "users/{me}/avatar", "\"no.such\"", false },
        { "users/{me}/avatar", "false", false },
        { "users/{me}/avatar", "[\"avatar_1\"]", false },
        { "users/{me}/purchased", "{\"Avatar\":{\"avatar_4\":true}}", false },
        { "users/{me}/purchased/Avatar/avatar_4", "true", false },
        { "users/{me}", "{\"coins\":1}", false },
        { "users/{me}/coins/extra", "1", false },
        { "users/{me}/level", "1", false },
        { "users/{other}/coins", "100", false },
        { "users/{other}/name", "\"x\"", false },
        { "users/{other}", "{\"coins\":1}", false },
        { "users", "{}", false },
        { "config/start_coins", "1", false },
        { "config", "{\"start_coins\":1}", false },
        { "config/leagues/0/Bet", "1", false },
        { "shop_data/paid/avatar_4/Cost", "0", false },
        { "shop_data", "null", false },
        { "", "{}", false },
        { "anything_else", "1", false },
        { ".info/connected", "false", false },
    };

    /// <summary>
    /// Path template and whether the read is allowed. An allowed row must also name a node that
    /// holds something, because Client_reads asserts a non-null value: the {me} rows rely on the
    /// seeds there, and the config and shop_data rows on data the fixture already has.
    /// </summary>
    public static TheoryData<string, bool> Reads => new()
    {
        { "users/{me}/coins", true },
        { "users/{me}", true },
        { "users/{me}/purchased/Avatar", true },
        { "config", true },
        { "config/leagues/1/Bet", true },
        { "shop_data/paid", true },
        { ".info/connected", true },
        { "users/{other}/coins", false },
        { "users/{other}", false },
        { "users", false },
        { "", false },
        { "anything_else", false },
    };

    /// <summary>
    /// Runs one row of Writes. An allowed write must be stored exactly as sent; a refused one must
    /// fail with PermissionDenied and leave the node as it was, so a write that reports an error
    /// but still lands is caught too.
    /// </summary>
    [ContractTheory]
    [MemberData(nameof(Writes))]
    public Task Client_writes(string template, string json, bool allowed) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // Gives the other account a balance, so refused writes to it have real data that could be
        // damaged.
        await f.Set("users/{other}", new JsonObject { ["coins"] = 1 });
        // Makes avatar_4 selectable: its row passes because this account owns it, while avatar_1
        // passes with no purchase seeded.
        await f.Set("users/{me}/purchased/Avatar/avatar_4", true);
        // Only the other account owns avatar_101, so its refused row proves that ownership is
        // looked up under the writer's own account.
        await f.Set("users/{other}/purchased/Avatar/avatar_101", true);
        var path = f.PathOf(template);
        // Must be read before the write starts, since it is what a refused write is compared with.
        var before = await f.Get(path);

        // Started here and awaited in either branch below. Parsing "null" gives a null node, which
        // is how a row asks for a deletion.
        var write = f.Db.Reference(path).SetValueAsync(JsonNode.Parse(json));

        if (allowed)
        {
            await write;
            // Both sides are JSON text from a serializer, so escapes in the row do not matter.
            // Nothing is trimmed on the way in: the name with two spaces on each side is 68
            // characters, passes the limit of 64 because outer spaces are not counted, and must
            // come back with them. An allowed row cannot be "null", as there would be no node to
            // print.
            Assert.Equal(JsonNode.Parse(json)!.ToJsonString(), await f.Get(path));
        }
        else
        {
            // ThrowsAsync wants exactly this exception type, so a failure of another kind does not
            // count as a refusal.
            var error = await Assert.ThrowsAsync<BackendException>(() => write);
            Assert.Equal(BackendErrorCode.PermissionDenied, error.Code);
            Assert.Contains("Permission denied", error.Message, StringComparison.Ordinal);
            Assert.Equal(before, await f.Get(path));
        }
    });

    [ContractTheory]
    [MemberData(nameof(Reads))]
    public Task Client_reads(string template, bool allowed) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // The forbidden node exists, so the refusal cannot be mistaken for a missing value.
        await f.Set("users/{other}/coins", 9);
        await f.Set("users/{me}/coins", 8);
        await f.Set("users/{me}/purchased/Avatar/avatar_4", true);

        var read = f.Db.Reference(f.PathOf(template)).GetValueAsync();

        if (allowed)
            Assert.NotNull((await read).Value);
        else
            Assert.Equal(BackendErrorCode.PermissionDenied, (await Assert.ThrowsAsync<BackendException>(() => read)).Code);
    });

    /// <summary>
    /// Without an account the refusal carries Unauthenticated, not the PermissionDenied a signed-in
    /// client gets for the same path; callers can tell the two apart.
    /// </summary>
    [ContractFact]
    public Task Without_sign_in_only_config_and_shop_data_are_readable() => TestLoop.Run(async () =>
    {
        await using var f = await Open(signIn: false);
        await f.Set("users/{other}/coins", 9);

        Assert.NotNull((await f.Db.Reference("config/start_coins").GetValueAsync()).Value);
        Assert.NotNull((await f.Db.Reference("shop_data/free").GetValueAsync()).Value);
        var read = await Assert.ThrowsAsync<BackendException>(() => f.Db.Reference($"users/{ContractFixture.OTHER_UID}/coins").GetValueAsync());
        var write = await Assert.ThrowsAsync<BackendException>(() => f.Db.Reference($"users/{ContractFixture.OTHER_UID}/coins").SetValueAsync(1));
        Assert.Equal(BackendErrorCode.Unauthenticated, read.Code);
        Assert.Equal(BackendErrorCode.Unauthenticated, write.Code);
    });

    /// <summary>
    /// Reference itself throws, synchronously, before there is anything to read or write. Each path
    /// has a key with a forbidden character. A leading dot is accepted in .info/connected at the
    /// root, but not in config/.info.
    /// </summary>
    [ContractTheory]
    [InlineData("users/a.b")]
    [InlineData("users/a#b")]
    [InlineData("users/$x")]
    [InlineData("shop_data/[0]")]
    [InlineData("config/.info")]
    public Task Malformed_paths_are_rejected_at_once(string path) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        Assert.Throws<ArgumentException>(() => f.Db.Reference(path));
    });

    /// <summary>
    /// The keys contain a dot, contain a slash or are empty. The write goes through the fixture's
    /// Set, which the client rules do not stop, so the refusal comes from the check on keys and has
    /// the code InvalidArgument.
    /// </summary>
    [ContractTheory]
    [InlineData("{\"a.b\":1}")]
    [InlineData("{\"a/b\":1}")]
    [InlineData("{\"\":1}")]
    public Task Values_with_malformed_keys_are_refused_and_nothing_is_written(string json) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        var error = await Assert.ThrowsAsync<BackendException>(() => f.Set("config/extra", JsonNode.Parse(json)));
        Assert.Equal(BackendErrorCode.InvalidArgument, error.Code);
        // Get gives the text "null" for a node that does not exist, so not even part of the object
        // was stored.
        Assert.Equal("null", await f.Get("config/extra"));
    });

    // Test data cannot carry a lone surrogate through its serialization, so the name is built here.
    [ContractTheory]
    [InlineData(0xd800, "н")]
    [InlineData(0xdc00, "")]
    public Task A_name_with_a_lone_surrogate_is_refused(int surrogate, string after) => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // Builds an unpaired half in both ways: 0xd800 needs a low half after it but gets a
        // letter, and 0xdc00 ends the name with no high half before it.
        var name = "Ива" + (char)surrogate + after;
        await Assert.ThrowsAsync<BackendException>(() => f.Mine("name").SetValueAsync(name));
        Assert.Equal("null", await f.Get("users/{me}/name"));
    });

    [ContractFact]
    public Task Non_finite_numbers_are_refused_before_reaching_the_store() => TestLoop.Run(async () =>
    {
        await using var f = await Open();
        // JSON has no form for NaN. The code tells where it was stopped: an ordinary number such
        // as 5 at this path gives PermissionDenied, so InvalidArgument means the value was
        // rejected before the access rules judged it.
        var error = await Assert.ThrowsAsync<BackendException>(() => f.Mine("name").SetValueAsync(double.NaN));
        Assert.Equal(BackendErrorCode.InvalidArgument, error.Code);
    });
}

/// <summary>
/// The test runner skips the abstract base, so its cases run only through a concrete subclass like
/// this one.
/// </summary>
public sealed class EmbeddedAccessRuleTests : AccessRuleTests
{
    protected override BackendKind Kind => BackendKind.Embedded;
}

public sealed class RemoteAccessRuleTests : AccessRuleTests, IRemoteContract
{
    protected override BackendKind Kind => BackendKind.Remote;
}
