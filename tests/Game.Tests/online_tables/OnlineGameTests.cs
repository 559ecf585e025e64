/*
 * Plays online games between the real client and a FakeTableServer on one simulated loop, and
 * compares what the client shows with what the server holds. The nested Online harness wires the
 * two: a quick match leads the lobby to raise TableReady, whose handler starts the room, and
 * PlayToEnd then advances time, lets Act move for seat 0 and gathers differences in Faults. The
 * tests use it for a whole game, a dropped line, a dead server and a resumed table. Messages
 * travel as posts on the loop, so a test has to run frames before it can see their effect.
 */
using BaseDurak;
using BaseDurak.AI;
using BaseDurak.UI;
using Durak.Engine.Scenes;
using Durak.Game.OnlineTables;
using Durak.Game.Tests.TableUi.Presenter;
using Durak.Online;

namespace Durak.Game.Tests.OnlineTables;

/// <summary>
/// The game's client of the server's tables end to end, in process: the lobby asks for a quick match, follows the
/// answer to the table's socket, and the real presenter plays the game of a real <see cref="OnlineTable"/> through
/// the messages alone, seat 0 moving by the computer opponent's choices as a player would click them. At every settled
/// moment the table must show what the server's room lets seat 0 know.
/// </summary>
public sealed class OnlineGameTests
{
    private sealed class Online : IDisposable
    {
        public Online(int players, int seed)
        {
            // The fixture and the server share the loop and the seed, so both sides run on one
            // clock and a given seed deals the same game on each run.
            Table = new TableFixture(players, seed: seed);
            var seats = Enumerable.Range(0, players).Select(i => i == 0 ? SeatKind.Human : SeatKind.Computer).ToArray();
            Server = new FakeTableServer(Table.Loop.Loop, new TableOptions(seats, DeckType.Medium36, true, true) { Stake = 100 }, seed);
            Lobby = new SceneObject("OnlineLobby", Table.Scene.Find("Table")!).AddComponent<OnlineLobby>();
            Lobby.Construct(Server, Table.Stored);
            // Runs when the lobby has a table to show, not at each reconnect, so Shown tells a new
            // room from a restored line. The room gets Lobby.Leave to call when it is put away,
            // which brings the lobby back to idle.
            Lobby.TableReady += (client, remote) =>
            {
                Shown++;
                Table.Room.StartOnline(client, remote, Lobby.Leave);
            };
            Lobby.Voided += () => Voided++;
            Lobby.Ended += (_, payout) => Payout = payout;
            Table.Loop.RunFrame();
        }

        public TableFixture Table { get; }
        public FakeTableServer Server { get; }
        public OnlineLobby Lobby { get; }
        public int Shown { get; private set; }
        public int Voided { get; private set; }
        public long? Payout { get; private set; }
        public int Moves { get; private set; }
        public List<string> Faults { get; } = new();

        /// <summary>
        /// Loop time in milliseconds before which Act makes no further move.
        /// </summary>
        private double _nextMoveAt;

        public UIRoom Room => Table.Room;

        /// <summary>
        /// The server's own view of seat 0. The server creates its table when the client first sits
        /// down, so reading this any earlier throws.
        /// </summary>
        public SeatPicture Truth => Server.Table!.PictureOf(0);

        /// <summary>Seat 0's move, once the table has settled and a moment has passed, by the opponent's own choice.</summary>
        public void Act()
        {
            // Order matters here: IsOnline comes first and Truth last, because Truth cannot be
            // read before the server has a table.
            if (!Room.IsOnline || !Room.IsSettled || Room.RoundIsEnd || Table.Loop.Now < _nextMoveAt || Truth.GameOver)
                return;
            var human = Table.Human;
            if (human.Win)
                return;
            // The choice is made from the client's mirror of the table, not from the server's
            // data, so messages the client had misread would lead to wrong moves.
            var mirror = Table.Table.Table;
            var hand = human.Hand.Cards;
            Suggestion? move = null;
            // Seat 0 moves only as defender or as main attacker. A defender who has decided to
            // take is done, while the attacker may still add cards and is told of the taking. In
            // any other role move stays null.
            if (Room.Defender == human && !human.Take)
                move = OpponentChoice.ForDefender(mirror, hand, Room.Trump, Room.TransferAvaliable, Room.GetNextPlayer(human).CardsCount);
            else if (Room.Attacker == human && Room.Defender is { } defender)
                move = OpponentChoice.ForAttacker(mirror, hand, Room.Trump, defender.CardsCount, defender.Take);
            // With no suggestion the pause is not started, so the next step asks again.
            if (move is not { } chosen)
                return;
            // PlayToEnd steps by 50 ms, so after a move at least eight steps pass before the next.
            // That gives the server's answer time to arrive and be shown.
            _nextMoveAt = Table.Loop.Now + 400;
            var moves = Room.Moves!;
            switch (chosen.Kind)
            {
                case SuggestionKind.Attack:
                    moves.Attack(0, chosen.Card!.Value);
                    break;
                case SuggestionKind.Defend:
                    moves.Defend(0, chosen.Card!.Value, chosen.Target!.Value);
                    break;
                case SuggestionKind.Transfer:
                    moves.Transfer(0, chosen.Card!.Value);
                    break;
                case SuggestionKind.Skip:
                    moves.Skip(0);
                    break;
                case SuggestionKind.Take:
                    moves.Take(0);
                    break;
            }

            // Counts moves sent; whether the server accepted them is not checked here.
            Moves++;
        }

