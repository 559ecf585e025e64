/*
 * Pins down how Server turns a backend function's answer, or its failure to answer, into a
 * RequestResult. The first class checks the conversion of plain JSON, then the same path through a
 * fixture whose embedded backend is online, offline or passed over for Server.Offline. The second
 * class puts in a backend whose calls fail with a chosen exception, to tell a lost connection,
 * which becomes a result, from a bug, which is logged and thrown on.
 */
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Game.ServerData;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.ServerData;

public sealed class ServerTests
{
    /// <summary>
    /// Quotes in the JSON decide the reading: a bare 2 is taken as a number and gives
    /// NotEnoughCoins, while "3" in quotes is taken as a name, matches none and gives Other. An
    /// object is read through its result property, where a name counts but the number 0 does not.
    /// </summary>
    public static TheoryData<string?, RequestResult> Answers => new()
    {
        { "\"Ok\"", RequestResult.Ok },
        { "\"NotEnoughCoins\"", RequestResult.NotEnoughCoins },
        { "2", RequestResult.NotEnoughCoins },
        { "\"3\"", RequestResult.Other },
        { "1", RequestResult.ConnectionFail },
        { "\"notenoughcoins\"", RequestResult.Other },
        { "\"Ok \"", RequestResult.Other },
        { "\"Ok,Other\"", RequestResult.Other },
        { "7", RequestResult.Other },
        { "-1", RequestResult.Other },
        { "true", RequestResult.Other },
        { "{\"result\":\"Ok\",\"game\":\"g1\"}", RequestResult.Ok },
        { "{\"result\":\"NotEnoughCoins\"}", RequestResult.NotEnoughCoins },
        { "{\"result\":0}", RequestResult.Other },
        { "{\"Ok\":true}", RequestResult.Other },
        { null, RequestResult.Other },
    };

    /// <summary>
    /// The null row means no answer at all and skips the parser, since JsonNode.Parse throws on a
    /// null string.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void A_function_answer_names_a_result_by_exact_name_or_number(string? json, RequestResult expected) =>
        Assert.Equal(expected, Server.ToResult(json is null ? null : JsonNode.Parse(json)));

    [Theory]
    [InlineData("online", true)]
    [InlineData("offline", false)]
    [InlineData("no backend", false)]
    public void The_connection_gate_opens_only_when_the_flag_reads_true(string situation, bool open)
    {
        using var f = ServerFixture.Create();
        // Create has already signed in by now, so going offline affects only the request under
        // test and not the set-up.
        if (situation == "offline")
            f.Backend.Offline = true;
        var server = situation == "no backend" ? Server.Offline : f.Server;

        Assert.Equal(open, f.Await(server.IsConnected()));
    }

    [Theory]
    [InlineData("offline", FunctionResults.GIVE_ITEM, RequestResult.ConnectionFail)]
    [InlineData("no backend", FunctionResults.GIVE_ITEM, RequestResult.ConnectionFail)]
    [InlineData("online", "noSuchFunction", RequestResult.ConnectionFail)]
    [InlineData("online", FunctionResults.GIVE_ITEM, RequestResult.Ok)]
    [InlineData("online", FunctionResults.TRY_START_GAME, RequestResult.Other)]
    public void Calling_a_function_yields_its_converted_answer_or_a_connection_failure(string situation, string function, RequestResult expected)
    {
        using var f = ServerFixture.Create();
        if (situation == "offline")
            f.Backend.Offline = true;
        // Server.Offline does not come from the fixture, which in that case only lends its loop to
        // Await.
        var server = situation == "no backend" ? Server.Offline : f.Server;

        // "avatar_2" is free and can be given; a league id that is a string is not an answerable start.
        Assert.Equal(expected, f.Await(server.Call(function, "avatar_2")));
    }
}

public sealed class ServerFailureTests
{
    private sealed class FaultyBackend(Exception failure) : IBackend, IBackendFunctions
    {
        public IBackendAuth Auth => throw new NotSupportedException();
        public IBackendDatabase Database => throw new NotSupportedException();
        public IBackendFunctions Functions => this;
        /// <summary>
        /// Hands back a task that has already failed instead of throwing, so the failure reaches
        /// Server through the awaited call.
        /// </summary>
        public Task<JsonNode?> CallAsync(string name, string region, IDictionary<string, object?> argument) => Task.FromException<JsonNode?>(failure);
    }

    [Fact]
    public async Task The_backend_failing_is_a_lost_connection_and_a_fault_of_the_game_is_logged_and_thrown()
    {
        var log = new ListLogger();
        var refused = new Server(new FaultyBackend(new BackendException("unreachable")), log);
        Assert.Equal(RequestResult.ConnectionFail, await refused.Call(FunctionResults.TRY_START_GAME, 3000));
        // Has to be checked before the second server runs, because both write to the same log.
        Assert.Empty(log.At(Microsoft.Extensions.Logging.LogLevel.Error));

        var buggy = new Server(new FaultyBackend(new NullReferenceException("a bug under the stake")), log);
        var thrown = await Assert.ThrowsAsync<NullReferenceException>(() => buggy.Call(FunctionResults.TRY_START_GAME, 3000));
        Assert.Equal("a bug under the stake", thrown.Message);
        Assert.Contains($"Unexpected failure of the call of {FunctionResults.TRY_START_GAME}", log.At(Microsoft.Extensions.Logging.LogLevel.Error));
    }
}
