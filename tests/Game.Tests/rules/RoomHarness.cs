using System.Globalization;
using BaseDurak;
using Durak.Engine.Timing;

namespace Durak.Game.Tests.Rules;

/// <summary>
/// A room on the virtual clock whose every seat is a recorder, dealt from a known deck: the hands are
/// laid out seat by seat, six cards each, then the stock; the last card of all is the trump.
/// </summary>
internal sealed class RoomHarness : IDisposable
{
    private double _origin;

    public RoomHarness(string[] hands, string stock = "", bool transfer = false, bool throwIn = false,
        bool firstGame = true, int seed = 1)
    {
        Loop = new VirtualLoop();
        Seats = hands.Length;
        var deck = hands.SelectMany(Cards.Many).Concat(Cards.Many(stock)).ToList();
        var context = new RoomContext(Loop.Tasks, Logger, new Random(seed))
        {
            PreparedDeck = deck,
            SeatReceiverFactory = (id, _) => new RecordingReceiver(id, Log, Loop),
        };
        Room = new Room(Seats, DeckType.Medium36, transfer, throwIn, new RecordingReceiver(0, Log, Loop), firstGame, 0, context);
    }

    public VirtualLoop Loop { get; }
    public Room Room { get; }
    public int Seats { get; }
    public List<RoomEvent> Log { get; } = new();
    public ListLogger Logger { get; } = new();

    /// <summary>Milliseconds since the last <see cref="Mark"/>.</summary>
    public double Elapsed => Loop.Now - _origin;

    /// <summary>Starts the game and runs the loop up to the first turn timer; the log then starts empty at time 0.</summary>
    public RoomHarness Play()
    {
        Room.Start();
        Assert.True(Loop.RunUntil(() => Log.Any(e => e.Text.StartsWith("OnSetTimer", StringComparison.Ordinal))));
        Mark();
        return this;
    }

    public void Mark()
    {
        _origin = Loop.Now;
        Log.Clear();
        Logger.Lines.Clear();
    }

    /// <summary>Runs every wait due up to <paramref name="ms"/> after the mark, at its exact time.</summary>
    public void RunTo(double ms)
    {
        var target = _origin + ms;
        while (Loop.Tasks.NextDueMs is { } due && due <= target)
            Loop.JumpToNextTimer();
        if (Loop.Now < target)
        {
            Loop.Clock.Set(target);
            Loop.Loop.RunFrame();
        }
    }

    /// <summary>Runs every pending wait, however far away.</summary>
    public void RunAll() => Loop.RunUntil(() => false);

    /// <summary>Throws away cards dealt to a seat, to set up short hands.</summary>
    public void Keep(int seat, string cards)
    {
        var hand = ((Player)Room.Players[seat]).Hand;
        var keep = Cards.Many(cards);
        foreach (var card in hand.Cards.ToList())
        {
            if (!keep.Contains(card))
                hand.Draw(card);
        }

        Assert.Equal(Cards.Names(keep.OrderBy(c => c.GetHashCode())), Cards.Names(hand.Cards.OrderBy(c => c.GetHashCode())));
    }

    public string Hand(int seat) => Cards.Names(Room.Players[seat].Cards);

    /// <summary>
    /// The log as "time seats event" lines; one event sent to consecutive seats at one time is one
    /// line, its seats written "all", "1-2" or "1".
    /// </summary>
    public List<string> Lines()
    {
        var lines = new List<string>();
        for (var i = 0; i < Log.Count;)
        {
            var first = Log[i];
            var j = i + 1;
            while (j < Log.Count && Log[j].Text == first.Text && Log[j].Time == first.Time && Log[j].Seat == Log[j - 1].Seat + 1)
                j++;
            var last = Log[j - 1].Seat;
            var seats = first.Seat == 0 && last == Seats - 1 ? "all"
                : first.Seat == last ? first.Seat.ToString(CultureInfo.InvariantCulture)
                : $"{first.Seat}-{last}";
            lines.Add($"{(first.Time - _origin).ToString(CultureInfo.InvariantCulture)} {seats} {first.Text}");
            i = j;
        }

        return lines;
    }

    public void AssertLines(params string[] expected) => Assert.Equal(expected, Lines());

    public void Dispose() => Loop.Dispose();
}