        /// <summary>Every way the table's picture differs from what the server's room told seat 0.</summary>
        public List<string> PictureFaults()
        {
            // Taken once, so every comparison below refers to the same moment.
            var truth = Truth;
            var faults = new List<string>();
            // Both hands are sorted by their text, because the player's hand may be arranged
            // differently from the server's; only the cards themselves must agree.
            var human = Table.Human.Hand.Cards.OrderBy(c => c.ToString()).ToList();
            var held = truth.Hand.OrderBy(c => c.ToString()).ToList();
            if (!truth.GameOver && !human.SequenceEqual(held))
                faults.Add($"the hand shows [{string.Join(", ", human)}], holds [{string.Join(", ", held)}]");
            for (var seat = 0; seat < truth.Players; seat++)
            {
                if (!truth.GameOver && Room.Players[seat].CardsCount != truth.Counts[seat])
                    faults.Add($"seat {seat} shows {Room.Players[seat].CardsCount} cards, holds {truth.Counts[seat]}");
            }

            // Cells are compared in order as attack/defence pairs, so a right card laid on the
            // wrong cell is also a fault.
            var shown = Table.Table.Table.Cells.Select(c => $"{c.AttackerCard}/{c.DefenderCard}").ToList();
            var laid = truth.Table.Cells.Select(c => $"{c.AttackerCard}/{c.DefenderCard}").ToList();
            if (!truth.GameOver && !shown.SequenceEqual(laid))
                faults.Add($"the table shows [{string.Join(", ", shown)}], has [{string.Join(", ", laid)}]");
            // Unlike the hands, counts and cells, the stock is compared after the game is over
            // too.
            if (Table.Deck.Count != truth.Stock)
                faults.Add($"the stock shows {Table.Deck.Count}, holds {truth.Stock}");
            return faults;
        }

        /// <summary>Plays until the server's game is over and the presenter has settled; <paramref name="afterStep"/> runs each step.</summary>
        public bool PlayToEnd(Action? afterStep = null, double maxMs = 1_800_000)
        {
            // The limit is simulated time, by default half an hour of play, and stops a stuck game
            // from looping without end.
            var limit = Table.Loop.Now + maxMs;
            // The server can finish before the client has shown the last moves, so both must be
            // over and the room settled.
            while (Server.Table is not { } table || !table.IsGameOver || !Room.IsSettled || !Room.GameIsOver)
            {
                // Returns false instead of throwing, so the calling test can fail with its own
                // message.
                if (Table.Loop.Now >= limit)
                    return false;
                Table.Loop.Advance(50);
                Act();
                // While cards are moving or a round is closing, the picture may rightly lag
                // behind, so only settled moments with an attacker named are compared. Each fault
                // carries its loop time, and a lasting one is reported at each step.
                if (Room.IsOnline && Room.IsSettled && !Room.RoundIsEnd && Truth.Attacker >= 0)
                    Faults.AddRange(PictureFaults().Select(f => $"{Table.Loop.Now:0} ms: {f}"));
                afterStep?.Invoke();
            }

            // Two more seconds for whatever still follows the end of the game.
            Table.Loop.Advance(2000);
            return true;
        }

