using System.Text.Json.Nodes;
using Durak.Backend.Store;
using Durak.Backend.Tests.Support;
using Durak.Online;
using Durak.Server;
using Durak.Server.Tables;

namespace Durak.Backend.Tests;

/// <summary>
/// Tables played by people on the hosted server: quick match and private tables across instances, whole games
/// played by clients over the table socket, and every coin of them: stakes, payouts by place, and the stakes of a
/// game whose instance died given back once.
/// </summary>
public sealed class TableTests : IRemoteContract
{
    // The tables' clock runs this much faster than the wall, the bots' too, so a whole game takes seconds.
    private const double SCALE = 25;
    private const long START_COINS = 10_000;
    private const long BET = 3000;

    private static readonly TimeSpan GameTime = TimeSpan.FromSeconds(90);

    [ContractFact]
    public async Task Two_people_and_computer_opponents_play_a_whole_game_on_one_server_and_are_paid_by_place()
    {
        await using var cluster = await Cluster.Start(1);
        var server = cluster.Servers[0];
        await using var a = await cluster.Bot(server);
        await using var b = await cluster.Bot(server);

        // Two people wait for a table of four; after the wait, computer opponents fill the other seats.
        var matched = await Task.WhenAll(Match(a, 4), Match(b, 4));
        Assert.Equal((string)matched[0][TableLobby.TABLE]!, (string)matched[1][TableLobby.TABLE]!);
        Assert.Equal(server.Tables.Address, (string)matched[0][TableLobby.ADDRESS]!);
        Assert.Equal(START_COINS - BET, await cluster.Coins(a));

        var ended = await PlayToEnd(matched[0], a, b);
        await AssertPaidByPlace(cluster, 4, (a, ended[0]), (b, ended[1]));
        Assert.Equal(2, a.OnLoop(() => a.Client.Picture!.Humans.Count(h => h)));
        Assert.Equal("done", await cluster.Scalar($"SELECT state FROM online_tables WHERE id = '{matched[0][TableLobby.TABLE]}'"));
        NothingPeeked(a, b);
    }

    [ContractFact]
    public async Task People_sit_dressed_as_their_profiles_and_only_the_phrases_they_own_reach_the_others()
    {
        await using var cluster = await Cluster.Start(1);
        var server = cluster.Servers[0];
        await using var a = await cluster.Bot(server);
        await using var b = await cluster.Bot(server);
        await cluster.Profile(a, "Аня", "avatar_104");
        await server.Service.SetAsServerAsync(DbPath.Parse($"users/{a.Uid}/purchased/Phrase/phrase_106"), JsonValue.Create(true));
        // Read as the profile screen keeps a name; a portrait that is no avatar key is not shown.
        await cluster.Profile(b, "  Борис\u202E ", "https://example.invalid/face.png");

        var matched = await Task.WhenAll(Match(a, 3), Match(b, 3));
        var table = (string)matched[0][TableLobby.TABLE]!;
        await a.Sit(table);
        await b.Sit(table);
        await WaitUntil(() => a.OnLoop(() => a.Client.Picture is not null) && b.OnLoop(() => b.Client.Picture is not null));

        var seenByA = a.OnLoop(() => a.Client.Picture!.Dress.ToArray());
        var seenByB = b.OnLoop(() => b.Client.Picture!.Dress.ToArray());
        Assert.Equal(new SeatDress("Аня", "avatar_104"), seenByA[0]);
        Assert.Equal(new SeatDress("Борис", ""), seenByB[0]);
        var bAtA = Array.IndexOf(seenByA, new SeatDress("Борис", ""));
        var aAtB = Array.IndexOf(seenByB, new SeatDress("Аня", "avatar_104"));
        Assert.True(bAtA > 0 && aAtB > 0);
        // Three seats: where one sees the other, the other sees it one turn further on; the third is the computer's.
        Assert.Equal(3 - bAtA, aAtB);
        Assert.Single(seenByA, d => d is null);

        var heard = new List<(int Seat, string Key)>();
        a.OnLoop(() =>
        {
            a.Client.Said += (seat, key) => heard.Add((seat, key));
            return 0;
        });
        var heardByB = new List<(int Seat, string Key)>();
        b.OnLoop(() =>
        {
            b.Client.Said += (seat, key) => heardByB.Add((seat, key));
            return 0;
        });
        // Free text, a card, a phrase of the shop that b has not bought: none reaches a. A free phrase does.
        b.Say("Привет всем");
        b.Say("7S");
        b.Say("phrase_106");
        b.Say("phrase_2");
        // a bought that phrase.
        a.Say("phrase_106");
        await WaitUntil(() => a.OnLoop(() => heard.Count) > 0 && b.OnLoop(() => heardByB.Count) > 0);
        Assert.Equal([(bAtA, "phrase_2")], a.OnLoop(() => heard.ToArray()));
        Assert.Equal([(aAtB, "phrase_106")], b.OnLoop(() => heardByB.ToArray()));
        Assert.Null(b.Last(TableLobby.REFUSED));
    }

