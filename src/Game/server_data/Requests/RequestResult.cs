namespace Durak.Game.ServerData;

/// <summary>The outcome of every operation that touches the backend.</summary>
public enum RequestResult
{
    Ok = 0,

    /// <summary>No connection, or the backend refused or failed the write or call.</summary>
    ConnectionFail = 1,

    /// <summary>The balance to be charged is too small (crystals as well as coins).</summary>
    NotEnoughCoins = 2,

    /// <summary>A backend function answered something unrecognised.</summary>
    Other = 3,
}
