using BaseDurak;
using BaseDurak.AI;
using Durak.Engine.Timing;

namespace Durak.Online.Tests;

/// <summary>An online table on the virtual clock, a scripted player on every person's seat.</summary>
internal sealed class TableHarness : IDisposable
{
    public TableHarness(string layout, int seed, DeckType deck = DeckType.Medium36, bool transfer = true, bool throwIn = true,
        OpponentKind opponents = OpponentKind.Written, int stake = 0, IReadOnlyList<Card>? preparedDeck = null, IReadOnlyList<SeatDress?>? dress = null)
    {
        Loop = new VirtualLoop();
        var seats = layout.Select(c => c == 'H' ? SeatKind.Human : SeatKind.Computer).ToArray();
        Table = new OnlineTable(new TableOptions(seats, deck, transfer, throwIn) { Opponents = opponents, Stake = stake, PreparedDeck = preparedDeck, Dress = dress },
            Loop.Loop, new Random(seed));
        var random = new Random(seed * 31 + 7);
        for (var seat = 0; seat < seats.Length; seat++)
        {
            if (seats[seat] == SeatKind.Human)
                Humans.Add(new ScriptedPlayer(Table, seat, Loop, new Random(random.Next())));
        }
    }

    public VirtualLoop Loop { get; }
    public OnlineTable Table { get; }
    public List<ScriptedPlayer> Humans { get; } = new();
    public Room Room => Table.Room;

    public ScriptedPlayer Human(int seat) => Humans.Single(h => h.Seat == seat);

    public TableHarness Start()
    {
        foreach (var human in Humans)
            Table.Connect(human.Seat, human);
        Table.Start();
        return this;
    }

    /// <summary>Runs the loop until the game is over (each human has heard so) or the virtual hour runs out.</summary>
    public bool PlayToEnd() => Loop.RunUntil(() => Humans.All(h => h.Picture.GameOver), maxMs: 3_600_000);

    /// <summary>
    /// What seat <paramref name="seat"/> may know of the room now, as a snapshot in that seat's
    /// numbering, taken from the room itself; the timer comes from the seat's own picture. Valid in
    /// the middle of a round, with no card held back (<see cref="MidRound"/>).
    /// </summary>
    public string Truth(int seat)
    {
        var turn = new SeatTurn(seat, Table.Players);
        var room = Room;
        var players = room.Players;
        var picture = Table.PictureOf(seat);
        var counts = new int[Table.Players];
        var statuses = new SeatStatus[Table.Players];
        for (var s = 0; s < Table.Players; s++)
        {
            var p = players[s];
            counts[turn.ToView(s)] = p.CardsCount;
            statuses[turn.ToView(s)] = p.Win ? SeatStatus.Won
                : !p.Pass ? SeatStatus.None
                : p == room.Defender ? SeatStatus.Took : SeatStatus.Skipped;
        }

        var snapshot = new TableSnapshot(Table.Players, Table.Options.Deck, Table.Options.Transfer, Table.Options.ThrowIn,
            picture.Humans, room.Deck.Trump, picture.DeckSize, room.Deck.Count, Sorted(players[seat].Cards), counts,
            room.Table.Cells.Select(c => new TablePair(c.AttackerCard!.Value, c.DefenderCard)).ToArray(),
            turn.ToView(room.Attacker!.Id), turn.ToView(room.Defender!.Id),
            statuses, room.WinPlayers.Select(p => turn.ToView(p.Id)).ToArray(), room.IsFinishing, picture.GameOver,
            picture.TimerSeat, picture.TimerMsLeft(Loop.Now), picture.Bank, picture.Dress, picture.StandIns);
        return OnlineJson.Write(snapshot);
    }

    public bool MidRound => !Room.IsFinishing && Room.HeldBackCount == 0 && Room.Attacker is not null && !Table.IsGameOver;

    /// <summary>A snapshot with the hand in a fixed order, to compare with the truth.</summary>
    public static string Normal(TableSnapshot snapshot) => OnlineJson.Write(snapshot with { Hand = Sorted(snapshot.Hand) });

    private static Card[] Sorted(IEnumerable<Card> cards) => cards.OrderBy(c => c.GetHashCode()).ToArray();

    public void Dispose()
    {
        Table.Dispose();
        Loop.Dispose();
    }
}