    [ContractFact]
    public async Task People_queued_on_two_instances_sit_at_one_table_on_the_instance_that_formed_it()
    {
        // No computer opponent fills a seat within the test: the two must find each other.
        await using var cluster = await Cluster.Start(2, matchWait: TimeSpan.FromMinutes(5));
        await using var a = await cluster.Bot(cluster.Servers[0]);
        await using var b = await cluster.Bot(cluster.Servers[1]);
        // First in the queue, a ticket whose instance died a minute ago: nobody is there to seat, nor to pay for.
        await using var gone = await cluster.Bot(cluster.Servers[1]);
        await cluster.Scalar($"INSERT INTO match_tickets (uid, queue, seen_at) VALUES ('{gone.Uid}', '0/2/Short24/1/1', now() - interval '1 minute')");

        var matched = await Task.WhenAll(Match(a, 2), Match(b, 2));
        Assert.Equal("cancelled", await cluster.Scalar($"SELECT outcome FROM match_tickets WHERE uid = '{gone.Uid}'"));
        Assert.Equal(START_COINS, await cluster.Coins(gone));
        var table = (string)matched[0][TableLobby.TABLE]!;
        Assert.Equal(table, (string)matched[1][TableLobby.TABLE]!);
        var address = (string)matched[0][TableLobby.ADDRESS]!;
        Assert.Equal(address, (string)matched[1][TableLobby.ADDRESS]!);
        Assert.Contains(address, cluster.Servers.Select(s => s.Tables.Address));

        // Each client opens the table's socket on the hosting instance: no sticky sessions.
        await using var atTableA = await cluster.Bot(new Uri(address), a);
        await using var atTableB = await cluster.Bot(new Uri(address), b);
        var ended = await PlayToEnd(matched[0], atTableA, atTableB);
        await AssertPaidByPlace(cluster, 2, (atTableA, ended[0]), (atTableB, ended[1]));
        Assert.Equal(2 * START_COINS - 2 * BET + BET * 190 / 100, await cluster.Coins(a) + await cluster.Coins(b));
    }

