using BaseDurak;
using BaseDurak.AI;
using BaseDurak.Shared;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Game.Tests.Rules.AI;

/// <summary>A move the opponent made, and when.</summary>
internal sealed record RoomCall(string Move, double At, Card? Card = null, Card? Target = null)
{
    public override string ToString() => $"{Move} {Card} {Target} @{At}";
}

/// <summary>
/// A room that records every move. Like the real room it answers an accepted attack, defence or
/// transfer with the matching event to the opponent, synchronously, so the opponent sees its
/// own move come back.
/// </summary>
internal sealed class RecordingRoom(VirtualLoop loop) : IRoom
{
    // An opponent that retries a refused move without end is stopped here, so its test fails rather than hangs.
    private const int MAX_REFUSALS = 20;

    public List<RoomCall> Calls { get; } = new();
    public AIRoom? Echo { get; set; }
    public int EchoSeat { get; set; }

    /// <summary>Refuses every move and echoes nothing, as a room does when the move comes too late.</summary>
    public bool RefuseAll { get; set; }

    public bool Attack(int playerId, Card card)
    {
        if (!Record(new RoomCall("Attack", loop.Now, card)))
            return false;
        Echo?.OnAttack(playerId, card);
        return true;
    }

    public bool Defend(int playerId, Card card, Card targetCard)
    {
        if (!Record(new RoomCall("Defend", loop.Now, card, targetCard)))
            return false;
        Echo?.OnDefend(playerId, card, targetCard);
        return true;
    }

    public void Take(int id) => Record(new RoomCall("Take", loop.Now));

    public bool Transfer(int id, Card card) => Record(new RoomCall("Transfer", loop.Now, card));

    public void Skip(int playerId) => Record(new RoomCall("Skip", loop.Now));

    public void Destroy() => Calls.Add(new RoomCall("Destroy", loop.Now));

    private bool Record(RoomCall call)
    {
        Calls.Add(call);
        if (!RefuseAll)
            return true;
        if (Calls.Count >= MAX_REFUSALS)
            Echo?.OnDestroy();
        return false;
    }
}

/// <summary>Fixed answers: every delay lasts <see cref="Delay"/>, every percentage draw gives <see cref="Percent"/>.</summary>
internal sealed class FixedRandom : Random
{
    public int Delay { get; set; } = 1000;
    public int Percent { get; set; } = 50;

    public override int Next(int minValue, int maxValue) => Math.Clamp(Delay, minValue, maxValue - 1);

    public override int Next(int maxValue) => Math.Clamp(Percent, 0, maxValue - 1);
}

/// <summary>One computer opponent on a virtual loop, fed hand-made events.</summary>
internal sealed class AIFixture : IDisposable
{
    public AIFixture(int seat = 1, int players = 2, bool transferOn = false, int cheatChance = 0, int? percent = null)
    {
        Loop = new VirtualLoop();
        Room = new RecordingRoom(Loop);
        if (percent is { } p)
            Random.Percent = p;
        Human = new Player(0);
        Opponent = new AIRoom(seat, players, Room, transferOn, Human, cheatChance,
            new RoomContext(Loop.Tasks, NullLogger.Instance, Random));
        Room.Echo = Opponent;
    }

    public VirtualLoop Loop { get; }
    public RecordingRoom Room { get; }
    public FixedRandom Random { get; } = new();
    public Player Human { get; }
    public AIRoom Opponent { get; }
    public List<RoomCall> Calls => Room.Calls;

    /// <summary>Trump suit, then one hand per seat in seat order; seat 0's cards also go into the human's real hand.</summary>
    public AIFixture Deal(CardSuit trump, params string[][] hands) => Deal(36, trump, hands);

    /// <summary>As <see cref="Deal(CardSuit, string[][])"/>, the deal taking the whole stock.</summary>
    public AIFixture DealAll(CardSuit trump, params string[][] hands) => Deal(hands.Sum(h => h.Length), trump, hands);

    private AIFixture Deal(int stock, CardSuit trump, string[][] hands)
    {
        Opponent.OnInitDeck(stock, new Card(trump, CardValue.Six));
        var packs = new List<DistributionPack>();
        for (var seat = 0; seat < hands.Length; seat++)
        {
            var cards = hands[seat].Select(Cards.Parse).ToList();
            packs.Add(new DistributionPack(seat, cards));
            if (seat == 0)
                Human.AddCards(cards);
        }

        Opponent.OnDistribution(packs, true);
        return this;
    }

    /// <summary>Moves time on, landing on each due wait exactly, so recorded times are the delays themselves.</summary>
    public void RunFor(double milliseconds)
    {
        var target = Loop.Now + milliseconds;
        while (Loop.Tasks.NextDueMs is { } due && due <= target)
            Loop.JumpToNextTimer();
        if (target > Loop.Now)
            Loop.Advance(target - Loop.Now);
    }

    public void Dispose() => Loop.Dispose();
}

/// <summary>Cards written the short way: "7C" is the Seven of Clubs, "10S" the Ten of Spades, "AH" the Ace of Hearts.</summary>
internal static class Cards
{
    public static Card Parse(string text)
    {
        var suit = text[^1] switch
        {
            'C' => CardSuit.Club,
            'S' => CardSuit.Spade,
            'H' => CardSuit.Heart,
            'D' => CardSuit.Diamond,
            _ => throw new ArgumentException($"no suit in {text}"),
        };
        var value = text[..^1] switch
        {
            "J" => CardValue.Jack,
            "Q" => CardValue.Queen,
            "K" => CardValue.King,
            "A" => CardValue.Ace,
            var number => (CardValue)(int.Parse(number, System.Globalization.CultureInfo.InvariantCulture) - 2),
        };
        return new Card(suit, value);
    }

    public static string[] Hand(params string[] cards) => cards;
}