        public void Dispose()
        {
            // The server goes first, since its table runs on the loop that belongs to the fixture.
            Server.Dispose();
            Table.Dispose();
        }
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void A_quick_match_plays_a_whole_game_from_the_servers_messages(int players, int seed)
    {
        using var online = new Online(players, seed);
        online.Lobby.QuickMatch(new MatchRequest(0, players, DeckType.Medium36, true, true));
        // Checked before any frame has run: the request alone puts the lobby in the queue.
        Assert.Equal(LobbyState.Queued, online.Lobby.State);

        Assert.True(online.Table.RunUntil(() => online.Shown == 1, 5000), "the table's first snapshot never came");
        // The stored value is the table's id and its address, joined by a newline, which is what
        // Resume later reads back.
        Assert.Equal(FakeTableServer.TABLE + "\n" + FakeTableServer.ADDRESS, online.Table.Stored.GetString(OnlineLobby.TABLE_KEY, ""));
        // The lobby's socket, then the table's own on the instance the match named.
        Assert.Equal(2, online.Server.Opened);
        Assert.Equal(LobbyState.Playing, online.Lobby.State);
        // The stake of 100 set in the harness, which reaches the room through the server's
        // messages.
        Assert.Equal(100, online.Room.OnlineBet);

        Assert.True(online.PlayToEnd(), "the online game did not end");
        Assert.Empty(online.Faults);
        // Guards against a game that ran to its end with seat 0 hardly taking part, which would
        // prove little about the client's moves.
        Assert.True(online.Moves > 5, $"seat 0 made only {online.Moves} moves");
        Assert.True(online.Room.GameIsOver);
        Assert.Empty(online.Room.FindPictureFaults());

        // The fake server does not announce the end by itself, so the test sends it. The reply is
        // posted to the loop, hence the frames before the payout is read.
        online.Server.End(100, 190);
        online.Table.Loop.RunFrames(3);
        Assert.Equal(190, online.Payout);
        // The fallback is "?", so an empty answer shows that the key was really cleared and not
        // just missing.
        Assert.Equal("", online.Table.Stored.GetString(OnlineLobby.TABLE_KEY, "?"));
        // Put away, the table lets the lobby go; the match options of the menu are the player's again.
        online.Room.Object.SetActive(false);
        Assert.Equal(LobbyState.Idle, online.Lobby.State);
        Assert.False(online.Room.IsOnline);
        Assert.Equal(players, online.Table.Seats.View.Settings.NumberOfPlayers);
    }

    /// <summary>
    /// Breaks the line in the middle of a round and checks that the first snapshot after the
    /// reconnect restores the whole picture by itself, then that the game can still be played to
    /// its end.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    public void A_dropped_line_mid_round_is_built_again_from_the_snapshot_at_once_and_played_on(int players, int seed)
    {
        using var online = new Online(players, seed);
        online.Lobby.QuickMatch(new MatchRequest(0, players, DeckType.Medium36, true, true));
        Assert.True(online.Table.RunUntil(() => online.Shown == 1, 5000));

        // Mid-round: cards on the table and seat 0 has played.
        Assert.True(online.Table.RunUntil(() =>
        {
            // RunUntil only advances time, so its condition also makes seat 0's moves; without
            // them the count would never reach three.
            online.Act();
            return online.Moves >= 3 && online.Truth.Table.Cells.Count > 0 && !online.Truth.GameOver;
        }, 600_000), "no round with cards on the table");
        online.Server.DropSeat();
        // The server side disconnects at once, but the client learns of it through a post, so
        // frames must run before Reconnecting is set.
        online.Table.Loop.RunFrames(2);
        Assert.True(online.Lobby.Reconnecting);

        // The room goes on without the line (the table's timer and the computer seats); the picture comes back whole.
        var snapshots = 0;
        var settledOnArrival = false;
        var faultsOnArrival = new List<string>();
        online.Table.Loop.RunFrame();
        var client = online.Room.OnlineClient!;
        // Handlers run in the order they were added, so those attached when the room started have
        // handled the snapshot before this one looks. Checking inside the handler shows that the
        // picture is complete on arrival, not some frames later.
        client.Received += message =>
        {
            if (message is not TableSnapshot)
                return;
            snapshots++;
            // No task may be due at this moment: null means none is scheduled, and a positive
            // value means the next one is still ahead.
            settledOnArrival = online.Room.IsSettled && online.Table.Scene.Loop!.Tasks.NextDueMs is null or > 0;
            faultsOnArrival = online.PictureFaults();
        };
        Assert.True(online.Table.RunUntil(() => snapshots == 1, 10_000), "the lobby did not sit down again");
        Assert.True(settledOnArrival, "the picture was built with a routine running");
        Assert.Empty(faultsOnArrival);
        Assert.False(online.Lobby.Reconnecting);
        // Still 1: the room was refilled where it stood and TableReady was not raised again.
        Assert.Equal(1, online.Shown);

        Assert.True(online.PlayToEnd(), "the game did not go on to its end after the reconnect");
        Assert.Empty(online.Faults);
    }

