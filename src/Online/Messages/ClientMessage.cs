using System.Text.Json.Serialization;
using BaseDurak;

namespace Durak.Online;

/// <summary>What a client sends its table. It names no seat: the table knows whose client it is.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(MoveRequest), "move")]
[JsonDerivedType(typeof(SayRequest), "say")]
public abstract record ClientMessage;

/// <summary>A move for the room to judge; <paramref name="Id"/> comes back with the verdict.</summary>
/// <param name="Card">The card played (attack, defence, transfer).</param>
/// <param name="Target">The attack card a defence beats.</param>
public sealed record MoveRequest(int Id, MoveKind Kind, Card? Card = null, Card? Target = null) : ClientMessage;

/// <summary>
/// A phrase or an emotion for the other seats' bubbles, by its key in the game's own catalogue
/// (<see cref="Reactions"/>): a key, never a text, so nothing but the game's own words reaches another player.
/// </summary>
public sealed record SayRequest(string Key) : ClientMessage;

public enum MoveKind
{
    Attack = 0,
    Defend = 1,
    Take = 2,
    Transfer = 3,
    Skip = 4,
}