    [ContractFact]
    public async Task A_private_table_is_joined_by_its_code_on_another_instance_and_started_by_its_host_without_the_seat_that_cannot_pay()
    {
        await using var cluster = await Cluster.Start(2);
        await using var host = await cluster.Bot(cluster.Servers[0]);
        await using var friend = await cluster.Bot(cluster.Servers[1]);
        await using var poor = await cluster.Bot(cluster.Servers[1], coins: BET - 1);

        var created = await host.Ask(TableBot.Choice(TableLobby.CREATE_PRIVATE, 0, 4), TableLobby.CREATED);
        var code = (string)created[TableLobby.CODE]!;
        Assert.Matches("^[A-HJ-NP-Z2-9]{6}$", code);
        var table = (string)created[TableLobby.TABLE]!;
        Assert.Equal(TableLobby.SEATED, (string)(await host.Sit(table))[TableLobby.OP]!);

        // Alone, the host cannot start; a wrong code finds nothing.
        Assert.Equal(TableLobby.TOO_FEW, (string)(await host.Ask(new JsonObject { [TableLobby.OP] = TableLobby.START }, TableLobby.REFUSED))[TableLobby.REASON]!);
        Assert.Equal(TableLobby.NO_SUCH_TABLE, (string)(await friend.Ask(Join("ZZZZZZ"), TableLobby.REFUSED))[TableLobby.REASON]!);

        var joined = await friend.Ask(Join(code.ToLowerInvariant()), TableLobby.MATCHED, TableLobby.REFUSED);
        Assert.Equal(table, (string)joined[TableLobby.TABLE]!);
        Assert.Equal(cluster.Servers[0].Tables.Address, (string)joined[TableLobby.ADDRESS]!);
        Assert.Equal(TableLobby.MATCHED, (string)(await poor.Ask(Join(code), TableLobby.MATCHED, TableLobby.REFUSED))[TableLobby.OP]!);
        await using var friendAtTable = await cluster.Bot(new Uri((string)joined[TableLobby.ADDRESS]!), friend);
        await using var poorAtTable = await cluster.Bot(new Uri((string)joined[TableLobby.ADDRESS]!), poor);
        await friendAtTable.Sit(table);
        await poorAtTable.Sit(table);
        await WaitUntil(() => (int?)host.Last(TableLobby.WAITING)?[TableLobby.SEATED_COUNT] == 3);

        var from = new[] { host.LobbyCount, friendAtTable.LobbyCount };
        var refusedPoor = poorAtTable.LobbyCount;
        Assert.Equal(TableLobby.SEATED, (string)(await host.Ask(new JsonObject { [TableLobby.OP] = TableLobby.START }, TableLobby.SEATED, TableLobby.REFUSED))[TableLobby.OP]!);
        var done = await PlayToEnd(from, [host, friendAtTable]);
        await AssertPaidByPlace(cluster, 4, (host, done[0]), (friendAtTable, done[1]));
        // The seat that could not pay was let go: not seated, nothing taken.
        Assert.Equal(TableLobby.NO_SUCH_TABLE, (string)(await poorAtTable.Next(refusedPoor, TableLobby.REFUSED))[TableLobby.REASON]!);
        Assert.Equal(BET - 1, await cluster.Coins(poor));
        Assert.Equal(2, host.OnLoop(() => host.Client.Picture!.Humans.Count(h => h)));
    }

    [ContractFact]
    public async Task A_socket_that_leaves_its_game_for_a_table_on_another_loop_sits_there_and_the_game_plays_on_to_its_payout()
    {
        await using var cluster = await Cluster.Start(1);
        var server = cluster.Servers[0];
        await using var a = await cluster.Bot(server);
        await using var b = await cluster.Bot(server);
        var matched = await Task.WhenAll(Match(a, 2), Match(b, 2));
        var table = (string)matched[0][TableLobby.TABLE]!;
        var from = b.LobbyCount;
        await a.Sit(table);
        await b.Sit(table);
        await WaitUntil(() => a.OnLoop(() => a.Messages.OfType<CardAttacked>().Any()));

        // The same socket opens a private table, which runs on the instance's other loop, and waits there; its seat
        // in the game stays, played by the stand-in once its turn runs out.
        var created = await a.Ask(TableBot.Choice(TableLobby.CREATE_PRIVATE, 0, 2), TableLobby.CREATED);
        Assert.Equal(TableLobby.SEATED, (string)(await a.Sit((string)created[TableLobby.TABLE]!))[TableLobby.OP]!);
        var ended = await b.Next(from, TableLobby.ENDED, TableLobby.VOID);
        Assert.Equal(TableLobby.ENDED, (string)ended[TableLobby.OP]!);
        Assert.Equal(START_COINS - BET + (long)ended[TableLobby.PAYOUT]!, await cluster.Coins(b));
    }

