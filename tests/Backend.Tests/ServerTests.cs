/*
 * Runs the hosted backend over real sockets. RemoteFixture or TestDatabase supplies the database,
 * one or two servers run on it, and RemoteBackend clients or bare ClientWebSockets talk to them.
 * Bare sockets serve where a test must see the wire itself: malformed requests, limits and close
 * reasons. Two servers on one database play the part of several instances, and the kept user and
 * token let a second client join the same account. State is arranged and checked with server
 * rights through the fixture's Set and Get or the service's own methods.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Durak.Backend.Remote;
using Durak.Backend.Tests.Support;

namespace Durak.Backend.Tests;

/// <summary>What only the hosted backend has: tokens, several instances on one database, parallel sockets of one account, hostile input.</summary>
public sealed class ServerTests : IRemoteContract
{
    /// <summary>
    /// Wraps a single value as the "id" argument. A Dictionary&lt;string, object?&gt; picks the
    /// overload below and is sent as the whole argument, unwrapped.
    /// </summary>
    private static Task<JsonNode?> Call(IBackend backend, string name, object id) =>
        backend.Functions.CallAsync(name, FunctionResults.REGION, new Dictionary<string, object?> { ["id"] = id });

    private static Task<JsonNode?> Call(IBackend backend, string name, Dictionary<string, object?> argument) =>
        backend.Functions.CallAsync(name, FunctionResults.REGION, argument);

    [ContractFact]
    public Task A_relaunch_with_the_kept_token_finds_the_same_account_and_only_its_hash_is_stored() => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        (BackendUser User, string Token)? kept = null;
        // The callback hands over the new user and token, as a game would store them. The inner
        // block then disposes the client, which stands for quitting the game.
        await using (var first = new RemoteBackend(RemoteFixture.Options(f.Server.SocketAddress, remember: (u, t) => kept = (u, t))))
        {
            var user = await first.Auth.SignInAnonymouslyAsync();
            await first.Database.Reference($"users/{user.UserId}/name").SetValueAsync("Иван");
        }

        Assert.NotNull(kept);
        var (keptUser, token) = kept.Value;
        // Tokens are base64url with a prefix: nothing in them needs quoting.
        Assert.Equal(0L, await f.Database.Scalar($"SELECT count(*) FROM accounts a WHERE a::text LIKE '%{token}%'"));
        // The hash is worked out by the database, over the UTF-8 bytes of the token, so this check
        // does not lean on the server's own hashing code.
        Assert.Equal(1L, await f.Database.Scalar($"SELECT count(*) FROM accounts WHERE uid = '{keptUser.UserId}' AND token_hash = sha256(convert_to('{token}', 'UTF8'))"));

        // The relaunch starts from the kept user and token. Its callback fails the test if the
        // server makes a new account after all.
        await using var again = new RemoteBackend(RemoteFixture.Options(f.Server.SocketAddress, keptUser, token, (_, _) => Assert.Fail("no new account")));
        Assert.Equal(keptUser.UserId, again.Auth.CurrentUser!.UserId);
        Assert.Equal("Иван", (await again.Database.Reference($"users/{keptUser.UserId}/name").GetValueAsync()).ValueText);
        // An explicit sign-in on a client that already has an account must keep that account.
        Assert.Equal(keptUser.UserId, (await again.Auth.SignInAnonymouslyAsync()).UserId);
    });

    // A client closed while its first socket is being opened (a game quitting at once) must not wait on that
    // socket until the server goes away.
    [ContractFact]
    public Task A_client_disposed_while_it_connects_ends_at_once() => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        // A fixed seed gives the same series of delays in every run.
        var random = new Random(7);
        for (var i = 0; i < 150; i++)
        {
            var client = new RemoteBackend(RemoteFixture.Options(f.Server.SocketAddress));
            // Waits between 0 and 4 ms, so that over 150 rounds the dispose falls at many
            // different moments of the connecting.
            await Task.Delay(TimeSpan.FromMilliseconds(random.NextDouble() * 4));
            var disposed = client.DisposeAsync().AsTask();
            // The five-second delay turns a dispose that hangs into a failed assertion, where a
            // plain await would block the test.
            Assert.Same(disposed, await Task.WhenAny(disposed, Task.Delay(TimeSpan.FromSeconds(5))));
        }
    });

    [ContractFact]
    public Task An_instance_hears_of_what_another_instance_on_the_database_committed() => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        await using var second = await f.Database.StartServer();
        (BackendUser User, string Token)? kept = null;
        await using var onFirst = new RemoteBackend(RemoteFixture.Options(f.Server.SocketAddress, remember: (u, t) => kept = (u, t)));
        var user = await onFirst.Auth.SignInAnonymouslyAsync();
        // The same account on the other server, signed in with the token that the first one
        // issued.
        await using var onSecond = new RemoteBackend(RemoteFixture.Options(second.SocketAddress, kept!.Value.User, kept.Value.Token));
        var seen = new Recorder();
        seen.Attach(onSecond.Database.Reference($"users/{user.UserId}/coins"));
        // A round trip through the client that holds the listener, so that the listener is in
        // place and has its first "null" before the coins change.
        await onSecond.Database.Reference("config/start_coins").GetValueAsync();

        // 3500 less the bet of 3000 leaves the 500 that the listener on the second server has to
        // reach.
        await f.Set($"users/{user.UserId}/coins", 3500);
        await Call(onFirst, FunctionResults.TRY_START_GAME, new Dictionary<string, object?> { ["id"] = 0, ["seats"] = 2 });
        // Waits for the last value only. Whether 3500 is delivered on its own in between is left
        // open.
        await RemoteFixture.WaitUntil(() => seen.Values.Count > 0 && seen.Values[^1] == "500");

        Assert.Equal("null", seen.Values[0]);
        Assert.True(seen.AllOnLoop);
    });

    // Each instance keeps the catalogue as it built it: what a reader does with its copy stays its own, and an
    // operator's change on one instance reaches the store credits of the other.
    [ContractFact]
    public Task The_kept_catalogue_is_handed_out_as_copies_and_follows_a_change_made_on_another_instance() => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        await using var second = await f.Database.StartServer();
        await using var client = new RemoteBackend(RemoteFixture.Options(second.SocketAddress));
        var user = await client.Auth.SignInAnonymouslyAsync();
        // Builds a purchase of pack_1 with a receipt signed for this user and this purchase name.
        // The names c1 and c2 make two separate purchases, each of which is credited.
        Dictionary<string, object?> Credit(string purchase) => new()
        {
            ["id"] = new Dictionary<string, object?> { ["purchase"] = purchase, ["product"] = "pack_1", ["receipt"] = StoreReceipts.SignAsStandIn("pack_1", purchase, user.UserId) },
        };

        var pack = Store.DbPath.Parse("shop_data/paid/pack_1");
        var copy = (JsonObject)(await second.Service.GetAsServerAsync(pack))!;
        // Changes only the copy in hand. The kept catalogue must still say 10, and the credit that
        // follows must pay 10 crystals, not a million.
        copy["Value"] = 1_000_000;
        Assert.Equal("10", (await second.Service.GetAsServerAsync(pack))!["Value"]!.ToJsonString());
        Assert.Equal("Ok", (await Call(client, FunctionResults.CREDIT_PURCHASE, Credit("c1")))!.GetValue<string>());
        Assert.Equal("10", await f.Get($"users/{user.UserId}/hard_currency"));

        // Made on the first server, while the reads and credits go to the second, which has to
        // hear of the change.
        await f.Server.Service.SetAsServerAsync(pack.Child("Value"), 25);
        // The news travels between the servers in its own time, so this polls for up to 200 × 25
        // ms, or five seconds. If it never came, the second credit would pay 10 and the sum would
        // be 20, not 10 + 25 = 35.
        for (var i = 0; i < 200 && (await second.Service.GetAsServerAsync(pack))!["Value"]!.ToJsonString() != "25"; i++)
            await Task.Delay(25);
        Assert.Equal("Ok", (await Call(client, FunctionResults.CREDIT_PURCHASE, Credit("c2")))!.GetValue<string>());
        Assert.Equal("35", await f.Get($"users/{user.UserId}/hard_currency"));
    });

    [ContractFact]
    public Task Parallel_calls_of_one_account_on_two_instances_never_spend_twice_nor_pay_past_a_bound() => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        await using var second = await f.Database.StartServer();
        (BackendUser User, string Token)? kept = null;
        await using var a = new RemoteBackend(RemoteFixture.Options(f.Server.SocketAddress, remember: (u, t) => kept = (u, t)));
        var user = await a.Auth.SignInAnonymouslyAsync();
        await using var b = new RemoteBackend(RemoteFixture.Options(second.SocketAddress, kept!.Value.User, kept.Value.Token));
        // Exactly the price of one avatar_101, so a second payment could not be covered.
        await f.Set($"users/{user.UserId}/hard_currency", 40);
        // Enough for three bets of 3000, with 1000 left over that cannot pay for a fourth.
        await f.Set($"users/{user.UserId}/coins", 10000);

        // avatar_101 costs 40: every call answers Ok, one pays. League 0 bets 3000: three of the ten start.
        var purchases = Enumerable.Range(0, 10).Select(i => Call(i % 2 == 0 ? a : b, FunctionResults.ITEM_PURCHASE, "avatar_101")).ToList();
        // ToList starts the calls at once, so ten purchases and ten bets are under way together
        // before any is awaited. Even numbers go to one server and odd ones to the other, which
        // means that no lock inside a single process could keep the sums right.
        var bets = Enumerable.Range(0, 10).Select(i => Call(i % 2 == 0 ? a : b, FunctionResults.TRY_START_GAME, new Dictionary<string, object?> { ["id"] = 0, ["seats"] = 2 })).ToList();
        var answers = await Task.WhenAll(purchases);
        var started = await Task.WhenAll(bets);

        Assert.All(answers, r => Assert.Equal("Ok", r!.GetValue<string>()));
        // A refused start may come in another shape, so only an object whose result is "Ok"
        // counts.
        Assert.Equal(3, started.Count(r => r is JsonObject o && o["result"]!.GetValue<string>() == "Ok"));
        Assert.Equal("0", await f.Get($"users/{user.UserId}/hard_currency"));
        // Three bets paid: 10000 - 3 × 3000 = 1000.
        Assert.Equal("1000", await f.Get($"users/{user.UserId}/coins"));

        // Each bounded payment, asked ten times at once on both instances, pays exactly its bound.
        var game = started.OfType<JsonObject>().First(o => o["game"] is not null)["game"]!.GetValue<string>();
        // All ten credit calls carry this same purchase name, so they are one purchase and may pay
        // only once.
        var receipt = new Dictionary<string, object?> { ["purchase"] = "p1", ["product"] = "pack_1", ["receipt"] = StoreReceipts.SignAsStandIn("pack_1", "p1", user.UserId) };
        // Days are numbered in whole UTC days from a fixed start, which is itself day 0. The quest
        // and the chest both take the day in this form.
        var today = (int)(DateTime.UtcNow.Date - new DateTime(2020, 1, 1)).TotalDays;
        (string Name, Dictionary<string, object?> Argument)[] bounded =
        [
            (FunctionResults.GAME_PAYOUT, new() { ["game"] = game, ["place"] = 1 }),
            (FunctionResults.DOUBLE_REWARD, new() { ["game"] = game }),
            (FunctionResults.CREDIT_PURCHASE, new() { ["id"] = receipt }),
            (FunctionResults.QUEST_REWARD, new() { ["quest"] = "Video", ["reward"] = 9000, ["day"] = today }),
            (FunctionResults.DAILY_CHEST, new() { ["day"] = today, ["days"] = new[] { 0 } }),
        ];
        // The ten calls of one kind run in parallel, but each kind finishes before the next
        // begins. The doubled reward needs this order, because it is worked out from the payout of
        // the same game.
        foreach (var (name, argument) in bounded)
            await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Call(i % 2 == 0 ? a : b, name, argument)));
        // Asks for 30 video rewards, ten more than the 20 that may be paid.
        var videos = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => Call(i % 2 == 0 ? a : b, FunctionResults.VIDEO_REWARD, new Dictionary<string, object?>())));

        Assert.Equal(20, videos.Count(v => v!.GetValue<string>() == "Ok"));
        // 1000 + payout 5700 + doubled gain 2700 + quest 9000 + chest day 1000 + 20 videos of 1000; one pack of 10 crystals.
        Assert.Equal("39400", await f.Get($"users/{user.UserId}/coins"));
        // The avatar used up the 40, so what remains is the one pack of 10, credited once for ten
        // requests.
        Assert.Equal("10", await f.Get($"users/{user.UserId}/hard_currency"));
    });

    [ContractFact]
    public Task Calls_under_way_when_the_line_goes_fail_as_unreachable_and_the_client_comes_back() => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        await f.Backend.Auth.SignInAnonymouslyAsync();
        await f.Set("users/{me}/hard_currency", 100);
        var hard = new Recorder();
        hard.Attach(f.Mine("hard_currency"));
        await f.Settle();

        // Holds the traffic back, so that the two requests below are sent but still unanswered
        // when the line is cut.
        f.Proxy.Stalled = true;
        // Neither this call nor the write is awaited yet: they must be pending when SetOffline
        // breaks the connection.
        var call = Call(f.Backend, FunctionResults.ITEM_PURCHASE, "avatar_101");
        var write = f.Mine("coins").SetValueAsync(5);
        await f.SetOffline(true);
        f.Proxy.Stalled = false;

        Assert.Equal(BackendErrorCode.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => call)).Code);
        Assert.Equal(BackendErrorCode.Unavailable, (await Assert.ThrowsAsync<BackendException>(() => write)).Code);
        // Changed while the client is away, so the listener has something to catch up on.
        await f.Set("users/{me}/hard_currency", 70);
        await f.SetOffline(false);
        await f.Settle();
        // Costs 40 and takes the balance from 70 to 30. Had the interrupted purchase gone through
        // as well, the recorded values would differ.
        Assert.Equal("Ok", (await Call(f.Backend, FunctionResults.ITEM_PURCHASE, "avatar_101"))!.GetValue<string>());
        await f.Settle();

        Assert.Equal(["100", "70", "30"], hard.Values);
        // The interrupted write of 5 must have left no trace.
        Assert.Equal("null", await f.Get("users/{me}/coins"));
    });

    // A raw request and the error code of its answer.
    [ContractTheory]
    [InlineData("""{"id":1,"op":"set","path":"users/x/coins","value":1}""", "Unauthenticated")]
    [InlineData("""{"id":1,"op":"get","path":"users/a.b"}""", "InvalidArgument")]
    [InlineData("""{"id":1,"op":"nothing"}""", "InvalidArgument")]
    [InlineData("""{"id":1,"op":"increment","path":"config/x","delta":"many"}""", "InvalidArgument")]
    [InlineData("""{"op":"get","path":"config"}""", "InvalidArgument")]
    [InlineData("""[1,2,3]""", "InvalidArgument")]
    [InlineData("""{"id":1,"op":"call","name":"itemPurchase","region":"europe-west1","data":{"id":"avatar_101"}}""", "Unauthenticated")]
    [InlineData("""{"id":1,"op":"signIn","token":"dt1.not-a-real-one"}""", null)]
    public Task Bad_requests_get_a_clear_error_and_the_socket_goes_on(string request, string? code) => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(f.Server.SocketAddress, CancellationToken.None);

        var answer = await Exchange(socket, request);
        // Sent on the same socket after the bad request: an answer shows that the error did not
        // close it. No sign-in is needed for a ping.
        var ping = await Exchange(socket, """{"id":2,"op":"ping"}""");

        // The code is null when the answer holds no error at all, as in the last row, where an
        // unknown token does not make the sign-in fail.
        Assert.Equal(code, answer["error"]?["code"]?.GetValue<string>());
        Assert.Equal("true", ping["value"]!.ToJsonString());
    });

    [ContractFact]
    public Task A_message_over_the_limit_ends_its_socket_and_the_server_serves_on() => TestLoop.Run(async () =>
    {
        await using var f = await RemoteFixture.Start();
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(f.Server.SocketAddress, CancellationToken.None);
        // The value alone is as long as the limit, so the JSON around it pushes the message over.
        var huge = """{"id":1,"op":"set","path":"config/x","value":""" + "\"" + new string('x', Protocol.MAX_MESSAGE_BYTES) + "\"}";

        await socket.SendAsync(Encoding.UTF8.GetBytes(huge), WebSocketMessageType.Text, true, CancellationToken.None);
        var buffer = new byte[1024];
        // The next thing on the socket must be the close frame, with its reason, and not an error
        // answer.
        var result = await socket.ReceiveAsync(buffer, CancellationToken.None);

        Assert.Equal(WebSocketMessageType.Close, result.MessageType);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, result.CloseStatus);
        // Read through the fixture's own client, whose connection must not suffer from the other
        // socket's message.
        Assert.NotNull((await f.Db.Reference("config/start_coins").GetValueAsync()).Value);
    });

    [ContractFact]
    public Task Requests_past_the_rate_limit_are_refused_as_exhausted() => TestLoop.Run(async () =>
    {
        await using var database = await TestDatabase.Create();
        // Allows a burst of five requests and then one more each second, low enough for a dozen
        // quick reads to run out.
        await using var server = await Durak.Server.ServerApp.StartAsync(new Durak.Server.ServerOptions
        {
            ConnectionString = database.ConnectionString,
            Urls = "http://127.0.0.1:0",
            RequestsPerSecond = 1,
            RequestBurst = 5,
        }, _ => { });
        await using var client = new RemoteBackend(RemoteFixture.Options(server.SocketAddress));
        await client.Auth.SignInAnonymouslyAsync();

        // ToList sends all twelve reads before the first is awaited, so they arrive as a burst.
        var reads = Enumerable.Range(0, 12).Select(_ => client.Database.Reference("config/start_coins").GetValueAsync()).ToList();
        var outcomes = new List<BackendErrorCode?>();
        // Each read is awaited and leaves either null for a success or its error code. An
        // exception of another type ends the test.
        foreach (var read in reads)
        {
            try
            {
                await read;
                outcomes.Add(null);
            }
            catch (BackendException e)
            {
                outcomes.Add(e.Code);
            }
        }

        // The upper bound is the burst of five plus one, which leaves room for a request regained
        // while the test runs.
        Assert.InRange(outcomes.Count(o => o is null), 1, 6);
        Assert.All(outcomes.Where(o => o is not null), o => Assert.Equal(BackendErrorCode.ResourceExhausted, o));
    });

    [ContractFact]
    public Task Malformed_messages_spend_the_rate_limit_as_requests_do() => TestLoop.Run(async () =>
    {
        await using var database = await TestDatabase.Create();
        // At 0.01 requests a second a new one is earned only after 100 seconds, so nothing is
        // regained during the test.
        await using var server = await Durak.Server.ServerApp.StartAsync(new Durak.Server.ServerOptions
        {
            ConnectionString = database.ConnectionString,
            Urls = "http://127.0.0.1:0",
            RequestsPerSecond = 0.01,
            RequestBurst = 5,
        }, _ => { });
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(server.SocketAddress, CancellationToken.None);

        // Five malformed messages use up the burst of five. The ping that follows is valid and is
        // refused only because they were counted.
        for (var i = 0; i < 5; i++)
            await Exchange(socket, "not json at all");
        var ping = await Exchange(socket, """{"id":2,"op":"ping"}""");

        Assert.Equal("ResourceExhausted", ping["error"]?["code"]?.GetValue<string>());
    });

    [ContractFact]
    public Task Sockets_past_the_address_or_account_cap_are_closed_with_the_reason_and_the_rest_serve_on() => TestLoop.Run(async () =>
    {
        await using var database = await TestDatabase.Create();
        // The account cap is below the address cap, so each can be reached on its own. All the
        // sockets here come from the same address.
        await using var server = await Durak.Server.ServerApp.StartAsync(new Durak.Server.ServerOptions
        {
            ConnectionString = database.ConnectionString,
            Urls = "http://127.0.0.1:0",
            MaxSocketsPerAddress = 4,
            MaxSocketsPerAccount = 2,
        }, _ => { });
        var sockets = new List<ClientWebSocket>();
        // Puts each socket on the list as soon as it is connected, so that the finally block
        // disposes it even when an assertion fails midway.
        async Task<ClientWebSocket> Open()
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(server.SocketAddress, CancellationToken.None);
            sockets.Add(socket);
            return socket;
        }

        try
        {
            // One account on two sockets, a third for it is refused; a fourth socket of the address signs up anew.
            var first = await Open();
            // A sign-in without a token makes a new account and returns the token that the next
            // two sockets present.
            var token = (await Exchange(first, """{"id":1,"op":"signIn"}"""))["value"]!["token"]!.GetValue<string>();
            var second = await Open();
            Assert.Null((await Exchange(second, $$"""{"id":1,"op":"signIn","token":"{{token}}"}"""))["error"]);
            var third = await Open();
            // The refusal comes in two steps: first an ordinary error answer to the request, then
            // the close frame read below.
            var refused = await Exchange(third, $$"""{"id":1,"op":"signIn","token":"{{token}}"}""");
            Assert.Equal("ResourceExhausted", refused["error"]!["code"]!.GetValue<string>());
            var closed = await third.ReceiveAsync(new byte[256], CancellationToken.None);
            Assert.Equal((WebSocketCloseStatus.PolicyViolation, "Too many connections for one account: at most 2"), (closed.CloseStatus, closed.CloseStatusDescription));

            // The refused socket is gone: the address holds two, two more are let in and the next is closed at once.
            await Task.Delay(200);
            await Open();
            await Open();
            // The sixth socket opened but the fifth alive, as the third was closed: 2 + 2 + 1
            // against a cap of 4. The connection itself succeeds, and the reason arrives as a
            // close frame afterwards.
            var sixth = await Open();
            // The time limit turns a server that lets the socket in and stays silent into a
            // failure, not a hang.
            var shut = await sixth.ReceiveAsync(new byte[256], CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(6));
            Assert.Equal((WebSocketCloseStatus.PolicyViolation, "Too many connections from one address: at most 4"), (shut.CloseStatus, shut.CloseStatusDescription));
            // The very first socket still gets its answers, so the refusals touched only the
            // sockets over a cap.
            Assert.Equal("true", (await Exchange(first, """{"id":3,"op":"ping"}"""))["value"]!.ToJsonString());
        }
        finally
        {
            foreach (var socket in sockets)
                socket.Dispose();
        }
    });

    [ContractFact]
    public Task A_restarted_server_keeps_the_schema_and_the_operators_edits_and_seeds_once() => TestLoop.Run(async () =>
    {
        await using var database = await TestDatabase.Create();
        // The first server is disposed before the second starts, so the second can know the 777
        // only from the database.
        await using (var first = await database.StartServer())
            await first.Service.SetAsServerAsync(Store.DbPath.Parse("config/start_coins"), 777);
        await using (var second = await database.StartServer())
            Assert.Equal("777", (await second.Service.GetAsServerAsync(Store.DbPath.Parse("config/start_coins")))!.ToJsonString());

        // Each step recorded once, however many instances started.
        Assert.Equal((long)Server.Store.Schema.Version, await database.Scalar("SELECT count(*) FROM schema_version"));
    });

    /// <summary>
    /// Sends one request and takes the next message on the socket as its answer. This holds only
    /// while nothing else is sent to that socket, so it is used where no listener is attached and
    /// one request is open at a time.
    /// </summary>
    private static async Task<JsonObject> Exchange(ClientWebSocket socket, string request)
    {
        await socket.SendAsync(Encoding.UTF8.GetBytes(request), WebSocketMessageType.Text, true, CancellationToken.None);
        // As large as the longest message the protocol allows.
        var buffer = new byte[Protocol.MAX_MESSAGE_BYTES];
        // A single receive is read as the whole answer. If the server closes the socket instead,
        // there are no bytes to parse and the test fails in the next line.
        var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
        return (JsonObject)JsonNode.Parse(buffer.AsSpan(0, result.Count))!;
    }
}
