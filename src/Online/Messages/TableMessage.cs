using System.Text.Json.Serialization;
using BaseDurak;

namespace Durak.Online;

/// <summary>
/// What the table tells one client. Seats are numbered as that client sees them (it sits at 0, see
/// <see cref="SeatTurn"/>), and no message names a card another seat holds or the order of the stock:
/// a card appears by face only in its owner's own deal, once it is played face up, or as the trump.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(TableSnapshot), "snapshot")]
[JsonDerivedType(typeof(DeckInitialised), "deck")]
[JsonDerivedType(typeof(CardsDealt), "deal")]
[JsonDerivedType(typeof(TrumpShown), "trumpShown")]
[JsonDerivedType(typeof(CardAttacked), "attack")]
[JsonDerivedType(typeof(CardDefended), "defend")]
[JsonDerivedType(typeof(CardTransferred), "transfer")]
[JsonDerivedType(typeof(RolesChanged), "roles")]
[JsonDerivedType(typeof(SeatTook), "took")]
[JsonDerivedType(typeof(SeatSkipped), "skipped")]
[JsonDerivedType(typeof(RoundFinished), "roundFinished")]
[JsonDerivedType(typeof(SeatsFinished), "finished")]
[JsonDerivedType(typeof(RoundStarted), "roundStarted")]
[JsonDerivedType(typeof(TimerSet), "timer")]
[JsonDerivedType(typeof(TimersStopped), "timersStopped")]
[JsonDerivedType(typeof(GameEnded), "gameOver")]
[JsonDerivedType(typeof(MoveAnswered), "answer")]
[JsonDerivedType(typeof(SeatSaid), "said")]
[JsonDerivedType(typeof(SeatStandIn), "standIn")]
public abstract record TableMessage;

/// <summary>The stock was built: its size and the face-up trump under it.</summary>
public sealed record DeckInitialised(int Count, Card Trump) : TableMessage;

/// <summary>A deal, seats in the order they were served; only the client's own pack carries faces.</summary>
public sealed record CardsDealt(bool First, IReadOnlyList<DealtPack> Packs) : TableMessage;

/// <param name="Cards">The faces, for the client's own seat; null for every other seat.</param>
public sealed record DealtPack(int Seat, int Count, IReadOnlyList<Card>? Cards);

/// <summary>The first attacker shows its lowest trump to everyone.</summary>
public sealed record TrumpShown(int Seat, Card Card) : TableMessage;

public sealed record CardAttacked(int Seat, Card Card) : TableMessage;

public sealed record CardDefended(int Seat, Card Card, Card Target) : TableMessage;

public sealed record CardTransferred(int Seat, Card Card) : TableMessage;

public sealed record RolesChanged(int Attacker, int Defender) : TableMessage;

/// <summary>The defender gives up and will take the table.</summary>
public sealed record SeatTook(int Seat) : TableMessage;

public sealed record SeatSkipped(int Seat) : TableMessage;

/// <summary>The table was cleared: out of play when beaten, else into the defender's hand.</summary>
public sealed record RoundFinished(bool Beaten) : TableMessage;

/// <summary>
/// Seats that ran out of cards with the stock gone. <paramref name="Count"/> seats finished before;
/// the k-th seat of the list takes place Count + k (the list keeps the room's seat order).
/// </summary>
public sealed record SeatsFinished(IReadOnlyList<int> Seats, int Count) : TableMessage;

public sealed record RoundStarted : TableMessage;

/// <summary>A turn timer of <paramref name="Ms"/> milliseconds started for the seat.</summary>
public sealed record TimerSet(int Seat, int Ms) : TableMessage;

public sealed record TimersStopped : TableMessage;

public sealed record GameEnded : TableMessage;

/// <summary>The room's verdict on the client's move <paramref name="Id"/>; the events it caused came first.</summary>
public sealed record MoveAnswered(int Id, bool Accepted) : TableMessage;

/// <summary>The person at <paramref name="Seat"/> said a phrase or showed an emotion, by its key in <see cref="Reactions"/>.</summary>
public sealed record SeatSaid(int Seat, string Key) : TableMessage;

/// <summary>The person's seat <paramref name="Seat"/> is played by the stand-in now (or, when not <paramref name="Active"/>, by its person again).</summary>
public sealed record SeatStandIn(int Seat, bool Active) : TableMessage;