    [ContractFact]
    public async Task A_person_whose_line_dropped_sits_again_gets_the_table_as_it_stands_and_is_paid_at_the_end()
    {
        await using var cluster = await Cluster.Start(1);
        var server = cluster.Servers[0];
        var a = await cluster.Bot(server);
        await using var b = await cluster.Bot(server);
        var matched = await Task.WhenAll(Match(a, 3), Match(b, 3));
        var table = (string)matched[0][TableLobby.TABLE]!;
        await a.Sit(table);
        await b.Sit(table);
        await WaitUntil(() => a.OnLoop(() => a.Messages.OfType<CardAttacked>().Count()) >= 2);
        await a.DisposeAsync();

        // Back on a new socket, a client that only listens: the seat's turns run out and the room moves for it.
        await using var back = await cluster.Bot(new Uri(server.Tables.Address), a, plays: false);
        var from = new[] { back.LobbyCount, b.LobbyCount };
        Assert.Equal(TableLobby.SEATED, (string)(await back.Sit(table))[TableLobby.OP]!);
        await WaitUntil(() => back.OnLoop(() => back.Messages.Count) > 0);
        var snapshot = Assert.IsType<TableSnapshot>(back.OnLoop(() => back.Messages[0]));
        Assert.Equal(snapshot.Counts[0], snapshot.Hand.Count);
        Assert.NotNull(snapshot.Trump);
        Assert.Equal(3 * BET, snapshot.Bank);

        var ended = await Task.WhenAll(back.Next(from[0], TableLobby.ENDED, TableLobby.VOID), b.Next(from[1], TableLobby.ENDED, TableLobby.VOID));
        Assert.Equal(TableLobby.ENDED, (string)ended[0][TableLobby.OP]!);
        Assert.Equal(START_COINS - BET + (long)ended[0][TableLobby.PAYOUT]!, await cluster.Coins(back));
        Assert.Equal(START_COINS - BET + (long)ended[1][TableLobby.PAYOUT]!, await cluster.Coins(b));
        Assert.Equal(back.OnLoop(() => back.Client.Picture!.Hand.Count), back.OnLoop(() => back.Client.Picture!.Counts[0]));
    }

    [ContractFact]
    public async Task The_game_of_an_instance_that_died_is_void_and_every_stake_is_given_back_once()
    {
        await using var cluster = await Cluster.Start(1, lease: TimeSpan.FromSeconds(1.5));
        var dying = cluster.Servers[0];
        await using var a = await cluster.Bot(dying);
        await using var b = await cluster.Bot(dying);
        var matched = await Task.WhenAll(Match(a, 3), Match(b, 3));
        var table = (string)matched[0][TableLobby.TABLE]!;
        await a.Sit(table);
        await b.Sit(table);
        await WaitUntil(() => a.OnLoop(() => a.Messages.OfType<CardAttacked>().Count()) >= 2);
        Assert.Equal(START_COINS - BET, await cluster.Coins(a));

        await dying.Tables.KillAsync();
        // Two instances look at the lease at once; the stakes come back once.
        var second = await cluster.StartServer();
        var third = await cluster.StartServer();
        await WaitUntil(async () => (string?)await cluster.Scalar($"SELECT state FROM online_tables WHERE id = '{table}'") == "void");
        await Task.Delay(2500);
        Assert.Equal(START_COINS, await cluster.Coins(a));
        Assert.Equal(START_COINS, await cluster.Coins(b));

        // A table still hosted when its lease is taken away is told it is void, and pays nothing at its end.
        await using var c = await cluster.Bot(second);
        await using var d = await cluster.Bot(second);
        var again = await Task.WhenAll(Match(c, 2), Match(d, 2));
        var hosting = new[] { second, third }.Single(s => s.Tables.Address == (string)again[0][TableLobby.ADDRESS]!);
        await using var cAt = await cluster.Bot(new Uri(hosting.Tables.Address), c);
        await using var dAt = await cluster.Bot(new Uri(hosting.Tables.Address), d);
        var from = cAt.LobbyCount;
        await cAt.Sit((string)again[0][TableLobby.TABLE]!);
        await dAt.Sit((string)again[0][TableLobby.TABLE]!);
        await cluster.Scalar($"UPDATE online_tables SET instance = 'gone', lease_until = now() - interval '1 second' WHERE id = '{again[0][TableLobby.TABLE]}'");
        await cAt.Next(from, TableLobby.VOID);
        await WaitUntil(async () => await cluster.Coins(c) == START_COINS && await cluster.Coins(d) == START_COINS);
    }

