namespace Durak.Game.ServerData;

/// <summary>
/// The game the backend recorded when it took the stake: the payout and the doubled reward name it, as the
/// backend pays only for a game this account started, once.
/// </summary>
public sealed class PlayedGame
{
    /// <summary>The backend's id of the current game; null before the first start.</summary>
    public string? Id { get; set; }
}