    [Fact]
    public void A_table_out_of_reach_past_the_lease_is_void_and_forgotten()
    {
        using var online = new Online(2, 7);
        online.Lobby.QuickMatch(new MatchRequest(0, 2, DeckType.Medium36, true, true));
        Assert.True(online.Table.RunUntil(() => online.Shown == 1 && online.Truth.Attacker >= 0, 10_000));
        // Set before the drop, so that the first attempt to reconnect already finds its socket
        // closed.
        online.Server.Dead = true;
        online.Server.DropSeat();

        // The ten seconds above the lease are slack for the last attempt and its messages.
        Assert.True(online.Table.RunUntil(() => online.Voided == 1, OnlineLobby.VOID_AFTER_MS + 10_000), "the game was never taken as void");
        Assert.Equal(LobbyState.Idle, online.Lobby.State);
        Assert.Equal("", online.Table.Stored.GetString(OnlineLobby.TABLE_KEY, "?"));
        // The match itself opened two lines, so more than four means at least three further
        // attempts.
        Assert.True(online.Server.Opened > 4, "the table's socket was not tried again");
        // A further lease passes to show that the void is reported once and not repeated.
        online.Table.Loop.Advance(OnlineLobby.VOID_AFTER_MS);
        Assert.Equal(1, online.Voided);
    }

    [Fact]
    public void A_relaunched_client_sits_down_at_its_stored_table_and_one_no_longer_there_is_dropped()
    {
        using var online = new Online(2, 8);
        online.Lobby.QuickMatch(new MatchRequest(0, 2, DeckType.Medium36, true, true));
        Assert.True(online.Table.RunUntil(() => online.Shown == 1 && online.Truth.Attacker >= 0, 10_000));
        // The lobby tells the client where it sits, so the computer seat is dressed by the table.
        Assert.Equal((FakeTableServer.TABLE, 0), online.Room.OnlineClient!.Seating);
        // Remembered so that the opponent can be checked to look the same after the resume.
        var computer = Worn(online.Room.Players[1]);
        // The window goes (the table put away); a later launch finds the table in its settings.
        online.Room.Object.SetActive(false);
        Assert.Equal(LobbyState.Idle, online.Lobby.State);
        // Leaving an unfinished game keeps the stored table; it is cleared when the game ends, is
        // void or is refused.
        Assert.True(online.Lobby.HasStoredTable);

        Assert.True(online.Lobby.Resume());
        // A resume raises TableReady again, so Shown becomes 2, unlike after a reconnect. The
        // server still has its table, so the same game goes on.
        Assert.True(online.Table.RunUntil(() => online.Shown == 2, 5000), "no snapshot after the resume");
        online.Table.Loop.RunFrame();
        Assert.Empty(online.PictureFaults());
        Assert.Equal(computer, Worn(online.Room.Players[1]));

        online.Room.Object.SetActive(false);
        online.Server.Dead = false;
        // The server knows only its own table id, so sitting down at "gone" is refused as no such
        // table.
        online.Table.Stored.SetString(OnlineLobby.TABLE_KEY, "gone\n" + FakeTableServer.ADDRESS);
        // True means only that an attempt has begun; the refusal arrives over the next frames.
        Assert.True(online.Lobby.Resume());
        online.Table.Loop.RunFrames(5);
        Assert.Equal(LobbyState.Idle, online.Lobby.State);
        Assert.False(online.Lobby.HasStoredTable);
        // A refused table is forgotten quietly, without the event for a void game.
        Assert.Equal(0, online.Voided);
    }

    [Fact]
    public void On_the_embedded_backend_a_request_is_refused_as_unavailable_and_nothing_opens()
    {
        using var table = new TableFixture(2);
        var lobby = new SceneObject("OnlineLobby", table.Scene.Find("Table")!).AddComponent<OnlineLobby>();
        lobby.Construct(new NoOnlineAccess(), table.Stored);
        var refusals = new List<string>();
        lobby.Refused += refusals.Add;
        Assert.False(lobby.Available);

        lobby.QuickMatch(new MatchRequest(0, 2, DeckType.Medium36, true, true));
        lobby.Join("ABC234");
        // Resume returns false without a refusal, so just two are expected: from QuickMatch and
        // from Join. No frame is run, so both must come at once.
        Assert.False(lobby.Resume());

        Assert.Equal([TableLobby.UNAVAILABLE, TableLobby.UNAVAILABLE], refusals);
        Assert.Equal(LobbyState.Idle, lobby.State);
    }

    private static (string Name, string Portrait) Worn(UIPlayer seat) => (seat.Name, seat.Avatar.PortraitKey);
}