    private static JsonObject Join(string code) => new() { [TableLobby.OP] = TableLobby.JOIN, [TableLobby.CODE] = code };

    private static Task<JsonObject> Match(TableBot bot, int players) =>
        bot.Ask(TableBot.Choice(TableLobby.QUICK_MATCH, 0, players), TableLobby.QUEUED).ContinueWith(_ => bot.Next(0, TableLobby.MATCHED, TableLobby.REFUSED)).Unwrap();

    /// <summary>Both sit at the matched table and play until each is told its payout.</summary>
    private static async Task<JsonObject[]> PlayToEnd(JsonObject matched, params TableBot[] bots)
    {
        var table = (string)matched[TableLobby.TABLE]!;
        var from = bots.Select(b => b.LobbyCount).ToArray();
        foreach (var bot in bots)
            Assert.Equal(TableLobby.SEATED, (string)(await bot.Sit(table))[TableLobby.OP]!);
        return await PlayToEnd(from, bots);
    }

    /// <summary>Seated already: plays until each is told its payout (looking from lobby message <paramref name="from"/> on).</summary>
    private static async Task<JsonObject[]> PlayToEnd(int[] from, TableBot[] bots)
    {
        var ended = await Task.WhenAll(bots.Select((b, i) => b.Next(from[i], TableLobby.ENDED, TableLobby.VOID)));
        foreach (var (bot, end) in bots.Zip(ended))
        {
            Assert.Equal(TableLobby.ENDED, (string)end[TableLobby.OP]!);
            Assert.True(bot.GameOver);
            Assert.Empty(bot.Client.Refusals);
        }

        return ended;
    }

    /// <summary>Each person's coins are the start, less the stake, plus the share of the bank its place takes.</summary>
    private static async Task AssertPaidByPlace(Cluster cluster, int players, params (TableBot Bot, JsonObject Ended)[] seats)
    {
        var percentages = new Dictionary<int, long[]> { [2] = [190, 0], [3] = [180, 105, 0], [4] = [170, 130, 80, 0] }[players];
        foreach (var (bot, ended) in seats)
        {
            var finishes = bot.OnLoop(() => bot.Finishes.ToList());
            // Everyone out but the durak, or all at once in a draw.
            Assert.InRange(finishes.Sum(g => g.Count), players - 1, players);
            long expected = 0;
            var before = 0;
            foreach (var group in finishes)
            {
                if (group.Contains(0))
                {
                    var place = before + group.Count;
                    expected = group.Count == 1
                        ? percentages[place - 1] * BET / 100
                        : (BankLeft(percentages, players, before) - BankLeft(percentages, players, place)) / group.Count;
                }

                before += group.Count;
            }

            Assert.Equal(BET, (long)ended[TableLobby.BET]!);
            Assert.Equal(expected, (long)ended[TableLobby.PAYOUT]!);
            Assert.Equal(START_COINS - BET + expected, await cluster.Coins(bot));
        }
    }

    private static long BankLeft(long[] percentages, int seats, int winners)
    {
        if (seats == winners + 1)
            return 0;
        var left = seats * BET;
        for (var place = 1; place <= winners; place++)
            left -= percentages[place - 1] * BET / 100;
        return left;
    }

    /// <summary>No text a seat received names a card of another hand before it was laid face up.</summary>
    private static void NothingPeeked(params TableBot[] bots)
    {
        foreach (var bot in bots)
        {
            var deals = bot.OnLoop(() => bot.Messages.OfType<CardsDealt>().ToList());
            Assert.NotEmpty(deals);
            Assert.All(deals.SelectMany(d => d.Packs).Where(p => p.Seat != 0), p => Assert.Null(p.Cards));
        }
    }

    private static async Task WaitUntil(Func<bool> condition) => await WaitUntil(() => Task.FromResult(condition()));

    private static async Task WaitUntil(Func<Task<bool>> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The condition did not come true within a minute");
            await Task.Delay(20);
        }
    }

    /// <summary>Instances on one database of their own, with people's accounts made and funded.</summary>
    private sealed class Cluster : IAsyncDisposable
    {
        private readonly TestDatabase _database;
        private readonly TableServerOptions _tables;
        private readonly List<ServerApp> _started = [];

        private Cluster(TestDatabase database, TableServerOptions tables)
        {
            _database = database;
            _tables = tables;
        }

        public List<ServerApp> Servers { get; } = [];

        public static async Task<Cluster> Start(int instances, TimeSpan? matchWait = null, TimeSpan? lease = null)
        {
            var cluster = new Cluster(await TestDatabase.Create(), new TableServerOptions
            {
                ClockScale = SCALE,
                MatchWait = matchWait ?? TimeSpan.FromSeconds(1),
                Lease = lease ?? TimeSpan.FromSeconds(5),
                ConnectWait = TimeSpan.FromSeconds(60),
                Pump = TimeSpan.FromMilliseconds(50),
            });
            for (var i = 0; i < instances; i++)
                cluster.Servers.Add(await cluster.StartServer());
            return cluster;
        }

        public async Task<ServerApp> StartServer()
        {
            var server = await ServerApp.StartAsync(new ServerOptions
            {
                ConnectionString = _database.ConnectionString,
                Urls = "http://127.0.0.1:0",
                RequestsPerSecond = 10_000,
                RequestBurst = 10_000,
                SignUpsPerMinute = 10_000,
                SignUpBurst = 10_000,
                Tables = _tables,
            }, logging => { });
            _started.Add(server);
            return server;
        }

        /// <summary>A new account with <paramref name="coins"/>, its client on <paramref name="server"/>'s table socket.</summary>
        public async Task<TableBot> Bot(ServerApp server, long coins = START_COINS)
        {
            var (uid, token, _) = await server.Service.SignInAsync(null, () => true);
            await server.Service.SetAsServerAsync(DbPath.Parse($"users/{uid}/coins"), JsonValue.Create(coins));
            return await TableBot.Connect(new Uri(server.Tables.Address), uid, token, SCALE);
        }

        /// <summary>Writes the name and portrait of the account's profile, as its profile screen does.</summary>
        public async Task Profile(TableBot bot, string name, string avatar)
        {
            await Servers[0].Service.SetAsServerAsync(DbPath.Parse($"users/{bot.Uid}/name"), JsonValue.Create(name));
            await Servers[0].Service.SetAsServerAsync(DbPath.Parse($"users/{bot.Uid}/avatar"), JsonValue.Create(avatar));
        }

        /// <summary>The same account's second client, at <paramref name="address"/>.</summary>
        public Task<TableBot> Bot(Uri address, TableBot account, bool plays = true) => TableBot.Connect(address, account.Uid, account.Token, SCALE, plays);

        public async Task<long> Coins(TableBot bot) =>
            (await Servers[0].Service.GetAsServerAsync(DbPath.Parse($"users/{bot.Uid}/coins")))!.GetValue<long>();

        public Task<object?> Scalar(string sql) => _database.Scalar(sql);

        public async ValueTask DisposeAsync()
        {
            foreach (var server in _started)
                await server.DisposeAsync();
            await _database.DisposeAsync();
        }
    }
}
